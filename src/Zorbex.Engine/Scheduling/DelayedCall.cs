using Zorbex.Engine.Core;

namespace Zorbex.Engine.Scheduling;

/// <summary>One pending call by method name; kept in the scheduler's queue and on its behaviour.</summary>
internal sealed class DelayedCall
{
    public required Behaviour Target { get; init; }
    public required string MethodName { get; init; }
    public required Action Method { get; init; }
    public double Due { get; set; }
    public long Sequence { get; set; }
    public float Period { get; init; }
    public bool Cancelled { get; set; }
}
