using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>
/// The home's start-up steps of the daily systems, in the real game from its start scene on a scripted
/// network clock: the day roll-over, the calendar's panel, the delayed missions, free reward and level
/// map panels, and the hangar's progress buttons. The panels are the home's own.
/// </summary>
public sealed class HomeDailyStartupTests
{
    private static readonly DateTime s_day1 = new(2026, 3, 2, 10, 0, 0), s_day2 = new(2026, 3, 3, 9, 0, 0);

    /// <summary>The daily panels the shell holds, taken as each visit's start-up reaches the roll-over.</summary>
    private sealed class Panels
    {
        public GameObject missions = null!, calendar = null!, freeReward = null!, gifts = null!, levelMap = null!;

        public Panels()
        {
            MainMenuManager.onStartupStep = step =>
            {
                if (step != nameof(MainMenuManager.calculatePlayDays) || MainMenuManager.instance is not { } home) return;
                (missions, calendar, freeReward, gifts, levelMap) =
                    (home.missionsDialogPanel!, home.DailyGiftPanel!, home.freeRewardPanel!, home.giftPanel!, home.levelMapPanel!);
            };
        }

        public bool content(GameObject p) => p.Transform.Find("Content")!.GameObject.ActiveSelf;
    }

    [Fact]
    public void APlayerBackTheNextDayPastTheTutorialGetsTheDayCountedAndTheDailyPanelsOpenInTurn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-days-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new StartupFixture(dataFolder: folder))
            {
                var panels = new Panels();
                RecordHooks.now = () => s_day1;
                var home = first.StartHome();
                var u = first.Db.usrTable;
                Assert.Equal((1, 1, 28, 1), (u.uniqueDays, u.consecutiveDays, u.gifts.Count, u.giftDayCount));
                Assert.Equal(9, u.missions.Count);
                // The calendar's panel is shown and readied once, but in the tutorial nothing opens by itself.
                Assert.True(panels.calendar.ActiveSelf);
                Assert.True(home.dailyGiftPanelControl!.isInit);
                first.Host.RunSeconds(1.5f);
                Assert.False(panels.missions.ActiveSelf || panels.freeReward.ActiveSelf || panels.levelMap.ActiveSelf);
                Assert.False(home.progressButtons!.ActiveSelf);

                // The tutorial done, a few levels up.
                (u.tutorialLevel, u.totalPlayCount, u.level, u.oldLevel) = (30, 6, 6, 4);
                u.robots.Add(new UsrRobotTable(900, 5, 0));
                u.guns.Add(new UsrGunTable(900, 2, 900, 0, 1, false));
                u.currentRobotId = 900;
                first.Db.saveLocal();
            }

            using var second = new StartupFixture(dataFolder: folder);
            var p = new Panels();
            RecordHooks.now = () => s_day2;
            var home2 = second.StartHome();
            var t = second.Db.usrTable;
            Assert.Equal((2, 2, 2), (t.uniqueDays, t.consecutiveDays, t.giftDayCount));
            Assert.Equal(8, t.missions.Count);
            Assert.True(p.calendar.ActiveSelf);
            Assert.True(home2.dailyGiftPanelControl!.isInit);
            Assert.Equal(1, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));

            // The missions at 0.4 s, the free reward ladder's object at 0.5 s, the level map at 1 s.
            second.Host.RunSeconds(0.3f);
            Assert.False(p.missions.ActiveSelf);
            second.Host.RunSeconds(0.15f);
            Assert.True(p.missions.ActiveSelf);
            Assert.Equal(0, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));
            // The missions panel runs the roll-over again as it opens, whose mission step asks for the ladder 0.5 s later.
            second.Host.RunSeconds(0.3f);
            Assert.False(p.freeReward.ActiveSelf);
            second.Host.RunSeconds(0.2f);
            Assert.True(p.freeReward.ActiveSelf);
            Assert.False(p.content(p.freeReward));
            Assert.False(p.levelMap.ActiveSelf);
            second.Host.RunSeconds(0.1f);
            Assert.True(p.levelMap.ActiveSelf);

            // The hangar's buttons: the day's missions line, two calendar days to take, four ladder steps.
            Assert.True(second.RunUntil(() => home2.progressButtons!.ActiveInHierarchy));
            var row = home2.progressButtons!.Transform;
            var status = row.Find("MissionsButton/Status")!.GameObject.GetComponent<Text>()!;
            Assert.Equal(("0/8 COMPLETED", HangarControl.MissionsOpen), (status.Value, status.Color));
            Assert.Equal(("2", "4"), (home2.dailyGiftCountText!.Value, home2.freeRewardCountText!.Value));
            t.gifts[0].isClaimed = true;
            foreach (var m in t.missions) m.currentValue = m.targetValue;
            second.Db.saveLocal();
            second.Host.RunSeconds(MainMenuManager.ProgressButtonsRefreshSeconds + 0.1f);
            Assert.Equal(("8/8 COMPLETED", HangarControl.MissionsDone), (status.Value, status.Color));
            Assert.Equal("1", home2.dailyGiftCountText.Value);

            // Each button opens its panel's window.
            foreach (var panel in new[] { p.missions, p.calendar, p.freeReward, p.gifts, p.levelMap }) panel.SetActive(false);
            foreach (var name in new[] { "MissionsButton", "DailyGiftButton", "FreeRewardButton", "GiftsButton", "LevelMapButton" })
                row.Find(name)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
            Assert.True(p.missions.ActiveSelf && p.gifts.ActiveSelf && p.levelMap.ActiveSelf);
            Assert.True(p.content(p.calendar) && p.content(p.freeReward));

            // A later visit of the run rolls nothing; a finished mission waiting to be claimed opens the missions again.
            p.missions.SetActive(false);
            home2.homeButtonClick();
            Assert.True(second.RunUntil(() => second.InScene("HomeLoadingScene")));
            MainMenuManager? again = null;
            Assert.True(second.RunUntil(() => second.InScene("HomeScene") && (again = GameObject.FindObjectOfType<MainMenuManager>()) is { isReady: true } && again != home2));
            second.Host.RunSeconds(0.5f);
            Assert.Equal(2, second.Db.usrTable.uniqueDays);
            Assert.True(p.missions.ActiveSelf);
            Assert.True(again!.dailyGiftPanelControl!.isInit);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
