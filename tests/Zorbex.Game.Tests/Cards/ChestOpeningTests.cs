/*
 * Drives the chest screen from opening to closing and checks the record, the saved file, the
 * analytics and the cards on show. Most tests hold a chest through the fixture, open it with
 * contents built by ChestOf, then claim step by step. Opening grants everything at once, so the
 * later claims only move the reveal through gold, boosters, guns, power-ups and robots, numbered 0
 * to 4. Other tests cover the choice between held chests, the win track and the chest earned by a
 * video.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Cards;

public sealed class ChestOpeningTests : IDisposable
{
    private readonly ChestScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves out whichever lists a test does not name and passes one amount for both gold values,
    /// so the gold is fixed. The arguments here are in another order than the constructor's, which
    /// takes power-ups, boosters, robots, guns.
    /// </summary>
    private static Chest ChestOf(int gold, List<EquipCard>? boosters = null, List<GunCard>? guns = null, List<PowerUpCard>? powerUps = null, List<RobotCard>? robots = null) =>
        new("Win Battle Gold Chest", ChestType.WIN_GOLD, gold, gold, powerUps, boosters, robots, guns);

    [Fact]
    public void OpeningTakesTheChestOutAndGrantsItInTheSameSaveWhileTheRevealShowsWhatWasHeld()
    {
        var row = _f.Hold(ChestType.WIN_GOLD, 2);
        _f.T.usrChestTable!.GFP_GUN_3 = 12;
        // Read before opening, so the checks compare the difference and do not depend on the
        // starting gold.
        var gold = _f.Record.Manager.getAvailableGoldSecure();
        _f.Open(ChestOf(40, guns: [new GunCard(GunCardType.GUN_3, 9)], robots: [new RobotCard(RobotCardType.ROBOT_2, 4)]), row);

        // Granted at once: the gold and every card's blueprints, with one chest fewer held.
        Assert.Equal(gold + 40, _f.Record.Manager.getAvailableGoldSecure());
        // The gun had 12 and gains 9, giving 21; the robot starts from none and gains 4.
        Assert.Equal((21, 4), (_f.T.usrChestTable.GFP_GUN_3, _f.T.usrChestTable.RFP_ROBOT_2));
        Assert.Equal(1, _f.Record.Manager.GetChestQuantity());
        var open = Assert.Single(_f.Analytics.Events, e => e.Name == "Chest_Open");
        Assert.Equal("WIN_GOLD 40", open.Parameters!["type"] + " " + open.Parameters["gold"]);

        // The saved file already holds both the removal and the grant.
        var saved = _f.Saved();
        // Two were held and one was opened, so the quantities in the file must add up to one.
        Assert.Equal(1, saved.earnedChests.Sum(c => c.quantity));
        Assert.Equal(21, saved.usrChestTable!.GFP_GUN_3);

        // The reveal counts up from what was held before the chest.
        Assert.Equal(0, _f.Screen.cardTypeIndex);
        _f.Screen.ClaimButtonClick();
        // The chest has no boosters, so the claim goes from the gold at 0 straight to the guns at
        // 2.
        Assert.Equal(2, _f.Screen.cardTypeIndex);
        var card = Assert.Single(_f.Shown);
        // The card still starts from 12 although the table already says 21; reading the table at
        // this point would count the nine new ones twice.
        Assert.Equal((12, 150, 9), (card.consumedCardCount, card.maxCardCount, card.newCardCount));

        // Claiming through to the end grants nothing more.
        _f.Screen.ClaimButtonClick();
        // The first of these two claims moves on to the robots and the second ends the chest.
        _f.Screen.ClaimButtonClick();
        Assert.Equal(gold + 40, _f.Record.Manager.getAvailableGoldSecure());
        Assert.Equal(21, _f.T.usrChestTable.GFP_GUN_3);
    }

    // gold, boosters, guns, power-ups, robots held by the chest -> the steps shown, claim by claim
    [Theory]
    [InlineData(0, false, false, false, false, "")]
    [InlineData(30, false, true, false, false, "0 2")]
    [InlineData(30, true, true, true, false, "0 1 2 3")]
    [InlineData(0, false, false, true, true, "3 4")]
    public void EmptyStepsAreSkippedAndTheLastClaimEndsTheChest(int gold, bool boosters, bool guns, bool powerUps, bool robots, string steps)
    {
        var row = _f.Hold(ChestType.WIN_GOLD);
        // Absent power-ups are passed as an empty list and the other kinds as null, so both forms
        // of "nothing" must be skipped.
        _f.Open(ChestOf(gold,
            boosters ? [new EquipCard(EquipCardType.SEM, 3)] : null,
            guns ? [new GunCard(GunCardType.GUN_4, 2)] : null,
            powerUps ? [new PowerUpCard(PowerUpCardType.HEALTH, 1)] : [],
            robots ? [new RobotCard(RobotCardType.ROBOT_3, 5)] : null), row);
        var seen = new List<int>();
        // The limit of ten keeps the test from looping forever if a claim stops advancing. With an
        // empty chest the index is already past the last step, so the body never runs.
        while (_f.Screen.cardTypeIndex <= ChestOpenPanelControl.LastStep && seen.Count < 10)
        {
            seen.Add(_f.Screen.cardTypeIndex);
            Assert.NotEmpty(_f.Shown);
            _f.Screen.ClaimButtonClick();
        }
        Assert.Equal(steps, string.Join(" ", seen));
        // Nothing left and no video to offer: the screen closes and saves.
        Assert.False(_f.Screen.GameObject.ActiveSelf);
        Assert.Empty(_f.T.earnedChests);
    }

    [Fact]
    public void ARobotKindWithoutADesignRobotIsLeftOutOfTheRevealButItsBlueprintsCount()
    {
        // The first robot kind has no blueprints in the shipped design data.
        Assert.Null(_f.Meta.GetRobotByBluePrintType(RobotCardType.ROBOT_1));
        _f.Open(ChestOf(0, robots: [new RobotCard(RobotCardType.ROBOT_1, 3), new RobotCard(RobotCardType.ROBOT_2, 4)]), _f.Hold(ChestType.WIN_BRONZE));
        Assert.Equal(4, _f.Screen.cardTypeIndex);
        // Only the card with 4 is on show; the 3 of the robot without a design appear in the table
        // alone.
        Assert.Equal([4], _f.Shown.Select(c => c.newCardCount));
        Assert.Equal(3, _f.T.usrChestTable!.RFP_ROBOT_1);

        _f.Open(ChestOf(0, robots: [new RobotCard(RobotCardType.ROBOT_1, 3)]), _f.Hold(ChestType.WIN_BRONZE));
        // With nothing to show in any step the screen closes on opening, yet the blueprints are
        // still added: 3 + 3 = 6.
        Assert.False(_f.Screen.GameObject.ActiveSelf);
        Assert.Equal(6, _f.T.usrChestTable.RFP_ROBOT_1);
    }

    /// <summary>
    /// For 25 new blueprints the counter takes two tens and then five ones, seven changes in all.
    /// </summary>
    [Fact]
    public void ACounterCountsUpByTensThenOnesAStepEachTwentiethOfASecond()
    {
        var card = _f.Screen.bpCards[0];
        card.GameObject.SetActive(true);
        (card.consumedCardCount, card.maxCardCount) = (0, 40);
        card.init(BluePrintType.OTHERS, 25, "HEALTH", 0);
        var shown = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            var before = card.availCardCount;
            // Two calls of 0.025 s make one twentieth of a second, so 40 calls allow for 20
            // changes; the spare ones show that the counter stops at 25.
            card.step(0.025f);
            if (card.availCardCount != before) shown.Add(card.availCardCount);
        }
        Assert.Equal([10, 20, 21, 22, 23, 24, 25], shown);
        Assert.Equal("25/40", card.procText!.Value);
    }

    // level, held, new, required -> ready to use, ready to upgrade
    [Theory]
    [InlineData(0, 4, 6, true, false)]
    [InlineData(0, 4, 5, false, false)]
    [InlineData(2, 45, 5, false, true)]
    [InlineData(2, 44, 5, false, false)]
    public void ABoosterThatReachesItsStepShowsUseAtLevelZeroAndUpgradeAbove(int level, int held, int added, bool use, bool upgrade)
    {
        var table = _f.T.usrChestTable!;
        table.ECL_SEM = level;
        // The field holds the running total, so what the earlier levels used is added to the part
        // held towards the next step. At level 0 that step needs 10, hence 4 + 6 is ready and 4 +
        // 5 is not; at level 2 it needs 50.
        table.EFP_SEM = ChestManager.totalFor(level, ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL) + held;
        _f.Open(ChestOf(0, boosters: [new EquipCard(EquipCardType.SEM, added)]), _f.Hold(ChestType.WIN_GOLD));
        var card = Assert.Single(_f.Shown);
        // 120 frames are two seconds, leaving the counter time to finish before the ready marks
        // are read.
        _f.Frames(120);
        Assert.Equal((use, upgrade), (card.readyToUse!.ActiveSelf, card.readyToUpgrade!.ActiveSelf));
        Assert.Equal(level >= 1, card.levelText!.GameObject.ActiveSelf);
        // The card goes by the booster's name, not by its short code.
        Assert.Equal("ENGINE", card.nameText!.Value);
    }

    [Fact]
    public void TheChoiceOpensAnOnlyChestAtOnceAndOtherwiseShowsTheTabThatFits()
    {
        // With no chest held, the choice falls back to the win track.
        _f.Screen.show();
        Assert.True(_f.Select.WinChestContent!.ActiveSelf);
        Assert.False(_f.Select.MyChestContent!.ActiveSelf);
        _f.Screen.cancelButtonClick();

        // Two silver chests and a paid one leave a real choice, so show must not open any of them
        // by itself.
        _f.Hold(ChestType.WIN_SILVER, 2);
        _f.Hold(ChestType.PAID_LEVEL3);
        _f.Screen.show();
        Assert.True(_f.Select.MyChestContent!.ActiveSelf);
        // Paid chests count together and stay out of the tab's badge.
        Assert.Equal(("1", "2"), (_f.Select.staticChestAmountText!.Value, _f.Select.myChestTabUsedText!.Value));
        // The paid chest's open takes a held paid chest of any level.
        _f.Select.staticChestOpenButtonClick();
        Assert.Equal(ChestType.PAID_LEVEL3, _f.Screen.chest!.chestType);
        Assert.Equal([ChestType.WIN_SILVER], _f.T.earnedChests.Select(c => c.type));
        _f.Screen.cancelButtonClick();

        // One row with quantity one is the only case that skips the choice; two chests in the same
        // row would still bring up the tab.
        _f.T.earnedChests[0].quantity = 1;
        _f.Screen.show();
        Assert.Equal(ChestType.WIN_SILVER, _f.Screen.chest!.chestType);
        Assert.Empty(_f.T.earnedChests);
        Assert.False(_f.Select.content!.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 0.4f, true)]
    [InlineData(8, 1f, false)]
    public void TheTrackViewFillsTheBarBetweenThreeAndEightWins(int wins, float fill, bool shown)
    {
        _f.T.WinChestWinCount = wins;
        _f.T.winChestClaimedCount = 2;
        _f.Select.prepareWinChestContent();
        // The second bar covers wins 3 to 8, so five wins fill (5 - 3) / (8 - 3) = 0.4 of its
        // width.
        Assert.Equal(_f.Select.rowWidth * fill, _f.Select.progressBars[1]!.SizeDelta.X, 3);
        Assert.Equal(shown, _f.Select.progressBarsTexts[1]!.GameObject.ActiveSelf);
        // The text is set even at eight wins, where its object is hidden.
        Assert.Equal(wins.ToString(), _f.Select.progressBarsTexts[1]!.Value);
        // The claimed mark follows the claimed count, not the wins: it is on at five wins too,
        // with the bar still short.
        Assert.True(_f.Select.claimedImages[1]!.ActiveSelf);
        Assert.Equal(_f.Select.rowWidth, _f.Select.progressBars[0]!.SizeDelta.X, 3);
    }

    [Fact]
    public void AVideoForAnotherPanelIsIgnoredAndOneVideoChestOpensAtOnce()
    {
        // Set before the chest is opened, because the offer is already expected to be there right
        // after opening.
        _f.Meta.rewardedVideoForChest = 1;
        _f.Meta.rwChestTypes = [ChestType.WIN_BRONZE];
        _f.Open(ChestOf(5), _f.Hold(ChestType.WIN_BRONZE));
        Assert.True(_f.Screen.hasWatchEarn);
        // An id that is not this screen's must leave the offer unused and add no chest.
        _f.Screen.applyRewardedVideo(_f.Screen.InstanceId + 1, "other");
        Assert.Empty(_f.T.earnedChests);
        _f.Screen.applyRewardedVideo(_f.Screen.InstanceId, "zorbex");
        // The one video chest went straight into the reveal.
        Assert.Empty(_f.T.earnedChests);
        Assert.Equal(ChestType.WIN_BRONZE, _f.Screen.chest!.chestType);
        // An empty list would also fit a video that did nothing; the second event proves that its
        // chest was really opened.
        Assert.Equal(2, _f.Events("Chest_Open"));
    }
}
