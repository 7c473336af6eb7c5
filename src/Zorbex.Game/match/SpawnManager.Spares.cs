using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot.Guns;

namespace Zorbex.Game.Match;

// A destroyed robot's body and guns are kept when its wreck goes, and the next robot or gun of the same design
// is the kept one brought back as new (EngineObject.Reuse), so a robot coming back builds no model of its own.
public sealed partial class SpawnManager
{
    /// <summary>Seconds a wreck stays before its body and guns are kept for the next robots.</summary>
    public const float WreckSeconds = 10f;

    // The content address each robot body and gun in the arena was made from.
    private readonly Dictionary<GameObject, string> _madeFrom = new(64, ReferenceEqualityComparer.Instance);

    // Kept bodies and guns, with their addresses.
    private readonly List<(string Address, GameObject Kept)> _spares = new(64);

    // Wrecks in the order they go, each with the game time it goes at.
    private readonly List<(float Due, GameObject Wreck)> _wrecks = new(16);

    private readonly List<BaseGunControl> _wreckGuns = new(8);

    /// <summary>Bodies and guns kept for reuse now (tests).</summary>
    public int sparesKept => _spares.Count;

    /// <summary>Robot bodies and guns brought back from the kept ones so far (tests and benchmarks).</summary>
    public int sparesReused { get; private set; }

    /// <summary>A kept body or gun of <paramref name="address"/> brought back at a pose, else a new copy; null without content there.</summary>
    private GameObject? makeFrom(string address, Vector3 position, Quaternion rotation)
    {
        var made = takeSpare(address, position, rotation) ?? Zorbex.Engine.Content.Instantiate(address, position, rotation);
        if (made is not null) _madeFrom[made] = address;
        return made;
    }

    private GameObject? takeSpare(string address, Vector3 position, Quaternion rotation)
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            var (at, kept) = _spares[i];
            if (!kept.IsKept)
            {
                // Let go by someone else (a scene's end): nothing to bring back.
                _spares.RemoveAt(i--);
                continue;
            }
            if (!string.Equals(at, address, StringComparison.Ordinal)) continue;
            if (Zorbex.Engine.Content.Load(address) is not { } template) return null;
            _spares.RemoveAt(i);
            if (EngineObject.Reuse(template, kept, position, rotation))
            {
                sparesReused++;
                return kept;
            }
            // Changed beyond what a reuse restores (a part destroyed for good): a new copy instead.
            Destroy(kept);
            i--;
        }
        return null;
    }

    protected override void Update()
    {
        while (_wrecks.Count > 0 && _wrecks[0].Due <= Time.GameTime)
        {
            var wreck = _wrecks[0].Wreck;
            _wrecks.RemoveAt(0);
            keepWreck(wreck);
        }
    }

    private void queueWreck(GameObject wreck) => _wrecks.Add((Time.GameTime + WreckSeconds, wreck));

    /// <summary>A wreck's time is up: its guns come off, and body and guns are kept for the next of their designs.</summary>
    private void keepWreck(GameObject wreck)
    {
        if (wreck.IsDestroyed) return;
        _wreckGuns.Clear();
        wreck.GetComponentsInChildren(_wreckGuns, true);
        foreach (var gun in _wreckGuns)
        {
            var go = gun.GameObject;
            if (!_madeFrom.Remove(go, out var gunAddress))
            {
                continue;
            }
            go.Transform.SetParent(null, true);
            Keep(go);
            _spares.Add((gunAddress, go));
        }
        _wreckGuns.Clear();
        if (_madeFrom.Remove(wreck, out var address))
        {
            Keep(wreck);
            _spares.Add((address, wreck));
        }
        else Destroy(wreck);
    }

    /// <summary>Lets the kept bodies and guns go with the arena.</summary>
    private void releaseSpares()
    {
        foreach (var (_, kept) in _spares) Destroy(kept);
        _spares.Clear();
        _wrecks.Clear();
        _madeFrom.Clear();
    }
}
