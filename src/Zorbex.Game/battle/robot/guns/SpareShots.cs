using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// The arena's waiting shots of guns that went with their robots, by shot template: the pool of the next gun
/// firing the same shot takes them all at its start, so a robot coming back builds no shots it had before.
/// Beside them, the shots made before the battle for pools that grow under fire (<see cref="makeReady"/>): a pool
/// takes one of those where it would build a shot, when none of a gone gun waits.
/// </summary>
public sealed class SpareShots : Behaviour
{
    private Dictionary<GameObject, Stack<PooledTraceControl>> _byTemplate = null!;
    private Dictionary<GameObject, Stack<PooledTraceControl>> _readyByTemplate = null!;
    private int _ownSeeds;

    protected override void Awake()
    {
        _byTemplate = new Dictionary<GameObject, Stack<PooledTraceControl>>(ReferenceEqualityComparer.Instance);
        _readyByTemplate = new Dictionary<GameObject, Stack<PooledTraceControl>>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Shots of <paramref name="template"/> waiting here.</summary>
    public int count(GameObject template) => _byTemplate.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Shots of <paramref name="template"/> made before the battle and not taken yet.</summary>
    public int readyCount(GameObject template) => _readyByTemplate.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Shots made before the battle that pools have taken so far (tests and benchmarks).</summary>
    public int readyTaken { get; private set; }

    /// <summary>Shots the arena's pools have built so far, with none kept or ready for them (tests and benchmarks).</summary>
    public int shotsBuilt { get; private set; }

    /// <summary>Counts a shot a pool of the arena built.</summary>
    public void noteBuilt() => shotsBuilt++;

    /// <summary>Keeps a waiting (inactive) shot of <paramref name="template"/> for the next pool of it.</summary>
    public void put(GameObject template, PooledTraceControl shot)
    {
        if (!_byTemplate.TryGetValue(template, out var stack)) _byTemplate[template] = stack = new Stack<PooledTraceControl>();
        stack.Push(shot);
    }

    /// <summary>A kept shot of <paramref name="template"/>, or none.</summary>
    public T? take<T>(GameObject template) where T : PooledTraceControl
    {
        if (!_byTemplate.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            if (stack.Pop() is T { IsDestroyed: false } s) return s;
        }
        return null;
    }

    /// <summary>
    /// Before the battle: <paramref name="count"/> more shots of <paramref name="template"/> for the pools that will grow
    /// under fire, made under a holder that is off and left off, so they neither wake nor draw anything now (a near
    /// shot's arcs start from a random one as it wakes), and drawing none of the runtime's seeds (each system has a seed
    /// of its own, outside the runtime's count). The pool that takes one wakes it and draws what a shot built there would
    /// have (<see cref="takeReady"/>).
    /// </summary>
    public void makeReady(GameObject template, int count)
    {
        if (count <= 0 || template.IsDestroyed) return;
        if (!_readyByTemplate.TryGetValue(template, out var stack)) _readyByTemplate[template] = stack = new Stack<PooledTraceControl>(count);
        stack.EnsureCapacity(stack.Count + count);
        if (_readyHolder is null)
        {
            _readyHolder = new GameObject("readyShots");
            _readyHolder.SetActive(false);
            _readyHolder.Transform.SetParent(Transform, false);
        }
        var runtime = Runtime.Current;
        var held = runtime.SeedsGiven;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var go = Instantiate(template, Vector3.Zero, Quaternion.Identity, _readyHolder.Transform);
                if (go.GetComponent<PooledTraceControl>() is not { } s)
                {
                    Destroy(go);
                    return;
                }
                var systems = go.GetComponentsInChildren<ParticleSystem>(true);
                foreach (var ps in systems) ps.SetSeed(int.MaxValue - ++_ownSeeds);
                s.seedsOwed = systems.Length;
                // Off and at the top of the scene, as a shot built in the battle is: the scene's room for its objects
                // at the top is made now, not when the shot is taken.
                go.SetActive(false);
                go.Transform.SetParent(null, false);
                stack.Push(s);
            }
        }
        finally
        {
            runtime.SeedsGiven = held;
        }
        // They add some hundreds of objects to the arena's few thousand: a registry grown past its room would double in
        // the battle, in the frame that brings a robot in.
        runtime.ReserveObjects(runtime.ObjectCount);
    }

    private GameObject? _readyHolder;

    /// <summary>
    /// A shot of <paramref name="template"/> made before the battle, or none: it draws the seeds the runtime would have
    /// given a shot built here, so whatever is made after it is seeded as before, and wakes at the pose given, as a shot
    /// built there would.
    /// </summary>
    public T? takeReady<T>(GameObject template, Vector3 position, Quaternion rotation) where T : PooledTraceControl
    {
        if (!_readyByTemplate.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            if (stack.Pop() is not T { IsDestroyed: false } s) continue;
            for (var i = 0; i < s.seedsOwed; i++) Runtime.Current.NextSeed();
            s.seedsOwed = 0;
            readyTaken++;
            s.Transform.SetPositionAndRotation(position, rotation);
            s.GameObject.SetActive(true);
            return s;
        }
        return null;
    }
}
