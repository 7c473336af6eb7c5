using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// The arena's waiting shots of guns that went with their robots, by shot template: the pool of the next gun
/// firing the same shot takes them all at its start, so a robot coming back builds no shots it had before.
/// </summary>
public sealed class SpareShots : Behaviour
{
    private Dictionary<GameObject, Stack<PooledTraceControl>> _byTemplate = null!;

    protected override void Awake() => _byTemplate = new Dictionary<GameObject, Stack<PooledTraceControl>>(ReferenceEqualityComparer.Instance);

    /// <summary>Shots of <paramref name="template"/> waiting here.</summary>
    public int count(GameObject template) => _byTemplate.TryGetValue(template, out var stack) ? stack.Count : 0;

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
}
