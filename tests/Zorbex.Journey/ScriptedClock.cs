using Zorbex.Engine.Core;

namespace Zorbex.Journey;

/// <summary>
/// The device's clock of a run on a game date of its own: it starts at the date given and runs on with the
/// game's time, frame by frame, so a run stepped faster or slower than the wall keeps its timers true.
/// </summary>
public sealed class ScriptedClock(DateTime startUtc)
{
    private readonly DateTime _start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    private Func<double> _gameSeconds = () => 0;
    private TimeSpan _jumped;

    public DateTime UtcNow => _start + _jumped + TimeSpan.FromSeconds(_gameSeconds());

    /// <summary>Moves the clock on by <paramref name="span"/> at once, as a device left alone for that long.</summary>
    public void Jump(TimeSpan span) => _jumped += span;

    /// <summary>The local date and time, as the game's play days read it.</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>From now on the clock runs with the game's time of <paramref name="runtime"/>.</summary>
    public void RunWith(Runtime runtime)
    {
        var from = runtime.RealTime;
        _gameSeconds = () => runtime.RealTime - from;
    }
}
