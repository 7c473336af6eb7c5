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
    public Action Method { get; set; } = null!;
    public double Due { get; set; }
    public long Sequence { get; set; }
    public float Period { get; set; }
    public bool Cancelled { get; set; }
}
