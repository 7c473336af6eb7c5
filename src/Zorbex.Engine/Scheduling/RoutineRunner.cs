using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Engine.Scheduling;

/// <summary>
/// Steps routines. A routine runs to its first yield when started, then resumes in the routine pass
/// after the frame hooks (or after drawing, for end-of-frame waits). Every wait lasts at least until
/// the next frame. Routines stop with their behaviour: when it is destroyed or its object deactivated.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<RoutineState> _active = new();
    private readonly List<RoutineState> _endOfFrame = new();
    private readonly List<RoutineState> _endOfFrameRunning = new();

    public RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int ActiveCount => _active.Count;

    // Ended routines' states, for the next routines: a routine started in a warm game makes none.
    private readonly Stack<RoutineState> _free = new();

    /// <summary>Most ended routine states kept for reuse.</summary>
    private const int KeptStates = 64;

    public Routine Start(Behaviour owner, IEnumerator routine, Routine? handle = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (handle is { IsRunning: true }) throw new InvalidOperationException("The routine handle is still running.");
        handle ??= new Routine();
        handle.IsRunning = true;
        if (owner.DestroyRequested || !owner.GameObject.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine not started: {owner.GetType().Name} on '{owner.Name}' is inactive or destroyed.");
            handle.IsRunning = false;
            return handle;
        }
        var state = _free.Count > 0 ? _free.Pop() : new RoutineState();
        state.Owner = owner;
        state.Handle = handle;
        state.Finished = false;
        state.Wait = RoutineWait.NextFrame;
        state.WaitObject = null;
        state.Stack.Push(routine);
        (owner.Routines ??= new List<RoutineState>()).Add(state);
        _active.Add(state);
        Advance(state);
        return state.Handle;
    }

    /// <summary>Ended states kept ready for <paramref name="count"/> more routines at once (up to the most kept).</summary>
    public void Reserve(int count)
    {
        _active.EnsureCapacity(_active.Count + count);
        while (_free.Count < Math.Min(count, KeptStates)) _free.Push(new RoutineState());
    }

    public void Stop(Routine? handle)
    {
        if (handle is null || !handle.IsRunning) return;
        foreach (var state in _active)
        {
            if (state.Handle == handle) { Finish(state); return; }
        }
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Part of the runner's API beside Start and Stop; behaviours reach it through the runtime's runner.")]
    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--) Finish(list[i]);
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits excepted).</summary>
    public void RunPass()
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var state = _active[i];
            if (state.Finished || state.Wait == RoutineWait.EndOfFrame) continue;
            if (Ready(state)) Advance(state);
        }
        Compact();
    }

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameRunning.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var state in _endOfFrameRunning)
        {
            if (!state.Finished) Advance(state);
        }
        _endOfFrameRunning.Clear();
        Compact();
    }

    public void Clear()
    {
        foreach (var state in _active) state.Handle.IsRunning = false;
        _active.Clear();
        _endOfFrame.Clear();
        _free.Clear();
    }

    private bool Ready(RoutineState state)
    {
        if (_runtime.FrameCount < state.ResumeFrame) return false;
        switch (state.Wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.GameSeconds:
                return _runtime.GameTime >= state.ResumeTime;
            case RoutineWait.RealSeconds:
                return _runtime.RealTime >= state.ResumeTime;
            case RoutineWait.Custom:
                return !KeepWaiting(state);
            case RoutineWait.Task:
                return ((Task)state.WaitObject!).IsCompleted;
            case RoutineWait.Operation:
                return ((AsyncOperation)state.WaitObject!).IsDone;
            case RoutineWait.OtherRoutine:
                return !((Routine)state.WaitObject!).IsRunning;
            default:
                return false;
        }
    }

    // Asked every frame of a custom wait: no closure for it.
    private bool KeepWaiting(RoutineState state)
    {
        try
        {
            return ((CustomYieldInstruction)state.WaitObject!).KeepWaiting;
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, state.Owner, "routine wait");
            Finish(state);
            return true;
        }
    }

    private void Advance(RoutineState state)
    {
        while (!state.Finished)
        {
            if (state.Owner.DestroyRequested || !state.Owner.GameObject.ActiveInHierarchy)
            {
                Finish(state);
                return;
            }
            var top = state.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, state.Owner, "routine");
                Finish(state);
                return;
            }
            if (state.Finished) return; // stopped from inside itself
            if (!moved)
            {
                state.Stack.Pop();
                if (state.Stack.Count == 0) { Finish(state); return; }
                continue; // the outer routine goes on at once, as a call returning would
            }
            if (SetWait(state, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once (a nested routine).</summary>
    private bool SetWait(RoutineState state, object? yielded)
    {
        state.ResumeFrame = _runtime.FrameCount + 1;
        state.WaitObject = null;
        switch (yielded)
        {
            case null:
                state.Wait = RoutineWait.NextFrame;
                return true;
            case WaitForSeconds w:
                state.Wait = RoutineWait.GameSeconds;
                state.ResumeTime = _runtime.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                state.Wait = RoutineWait.RealSeconds;
                state.ResumeTime = _runtime.RealTime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                state.Wait = RoutineWait.EndOfFrame;
                _endOfFrame.Add(state);
                return true;
            case CustomYieldInstruction c:
                state.Wait = RoutineWait.Custom;
                state.WaitObject = c;
                return true;
            case Task t:
                state.Wait = RoutineWait.Task;
                state.WaitObject = t;
                return true;
            case AsyncOperation op:
                state.Wait = RoutineWait.Operation;
                state.WaitObject = op;
                return true;
            case Routine other:
                state.Wait = RoutineWait.OtherRoutine;
                state.WaitObject = other;
                return true;
            case IEnumerator nested:
                state.Stack.Push(nested);
                return false;
            default:
                // Anything else (a number, a string) is treated as "next frame".
                state.Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    private static void Finish(RoutineState state)
    {
        if (state.Finished) return;
        state.Finished = true;
        state.Handle.IsRunning = false;
        state.Stack.Clear();
        state.Owner.Routines?.Remove(state);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var s = _active[read];
            if (!s.Finished) _active[write++] = s;
            // Not while the end-of-frame list may still hold it: that pass skips it as ended.
            else if (s.Wait != RoutineWait.EndOfFrame && _free.Count < KeptStates)
            {
                s.Owner = null!;
                s.Handle = null!;
                s.WaitObject = null;
                _free.Push(s);
            }
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>Stops the routines of a behaviour whose object was deactivated or destroyed.</summary>
    public void OnOwnerGone(Behaviour owner) => StopAll(owner);
}
