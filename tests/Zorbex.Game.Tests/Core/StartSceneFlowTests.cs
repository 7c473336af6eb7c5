/*
 * Drives the game from the start scene to the home scene and checks the points where the start can
 * stop or branch: connection, download, sign-in, preparation and remote values. A test sets up a
 * StartupFixture, calls Start, runs frames until a condition holds, then reads the controls, the
 * record and the recorded events; panels are answered by calling their click methods. Tests that
 * need a second start open another fixture on the same data folder, which carries the saved state
 * across. The theories near the end call static helpers of StartSceneControl without a fixture.
 */
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Services.Push;

namespace Zorbex.Game.Tests.Core;

public class StartSceneFlowTests
{
    /// <summary>
    /// Bytes in a megabyte, counted as 1024 × 1024, the unit progressText uses as well: 150 * MB is
    /// shown as 150 MB.
    /// </summary>
    private const long MB = 1048576;

    /// <summary>
    /// Two runs share one data folder. The second has to show 125 gold, the starting 100 plus the
    /// 25 earned in the first, and level 3, which proves that the record was read back and not
    /// created anew.
    /// </summary>
    [Fact]
    public void AFirstRunReachesHomeWithTheStartingBalancesAndASecondStartShowsTheSameRecord()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new StartupFixture(dataFolder: folder))
            {
                first.Start();
                Assert.True(first.RunUntil(() => first.InScene("HomeScene") && UsrDbManager_ready()));
                Assert.Equal((100, 600000), (first.Db.getAvailableGold(), first.Db.getAvailableCredit()));
                var home = GameObject.FindObjectOfType<MainMenuManager>()!;
                Assert.Equal("100", home.goldText!.Value);
                Assert.Equal("600,000", home.creditText!.Value);
                // The match-making scene is registered: the battle button shows.
                Assert.True(home.battleButton!.ActiveSelf);

                var launch = Assert.Single(first.Analytics.Events, e => e.Name == "AppLaunch" && (string)e.Parameters!["key"] == "FirstRunDate");
                // The first-run date goes out twice in the same twelve-digit form, as a long in
                // the event and as text in the user property. The fixed number relies on the
                // fixture's clock, not the real one.
                Assert.Equal(202603050907L, launch.Parameters!["value"]);
                Assert.Contains(("FirstRunDate", "202603050907"), first.Analytics.Properties);
                Assert.Contains(("clanid", "-"), first.Analytics.Properties);
                // The first run's event, then the starting gold of the new record.
                Assert.Equal(["f1rst0", Zorbex.Game.Core.Record.UsrDbManager.goldEarnedEventToken], first.Attribution.Tokens);
                Assert.Equal(1, first.Social.Activations);
                // Nothing to download: no question, no panel, no download events.
                Assert.Equal(0, first.EventCount("AppLaunch", "DownloadStarted") + first.EventCount("AppLaunch", "DownloadSuccess"));
                Assert.Equal(1, first.EventCount("GoogleLoginSuccess"));

                // Gold and level are both moved off their starting values, so that a fresh record
                // in the second run could not pass for the saved one.
                first.Db.setEarnedGold(25, "test");
                first.Db.usrTable.level = 3;
                first.Db.saveLocal();
                first.Host.RunSeconds(0.5f);
            }

            // Opened only after the block above has disposed the first game, and disposed at the
            // end of the try block, before the finally deletes the folder.
            using var second = new StartupFixture(dataFolder: folder);
            second.Start();
            Assert.True(second.RunUntil(() => second.InScene("HomeScene") && UsrDbManager_ready()));
            Assert.Equal((125, 600000, 3), (second.Db.getAvailableGold(), second.Db.getAvailableCredit(), second.Db.usrTable.level));
            Assert.Equal("RANK 3", GameObject.FindObjectOfType<MainMenuManager>()!.levelText!.Value);
            // The first-run events went once, and the activation report too.
            Assert.Equal(0, second.EventCount("AppLaunch", "FirstRunDate"));
            Assert.Empty(second.Attribution.Tokens);
            Assert.Equal(0, second.Social.Activations);
            Assert.Equal(0, second.EventCount("GoogleLoginSuccess"));
            // The design data and the player's level reach the design manager.
            Assert.NotEmpty(MetaDataManager.instance!.skins);
            Assert.NotEmpty(MetaDataManager.instance.robots);
            Assert.Equal(3, MetaDataManager.playerLevel());
        }
        finally
        {
            // A file that is still held must not fail the test, and an exception thrown here would
            // replace the assertion failure that led to the clean-up.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The held fetch freezes the first home visit halfway: the battle button is hidden and the
    /// assault minimum is still 15. Answering it brings the server's 9, a further load and the
    /// button.
    /// </summary>
    [Fact]
    public void TheFirstHomeWaitsForTheRemoteValuesBeforeTheFullLoadAndTheBattle()
    {
        using var f = new StartupFixture();
        var config = new HeldRemoteConfig { Server = { ["MinVicForAssault"] = "9" } };
        var loads = 0;
        Zorbex.Game.Core.Record.UsrDbManager.onLoadSuccess += () => loads++;
        f.Start();
        // Swapped in after Start, when the manager exists, and before frames run that could fetch,
        // so the single counted fetch reaches this object.
        MetaDataManager.instance!.remoteConfig = config;
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is not null));
        f.Host.RunSeconds(0.5f);
        var home = GameObject.FindObjectOfType<MainMenuManager>()!;
        // Loads counted while the fetch is still open serve as the baseline; only a rise above it
        // shows the load that follows the answer.
        var localLoads = loads;
        Assert.Equal(1, config.Fetches);
        Assert.False(home.battleButton!.ActiveSelf);
        Assert.Equal(15, MetaDataManager.instance.minVictoriesForAssaultMode);

        config.Answer();
        Assert.True(f.RunUntil(() => loads > localLoads));
        Assert.Equal(9, MetaDataManager.instance.minVictoriesForAssaultMode);
        Assert.True(home.battleButton.ActiveSelf);

        // A later visit reads the local record at once and asks the server nothing more.
        home.homeButtonClick();
        // The scene name is already HomeScene before the click takes effect, so the wait also asks
        // for a different MainMenuManager, which exists only after the scene has loaded again.
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { } again && again != home));
        f.Host.RunSeconds(0.5f);
        Assert.Equal(1, config.Fetches);
        Assert.True(GameObject.FindObjectOfType<MainMenuManager>()!.battleButton!.ActiveSelf);
    }

    /// <summary>A remote configuration whose fetch answers when the test says.</summary>
    private sealed class HeldRemoteConfig : Zorbex.Services.RemoteConfig.IRemoteConfig
    {
        /// <summary>
        /// One completion source serves every fetch: calls made before Answer wait on it, later
        /// ones get the finished task at once. Answer may be called once only, as a second
        /// SetResult throws.
        /// </summary>
        private readonly TaskCompletionSource<Zorbex.Services.ServiceResult> _fetch = new();
        private bool _active;

        public Dictionary<string, string> Server { get; } = new();

        public int Fetches { get; private set; }

        public event Action<Zorbex.Services.ServiceResult>? FetchCompleted { add { } remove { } }

        public event Action<bool>? Activated { add { } remove { } }

        public void Answer() => _fetch.SetResult(Zorbex.Services.ServiceResult.Success);

        public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;

        /// <summary>
        /// Ignores the cache time and the token and counts each call, so a repeated fetch shows in
        /// Fetches even when its answer is already there.
        /// </summary>
        public Task<Zorbex.Services.ServiceResult> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
        {
            Fetches++;
            return _fetch.Task;
        }

        public Task<bool> ActivateAsync()
        {
            _active = true;
            return Task.FromResult(true);
        }

        /// <summary>
        /// A server value is visible only after activation, as with a real remote configuration;
        /// until then, and for unknown keys, the answer is marked Static, so callers can tell that
        /// no remote value came.
        /// </summary>
        public Zorbex.Services.RemoteConfig.ConfigValue GetValue(string key) => _active && Server.TryGetValue(key, out var v)
            ? new(v, Zorbex.Services.RemoteConfig.ConfigValueSource.Remote)
            : new("", Zorbex.Services.RemoteConfig.ConfigValueSource.Static);

        public IReadOnlyCollection<string> Keys => Server.Keys;
    }

    /// <summary>
    /// The flags are read through a participant manager: the existing one, or one created here if
    /// the run has none yet. Either has to show the full set without a gap, including the picture
    /// at the MissingFlag index.
    /// </summary>
    [Fact]
    public void TheStartLoadsTheFlagsOnceForTheWholeRun()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        // The assets bring no flags: the drawn ones stand in, 247 being the one for "no flag". Every
        // participant manager of the run shows them.
        var flags = (Zorbex.Game.Match.SessionPlayerManager.instance ?? new GameObject("players").AddComponent<Zorbex.Game.Match.SessionPlayerManager>()).flagSprites;
        Assert.Equal(Zorbex.Game.Content.FlagSprites.Count, flags.Length);
        Assert.All(flags, s => Assert.NotNull(s));
        Assert.NotNull(flags[Zorbex.Game.Content.FlagSprites.MissingFlag]);
    }

    /// <summary>
    /// Awaited together with the scene, because the checks that follow read the record's balances
    /// straight away.
    /// </summary>
    private static bool UsrDbManager_ready() => Zorbex.Game.Core.Record.UsrDbManager.instance is not null;

    /// <summary>
    /// Each row removes one of the two things a start needs, the device's network or a reachable
    /// back end, and either loss alone has to stop it before sign-in. The attempt count stays 0
    /// through a failed retry and becomes 1 once the connection is back.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithoutAConnectionTheErrorPanelShowsAndItsRetryGoesOn(bool deviceOffline, bool backendDown)
    {
        using var f = new StartupFixture();
        if (deviceOffline) Application.InternetReachability = NetworkReachability.NotReachable;
        f.Reachable = !backendDown;
        f.Start();
        Assert.True(f.RunUntil(() => f.Control.errorPanel!.ActiveSelf));
        Assert.Equal(StartSceneControl.ConnErrorType.NETWORK_ERROR, f.Control.currentErrType);
        Assert.StartsWith("Could not connect", f.Control.errorText!.Value);
        f.Host.RunSeconds(1f);
        // Nothing goes further: no sign-in, no download, still in the start scene.
        Assert.Equal(0, f.Games.SignInAttempts);
        Assert.False(f.Control.isStartGame);

        // A retry while the connection is still missing shows the panel again.
        f.Control.retryButtonClick();
        Assert.True(f.RunUntil(() => f.Control.errorPanel!.ActiveSelf));
        Assert.Equal(0, f.Games.SignInAttempts);

        // Restores both conditions whichever row is running; the one that was never lost is just
        // set to its working value again.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        f.Reachable = true;
        f.Control.retryButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        Assert.Equal(1, f.Games.SignInAttempts);
    }

    /// <summary>
    /// On carrier data a 150 MB download has to wait for the player's consent: until the dialog is
    /// answered there is no download panel and no sign-in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADownloadOverCarrierDataAsksFirst(bool accept)
    {
        using var f = new StartupFixture(remoteBytes: 150 * MB);
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        f.Start();
        Assert.True(f.RunUntil(() => MessageDialog.instance?.isActive == true));
        Assert.Contains("150 MB", MessageDialog.instance!.msgText!.Value);
        Assert.False(f.Control.DownloadContainer!.ActiveSelf);
        Assert.Equal(0, f.Games.SignInAttempts);

        if (accept) MessageDialog.instance.OnOkButtonClick();
        else MessageDialog.instance.OnCancelButtonClick();

        // A refusal asks to quit exactly once. The fixture counts the request and the test process
        // lives on, so the extra second can show that the start does not carry on regardless.
        if (!accept)
        {
            f.Host.RunSeconds(1f);
            Assert.Equal(1, f.Quits);
            Assert.False(f.Control.isStartGame);
            return;
        }
        // No frame has run since the click, so the OK handler itself has to open the download
        // panel.
        Assert.True(f.Control.DownloadContainer.ActiveSelf);
        Assert.Equal("Downloading content...", f.Control.downloadTitleText!.Value);
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        Assert.Equal(0, f.Quits);
        Assert.Equal(1, f.EventCount("AppLaunch", "DownloadStarted"));
        Assert.Equal(1, f.EventCount("AppLaunch", "DownloadSuccess"));
    }

    [Fact]
    public void OtherConnectionsDownloadWithoutAskingAndShowProgress()
    {
        using var f = new StartupFixture(remoteBytes: 120 * MB);
        // At 200 MB a second the 120 MB take about 0.6 seconds, which leaves frames in which the
        // download is under way but not complete.
        f.Catalog.UnpackBytesPerSecond = 200 * MB;
        f.Start();
        // The pattern is false while aoh is null, so the wait also covers the frames before the
        // download begins.
        Assert.True(f.RunUntil(() => f.Control.aoh is { DownloadedBytes: > 0 }));
        Assert.False(MessageDialog.instance!.isActive);
        Assert.True(f.Control.procContainer!.ActiveSelf);
        // One more frame lets the control write the progress before text and bar are read. The
        // bar's upper bound of 0.999 makes sure that the download is still incomplete at that
        // point.
        f.Host.Step();
        Assert.Matches(@"^\d+MB /120MB %\d+$", f.Control.downloadText!.Value);
        Assert.InRange(f.Control.downloadImg!.FillAmount, 0f, 0.999f);
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
    }

    [Fact]
    public void AFailedDownloadOffersARetryThatStartsAFreshDownload()
    {
        using var f = new StartupFixture(remoteBytes: 10 * MB);
        // A directory where the catalogue writes its "unpacked" marker makes the download fail.
        var marker = Path.Combine(f.Host.DataFolder, "services", "content", Convert.ToHexStringLower(Encoding.UTF8.GetBytes("RemoteContent")) + ".unpacked");
        // Has to exist before Start. The name is the content label's UTF-8 bytes in lower-case
        // hex, matching the catalogue's own path; with any other name the download would succeed
        // and the test would wait for a retry button in vain.
        Directory.CreateDirectory(marker);
        f.Start();
        Assert.True(f.RunUntil(() => f.Control.retryButton!.ActiveSelf));
        // The failed operation is let go, so the retry has to create a new one rather than look at
        // the old result.
        Assert.Null(f.Control.aoh);
        Assert.False(f.Control.procContainer!.ActiveSelf);
        Assert.False(f.Control.downloadText!.Enabled);
        Assert.Equal("The download failed. Please try again.", f.Control.downloadTitleText!.Value);
        Assert.False(f.InScene("PrepareScene"));

        // The obstacle is removed before the retry, which then has to show the progress panel and
        // the text again within the click itself.
        Directory.Delete(marker);
        f.Control.retryDownloadButtonClick();
        Assert.True(f.Control.procContainer.ActiveSelf);
        Assert.True(f.Control.downloadText.Enabled);
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        // Two attempts were made, yet the start of the download is reported once: the retry does
        // not send the event again.
        Assert.Equal(1, f.EventCount("AppLaunch", "DownloadStarted"));
        Assert.Equal(1, f.EventCount("AppLaunch", "DownloadSuccess"));
    }

    /// <summary>
    /// A refused sign-in stores 0 and opens a dialog that offers two ways on. Logging in again
    /// makes a second attempt, and continuing goes home without an account.
    /// </summary>
    [Fact]
    public void AFailedSignInOffersToContinueAndTheNextStartSkipsIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new StartupFixture(dataFolder: folder))
            {
                f.Games.Answer = false;
                f.Start();
                Assert.True(f.RunUntil(() => f.Control.googleDialogPanel!.ActiveSelf));
                Assert.Equal(0, Prefs.GetInt("IsGoogleLoggedIn", -1));
                // "Log in" tries again (and fails again); "continue" lets the start go on.
                f.Control.googleDialogLoginClick();
                // The attempt count is part of the condition because the panel alone could still
                // be the one from the first failure.
                Assert.True(f.RunUntil(() => f.Games.SignInAttempts == 2 && f.Control.googleDialogPanel!.ActiveSelf));
                Assert.False(f.Control.isStartGame);
                f.Control.googleDialogContinueClick();
                Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
                Assert.Equal(2, f.EventCount("AppLaunch", "OnGoogleAuthenticate"));
            }
            using var again = new StartupFixture(dataFolder: folder);
            again.Start();
            Assert.True(again.RunUntil(() => again.InScene("HomeScene")));
            // The refusal came across in the shared data folder, so this start reaches home
            // without asking the games service.
            Assert.Equal(0, again.Games.SignInAttempts);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The broken catalogue reports nothing to download but fails to load its content, so the run
    /// gets as far as PrepareScene and stops there with its error panel.
    /// </summary>
    [Fact]
    public void AFailedPreparationShowsTheRetryPanelAndTheRetryGoesHome()
    {
        using var f = new StartupFixture();
        f.Start();
        MetaDataManager.instance!.catalog = new BrokenCatalog();
        // Comparing with true turns a missing control or panel into false, so the wait goes on
        // while the scene is still being set up.
        Assert.True(f.RunUntil(() => f.InScene("PrepareScene") && GameObject.FindObjectOfType<PrepareSceneControl>()?.errorPanel?.ActiveSelf == true));
        // A further second in the same scene shows that the game waits for the player and does not
        // move on by itself.
        f.Host.RunSeconds(1f);
        Assert.True(f.InScene("PrepareScene"));
        MetaDataManager.instance.catalog = f.Catalog;
        GameObject.FindObjectOfType<PrepareSceneControl>()!.retryButtonClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
    }

    /// <summary>
    /// The same message is delivered in two runs. Neither changes the gold, which stays at 100,
    /// while its id is kept in the record and is there again after a restart.
    /// </summary>
    [Fact]
    public void GoodsInAPushGiveNothingAndTheMessageIdIsRememberedAcrossStarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-start-" + Guid.NewGuid().ToString("N"));
        // Goods come only as grants fetched from the back end: pairs that name goods in the push itself are no grant.
        var message = new PushMessage("41", "operator", [new("gold", "100"), new("chest", "2")]);
        try
        {
            using (var f = new StartupFixture(dataFolder: folder))
            {
                f.Start();
                Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
                Assert.True(f.Push.Started);
                // Taken before the delivery, so the check needs no assumption about how many
                // chests a new record holds.
                var chests = f.Db.usrTable.earnedChests.Count;
                f.Push.Deliver(message);
                f.Host.RunFrames(3);
                Assert.Equal((100, chests), (f.Db.getAvailableGold(), f.Db.usrTable.earnedChests.Count));
                Assert.Contains("41", f.Db.usrTable.pushMessageIds);
                f.Host.RunSeconds(0.5f);
            }
            using var again = new StartupFixture(dataFolder: folder);
            again.Start();
            Assert.True(again.RunUntil(() => again.InScene("HomeScene")));
            Assert.Contains("41", again.Db.usrTable.pushMessageIds);
            again.Push.Deliver(message);
            again.Host.RunFrames(3);
            Assert.Equal(100, again.Db.getAvailableGold());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Calls the panel directly, without waiting for frames. The first showing leaves out the
    /// button that closes the app; the second has it, labels the other button RETRY and brings the
    /// request count to 2.
    /// </summary>
    [Fact]
    public void ThePermissionPanelOffersToQuitFromItsSecondShowing()
    {
        using var f = new StartupFixture();
        f.Start();
        f.Control.showPermissionPanel("first");
        Assert.True(f.Control.permissionPanel!.ActiveSelf);
        Assert.False(f.Control.closeAppButton!.ActiveSelf);
        f.Control.closePermissionPanel();
        Assert.False(f.Control.permissionPanel.ActiveSelf);
        f.Control.showPermissionPanel("second");
        Assert.Equal(("second", "RETRY", true, 2), (f.Control.permissionText!.Value, f.Control.closeButtonText!.Value, f.Control.closeAppButton.ActiveSelf, f.Control.permissionRequestCount));
    }

    /// <summary>
    /// Megabytes and percent are both cut off, not rounded: 5 of 120 MB is 4.17 percent and reads
    /// %4, and one byte short of 1 MB reads 0MB and %99. So %100 appears only when all the bytes
    /// are there.
    /// </summary>
    [Theory]
    [InlineData(5242880L, 125829120L, "5MB /120MB %4")]
    [InlineData(0L, 157286400L, "0MB /150MB %0")]
    [InlineData(1048575L, 1048576L, "0MB /1MB %99")]
    [InlineData(157286400L, 157286400L, "150MB /150MB %100")]
    public void ProgressReadsWholeMegabytesAndPercent(long done, long total, string expected) =>
        Assert.Equal(expected, StartSceneControl.progressText(done, total));

    /// <summary>
    /// The rows follow the order of choice: a stored preference wins over everything, an Indian
    /// Hindi culture wins over an English system language, and otherwise the system language is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "en-US", "English", "Turkish")]
    [InlineData("", "hi-IN", "English", "Hindi")]
    [InlineData("", "tr-TR", "Turkish", "Turkish")]
    public void TheLanguageIsThePreferenceThenHindiThenTheSystems(string pref, string culture, string system, string expected) =>
        Assert.Equal(expected, StartSceneControl.chooseLanguage(pref, culture, system));

    /// <summary>
    /// Level 0 is for a device with both traits. A missing hd adds 2 and missing highRes textures
    /// add 1, so false and true give 2, and false twice gives 3.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 3)]
    public void TheQualityLevelFollowsTheDeviceClassAndTextures(bool hd, bool highRes, int level) =>
        Assert.Equal(level, StartSceneControl.qualityLevel(hd, highRes));

    /// <summary>
    /// The 59 seconds are dropped and not rounded up, so the minute stays 04; single digits are
    /// padded to keep the length at twelve.
    /// </summary>
    [Fact]
    public void TheFirstRunDateIsTwelveDigitsOfTheLocalClock() =>
        Assert.Equal("202601020304", StartSceneControl.firstRunDateText(new DateTime(2026, 1, 2, 3, 4, 59)));

    /// <summary>
    /// Reports a size of 0, so a caller has no reason to download; DownloadDependencies throws if
    /// it is called all the same.
    /// </summary>
    private sealed class BrokenCatalog : Zorbex.Services.Platform.IContentCatalog
    {
        public Task<long> GetDownloadSizeAsync(string label) => Task.FromResult(0L);

        public Zorbex.Services.Platform.ContentDownload DownloadDependencies(string label) => throw new InvalidOperationException("broken");

        public Task<object?> LoadAsync(string address) => Task.FromResult<object?>(null);

        /// <summary>
        /// Returns a failed task instead of throwing, so the error reaches the caller where it
        /// awaits or inspects the load, as a real read failure would.
        /// </summary>
        public Task<IReadOnlyList<object>> LoadAllAsync(string label) => Task.FromException<IReadOnlyList<object>>(new IOException("the catalogue is unreachable"));
    }
}
