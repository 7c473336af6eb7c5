/*
 * Drives DesktopRewardedAds through start, load and show without real time or video. Stage keeps
 * the callbacks that the ads hand it, and the test calls them when it wants a wait or a video to
 * end. Events raised after that are posted to the ManualGameThread, so they show up in the list
 * only after RunPending.
 */
using Zorbex.Services.Platform;

namespace Zorbex.Services.Tests.Platform;

/// <summary>The desktop's sample videos: loading needs the deployment's identifiers, and a start again drops the load under way.</summary>
public sealed class DesktopRewardedAdsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-ads-" + Guid.NewGuid().ToString("N"));
    private readonly ManualGameThread _thread = new();
    private readonly Stage _stage = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Ignores the seconds it is given, so nothing happens until the test invokes a stored
    /// callback. Waits keeps each callback, including those of dropped loads, while Playing holds
    /// only the latest.
    /// </summary>
    private sealed class Stage : IAdVideoStage
    {
        public readonly List<Action> Waits = new();
        public Action<bool>? Playing;
        public int Plays;

        public void Wait(float seconds, Action done) => Waits.Add(done);

        public void Play(float seconds, Action<bool> ended)
        {
            Plays++;
            Playing = ended;
        }
    }

    private const string Guid1 = "18d87308-2445-4efe-bdd6-41018485e079", Guid2 = "27976d91-4b52-4d3d-b51b-b9e38deb5d54";

    /// <summary>
    /// Both identifiers must be GUIDs: an empty app or the word "placement" makes the load fail,
    /// reported through Failed.
    /// </summary>
    [Theory]
    [InlineData(Guid1, Guid2, true)]
    [InlineData("", Guid2, false)]
    [InlineData(Guid1, "placement", false)]
    public void AVideoLoadsOnlyForTheAccountsIdentifiersAndReportsOnTheGameThread(string app, string placement, bool loads)
    {
        var ads = new DesktopRewardedAds(new ServiceContext(_thread.Post, _folder), _stage);
        var said = new List<string>();
        ads.Ready += (network, price) => said.Add($"ready {network} {price}");
        ads.Failed += _ => said.Add("failed");
        ads.Start(new RewardedAdsConfig(app, placement));
        ads.Load();
        // ToList takes a copy, because a callback that asks for another wait would change the list
        // while it is being walked.
        foreach (var wait in _stage.Waits.ToList()) wait();
        Assert.Empty(said);
        _thread.RunPending();
        Assert.Equal([loads ? "ready zorbex-sample 10" : "failed"], said);
        Assert.Equal(loads, ads.IsReady);
    }

    [Fact]
    public void AStartAgainDropsTheLoadUnderWayAndASecondShowPlaysNothing()
    {
        var ads = new DesktopRewardedAds(new ServiceContext(_thread.Post, _folder), _stage);
        var said = new List<string>();
        ads.Ready += (_, _) => said.Add("ready");
        ads.Dismissed += () => said.Add("dismissed");
        ads.Completed += () => said.Add("completed");
        var config = new RewardedAdsConfig(Guid1, Guid2);
        ads.Start(config);
        ads.Load();
        // Starting again makes the first load stale, though its wait is still in the stage.
        ads.Start(config);
        ads.Load();
        // The stale wait runs too, and must stay silent: two loads were asked for, but only one
        // "ready" is said.
        foreach (var wait in _stage.Waits.ToList()) wait();
        _thread.RunPending();
        Assert.Equal(["ready"], said);

        ads.Show();
        // The first Show uses up the loaded video, so this one finds nothing ready and Plays stays
        // at 1.
        ads.Show();
        Assert.Equal(1, _stage.Plays);
        Assert.False(ads.IsReady);
        // False means the video was not watched to its end, so Dismissed is raised without
        // Completed.
        _stage.Playing!(false);
        _thread.RunPending();
        Assert.Equal(["ready", "dismissed"], said);
    }
}
