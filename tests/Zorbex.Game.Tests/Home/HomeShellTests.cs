/*
 * Runs the home screen through its real start-up and drives it frame by frame with a
 * StartupFixture. A test usually starts the game, runs until HomeScene holds a MainMenuManager
 * that is ready, and then calls the handlers that buttons or services would call. Static hooks on
 * MainMenuManager record the start-up steps or take the place of the connection test, the link
 * opener and the match scene. Hooks that must see the first steps are set before Start, while a
 * replaced remote configuration has to wait until Start has created its manager.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Tests.Home;

/// <summary>The home shell in the real game from its start scene.</summary>
public class HomeShellTests
{
    /// <summary>
    /// Looked up afresh on each call because returning home builds a new manager. It can be null
    /// while another scene is loaded, so the waiting conditions use a pattern that null simply
    /// fails.
    /// </summary>
    private static MainMenuManager Home() => GameObject.FindObjectOfType<MainMenuManager>()!;

    [Fact]
    public void TheFirstVisitRunsTheWholeChainInOrderAndALaterVisitTheLocalPathOnly()
    {
        using var f = new StartupFixture();
        var steps = new List<string>();
        // Never reset: the third call is the first to succeed, and the later visit's call succeeds
        // at once. That is why the first list holds three connection checks and the second only
        // one.
        var tests = 0;
        MainMenuManager.connectionTest = () =>
        {
            steps.Add("checkConnection");
            // The first two tests fail: the shell retries every 2 s without limit.
            return Task.FromResult(++tests > 2);
        };
        // The connection step is left out here because the hook above already records each
        // attempt, and listing it twice would spoil the comparison.
        MainMenuManager.onStartupStep = s => { if (s != nameof(MainMenuManager.checkInternetConnection)) steps.Add(s); };
        // Shows where the record's load falls: after the remote values have arrived and before
        // OnCloudLoadFinished.
        UsrDbManager.onLoadSuccess += () => steps.Add("loaded");
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        Assert.Equal(
            ["checkConnection", "checkConnection", "checkConnection", "authToFirebase", "onUpdatedMetaFromFirebase", "loaded", "OnCloudLoadFinished", "checkVersion", "startChallenges", "startEvents", "calculatePlayDays", "startTournament", "startClan", "collectPendingPurchases", "connectToPhoton", "prepareBundleOffer", "ready"],
            steps);
        var home = Home();
        Assert.True(home.upPanel!.ActiveSelf);
        Assert.True(home.battleButton!.ActiveSelf);
        Assert.False(home.internetWaitingPanel!.ActiveSelf);
        // Counted again after the second visit, where it must still be 1: the launch event belongs
        // to the run of the game, not to each time the home becomes ready.
        Assert.Equal(1, f.EventCount("AppLaunch", "ready"));
        // The design text is in force: its version reaches the settings' label.
        Assert.NotEqual("", MetaDataManager.instance!.metaVersion);

        steps.Clear();
        home.homeButtonClick();
        // The comparison with the old manager is needed because that one is already ready in
        // HomeScene. Without it the wait would end before the scene has been loaded again.
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true } again && again != home));
        // Signing in, fetching the remote values and loading the record are absent, since a later
        // visit works on what the first one brought in. The rest runs again in the same order.
        Assert.Equal(["checkConnection", "OnCloudLoadFinished", "checkVersion", "startChallenges", "startEvents", "calculatePlayDays", "startTournament", "startClan", "collectPendingPurchases", "connectToPhoton", "prepareBundleOffer", "ready"], steps);
        // The events' manager of the home that was left went with it; this home has its own.
        Assert.True(Zorbex.Game.Progress.EventManager.instance is { IsDestroyed: false });
        Assert.Equal(1, f.EventCount("AppLaunch", "ready"));
    }

    [Fact]
    public void TheHangarPlaysItsMusicThroughTheMusicsMenuGroupAndPausesItForAVideo()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        var music = GameObject.FindObjectOfType<Zorbex.Game.Home.Hangar.MenuMusicControl>()!;
        var source = music.aSource!;
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal("Music", source.OutputAudioMixerGroup?.Parent?.Name);
        // Raised by hand, so no advertisement is needed. The music must listen to both callbacks:
        // start pauses the source, and closing lets the same source go on.
        Zorbex.Game.Store.RewardedAdHelper.OnRewardedVideoStart?.Invoke();
        Assert.True(source.Paused);
        Zorbex.Game.Store.RewardedAdHelper.OnRewardedVideoClosed?.Invoke();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ANewerRemoteVersionStopsTheStartUpWithTheUpdateMessage()
    {
        using var f = new StartupFixture();
        f.Start();
        // Swapped in before the frames that reach checkVersion, so the start-up compares the
        // game's own version with 999.0.
        MetaDataManager.instance!.remoteConfig = new FixedConfig(("lastVersion", "999.0"));
        var opened = new List<string>();
        // Collects the address, so that the OK button's effect can be checked without leaving the
        // test.
        MainMenuManager.openUrl = opened.Add;
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MessageDialog.instance is { isActive: true }));
        var home = Home();
        // The chain halts at the version check: the home never becomes ready and its top panel
        // stays hidden, even after the dialog is answered.
        Assert.False(home.isReady);
        Assert.False(home.upPanel!.ActiveSelf);
        MessageDialog.instance!.OnOkButtonClick();
        Assert.Equal([MainMenuManager.storeUrl], opened);
        // Confirming does not let the start-up continue. It opens the store page and marks the
        // game to quit when the player comes back.
        Assert.True(home.forceQuitAfterResume);
        Assert.False(home.upPanel.ActiveSelf);
    }

    [Fact]
    public void TheCountersRunToANewBalanceAndTheBattleButtonStillLeadsToAMatch()
    {
        using var f = new StartupFixture();
        // A scene name of its own with a builder that only sets a flag lets the test see the
        // change of scene without building a match. It is registered before Start, ahead of the
        // click that uses it.
        MainMenuManager.matchSceneName = "CreateMatchSceneForShellTest";
        var matchLoaded = false;
        Zorbex.Engine.Scenes.SceneManager.Register(MainMenuManager.matchSceneName, () => matchLoaded = true);
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        var home = Home();
        Assert.Equal("600,000", home.creditText!.Value);
        f.Db.setEarnedCredit(1_234, "test");
        f.Host.Step();
        // 600,000 plus 1,234 makes 601,234, but after one frame the text must still be short of
        // it. This tells a running counter from one that jumps to the new balance.
        Assert.NotEqual("601,234", home.creditText.Value);
        Assert.True(f.RunUntil(() => home.creditText.Value == "601,234", 10));
        f.Db.usrTable.robots.Add(new Zorbex.Game.Core.Record.UsrRobotTable(900, 5, 0));
        home.battleButtonClick();
        Assert.True(f.RunUntil(() => matchLoaded));
    }

    [Fact]
    public void SettingsPresetsChangeTheControlsAndNothingIsStoredBeforeClose()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        var home = Home();
        var prefs = GLUtils.instance!.gamePrefs;
        // Both start on values that preset 2 changes, so a write that comes too early or not at
        // all shows up in the later checks.
        prefs.isShadows = false;
        prefs.qualityIndex = 0;
        home.showSettings();
        f.Host.Step();
        var s = GameObject.FindObjectOfType<SettingsPanelControl>()!;
        Assert.False(home.hangarPanel!.ActiveSelf);

        s.OnQualityIndexChanged(2);
        Assert.True(s.shadowToggle!.IsOn && s.fogToggle!.IsOn && s.hiresToggle!.IsOn);
        // Preset 2 selects entry 2 for the resolution, 2 for the robots and 1 for the environment.
        // The same three numbers are expected in the preferences after the panel closes.
        Assert.Equal((2, 2, 1), (SettingsPanelControl.firstOn(s.srToggles, -1), SettingsPanelControl.firstOn(s.robotQualityLevelToggles, -1), SettingsPanelControl.firstOn(s.EnvQualityLevelToggles, -1)));
        Assert.False(s.qualityPanel!.ActiveSelf);
        // The preset index is written at once, the toggles only when the panel closes.
        Assert.Equal(2, prefs.qualityIndex);
        Assert.False(prefs.isShadows);

        // The custom preset opens the detailed controls and leaves them as the previous preset set
        // them, so the player adjusts from there.
        s.OnQualityIndexChanged(SettingsPanelControl.CustomPreset);
        Assert.True(s.qualityPanel.ActiveSelf);
        Assert.True(s.shadowToggle.IsOn);

        // Leaving the panel is what copies the toggles into the preferences, so they are read only
        // after this call.
        home.returnToHangarFromSettings();
        Assert.True(prefs.isShadows);
        Assert.Equal((2, 2, 1), (prefs.screenResIndex, prefs.robotShadingQualityLevel, prefs.environmentQualityLevel));
        Assert.True(home.hangarPanel.ActiveSelf);
    }

    [Fact]
    public void AResetStartsANewRecordUnderTheSameNameAndKey()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        // Refers to the record as it is before the reset. The checks afterwards go through f.Db
        // again because the reset puts another record in its place.
        var t = f.Db.usrTable;
        t.userName = "Rex";
        t.userNameKey = "key-1";
        t.level = 9;
        f.Db.setEarnedGold(50, "test");
        SettingsPanelControl.resetKeepingIdentity();
        // Name and key survive, while level 9 falls to 0 and gold is back at 100, so the 50 earned
        // above are gone too.
        Assert.Equal(("Rex", "key-1", 0, 100), (f.Db.usrTable.userName, f.Db.usrTable.userNameKey, f.Db.usrTable.level, f.Db.getAvailableGold()));
        // The reset also sends the game back through loading. Either scene is accepted, because
        // the loading scene may already have passed.
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene") || f.InScene("HomeScene")));
    }

    [Fact]
    public void TheBusyOverlayStaysWhileEitherOfTwoOverlappingLoadsRuns()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        f.Host.Step();
        var busy = GameObject.FindObjectOfType<ProgressPanelControl>()!;
        Assert.False(busy.content!.ActiveSelf);
        // Loads are counted per family, not flagged: two begins need two ends. After the first end
        // one load is still open, so the overlay must stay.
        busy.begin(ProgressPanelControl.Family.Listing);
        busy.begin(ProgressPanelControl.Family.Listing);
        // The overlay follows its counts in the frame, so a step is needed between each change and
        // its check.
        f.Host.Step();
        Assert.True(busy.content.ActiveSelf);
        busy.end(ProgressPanelControl.Family.Listing);
        f.Host.Step();
        Assert.True(busy.content.ActiveSelf);
        Assert.Equal("LOADING", busy.infoText!.Value);
        busy.end(ProgressPanelControl.Family.Listing);
        f.Host.Step();
        Assert.False(busy.content.ActiveSelf);

        // A cloud save keeps quiet; a cloud load shows the synchronising text.
        f.Db.isSaving = true;
        busy.begin(ProgressPanelControl.Family.Cloud);
        f.Host.Step();
        Assert.False(busy.content.ActiveSelf);
        // Only the flag changes here, with no new begin. The cloud work counted above becomes
        // visible in the next frame, so the panel looks at isSaving continuously and not just when
        // work begins.
        f.Db.isSaving = false;
        f.Host.Step();
        Assert.True(busy.content.ActiveSelf);
        Assert.Equal("SYNCHRONIZING DATA", busy.infoText.Value);
    }

    [Fact]
    public void TheOnlineAlertOpensOnlyForExperiencedPlayersAndNeverForThePlayerHimself()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && Home() is { isReady: true }));
        var alert = GameObject.FindObjectOfType<RTMatchNotifPanelControl>()!;
        f.Db.usrTable.userName = "Me";
        // A null name leaves the property out altogether, which is a different case from a room
        // whose name is empty.
        RoomListEntry room(string? n) => new("room-1", false, 2, 12, true, n is null ? new PropertyTable() : new PropertyTable { ["n"] = n });

        // Three battles are too few and four are enough. The refusals that follow use four, so
        // each of them has a single cause.
        f.Db.usrTable.totalPlayCount = 3;
        alert.OnFindAvailRoomToMatch(room("5|Rex"));
        Assert.False(alert.isShown);

        f.Db.usrTable.totalPlayCount = 4;
        // The name after the bar equals the player's own user name, which marks the room as his.
        alert.OnFindAvailRoomToMatch(room("5|Me"));
        Assert.False(alert.isShown);

        GLUtils.instance!.gamePrefs.onlineMatchNotif = false;
        alert.OnFindAvailRoomToMatch(room("5|Rex"));
        Assert.False(alert.isShown);
        GLUtils.instance.gamePrefs.onlineMatchNotif = true;

        // A room without a name is still announced. The alert opens with an empty name instead of
        // failing on the missing property.
        alert.OnFindAvailRoomToMatch(room(null));
        Assert.True(alert.isShown);
        Assert.Equal("", alert.playerNameText!.Value);
        f.Host.Step();
        Assert.Equal("JOIN 5s", alert.joinText!.Value);

        // Closed, it waits out the pause before another alert.
        alert.closeButtonClick();
        // Gives the closing time to finish before the state is read.
        f.Host.RunSeconds(0.6f);
        Assert.False(alert.isShown);
        alert.OnFindAvailRoomToMatch(room("5|Rex"));
        Assert.False(alert.isShown);
        // The half second on top puts the clock clearly past the pause, so the result does not
        // hang on the exact frame.
        f.Host.RunSeconds(MetaDataManager.instance!.nextRtAlertMinDuration + 0.5f);
        alert.OnFindAvailRoomToMatch(room("5|Rex"));
        Assert.True(alert.isShown);
        Assert.Equal("Rex", alert.playerNameText.Value);
    }

    /// <summary>A remote configuration that answers at once with fixed values.</summary>
    private sealed class FixedConfig(params (string Key, string Value)[] values) : Zorbex.Services.RemoteConfig.IRemoteConfig
    {
        /// <summary>
        /// Accepts subscribers and drops them, as this configuration raises no events. Code under
        /// test must therefore go by the returned tasks, which are complete from the start.
        /// </summary>
        public event Action<Zorbex.Services.ServiceResult>? FetchCompleted { add { } remove { } }
        public event Action<bool>? Activated { add { } remove { } }
        public IReadOnlyCollection<string> Keys => values.Select(v => v.Key).ToList();
        public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;
        public Task<Zorbex.Services.ServiceResult> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default) => Task.FromResult(Zorbex.Services.ServiceResult.Success);
        public Task<bool> ActivateAsync() => Task.FromResult(true);
        /// <summary>
        /// With no match, FirstOrDefault yields a tuple whose Key is null, and the pattern sorts
        /// that out. An unknown key then answers with an empty text from the Static source, while
        /// known keys count as Remote.
        /// </summary>
        public Zorbex.Services.RemoteConfig.ConfigValue GetValue(string key) => values.FirstOrDefault(v => v.Key == key) is { Key: not null } v
            ? new(v.Value, Zorbex.Services.RemoteConfig.ConfigValueSource.Remote)
            : new("", Zorbex.Services.RemoteConfig.ConfigValueSource.Static);
    }
}
