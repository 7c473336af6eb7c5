using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>
/// The whole game, headless, with the desktop's sample videos: a VIDEO button waits for a loaded video,
/// a press plays the video screen to its end and cuts the job's wait once; closed early, it cuts nothing.
/// </summary>
public sealed class VideoInTheGameTests
{
    private static Button button(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    [Fact]
    public void AnUpgradesVideoButtonPlaysTheSampleToItsEndForOneCutAndTheListsRowClosedEarlyCutsNothing()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        var now = new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
        UpgradeJobs.utcNow = () => now;
        var home = MainMenuManager.instance!;
        var db = f.Db;
        db.usrTable.tutorialLevel = 30;
        var robot = new UsrRobotTable(900, 5, 0);
        db.usrTable.robots.Add(robot);
        db.usrTable.currentRobotId = 900;
        home.hangarPanel!.GetComponent<HangarControl>()!.onLoadSuccess();
        var journey = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host));
        // Past the tutorial the home opens its daily windows by itself; the player closes them first.
        Zorbex.Journey.HomePopups.close(journey, "home");
        // The start-up made the run's helper, whose screen plays the videos.
        var ads = RewardedAdHelper.instance!;
        var screen = GameObject.FindObjectsOfType<VideoScreenControl>().Single();

        button(home.hangarPanel, "Upgrade").Click();
        Assert.True(f.RunUntil(() => RobotList2Control.instance?.robotUpgradePanel is { IsActiveAndEnabled: true }));
        var panel = RobotList2Control.instance!.robotUpgradePanel!;
        button(panel.upgradeButtons[0]!, "Upgrade").Click();
        Assert.True(f.RunUntil(() => db.getTimedJobForRobot(900, 0) is not null && panel.videoButtons[0]!.ActiveInHierarchy));
        var job = db.getTimedJobForRobot(900, 0)!;
        var end = job.jobTime;
        var video = button(panel.videoButtons[0]!, "Video");
        Assert.True(f.RunUntil(() => video.Interactable));
        Assert.True(ads.isRewardedVideoAvailable());

        journey.Tap("the health upgrade's VIDEO", video.GameObject, "Upgrade/Video");
        Assert.True(f.RunUntil(() => screen.isPlaying));
        Assert.True(screen.content!.ActiveInHierarchy);
        Assert.False(video.Interactable);
        var started = Time.RealtimeSinceStartupAsDouble;
        Assert.True(f.RunUntil(() => !screen.isPlaying));
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - started, 4.9, 5.2);
        f.Host.Step();
        Assert.Equal(end - TimeSpan.FromMinutes(10).Ticks, job.jobTime);
        Assert.Equal(2, Prefs.GetInt(RewardedAdHelper.RewardedVideoCountKey, 0));
        Assert.Equal(1, f.EventCount("RwVideo"));
        Assert.Equal(1, ads.sessionVideoWatchCount);

        // The next video loads; from the pending list, closed before its end, it pays nothing.
        panel.OnCancelButtonClick();
        home.returnToHangarFromRobotList2();
        button(home.pendingUpgradeButtonObj!, "PendingUpgrades").Click();
        var row = Assert.Single(home.puPanel!.rowControls);
        var rowVideo = button(row.GameObject, "Video");
        Assert.True(f.RunUntil(() => rowVideo.Interactable));
        journey.Tap("the row's VIDEO", rowVideo.GameObject, "PendingUpgrades/Row/Video");
        Assert.True(f.RunUntil(() => screen.isPlaying));
        f.Host.RunSeconds(1f);
        journey.Tap("the video's CLOSE", screen.content!.Transform.Find("Close")!.GameObject, "VideoScreen/Close");
        Assert.True(f.RunUntil(() => !screen.isPlaying));
        f.Host.RunSeconds(1f);
        Assert.Equal(end - TimeSpan.FromMinutes(10).Ticks, job.jobTime);
        Assert.Equal(1, f.EventCount("RwVideo"));
        Assert.False(home.puPanel.isPausedRefreshList);
    }
}
