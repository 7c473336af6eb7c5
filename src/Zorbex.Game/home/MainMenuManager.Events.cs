using Zorbex.Engine.Core;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Home;

// The timed events on the home: the start-up step that makes their manager, and the event list's panel.
public sealed partial class MainMenuManager
{
    /// <summary>The event list over the home; built with the home, opened from the hangar's event button.</summary>
    public GameObject? eventListPanel;

    /// <summary>
    /// The events' manager, made once the record is loaded (the download asks for its uid). Its instance
    /// outlives a home that is left; a manager whose home went is replaced by this home's own.
    /// </summary>
    private static void startEvents()
    {
        if (EventManager.instance is { IsDestroyed: false }) return;
        new GameObject("EventManager").AddComponent<EventManager>();
    }

    public void showEventList() => eventListPanel?.SetActive(true);

    public void returnFromEventList() => eventListPanel?.SetActive(false);
}
