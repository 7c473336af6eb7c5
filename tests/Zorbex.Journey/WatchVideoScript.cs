using Zorbex.Engine.Core;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Store;

namespace Zorbex.Journey;

/// <summary>
/// A player just past the tutorial, at home: starts one of the robot's upgrades for silver, waits for the
/// upgrade's VIDEO to be ready, watches the sample video to its end and sees the wait 10 minutes shorter.
/// </summary>
public static class WatchVideoScript
{
    public const string Name = "watch-video";

    private static readonly string[] s_kinds = ["health", "speed", "fuel", "heat", "repair"];

    public static void Run(Journey j)
    {
        var db = Journey.Db;
        j.Until("home after the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && FirstChestScript.HangarOrChestScreen());
        FirstChestScript.clearChestScreen(j);
        j.Tap("the robot row's EQUIP", "RobotToggle/Equip");
        j.Tap("the robot screen's UPGRADE", "RobotList2/DetailColumn/ActionBlock/UpgradeButton");
        j.Until("the robot upgrade panel", () => GameObject.FindObjectOfType<RobotUpgradePanelControl>() is { IsActiveAndEnabled: true });
        var panel = GameObject.FindObjectOfType<RobotUpgradePanelControl>()!;
        var robot = panel.robot!;
        // The first kind whose next level the player's silver pays for.
        var kind = Enumerable.Range(0, 5).FirstOrDefault(k => panel.upgradeButtons[k] is { ActiveInHierarchy: true } && panel.currentPrices[k] <= db.getAvailableCredit(), -1);
        j.Check(kind >= 0, $"silver ({db.getAvailableCredit()}) for one of the robot's upgrades ({string.Join(", ", panel.currentPrices)})");
        var row = $"RobotUpgradePanel/Kind{kind}";
        j.Tap($"start the {s_kinds[kind]} upgrade", row + "/Upgrade");
        j.Until($"the {s_kinds[kind]} upgrade runs", () => db.getTimedJobForRobot(robot.id, kind) is not null);
        var job = db.getTimedJobForRobot(robot.id, kind)!;
        var end = job.jobTime;
        var watched = RewardedAdHelper.instance!.sessionVideoWatchCount;

        j.Until("the upgrade's VIDEO is ready", () => Journey.Find(row + "/Video", interactable: true) is not null, 60);
        j.Tap("the upgrade's VIDEO", row + "/Video");
        var screen = GameObject.FindObjectOfType<VideoScreenControl>()!;
        j.Until("the sample video plays", () => screen.isPlaying && screen.secondsLeft < 3f, 30);
        j.Until("the video ends", () => !screen.isPlaying, 30);
        j.Until("the upgrade's wait is 10 minutes shorter", () => job.jobTime == end - TimeSpan.FromMinutes(10).Ticks, 5);
        j.Equal(watched + 1, RewardedAdHelper.instance!.sessionVideoWatchCount, "videos watched");
        j.Until("the VIDEO ready for another", () => Journey.Find(row + "/Video", interactable: true) is not null, 60);
    }
}
