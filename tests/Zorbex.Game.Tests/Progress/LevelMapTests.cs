/*
 * Plays the level map headlessly and checks which panels appear, what is paid and what is saved.
 * The record's oldLevel is the last level the map has played and level is the one the player has
 * reached; the map advances the first toward the second, pausing at gift and unlock panels.
 * Fixture sets up the record, a small design table and the map; Open switches the map on, and
 * PlayThrough steps it while closing panels and logging them in Shown. Static delegates, levels
 * and dialog instances are shared, so the fixture resets them at both ends. The last test repeats
 * the journey in the full home.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Content.RobotScreen;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// The level map as the home builds it, over a small design table: robots at levels 1, 5 and 6, guns at
/// 6 (three of them), so levels 0 and 2 to 4 and 7 on unlock nothing and take the built-in gifts.
/// </summary>
public sealed class LevelMapTests : IDisposable
{
    private sealed class Fixture : IDisposable
    {
        public readonly RecordManagerFixture Record;
        public readonly FakeAnalytics Analytics = new();
        public readonly LevelMapPanelControl Map;
        /// <summary>
        /// The panels in the order they appeared, as "gift 7: ..." or "unlocks 5: ...", so one
        /// comparison checks order, level and content together.
        /// </summary>
        public readonly List<string> Shown = new();

        /// <summary>
        /// The levels between oldLevel and level are the ones the map still has to play; equal
        /// values give a map at rest. A null table takes the default one, while an empty array
        /// means no robots or no guns at all.
        /// </summary>
        public Fixture(int oldLevel, int level, RobotTable[]? robots = null, GunTable[]? guns = null)
        {
            GameStatics.Reset();
            Record = new RecordManagerFixture(1f / 30f);
            LogEventHelper.cloudAnalytics = Analytics;
            // No model drawing in these tests: every design picture is the same plain sprite.
            LevelMapPanelControl.robotPicture = _ => null;
            LevelMapPanelControl.gunPicture = _ => null;
            // In the default table the ids hint at the level: robot 15 unlocks at 5, and guns 61
            // to 63 at 6. The map's rows depend on this table, so it is set before the map is
            // built.
            GameStatics.NewMeta().setDesignAssets(
                robots ?? [robot(11, 1), robot(15, 5), robot(16, 6)],
                guns ?? [gun(61, 6), gun(62, 6), gun(63, 6)], [], []);
            new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
            Record.Manager.usrTable = new UsrTable { usrChestTable = new UsrChestTable(), oldLevel = oldLevel, level = level, tutorialLevel = 30 };
            var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
            Map = LevelMapPanelBuilder.build(canvas, null);
            // Tapping a robot on the map reaches this dialog through its static instance, so it
            // must exist even though the map does not own it.
            RobotSpecDialogBuilder.build(canvas, null);
        }

        public UsrTable T => Record.Table;

        /// <summary>
        /// The first row is level 0, so the level is also the index.
        /// </summary>
        public LevelMapRowControl Row(int level) => Map.rows[level];

        public static RobotTable robot(int id, int level) => new() { id = id, level = level, displayName = "Robot" + id };

        public static GunTable gun(int id, int level) => new() { id = id, level = level, displayName = "Gun" + id };

        /// <summary>
        /// The extra steps give the map time to build its rows before a test reads them. Levels
        /// that wait start to play from here on.
        /// </summary>
        public void Open()
        {
            Map.GameObject.SetActive(true);
            Frames(3);
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Record.Host.Step();
        }

        /// <summary>Plays until the map is done, closing each panel as a player would and noting it.</summary>
        public void PlayThrough(int maxFrames = 3000)
        {
            // The limit turns a map that hangs into a failed test: 3000 steps of 1/30 s are at
            // least 100 seconds of play.
            for (var i = 0; i < maxFrames; i++)
            {
                Record.Host.Step();
                if (Map.earnedGiftPanel!.ActiveSelf)
                {
                    // oldLevel has already moved on to the level whose gift is shown, so it names
                    // that level and not the one before.
                    Shown.Add("gift " + T.oldLevel + ": " + Map.giftCountText!.Value + " " + Map.giftNameText!.Value);
                    tap(Map.earnedGiftPanel, "Close");
                }
                if (Map.unlockedsPanel!.ActiveSelf)
                {
                    // Unlocked items appear a quarter of a second apart. One second is enough for
                    // the four of level 6, and reading the names sooner would miss some.
                    Frames(30);
                    var panel = Map.unlockedsPanel.GetComponent<UnlockedItemsPanelControl>()!;
                    Shown.Add("unlocks " + UnlockedItemsPanelControl.level + ": " + string.Join(",", panel.unlockedItems.Select(o => o.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value)));
                    tap(Map.unlockedsPanel, "Close");
                }
                // The clamp matters for players above the last level: with level 60 the map stops
                // at 50, and waiting for 60 would never end. The pending save and the back button
                // are checked too, since both lag behind the level.
                if (T.oldLevel >= Math.Clamp(T.level, 0, Map.maxLevel) && !Map.needSave && Map.backButton!.Interactable) return;
            }
            Assert.Fail("the map did not finish playing");
        }

        /// <summary>The record as the file holds it once the delayed write has gone out.</summary>
        public UsrTable Saved()
        {
            // Thirty steps make one second, long enough for the delayed write to reach the file.
            Frames(30);
            return Record.ReadFile();
        }

        /// <summary>
        /// Finds the button by name, inactive ones included, and calls its handler directly, so it
        /// shows nothing about whether a player could reach the button. Tests that care about that
        /// use the journey's Tap.
        /// </summary>
        public static void tap(GameObject root, string name) =>
            root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name).OnClick.Invoke();

        public void Dispose()
        {
            Record.Dispose();
            GameStatics.Reset();
        }
    }

    private Fixture? _f;

    /// <summary>
    /// Remembers the fixture so that Dispose can release it even when an assertion fails. Call it
    /// once a test, as just the latest fixture is kept.
    /// </summary>
    private Fixture make(int oldLevel, int level, RobotTable[]? robots = null, GunTable[]? guns = null) => _f = new Fixture(oldLevel, level, robots, guns);

    public void Dispose() => _f?.Dispose();

    [Fact]
    public void FromLevel4To7TheMapPlaysEachLevelInOrderWithItsPanelPaysTheGiftAndSavesAtTheEnd()
    {
        var f = make(4, 7);
        var silver = f.Record.Manager.getAvailableCredit();
        f.Open();

        // Reached rows show claimed (gift) or unlocked (robots and guns); rows above the last level played are locked.
        Assert.True(f.Row(1).unlocked!.ActiveSelf);
        Assert.True(f.Row(3).claimed!.ActiveSelf);
        Assert.False(f.Row(3).locked!.ActiveSelf);
        foreach (var level in new[] { 5, 6, 7 }) Assert.True(f.Row(level).locked!.ActiveSelf);
        // Three levels wait here, 5 to 7, and fast mode needs more than three.
        Assert.False(f.Map.islevelDiffhigh);

        f.PlayThrough();

        // Level 7 is the fourth level without unlocks, after 2, 3 and 4, so it takes the fourth
        // built-in gift of 200,000 silver.
        Assert.Equal(
        [
            "unlocks 5: Robot15",
            "unlocks 6: Robot16,Gun61,Gun62,Gun63",
            "gift 7: <color=#5feeff>200,000</color> SILVER",
        ], f.Shown);
        Assert.Equal(7, f.T.oldLevel);
        Assert.Equal(silver + 200000, f.Record.Manager.getAvailableCredit());
        // The two animations tell the kinds of row apart: a gift row ends as claimed and a row
        // with unlocks as unlocked.
        Assert.Equal("levelMapRowClaimed", f.Row(7).animState);
        Assert.Equal("levelMapRowUnlockAnim", f.Row(6).animState);
        Assert.True(f.Row(7).claimed!.ActiveSelf);
        Assert.True(f.Row(6).unlocked!.ActiveSelf);
        Assert.Equal(7, f.Saved().oldLevel);
        // Only levels gained play: the earlier gift rows were dealt their gifts but pay nothing again.
        Assert.Equal(f.T.earnedCredit, f.Saved().earnedCredit);
    }

    [Fact]
    public void GiftsGoInLevelOrderToRowsThatUnlockNothingAndRunOutAfterTheThirtySixth()
    {
        var f = make(0, 0);
        f.Open();
        // The first 51 rows are levels 0 to 50, the ones that can be played.
        var giftRows = f.Map.rows.Take(51).Where(r => r.gifts.Count > 0).ToList();
        // Levels 1, 5 and 6 unlock something, which leaves 47 of the levels 1 to 50 for 36 gifts.
        // The last gift falls on level 39, and levels 40 to 50 get nothing.
        Assert.Equal(36, giftRows.Count);
        Assert.Equal([2, 3, 4, 7], giftRows.Take(4).Select(r => r.level));
        Assert.Equal(new LevelMapPanelControl.LevelMapGift(ItemType.SILVER, 5000), f.Row(2).gifts[0]);
        Assert.Equal(new LevelMapPanelControl.LevelMapGift(ItemType.GOLD, 20), f.Row(3).gifts[0]);
        Assert.Equal(new LevelMapPanelControl.LevelMapGift(ItemType.GOLD_CHEST, 4), giftRows[^1].gifts[0]);
        // The 37th row without unlocks and all after it stay empty.
        var after = f.Map.rows.Take(51).Where(r => r.level > giftRows[^1].level && r.totalCount == 0).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, r => { Assert.Empty(r.gifts); Assert.False(r.locked!.ActiveSelf); Assert.Empty(r.items); });
        Assert.Equal("<color=#5feeff>5,000</color> SILVER", f.Row(2).items[0].nameText!.Value);
        // Levels 0 to 50 make 51 rows; two more stand after them.
        Assert.Equal(53, f.Map.rows.Count);
    }

    [Fact]
    public void AGiftThatWouldFallOnLevel0GoesToTheFirstLevelPlayedAndIsPaidThere()
    {
        // Level 0 unlocks nothing: its gift would show claimed though level 0 is never played.
        var f = make(0, 2, robots: [Fixture.robot(11, 1)], guns: []);
        var silver = f.Record.Manager.getAvailableCredit();
        f.Open();
        Assert.Empty(f.Row(0).gifts);
        Assert.False(f.Row(0).claimed!.ActiveSelf);
        // Level 0 is passed over and level 1 unlocks Robot11, so the first gift of 5,000 silver
        // lands on level 2.
        Assert.Equal(new LevelMapPanelControl.LevelMapGift(ItemType.SILVER, 5000), f.Row(2).gifts[0]);

        f.PlayThrough();

        Assert.Equal(["unlocks 1: Robot11", "gift 2: <color=#5feeff>5,000</color> SILVER"], f.Shown);
        Assert.Equal(silver + 5000, f.Record.Manager.getAvailableCredit());
        Assert.True(f.Row(2).claimed!.ActiveSelf);
    }

    [Fact]
    public void WithMoreThanThreeLevelsWaitingTheMapPlaysFastWithoutTheUnlockedItemsPanelButPaysEveryGift()
    {
        var f = make(0, 8);
        var gold = f.Record.Manager.getAvailableGold();
        f.Open();
        // Eight levels wait, well past the three that are still played at the normal pace.
        Assert.True(f.Map.islevelDiffhigh);

        f.PlayThrough();

        // Levels 1, 5 and 6 are missing from the log because their unlocks open no panel in fast
        // mode.
        Assert.Equal(
        [
            "gift 2: <color=#5feeff>5,000</color> SILVER",
            "gift 3: <color=#5feeff>20</color> GOLD",
            "gift 4: <color=#5feeff>1</color> Silver Chest",
            "gift 7: <color=#5feeff>200,000</color> SILVER",
            "gift 8: <color=#5feeff>6</color> GOLD",
        ], f.Shown);
        Assert.Equal(8, f.T.oldLevel);
        // 20 gold from level 3 and 6 from level 8.
        Assert.Equal(gold + 26, f.Record.Manager.getAvailableGold());
        // Level 4's gift is the one chest on the way; it has to be added to the record and also
        // reported to analytics, with its source.
        var chest = Assert.Single(f.T.earnedChests);
        Assert.Equal((ChestType.WIN_SILVER, 1), (chest.type, chest.quantity));
        Assert.Equal(1, f.T.lastChestTableId);
        var earned = Assert.Single(f.Analytics.Events, e => e.Name == "Chest_Earned");
        Assert.Equal("WIN_SILVER", earned.Parameters!["type"]);
        Assert.Equal("levelGift", earned.Parameters["from"]);
        // The unlocks still played: the last one the map announced is level 6's.
        Assert.Equal(6, UnlockedItemsPanelControl.level);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InFastModeTheStripMovesAtASteadySpeedOtherwiseByAShareOfTheWayLeft(bool fast)
    {
        var f = make(0, 0);
        f.Open();
        // The flag is set by hand on a map with nothing to play, so both speeds are measured from
        // the same starting place.
        f.Map.islevelDiffhigh = fast;
        var before = f.Map.content!.AnchoredPosition.X;
        // Level 3's goal lies three rows to the left of level 0's, where the strip stands.
        var way = f.Map.rowWidth * 3;
        // Makes one frame's move toward the row and returns the distance still to go.
        var left = f.Map.SnapSmoothTo(f.Row(3), 3);
        var moved = before - f.Map.content.AnchoredPosition.X;
        // A frame of 1/30 s: 1500 units a second in fast mode, else 8/30 of the way.
        Assert.Equal(fast ? 50f : way * 8f / 30f, moved, 2);
        // The value returned is what remains after this frame's move, not the distance before it.
        Assert.Equal(way - moved, left, 2);
    }

    [Fact]
    public void APictureThatCannotBeMadeLeavesItsItemBareAndTheMapStillPlays()
    {
        var f = make(4, 5);
        // Replaces the delegate set by the fixture, and does so before Open, since the pictures
        // are made while the rows are being built.
        LevelMapPanelControl.robotPicture = _ => throw new InvalidOperationException("no model");
        f.Open();
        f.PlayThrough();
        var item = f.Row(5).items.Single();
        Assert.False(item.itemImage!.GameObject.ActiveSelf);
        // The exception must stay within the one item; if it broke off the building of the rows,
        // the map would never count as ready and would not play.
        Assert.True(f.Map.isRowsReady);
        Assert.Equal(["unlocks 5: Robot15"], f.Shown);
        Assert.Equal(5, f.T.oldLevel);
    }

    [Fact]
    public void LevelsAbove50AreNeverPlayed()
    {
        // Levels 49 and 50 play and 51 to 60 are left out, so oldLevel stays at 50 below the
        // player's level.
        var f = make(48, 60);
        f.Open();
        f.PlayThrough();
        Assert.Equal(50, f.T.oldLevel);
        Assert.Equal(50, f.Saved().oldLevel);
        // A full bar is 50 row widths long, one for each step from level 0.
        Assert.Equal(f.Map.rowWidth * 50, f.Map.progressBar!.SizeDelta.X);
    }

    [Fact]
    public void TheBackButtonIsUnusableWhileLevelsRemainAndTheMapWaitsWhileAPanelIsOpen()
    {
        var f = make(6, 7);
        f.Open();
        // Two seconds are enough for the strip to reach level 7 and open its gift.
        f.Frames(60);
        Assert.True(f.Map.earnedGiftPanel!.ActiveSelf);
        Assert.Equal(7, f.T.oldLevel);
        // The step has been taken, the full save waits for the panel to close.
        Assert.True(f.Map.needSave);
        Assert.False(f.Map.backButton!.Interactable);
        // A further second with the panel left open must change nothing: the map waits for the
        // player, not for a timer.
        f.Frames(30);
        Assert.True(f.Map.needSave);
        Fixture.tap(f.Map.earnedGiftPanel, "Close");
        f.Frames(2);
        Assert.False(f.Map.needSave);
        Assert.True(f.Map.backButton.Interactable);
    }

    /// <summary>
    /// The exact bound belongs to the smaller step: a gap of 1,000,001 closes by 100,000 but one of
    /// 1,000,000 by 25,000. In each case the step is smaller than the gap, so the counter does not
    /// overshoot.
    /// </summary>
    [Theory]
    [InlineData(2_000_000, 100_000)]
    [InlineData(1_000_001, 100_000)]
    [InlineData(1_000_000, 25_000)]
    [InlineData(100_001, 25_000)]
    [InlineData(100_000, 5_000)]
    [InlineData(10_000, 2_500)]
    [InlineData(5_000, 500)]
    [InlineData(1_000, 50)]
    [InlineData(100, 5)]
    [InlineData(10, 2)]
    [InlineData(5, 1)]
    public void TheSilverCounterStepsBySizeOfTheGapLeft(int gap, int step) => Assert.Equal(step, LevelMapPanelControl.creditStep(gap));

    [Fact]
    public void TheSilverCounterClosesA250000GapIn25000StepsThenIn5000StepsAndPulses()
    {
        var f = make(0, 0);
        f.Open();
        f.Record.Manager.setEarnedCredit(250_000, "test");
        var seen = new List<int>();
        var pulsed = 0;
        // Ends when the counter has caught up with the balance; the limit of 200 frames keeps a
        // stuck counter from looping for ever.
        for (var i = 0; i < 200 && f.Map.currentCredit != f.Map.newCredit; i++)
        {
            f.Frames(1);
            seen.Add(f.Map.currentCredit);
            // The pulse is temporary, so it is looked for in every frame and not just at the end.
            if (f.Map.CreditTextTransform!.LocalScale.X > 1.3f) pulsed++;
        }
        Assert.True(pulsed > 0);
        var start = f.Map.newCredit - 250_000;
        // Six steps of 25,000 bring the gap from 250,000 down to 100,000. That gap already takes
        // the smaller step, so the seventh value is 155,000 above the start.
        Assert.Equal(Enumerable.Range(1, 6).Select(k => start + 25_000 * k), seen.Take(6));
        Assert.Equal(start + 155_000, seen[6]);
        Assert.Equal(f.Map.newCredit, seen[^1]);
        Assert.Equal(f.Map.newCredit.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), f.Map.creditText!.Value);
    }

    [Fact]
    public void ItemsOpenTheRobotTheGunAndTheRewardDialogs()
    {
        // With both levels at 7 nothing waits, so no gift or unlock panel gets in the way of the
        // taps.
        var f = make(7, 7);
        f.Open();
        var robot = f.Row(5).items.Single();
        robot.OnItemClick();
        Assert.True(RobotSpecDialogPanelControl.instance!.GameObject.ActiveSelf);
        Assert.Equal(15, RobotSpecDialogPanelControl.robot!.id);

        // The row of level 6 also holds Robot16, so the gun is picked by its type; the first one
        // is 61.
        var gun = f.Row(6).items.First(i => i.itemType == ItemType.GUN);
        gun.OnItemClick();
        Assert.True(f.Map.gunSpecPanel!.ActiveSelf);
        Assert.Equal(61, GunSpecDialogPanelControl.gun!.id);

        // A leftover count is planted so that the 1 read below can only come from the click, which
        // copies level 4's gift of one silver chest into the dialog.
        ChestCurrencySpecDialogPanelControl.chestCount = 3;
        f.Row(4).items.Single().OnItemClick();
        Assert.True(f.Map.cestCurrencySpecPanel!.ActiveSelf);
        Assert.Equal((ItemType.SILVER_CHEST, 1), (ChestCurrencySpecDialogPanelControl.itemType, ChestCurrencySpecDialogPanelControl.chestCount));
        Assert.Equal("Silver Chest", f.Map.cestCurrencySpecPanel.GetComponent<ChestCurrencySpecDialogPanelControl>()!.nameText!.Value);
    }

    [Fact]
    public void OnlyRowsInViewKeepTheirContentOn()
    {
        // A player at level 10 has the strip standing at row 10, so its neighbour 9 is in view
        // while 0 and 20 are too far off.
        var f = make(10, 10);
        f.Open();
        Assert.True(f.Row(10).content!.ActiveSelf);
        Assert.True(f.Row(9).content!.ActiveSelf);
        Assert.False(f.Row(0).content!.ActiveSelf);
        Assert.False(f.Row(20).content!.ActiveSelf);
        Assert.False(f.Map.rows[^1].content!.ActiveSelf);
    }

    [Fact]
    public void TheUnlockedItemsPanelShowsRobotsFirstInARowForThreeInAListForFourAndClearsOnReopening()
    {
        // Level 2 unlocks one robot and two guns, three items that fit the plain row; level 1
        // unlocks one robot and three guns, and four items need the scrolling list.
        var f = make(0, 0, robots: [Fixture.robot(11, 1), Fixture.robot(12, 2)], guns: [Fixture.gun(21, 1), Fixture.gun(22, 1), Fixture.gun(23, 1), Fixture.gun(24, 2), Fixture.gun(25, 2)]);
        f.Open();
        var panelObj = f.Map.unlockedsPanel!;
        var panel = panelObj.GetComponent<UnlockedItemsPanelControl>()!;
        string[] names() => panel.unlockedItems.Select(o => o.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value).ToArray();

        // The panel reads this static when it is switched on, so the level has to be set first.
        UnlockedItemsPanelControl.level = 2;
        panelObj.SetActive(true);
        f.Frames(60);
        Assert.Equal(["Robot12", "Gun24", "Gun25"], names());
        Assert.True(panel.itemsContainer!.ActiveSelf);
        Assert.False(panel.scrollViewObj!.ActiveSelf);
        Assert.All(panel.unlockedItems, o => Assert.Same(panel.itemsContainer.Transform, o.Transform.Parent));

        Fixture.tap(panelObj, "Close");
        Assert.False(panelObj.ActiveSelf);
        UnlockedItemsPanelControl.level = 1;
        panelObj.SetActive(true);
        // Checked before any step: switching the panel on must itself remove the items of level 2,
        // or they would mix with those of level 1.
        Assert.Empty(panel.unlockedItems);
        // One at a time, a quarter of a second apart.
        f.Frames(2);
        Assert.Single(panel.unlockedItems);
        f.Frames(60);
        // Two seconds cover the four items; the robot comes first whatever the ids are.
        Assert.Equal(["Robot11", "Gun21", "Gun22", "Gun23"], names());
        Assert.True(panel.scrollViewObj.ActiveSelf);
        Assert.False(panel.itemsContainer.ActiveSelf);
        Assert.All(panel.unlockedItems, o => Assert.Same(panel.scrolledItemContainer!.Transform, o.Transform.Parent));
    }

    [Fact]
    public void InTheHomeThePlayerTapsThroughTheLevelsGainedAndARobotOnTheMapLeadsToTheRobotScreenAndBack()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        (u.tutorialLevel, u.oldLevel, u.level) = (30, 9, 11);
        // Taken before the map opens, because playing a level may pay silver.
        var silver = f.Db.getAvailableCredit();
        var map = home.GameObject.GetComponentInChildren<LevelMapPanelControl>(true)!;
        var journey = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host));
        // Past the tutorial the home opens the day's missions by itself; the player closes them before the map.
        Zorbex.Journey.HomePopups.close(journey, "home");
        map.GameObject.SetActive(true);

        // Level 10 unlocks a robot and two guns, level 11 pays its gift.
        Assert.True(f.RunUntil(() => map.unlockedsPanel!.ActiveSelf));
        Assert.Equal(10, UnlockedItemsPanelControl.level);
        Assert.False(map.backButton!.Interactable);
        // The items arrive one after another, so the test waits for the third before it presses
        // CONTINUE.
        Assert.True(f.RunUntil(() => map.unlockedsPanel!.GetComponent<UnlockedItemsPanelControl>()!.unlockedItems.Count == 3));
        journey.Tap("the unlocks' CONTINUE", "UnlockedItemsPanel/Box/Close");
        Assert.True(f.RunUntil(() => map.earnedGiftPanel!.ActiveSelf));
        // The home uses its own design table, so the gift is read from the row instead of being
        // written out here.
        var gift = map.rows[11].gifts.Single();
        journey.Tap("the gift's OK", "LevelGiftPanel/Box/Close");
        Assert.True(f.RunUntil(() => map.backButton.Interactable));
        Assert.Equal(11, u.oldLevel);
        // The balance is compared when the gift is silver; another kind of gift leaves it
        // untested.
        if (gift.type == ItemType.SILVER) Assert.Equal(silver + gift.count, f.Db.getAvailableCredit());

        // The robot of level 10, tapped where the player sees it, opens the home's robot dialog over the map.
        var robotItem = map.rows[10].items.First(i => i.itemType == ItemType.ROBOT);
        journey.Tap("level 10's robot", robotItem.GameObject, "Level10/.../" + robotItem.GameObject.Name);
        var dialog = RobotSpecDialogPanelControl.instance!;
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        Assert.Equal(robotItem.itemId, RobotSpecDialogPanelControl.robot!.id);
        journey.Tap("the robot's DETAILS", "RobotSpecDialog/Card/Unlocked/Details");
        Assert.True(f.RunUntil(() => RobotList2Control.instance is { IsActiveAndEnabled: true }));
        // Just the map's main content is hidden while the robot screen is open, so the map can
        // come back where it was.
        Assert.False(map.mainContent!.ActiveSelf);
        // The chosen robot is handed to the robot screen through this static id.
        Assert.Equal(robotItem.itemId, RobotList2Control.selectedRobotIdForStore);
        RobotList2Control.instance!.backButtonClick();
        // Leaving the robot screen brings the content back over some frames, so the test waits for
        // it before it presses BACK.
        Assert.True(f.RunUntil(() => map.mainContent!.ActiveSelf));
        journey.Tap("the map's BACK", "LevelMapPanel/MainContent/Header/Back");
        Assert.False(map.GameObject.ActiveSelf);
    }
}
