namespace Zorbex.Engine.Scheduling;

/// <summary>Yielded by a routine to wait for a number of seconds of scaled game time (time scale applies).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
