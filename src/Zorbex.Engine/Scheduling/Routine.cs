namespace Zorbex.Engine.Scheduling;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine() { }

    /// <summary>A handle of no routine yet, for <see cref="Core.Behaviour.StartCoroutine(System.Collections.IEnumerator, Routine)"/>.</summary>
    public static Routine Unstarted() => new() { IsRunning = false };

    public bool IsRunning { get; internal set; } = true;
}
