using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;

namespace Zorbex.Game.Core;

/// <summary>
/// Copies of one template that go a while after they come (their <see cref="AutoDestroyControl"/> says when): each is
/// kept when it goes and brought back as a new copy by a later <see cref="take"/>, so that a battle makes one anew only
/// while all are out. A copy brought back draws the seeds a new copy would, so whatever is made after it is seeded as
/// before; its sparks go on with its own randomness. Nothing is let go before <see cref="release"/>.
/// </summary>
public sealed class KeptCopies
{
    private readonly string _address;
    // Every copy out or kept, in the order they were taken: the oldest is kept first.
    private readonly List<GameObject> _copies = new(16);
    private int _seedsPerCopy = -1;

    public KeptCopies(string address) => _address = address;

    /// <summary>A copy at a world pose: a kept one brought back, or a new one; null when the address has no content.</summary>
    public GameObject? take(Vector3 position, Quaternion rotation)
    {
        if (!Zorbex.Engine.Content.Exists(_address) || Zorbex.Engine.Content.Load(_address) is not { } template) return null;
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
            if (!c.IsKept || !EngineObject.Reuse(template, c, position, rotation)) continue;
            _copies.RemoveAt(i);
            copy = c;
            // A new copy's particle systems each draw a seed as they are made.
            if (_seedsPerCopy < 0) _seedsPerCopy = template.GetComponentsInChildren<ParticleSystem>(true).Length;
            for (var s = 0; s < _seedsPerCopy; s++) Runtime.Current.NextSeed();
            break;
        }
        copy ??= EngineObject.Instantiate(template, position, rotation);
        if (copy.GetComponent<AutoDestroyControl>() is { } auto)
        {
            auto.keep = true;
            _copies.Add(copy);
        }
        return copy;
    }

    /// <summary>Lets every copy go, kept or still out.</summary>
    public void release()
    {
        foreach (var c in _copies) EngineObject.Destroy(c);
        _copies.Clear();
    }
}
