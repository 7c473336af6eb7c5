/*
 * Tests the rewarded-video helper by playing the ad network's part: ScriptedAds counts the
 * helper's calls, and the tests raise loaded, failed, dismissed or completed when they choose. The
 * helper announces these through static events, collected in order in _said, and upgrade rows from
 * the fixture act as requesters whose jobs get shorter. Retry delays pass only when the fixture's
 * Run() moves time on.
 */
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Home.Upgrades;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Tests.Store;

/// <summary>
/// The rewarded-video gateway with a client the test answers for, and the pending upgrade rows as its
/// requesters: the view limit, retries, what a dismissed or foreign video pays, and the shared count.
/// </summary>
public sealed class RewardedVideoTests : IDisposable
{
    private readonly ScriptedAds _ads = new();
    private readonly UpgradeFixture _f;
    private readonly RewardedAdHelper _helper;
    private readonly List<string> _said = new();

    public RewardedVideoTests()
    {
        _f = new UpgradeFixture();
        // The factory must be replaced before ensureInstance(), so that the helper is built on the
        // scripted client.
        RewardedAdHelper.makeClient = () => _ads;
        _helper = RewardedAdHelper.ensureInstance();
        RewardedAdHelper.OnRewardedVideoReady += () => _said.Add("ready");
        RewardedAdHelper.OnRewardedVideoStart += () => _said.Add("start");
        RewardedAdHelper.OnRewardedVideoClosed += () => _said.Add("closed");
        RewardedAdHelper.OnRewardedVideoSuccess += (id, company) => _said.Add($"success {id} {company}");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One paid video brings a job's end forward by this much; jobTime is held in ticks, hence
    /// Cut.Ticks below.
    /// </summary>
    private static readonly TimeSpan Cut = TimeSpan.FromMinutes(10);

    [Theory]
    [InlineData(29_999, true)]
    [InlineData(30_000, false)]
    public void AVideoShowsUpTo29999CountedViewsAndThe30000thAsksToComeBackLater(int watched, bool shows)
    {
        // A video is ready in both cases, so the view count alone decides whether it is shown.
        _ads.Loaded();
        _helper.videoWatchCount = watched;
        _helper.ShowRewardedVideo(7);
        Assert.Equal(shows ? 1 : 0, _ads.Shows);
        Assert.Equal(shows, _said.Contains("start"));
        Assert.Equal(!shows, _f.Dialog.isActive);
        if (!shows) Assert.Equal(MultiLangManager.getMultiStr("rwvideolimitmsg"), _f.Dialog.msgText!.Value);
    }

    [Fact]
    public void WithNoVideoReadyARequestIsRememberedButNothingIsShownOrAnnounced()
    {
        // The requester is stored even though Show() is not reached, which is why the pair expects
        // 7 with 0 shows.
        _helper.ShowRewardedVideo(7);
        Assert.Equal((7, 0), (_helper.requestedInstanceId, _ads.Shows));
        Assert.Empty(_said);
        Assert.False(RewardedAdHelper.isShowing);
    }

    [Fact]
    public void FailedLoadsAreRetriedEvery2SecondsAtMost60TimesInARowAndAReadyVideoStartsTheCountAgain()
    {
        var starts = _ads.Starts;
        _ads.Fail();
        // At 1.9 seconds the retry is not yet due; the next 0.2 takes the clock to 2.1, past the
        // 2-second delay. A retry goes through Start(), not Load().
        _f.Run(1.9f);
        Assert.Equal(starts, _ads.Starts);
        _f.Run(0.2f);
        Assert.Equal((starts + 1, 1), (_ads.Starts, _helper.retryCount));

        for (var i = 0; i < 4; i++)
        {
            _ads.Fail();
            _f.Run(2.05f);
        }
        Assert.Equal(5, _helper.retryCount);
        // The price is divided by 1000, so 25.0 becomes 0.025, and the retry count falls from 5 to
        // 0.
        _ads.Loaded("net", 25.0);
        Assert.Equal((0, 0.025f, "net"), (_helper.retryCount, _helper.ecpmVal, _helper.loadedAdNetworkName));

        // Set directly to the limit to save playing out the whole run of failures; one more
        // failure must then neither start the client nor raise the count.
        _helper.retryCount = RewardedAdHelper.MaxRetries;
        starts = _ads.Starts;
        _ads.Fail();
        _f.Run(2.5f);
        Assert.Equal((starts, RewardedAdHelper.MaxRetries), (_ads.Starts, _helper.retryCount));
    }

    [Fact]
    public void OfTwoRowsAskingInTurnOnlyTheSecondIsPaidAndADismissedVideoPaysNothing()
    {
        _f.Robot(1, 5);
        var first = _f.Job(JobType.ROBOT, 1, 0, 40, 49f, 4);
        var second = _f.Job(JobType.ROBOT, 1, 1, 40, 49f, 4);
        var (firstEnd, secondEnd) = (first.jobTime, second.jobTime);
        var list = _f.Pending();
        list.prepare();
        list.content!.SetActive(true);
        // Finds each row by its job, so the test does not depend on the order in which the list
        // shows them.
        var rows = list.rowControls.ToDictionary(r => r.job!);

        // Dismissed: closed, loading again, nothing paid.
        _ads.Loaded();
        rows[second].ShowRewardedVideo();
        var loads = _ads.Loads;
        _ads.Dismiss();
        Assert.Equal(["ready", "start", "closed"], _said);
        // A dismissed video leaves the job's end alone and is not counted as watched, but it does
        // cause one new load.
        Assert.Equal((secondEnd, loads + 1, 0), (second.jobTime, _ads.Loads, _helper.videoWatchCount));

        _said.Clear();
        _ads.Loaded();
        rows[first].ShowRewardedVideo();     // no video is shown to the first ...
        rows[second].ShowRewardedVideo();    // ... the second's request names the requester
        _ads.Loaded();
        rows[second].ShowRewardedVideo();
        _ads.Complete();
        // The success event carries the instance id of the row's game object; it must be the
        // second row's, so that the first job keeps its end time.
        Assert.Equal($"success {rows[second].GameObject.InstanceId} net", _said[^1]);
        Assert.Equal(firstEnd, first.jobTime);
        Assert.Equal(secondEnd - Cut.Ticks, second.jobTime);
        Assert.Equal((1, 1), (_helper.videoWatchCount, _helper.sessionVideoWatchCount));
        Assert.Equal(1, _f.Events("RwVideo"));

        // A completion the helper did not show pays no one.
        _ads.Complete();
        Assert.Equal(secondEnd - Cut.Ticks, second.jobTime);
        Assert.Equal(1, _helper.videoWatchCount);
    }

    [Fact]
    public void AVideoEndingWhileItsRowIsHiddenPaysNothingThoughTheViewIsCounted()
    {
        _f.Robot(1, 5);
        var job = _f.Job(JobType.ROBOT, 1, 0, 40, 49f, 4);
        var end = job.jobTime;
        var list = _f.Pending();
        list.prepare();
        list.content!.SetActive(true);
        var row = Assert.Single(list.rowControls);
        _ads.Loaded();
        row.ShowRewardedVideo();
        // Hidden after the video started and before it completes: the helper still counts the
        // view, but the row neither shortens its job nor reports the event.
        list.content!.SetActive(false);
        _ads.Complete();
        Assert.Equal(end, job.jobTime);
        Assert.Equal(1, _helper.sessionVideoWatchCount);
        Assert.Equal(0, _f.Events("RwVideo"));
    }

    [Theory]
    [InlineData(null, 2, "1")]
    [InlineData(5, 6, "5")]
    public void ThePaidVideoCountIsStoredOneAheadOfTheCountItReports(int? stored, int storedAfter, string reported)
    {
        // The null case removes the key altogether, which tests a player with no stored count.
        // Nothing stored reports "1" and stores 2; a stored 5 reports "5" and stores 6, so the
        // stored value is the number of the next video.
        if (stored is { } s) Prefs.SetInt(RewardedAdHelper.RewardedVideoCountKey, s);
        else Prefs.DeleteKey(RewardedAdHelper.RewardedVideoCountKey);
        RewardedAdHelper.countRewardedVideo("robot_upgrade", "net");
        // The stored key ends in a space while the reported property's name does not. The literal
        // pins that down: changing the key would lose counts already stored.
        Assert.Equal(storedAfter, Prefs.GetInt("total_rvc ", 0));
        Assert.Equal(("total_rvc", reported), _f.Analytics.Properties.Last(p => p.Name == "total_rvc"));
        var (_, parameters) = _f.Analytics.Events.Single(e => e.Name == "RwVideo");
        Assert.Equal("robot_upgrade", parameters!["source"]);
        Assert.Equal("net", parameters["company"]);
    }
}
