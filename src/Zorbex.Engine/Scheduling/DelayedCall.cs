using Zorbex.Engine.Core;

namespace Zorbex.Engine.Scheduling;

/// <summary>
/// One pending call by method name; kept in the scheduler's queue and on its behaviour. The scheduler
/// reuses it once it has left the queue and its behaviour.
/// </summary>
internal sealed class DelayedCall
{
    public Behaviour Target { get; set; } = null!;
    public string MethodName { get; set; } = "";
    /// <summary>The named method, called on <see cref="Target"/>.</summary>
    public Action<Behaviour> Method { get; set; } = null!;
    public double Due { get; set; }
    public long Sequence { get; set; }
    public float Period { get; set; }
    public bool Cancelled { get; set; }

    /// <summary>The target's other pending calls, linked both ways.</summary>
    public DelayedCall? PrevOfTarget { get; set; }
    public DelayedCall? NextOfTarget { get; set; }
}
