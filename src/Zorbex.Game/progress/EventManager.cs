namespace Zorbex.Game.Progress;

/// <summary>
/// The timed events the player takes part in. The event screens fill <see cref="activeEvent"/> when
/// they receive a running event; until then there is none and matches earn no event bonus.
/// </summary>
public sealed class EventManager
{
    public static EventManager instance { get; private set; } = new();

    public EventTable? activeEvent;

    public EventTable? GetActiveEvent() => activeEvent;

    /// <summary>A fresh manager (a new run, or a test).</summary>
    public static void reset() => instance = new EventManager();
}
