/*
 * Starts the home through the startup fixture with its own cloud functions and a fixed clock, then
 * takes the event panel from opening, through a tapped row, to closing by back key and by button.
 * The functions and the clock are set before the home starts, and the synced flag and the event
 * before the panel is activated.
 */
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The running event's panel in the real home, headless: shown over a leaderboard event, a row tapped, closed.</summary>
public sealed class ActiveEventHomeTests
{
    [Fact]
    public void TheHomesPanelShowsTheRunningEventAndItsRowOpensTheHomesProfileOverIt()
    {
        using var f = new StartupFixture();
        var functions = new BoardFunctions();
        GLUtils.cloudFunctions = functions;
        // The event added below starts at 09:00, an hour before this fixed time; the zero offset
        // keeps local time equal to UTC.
        NistDate.deviceUtcClock = () => new DateTime(2027, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        NistDate.zoneOffsetAt = _ => TimeSpan.Zero;
        var home = f.StartHome();
        var panel = home.activeEventPanel!.GetComponent<ActiveEventPanelControl>()!;
        // Inactive children are searched too, since the profile starts hidden, and Single fails if
        // the home holds a second one.
        var profile = home.GameObject.GetComponentsInChildren<PlayerProfileDisplayPanelControl>(true).Single();
        Assert.Equal("ActiveEventPanel", panel.GameObject.Name);
        Assert.Same(profile.GameObject, panel.playerProfileDisplayPanelControl);
        Assert.Same(home.GameObject.Transform, panel.Transform.Parent);
        Assert.False(panel.GameObject.ActiveSelf);

        NistDate.inst!.isSynced = true;
        f.Db.usrTable.events.Add(new EventTable
        {
            event_id = "board1", title = "Arena Masters", dateGMT = "2027-03-01 09:00", duration = 600,
            target_type = "leaderboard", top_lba = 10, m_gold = 1f, m_silver = 1f, m_xp = 1f,
        });
        home.activeEventPanel.SetActive(true);
        // Runs half a second past the notice, so the rows are there to be counted.
        f.Host.RunSeconds(ActiveEventPanelControl.NoticeSeconds + 0.5f);
        Assert.Equal(20, panel.rows.Count);
        // Showing the event also stores its id in the preferences.
        Assert.Equal("board1", Prefs.GetString(ActiveEventPanelControl.ShowedActiveEventIdKey, ""));

        // The list stands at the player's seventh row: the eighth is in view, and the tap reaches it.
        var journey = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host));
        journey.Tap("the eighth row", "ActiveEventPanel/Box/Goal/Leaderboard/List/Scroll/Content/Row8");
        f.Host.RunFrames(1);
        Assert.True(profile.GameObject.ActiveInHierarchy);
        Assert.Equal("p8", PlayerProfileDisplayPanelControl.uid);
        // Later siblings are drawn over earlier ones, so the higher index puts the profile on top
        // of the panel.
        Assert.True(profile.Transform.GetSiblingIndex() > panel.Transform.GetSiblingIndex());

        // The back key closes the profile first, then the panel; the event list likewise.
        var hangar = home.hangarPanel!.GetComponent<Zorbex.Game.Home.Hangar.HangarControl>()!;
        // Each press closes one layer, so the panel must still be active after the first.
        hangar.backKey();
        Assert.False(profile.GameObject.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
        hangar.backKey();
        Assert.False(panel.GameObject.ActiveSelf);
        home.eventListPanel!.SetActive(true);
        hangar.backKey();
        Assert.False(home.eventListPanel.ActiveSelf);
        // Holds for a missing dialog as well as an inactive one: no press that closed a panel may
        // also have left a message open.
        Assert.False(Zorbex.Game.Home.MessageDialog.instance is { isActive: true });

        // Opened again because the back key has closed it, so that the close button is tried on
        // its own.
        panel.GameObject.SetActive(true);
        journey.Tap("the panel's close", "ActiveEventPanel/Close");
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
