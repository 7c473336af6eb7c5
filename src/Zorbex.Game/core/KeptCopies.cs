using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;

namespace Zorbex.Game.Core;

/// <summary>
/// Copies of one template that go after they come: each is kept when it goes and brought back as a new copy by a later
/// <see cref="take"/>, so that a battle makes one anew only while all are out. A copy with an
/// <see cref="AutoDestroyControl"/> goes when its time is up; any other goes when its user ends it with
/// <see cref="EngineObject.Keep"/> in place of a destroy (one destroyed instead is forgotten). Whoever holds a copy
/// past its end must let it go then: the same object comes back as another copy. A copy brought back draws the seeds a
/// new copy would, so whatever is made after it is seeded as before; its sparks go on with its own randomness.
/// Nothing is let go before <see cref="release"/>.
/// </summary>
public sealed class KeptCopies
{
    private readonly string? _address;
    private readonly GameObject? _template;
    // Every copy out or kept, in the order they were taken: the oldest is kept first.
    private readonly List<GameObject> _copies = new(16);
    private int _seedsPerCopy = -1;

    /// <summary>Copies of the content at <paramref name="address"/>, looked up at each take.</summary>
    public KeptCopies(string address) => _address = address;

    /// <summary>Copies of <paramref name="template"/>.</summary>
    public KeptCopies(GameObject template) => _template = template;

    /// <summary>Copies taken and not yet let go, out or kept.</summary>
    public int count => _copies.Count;

    /// <summary>
    /// A copy at a world pose, under <paramref name="parent"/> when one is given: a kept one brought back, or a new one;
    /// null when the address has no content or the template is gone.
    /// </summary>
    public GameObject? take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = _template;
        if (_address is not null)
            template = Zorbex.Engine.Content.Exists(_address) ? Zorbex.Engine.Content.Load(_address) : null;
        if (template is null || template.IsDestroyed) return null;
        GameObject? copy = null;
        for (var i = 0; i < _copies.Count; i++)
        {
            var c = _copies[i];
            if (c.IsDestroyed && !c.IsKept)
            {
                // Destroyed for good by someone else (its scene went): forgotten.
                _copies.RemoveAt(i--);
                continue;
            }
            if (!c.IsKept || !EngineObject.Reuse(template, c, position, rotation, parent)) continue;
            _copies.RemoveAt(i);
            copy = c;
            // A new copy's particle systems each draw a seed as they are made.
            if (_seedsPerCopy < 0) _seedsPerCopy = particleSystemsIn(template);
            for (var s = 0; s < _seedsPerCopy; s++) Runtime.Current.NextSeed();
            break;
        }
        copy ??= EngineObject.Instantiate(template, position, rotation, parent);
        if (copy.GetComponent<AutoDestroyControl>() is { } auto) auto.keep = true;
        _copies.Add(copy);
        return copy;
    }

    // Counted in a list of the thread's own: a match's first copy brought back in a battle makes no array for it.
    [ThreadStatic] private static List<ParticleSystem>? t_systems;

    private static int particleSystemsIn(GameObject template)
    {
        var systems = t_systems ??= new List<ParticleSystem>(16);
        template.GetComponentsInChildren(systems, true);
        var count = systems.Count;
        systems.Clear();
        return count;
    }

    /// <summary>Lets every copy go, kept or still out.</summary>
    public void release()
    {
        foreach (var c in _copies) EngineObject.Destroy(c);
        _copies.Clear();
    }
}
