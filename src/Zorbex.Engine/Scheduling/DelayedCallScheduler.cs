using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Engine.Scheduling;

/// <summary>
/// Delayed calls by method name, ordered by due time (scaled game time) and then by the order they
/// were asked for. A call asked for while the queue runs waits for the next frame, so a zero delay
/// never loops; a repeating call runs at most once per frame and catches up in later frames.
/// </summary>
internal sealed class DelayedCallScheduler
{
    // One open call per behaviour type and method name, so scheduling binds nothing to a target.
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_methods = new();

    private const int KeptCalls = 256;

    private readonly PriorityQueue<DelayedCall, (double, long)> _queue = new();
    private readonly Stack<DelayedCall> _free = new();
    private readonly Runtime _runtime;
    private long _sequence;

    public DelayedCallScheduler(Runtime runtime) => _runtime = runtime;

    public int PendingCount => _queue.Count;

    /// <summary>Room for <paramref name="calls"/> pending calls and that many made ahead, so a busy frame's calls grow nothing.</summary>
    public void Reserve(int calls)
    {
        calls = Math.Min(calls, KeptCalls);
        _queue.EnsureCapacity(calls);
        while (_free.Count + _queue.Count < calls) _free.Push(new DelayedCall());
    }

    public void Schedule(Behaviour target, string methodName, float delay, float period)
    {
        if (target.DestroyRequested) return;
        var method = Resolve(target.GetType(), methodName);
        if (method is null)
        {
            EngineLog.Error($"Delayed call '{methodName}' not found on {target.GetType().Name}: it needs no parameters.");
            return;
        }
        if (period == 0f || float.IsNaN(period))
        {
            EngineLog.Error($"Repeating call '{methodName}' on {target.GetType().Name} needs a period above 0; it runs once.");
            period = -1f;
        }
        // Behaviours delay calls all through a battle (an arrow's fade, a retry): calls are reused.
        var call = _free.Count > 0 ? _free.Pop() : new DelayedCall();
        call.Target = target;
        call.MethodName = methodName;
        call.Method = method;
        call.Due = _runtime.GameTime + Math.Max(0f, delay);
        call.Sequence = ++_sequence;
        call.Period = period;
        call.Cancelled = false;
        link(target, call);
        _queue.Enqueue(call, (call.Due, call.Sequence));
    }

    private static void link(Behaviour target, DelayedCall call)
    {
        call.PrevOfTarget = null;
        call.NextOfTarget = target.FirstInvoke;
        if (target.FirstInvoke is { } first) first.PrevOfTarget = call;
        target.FirstInvoke = call;
    }

    private static void unlink(DelayedCall call)
    {
        var target = call.Target;
        if (call.PrevOfTarget is { } prev) prev.NextOfTarget = call.NextOfTarget;
        else if (target is not null && target.FirstInvoke == call) target.FirstInvoke = call.NextOfTarget;
        if (call.NextOfTarget is { } next) next.PrevOfTarget = call.PrevOfTarget;
        call.PrevOfTarget = null;
        call.NextOfTarget = null;
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Part of the scheduler's API beside Schedule; behaviours reach it through the runtime's scheduler.")]
    public void Cancel(Behaviour target, string? methodName)
    {
        for (var call = target.FirstInvoke; call is not null;)
        {
            var next = call.NextOfTarget;
            if (methodName is null || call.MethodName == methodName)
            {
                call.Cancelled = true;
                unlink(call);
            }
            call = next;
        }
    }

    public static bool IsPending(Behaviour target, string? methodName)
    {
        for (var call = target.FirstInvoke; call is not null; call = call.NextOfTarget)
            if (methodName is null || call.MethodName == methodName) return true;
        return false;
    }

    /// <summary>Runs every call due by now that was asked for before this pass began.</summary>
    public void RunDue()
    {
        var now = _runtime.GameTime;
        var passStart = _sequence;
        while (_queue.TryPeek(out var call, out var key) && key.Item1 <= now && key.Item2 <= passStart)
        {
            _queue.Dequeue();
            // A cancelled call is off its behaviour's list already: out of the queue too, it is free.
            if (call.Cancelled)
            {
                Recycle(call);
                continue;
            }
            var target = call.Target;
            if (target.DestroyRequested)
            {
                call.Cancelled = true;
                unlink(call);
                Recycle(call);
                continue;
            }
            if (call.Period > 0f)
            {
                call.Due += call.Period;
                call.Sequence = ++_sequence;
                _queue.Enqueue(call, (call.Due, call.Sequence));
            }
            else
            {
                unlink(call);
            }
            _runtime.RunGuarded(call.Method, target, call.MethodName);
            if (call.Period <= 0f) Recycle(call);
        }
    }

    private void Recycle(DelayedCall call)
    {
        call.Target = null!;
        call.Method = null!;
        if (_free.Count < KeptCalls) _free.Push(call);
    }

    public void Clear()
    {
        _queue.Clear();
    }

    public static bool Prepare(Type type, string methodName) => Resolve(type, methodName) is not null;

    private static Action<Behaviour>? Resolve(Type type, string name) => s_methods.GetOrAdd((type, name), key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is null || m.ReturnType != typeof(void)) continue;
            var self = Expression.Parameter(typeof(Behaviour), "self");
            return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(self, t), m), self).Compile();
        }
        return null;
    });
}
