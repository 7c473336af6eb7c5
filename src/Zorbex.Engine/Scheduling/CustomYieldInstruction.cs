namespace Zorbex.Engine.Scheduling;

/// <summary>A wait that the routine runner polls once per frame until <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
