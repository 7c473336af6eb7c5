namespace Zorbex.Engine.Scheduling;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine() { }

    public bool IsRunning { get; internal set; } = true;
}
