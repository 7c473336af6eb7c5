using System.Collections;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Scheduling;

internal enum RoutineWait
{
    /// <summary>Resume in the routine pass of frame <see cref="RoutineState.ResumeFrame"/> or later.</summary>
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Custom,
    Task,
    Operation,
    OtherRoutine,
}

/// <summary>One routine: its stack of enumerators (nested routines) and what it waits for; the runner uses it again once it ended.</summary>
internal sealed class RoutineState
{
    public Behaviour Owner { get; set; } = null!;
    public Routine Handle { get; set; } = null!;
    public Stack<IEnumerator> Stack { get; } = new(2);
    public RoutineWait Wait { get; set; }
    public int ResumeFrame { get; set; }
    public double ResumeTime { get; set; }
    public object? WaitObject { get; set; }
    public bool Finished { get; set; }
}
