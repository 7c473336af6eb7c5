namespace Zorbex.Journey;

/// <summary>The scripted device clock as a back end's clock: the same date, so the back end's weeks turn with the run's.</summary>
public sealed class ScriptedTimeProvider(ScriptedClock clock) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(clock.UtcNow, TimeSpan.Zero);
}
