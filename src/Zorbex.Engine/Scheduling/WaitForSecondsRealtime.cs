namespace Zorbex.Engine.Scheduling;

/// <summary>Yielded by a routine to wait for a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
