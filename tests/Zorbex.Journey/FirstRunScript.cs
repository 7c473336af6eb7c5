using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Match;

namespace Zorbex.Journey;

/// <summary>
/// A new player's first run, from the first start of a fresh data folder: the welcome, the first robot, the
/// first battle with its four hints, the gun's upgrade, the second battle, the robot's upgrade and the third
/// battle, every tutorial step on the way, until home with the tutorial done. Each stage checks the step, the
/// record and the scene the player would see.
/// </summary>
public static class FirstRunScript
{
    public const string Name = "first-run";

    /// <summary>The stage at which the first battle is in play.</summary>
    public const string FirstPlayStage = "the first battle plays";

    /// <summary>Game and wall seconds from the first start to the first battle's play.</summary>
    public sealed record Timing(double GameSeconds, double WallSeconds);

    /// <summary>Plays it; the game's start scene must be loading a fresh data folder.</summary>
    public static Timing Run(Journey j)
    {
        j.Until("start scene → home", () => Journey.InScene("HomeScene") && Journey.TutorialStep == 0 && Journey.Shown("Tutorial/Step0"));
        var db = Journey.Db;
        var silverAtStart = db.getAvailableCredit();
        j.Check(db.usrTable.robots.Count == 0, "a new player has no robot");
        j.Equal(0, db.usrTable.totalPlayCount, "a new player's battles");

        j.Tap("welcome card", "Step0/Card/Go");
        j.Until("step 1: the store banner", () => step() == 1 && Journey.Shown("Tutorial/Step1"));
        j.Check(!Journey.Shown("Hangar/LeftButtons"), "the hangar's left buttons wait for the end of the tutorial");
        j.Tap("empty hangar's store", "EmptyHangar/Store", banner: 1);
        j.Until("step 2: the robot store", () => step() == 2 && Journey.Shown("Tutorial/Step2"));
        j.Tap("buy the first robot", "BuyButton", banner: 2);
        j.Until("step 3: a robot of its own", () => step() == 3 && db.usrTable.robots.Count == 1);
        j.Equal(db.usrTable.robots[0].id, db.usrTable.currentRobotId, "the bought robot is the current one");
        var design = MetaDataManager.instance!.getRobotMetadata(db.usrTable.robots[0].robotId)!;
        j.Equal(design.priceType == PriceType.CREDIT ? silverAtStart - design.price : silverAtStart, db.getAvailableCredit(), "silver after the first robot");

        // The purchase takes the player back to the hangar.
        j.Until("step 3: the first battle's banner in the hangar", () => Journey.Shown("Tutorial/Step3") && Journey.Shown("HomeCanvas/Battle"));
        j.Tap("the first BATTLE", "HomeCanvas/Battle", banner: 3);
        j.Until(FirstPlayStage, () => SessionManager.instance is { currentGameState: GameState.PLAY });
        var toPlay = new Timing(j.GameTime, j.Wall);
        j.Host.Say(string.Create(CultureInfo.InvariantCulture, $"fresh start to the first battle's PLAY: game {toPlay.GameSeconds:0.0} s, wall {toPlay.WallSeconds:0.0} s"));

        // The four hints, each answered the way its text asks.
        j.Until("hint: move", () => Journey.Shown("TutorialHints/Move"));
        j.Input.KeyDown(KeyCode.W);
        j.Until("hint: turn", () => Journey.Shown("TutorialHints/Turn"));
        j.Input.KeyUp(KeyCode.W);
        j.Drag(new Vector2(900f, 360f), new Vector2(1200f, 360f));
        j.Until("hint: fly", () => Journey.Shown("TutorialHints/Fly"));
        j.Input.TapKey(KeyCode.Space);
        j.Until("hint: fire", () => Journey.Shown("TutorialHints/Fire"));
        j.Input.KeyDown(KeyCode.F);
        j.Until("the first shot ends the battle's step", () => step() == 5 && !Journey.Shown("TutorialHints/Fire"));
        j.Input.KeyUp(KeyCode.F);
        j.Until("the first battle ends", () => SessionManager.instance is { matchResultsShown: true }, 300);
        var (silverBefore, goldBefore) = (db.getAvailableCredit(), db.getAvailableGold());
        var progress = Progress();
        j.Result("the first battle's result");
        j.Equal(1, db.usrTable.totalPlayCount, "battles played");
        j.Check(db.getAvailableCredit() > silverBefore && db.usrTable.earnedXP > 0, "the first battle paid");
        j.Check(Progress() > progress, $"the first battle moved the level bar on from {progress}");
        // A battle whose kills dropped scrap goes home by the loot box.
        OnlineBattleScript.onwardsTo(j, "step 5: home after the first battle", () => Journey.InScene("HomeScene") && Journey.Shown("Tutorial/Step5") && Journey.Shown("RobotToggle/Equip"));
        // The header's level bar shows the record's progress to the next level (none yet when the battle's
        // experience ended exactly on a new level).
        var bar = GameObject.FindObjectOfType<MainMenuManager>()?.levelProcImg?.FillAmount;
        j.Check(bar is >= 0f && Math.Abs(bar.Value - db.usrTable.levelProc / 100f) < 1e-4f, $"the header's level bar reads {bar}, the record {db.usrTable.levelProc} %");

        // The first upgrade: a gun, then back to the hangar.
        j.Tap("the robot row's EQUIP", "RobotToggle/Equip", banner: 5);
        j.Until("step 6: the robot's gun slots", () => step() == 6 && Journey.Shown("Tutorial/Step6") && Journey.Shown("GunSlots/GunSlot0"));
        j.Tap("a gun slot", "GunSlots/GunSlot0");
        j.Until("step 7: the gun list", () => step() == 7 && Journey.Shown("Tutorial/Step7"));
        var gun = db.usrTable.guns.First(g => g.rI == db.usrTable.currentRobotId);
        var gunLevel = gun.uV;
        j.Tap("the gun list's UPGRADE", "GunList/DetailColumn/ActionBlock/UpgradeButton", banner: 7);
        j.Until("step 8: the gun upgrade panel", () => step() == 8 && Journey.Shown("Tutorial/Step8") && Journey.Shown("UpgradeGunPanel/Content/Box/Upgrade"));
        (silverBefore, goldBefore) = (db.getAvailableCredit(), db.getAvailableGold());
        j.Tap("start the gun upgrade", "UpgradeGunPanel/Content/Box/Upgrade", banner: 8);
        j.Until("step 9: finish it now", () => step() == 9 && Journey.Shown("Tutorial/Step9") && Journey.Shown("UpgradeGunPanel/Content/Box/FinishNow"));
        j.Check(db.getAvailableCredit() < silverBefore, "the gun upgrade was paid in silver");
        j.Tap("finish the gun upgrade now", "UpgradeGunPanel/Content/Box/FinishNow", banner: 9);
        j.Until("step 10: close the panel", () => step() == 10 && Journey.Shown("Tutorial/Step10"));
        j.Equal(gunLevel + 1, gun.uV, "the gun's level");
        j.Check(db.getAvailableGold() < goldBefore, "finishing at once was paid in gold");
        j.Tap("close the gun upgrade", "UpgradeGunPanel/Content/Box/Close", banner: 10);
        j.Until("step 11: the gun is ready", () => step() == 11 && Journey.Shown("Tutorial/Step11"));
        j.Tap("the gun list's BACK", "GunList/Back", banner: 11);
        j.Until("step 12: the robot screen again", () => step() == 12 && Journey.Shown("Tutorial/Step12"));
        j.Tap("the robot screen's BACK", "RobotList2/Back", banner: 12);
        j.Until("step 13: the second battle's banner", () => step() == 13 && Journey.Shown("Tutorial/Step13") && Journey.Shown("HomeCanvas/Battle"));

        // The second battle: no hints now, and the player takes the robot in from the battle's hangar.
        j.Tap("the second BATTLE", "HomeCanvas/Battle", banner: 13);
        j.Equal(14, step(), "the step once the second battle starts");
        j.Until("the second battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY });
        j.Check(Journey.Find("TutorialHints/Move") is null, "the second battle shows no hints");
        j.Tap("the battle hangar's BATTLE", "BattleButton");
        // The chooser steps aside a moment after the spawn; the picture is of the robot, not of the chooser.
        j.Until("the robot is in the arena", () => SessionPlayerManager.instance?.myPlayer?.pControl is { isDead: false } && !Journey.Shown("InGameHangar"));
        j.Until("the second battle ends", () => SessionManager.instance is { matchResultsShown: true }, 400);
        var xpBefore = db.usrTable.earnedXP;
        progress = Progress();
        j.Result("the second battle's result");
        j.Check(db.usrTable.earnedXP > xpBefore, "the second battle paid");
        j.Check(Progress() > progress, $"the second battle moved the level bar on from {progress}");
        // A battle whose kills dropped scrap goes home by the loot box.
        OnlineBattleScript.onwardsTo(j, "step 14: home after the second battle", () => Journey.InScene("HomeScene") && step() == 14 && Journey.Shown("Tutorial/Step14"));
        j.Equal(2, db.usrTable.totalPlayCount, "battles played");

        // The robot's upgrade.
        j.Tap("the robot row's EQUIP", "RobotToggle/Equip", banner: 14);
        j.Until("step 15: the robot screen", () => step() == 15 && Journey.Shown("Tutorial/Step15"));
        j.Tap("the robot screen's UPGRADE", "RobotList2/DetailColumn/ActionBlock/UpgradeButton", banner: 15);
        j.Until("step 16: the robot upgrade panel", () => step() == 16 && Journey.Shown("Tutorial/Step16") && Journey.Shown("RobotUpgradePanel/Kind0/Upgrade"));
        var robot = db.usrTable.robots[0];
        var health = robot.healthUpgrade;
        (silverBefore, goldBefore) = (db.getAvailableCredit(), db.getAvailableGold());
        j.Tap("start the health upgrade", "RobotUpgradePanel/Kind0/Upgrade", banner: 16);
        j.Until("step 17: finish it now", () => step() == 17 && Journey.Shown("Tutorial/Step17") && Journey.Shown("RobotUpgradePanel/Kind0/FinishNow"));
        j.Check(db.getAvailableCredit() < silverBefore, "the robot upgrade was paid in silver");
        j.Tap("finish the robot upgrade now", "RobotUpgradePanel/Kind0/FinishNow", banner: 17);
        j.Until("step 18: close the upgrade", () => step() == 18 && Journey.Shown("Tutorial/Step18"));
        j.Equal(health + 1, robot.healthUpgrade, "the robot's health upgrade");
        j.Check(db.getAvailableGold() < goldBefore, "finishing at once was paid in gold");
        j.Tap("close the robot upgrade", "RobotUpgradePanel/Close", banner: 18);
        j.Until("step 19: back to the hangar", () => step() == 19 && Journey.Shown("Tutorial/Step19"));
        j.Tap("the robot screen's BACK", "RobotList2/Back", banner: 19);
        j.Until("step 20: the third battle's banner", () => step() == 20 && Journey.Shown("Tutorial/Step20") && Journey.Shown("HomeCanvas/Battle"));

        j.Tap("the third BATTLE", "HomeCanvas/Battle", banner: 20);
        j.Equal(21, step(), "the step once the third battle starts");
        j.Until("the third battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY });
        j.Tap("the battle hangar's BATTLE", "BattleButton");
        j.Until("the third battle ends", () => SessionManager.instance is { matchResultsShown: true }, 400);
        progress = Progress();
        j.Result("the third battle's result");
        j.Check(Progress() > progress, $"the third battle moved the level bar on from {progress}");
        // A chest the battles brought opens the chest screen by itself, in the hangar's place.
        OnlineBattleScript.onwardsTo(j, "home with the tutorial done", () => Journey.InScene("HomeScene") && step() == 22 && Journey.Shown("HomeCanvas/Battle") && (Journey.Shown("Hangar/LeftButtons") || Journey.Shown(FirstChestScript.Screen)));
        j.Equal(3, db.usrTable.totalPlayCount, "battles played");
        j.Check(GameObject.FindObjectOfType<TutorialMenuControl>()!.tutorials.All(o => !o!.ActiveSelf), "every step's overlay is hidden");
        return toPlay;
    }

    /// <summary>The level and the progress to the next one as one rising number.</summary>
    public static long Progress()
    {
        var u = Journey.Db.usrTable;
        return u.level * 100L + u.levelProc;
    }

    private static int step() => Journey.TutorialStep;
}
