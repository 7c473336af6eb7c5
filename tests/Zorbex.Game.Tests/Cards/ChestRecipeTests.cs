/*
 * Checks the chest recipes in the design data and the way a chest is built and granted from them.
 * The first test prints each recipe in a compact text form and compares it with a table. The next
 * ones script the random numbers, which createChest takes in a fixed order: the coin, then the
 * gold, then the cards. The last two check the blueprint formula and the transfer of a chest's
 * contents into the player's record. The static hooks are set in the constructor and reset after
 * each test case.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Cards;

public sealed class ChestRecipeTests : IDisposable
{
    private readonly UsrChestTable _chest = new();
    /// <summary>
    /// Kept so that a test can replace the blueprint coefficients that the count formula reads.
    /// </summary>
    private readonly MetaDataManager _meta;

    public ChestRecipeTests()
    {
        ChestManager.chestTable = () => _chest;
        ChestManager.playerLevel = () => 0;
        RecordHooks.logEvent = (_, _) => { };
        _meta = GameStatics.NewMeta();
    }

    public void Dispose() => GameStatics.Reset();

    // Kind: title | gold | power-ups count/tendency/ranges | boosters | robots count/ranges | guns;
    // a coin split gives "heads ; tails" and "-" stands for an absent list.
    [Theory]
    [InlineData(0, "Welcome Chest|100..150|2/1/0,0|2/1/2,2|1/1|1/2")]
    [InlineData(1, "Win Battle Silver Chest|10..20|3/2/3,1,0|3/1/3,1,0|2/1,0 ; 1/1|1/1 ; 2/1,0")]
    [InlineData(2, "Win Battle Bronze Chest|2..5|2/1/0,0|2/1/1,0|1/1 ; -|- ; 1/1")]
    [InlineData(3, "Win Battle Gold Chest|25..50|4/2/3,1,1,0|4/2/3,1,1,0|2/2,1|2/2,1")]
    [InlineData(4, "Destroy Robots Silver Chest|50..100|2/0/0,0|2/0/2,2|1/1|1/2")]
    [InlineData(5, "Destroy Robots Bronze Chest|100..150|3/2/4,3,2|3/1/3,1,1|3/2,1,1|1/3")]
    [InlineData(6, "Destroy Robots Gold Chest|150..200|4/3/5,3,2,1|4/2/5,3,2,1|4/5,4,1,1|2/5,4")]
    [InlineData(7, "Daily Gift Chest|40..60|2/1/0,0|1/1/2|1/1|1/2")]
    [InlineData(8, "Task Series Chest 1|150..212|4/2/5,3,2,1|4/2/4,3,2,1|4/5,4,1,1|4/5,4,1,1")]
    [InlineData(9, "Top Tournament Player Chest|750|4/3/5,3,2,1|4/2/5,3,2,1|4/5,4,1,1|4/5,4,4,4")]
    [InlineData(10, "Silver Tournament Chest|2000|4/3/5,3,2,1|4/2/5,3,2,1|4/5,4,1,1|4/5,4,4,4")]
    [InlineData(11, "Bronze Tournament Chest|3000|5/4/5,3,2,1,2|5/4/5,3,2,1,2|5/5,4,1,1,2|5/5,4,4,4,2")]
    [InlineData(12, "Gold Tournament Chest|5000|6/4/5,3,2,1,4,4|6/4/5,3,2,1,4,4|6/5,4,1,1,4,4|6/5,4,4,4,4,4")]
    [InlineData(13, "Paid Chest Level1|100|5/4/14,13,12,12,12|4/4/14,13,12,14|4/14,13,12,12|3/14,13,12")]
    [InlineData(14, "Paid Chest Level2|3000|5/4/10,9,8,7,7|5/4/10,9,8,7,7|5/10,8,7,7,7|5/10,9,9,8,7")]
    [InlineData(15, "Paid Chest Level3|5000|5/4/11,10,8,8,8|5/4/11,10,9,8,8|5/10,10,8,7,11|5/10,10,9,9,11")]
    [InlineData(16, "Paid Chest Level4|8000|6/4/11,10,8,8,8,8|6/4/11,10,9,8,8,8|6/10,10,8,7,11,11|6/10,10,9,9,11,11")]
    public void TheDesignFileHoldsEachKindsRecipe(int type, string expected)
    {
        var r = ChestManager.recipes()[(ChestType)type];
        // Prints count, tendency where it applies, and the range numbers; a missing cell becomes
        // "-". Power-ups with count 3, tendency 2 and ranges 3, 1, 0 give "3/2/3,1,0".
        string cell(ChestRecipe.Cell? c, bool tendency) =>
            c is null ? "-" : c.count + "/" + (tendency ? c.tendency + "/" : "") + string.Join(",", c.fp);
        // The tails side is printed only for recipes that split on the coin, so the same coin side
        // has to be read in both the robot and the gun column.
        string split(ChestRecipe.Cell? heads, ChestRecipe.Cell? tails) =>
            r.coinSplit ? cell(heads, false) + " ; " + cell(tails, false) : cell(heads, false);
        // A fixed amount prints as one number, a drawn one as "min..max".
        var gold = r.minGold == r.maxGold ? r.minGold.ToString() : r.minGold + ".." + r.maxGold;
        Assert.Equal(expected, string.Join("|", r.title, gold, cell(r.powerUps, true), cell(r.equips, true), split(r.robots, r.robotsTails), split(r.guns, r.gunsTails)));
        // Ties the table to the data: a recipe added without a row here makes every case fail.
        Assert.Equal(17, ChestManager.recipes().Count);
    }

    [Fact]
    public void TheCoinIsDrawnFirstInEveryCallThenTheGoldThenTheCards()
    {
        // A kind with no recipe still takes the coin, and only the coin.
        var draws = new ScriptedDraws(999);
        Assert.Null(ChestManager.createChest((ChestType)17));
        Assert.Equal(1, draws.taken);

        // Bronze, heads: one robot card and no gun list; tails: the reverse. Gold 2 + R mod 4.
        new ScriptedDraws(500, 3);
        var heads = ChestManager.createChest(ChestType.WIN_BRONZE)!;
        Assert.Equal((5, 2), (heads.gold, heads.minGold));
        Assert.Single(heads.robotCards!);
        Assert.Null(heads.gunCards);
        new ScriptedDraws(499, 0);
        var tails = ChestManager.createChest(ChestType.WIN_BRONZE)!;
        Assert.Equal(2, tails.gold);
        Assert.Null(tails.robotCards);
        Assert.Single(tails.gunCards!);
        // The absent robot list counts as zero, so the total equals the sum of the other three.
        Assert.Equal(tails.GetBluePrintCount(Chest.CardType.POWERUP) + tails.GetBluePrintCount(Chest.CardType.BOOSTER) + tails.GetBluePrintCount(Chest.CardType.GUN),
            tails.GetBluePrintCount(Chest.CardType.ALL));
        Assert.Equal(0, tails.GetBluePrintCount(Chest.CardType.ROBOT));

        // Silver splits its three robot and gun cards 2 + 1 or 1 + 2.
        new ScriptedDraws(1000);
        var silver = ChestManager.createChest(ChestType.WIN_SILVER)!;
        Assert.Equal((2, 1), (silver.robotCards!.Count, silver.gunCards!.Count));
        new ScriptedDraws(0);
        silver = ChestManager.createChest(ChestType.WIN_SILVER)!;
        Assert.Equal((1, 2), (silver.robotCards!.Count, silver.gunCards!.Count));
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(62, 212)]
    [InlineData(63, 150)]
    public void TaskSeriesGoldRunsFrom150To212(int r, int gold)
    {
        // The leading 0 is the coin, so r reaches the gold draw: 150 + r mod 63. That makes 212
        // for 62 and wraps back to 150 for 63.
        new ScriptedDraws(0, r);
        var chest = ChestManager.createChest(ChestType.TASKS_SERIES)!;
        Assert.Equal((gold, 150, "Task Series Chest 1"), (chest.gold, chest.minGold, chest.tittle));
    }

    [Fact]
    public void FixedGoldKindsDrawNoGoldAndKeepTheirKind()
    {
        // Walks the enum by number, so it relies on every kind between these two having a fixed
        // amount; a kind with a gold range placed among them could fail.
        for (var t = ChestType.TOURNAMENT_TOP; t <= ChestType.PAID_LEVEL4; t++)
        {
            // A 7 stands where the gold draw would be, so gold drawn from a range by mistake could
            // move off the minimum.
            new ScriptedDraws(0, 7);
            var chest = ChestManager.createChest(t)!;
            Assert.Equal(t, chest.chestType);
            Assert.Equal(chest.minGold, chest.gold);
            Assert.Equal(ChestManager.recipes()[t].minGold, chest.gold);
        }
    }

    // range, R, coefficient -> blueprints on the card
    [Theory]
    [InlineData(FPCounts.BTW_20, 0, 1.5f, 30)]
    [InlineData(FPCounts.BTW_20, 0, 0f, 1)]
    [InlineData(FPCounts.BTW_40_50, 10, 0f, 1)]
    [InlineData(FPCounts.BTW_10_15, 5, 1f, 15)]
    [InlineData(FPCounts.BTW_10_15, 6, 1f, 10)]
    [InlineData(FPCounts.BTW_3_6, 3, 1f, 6)]
    [InlineData((FPCounts)99, 3, 1f, 6)]
    [InlineData(FPCounts.BTW_40_50, 10, 1f, 50)]
    // 0.7 × 10 is 7 in single precision; in double it would floor to 6.
    [InlineData(FPCounts.BTW_10_15, 0, 0.7f, 7)]
    [InlineData(FPCounts.BTW_1_2, 1, 0.4f, 1)]
    public void ACardsBlueprintsAreItsRangeTimesTheKindsCoefficientFlooredAtLeastOne(FPCounts fp, int r, float coef, int expected)
    {
        // The coefficient is registered for the chest kind that the call below passes.
        _meta.chestBpCoefs = [new MetaDataManager.ChestBpCoef(ChestType.WIN_GOLD, coef)];
        new ScriptedDraws(r);
        // The count is low end plus r mod width, times the coefficient, floored, and at least 1.
        // For 10 to 15, r = 6 wraps to 10; for 1 to 2, r = 1 gives 2 × 0.4 = 0.8, which floors to
        // 0 and is raised to 1. A range value outside the enum gives the same result as 3 to 6.
        Assert.Equal(expected, ChestManager.offerFootPrintCount(fp, ChestType.WIN_GOLD));
    }

    [Fact]
    public void GrantingAChestGivesTheGoldThenEveryCardsBlueprints()
    {
        // The gold is credited to this component, so it has to exist before the chest is consumed;
        // the blueprints go to _chest through the hook.
        var db = new Zorbex.Engine.Core.GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var chest = new Chest("t", ChestType.WIN_GOLD, 25, 40,
            [new PowerUpCard(PowerUpCardType.HEALTH, 3)], null,
            [new RobotCard(RobotCardType.ROBOT_2, 5)], [new GunCard(GunCardType.GUN_4, 6), new GunCard(GunCardType.GUN_1, 1)]);
        var gold = db.getAvailableGoldSecure();
        ChestManager.consumeChest(chest);
        // Of the two gold values it is the second, 40, that is paid out; 25 is the minimum only.
        Assert.Equal(gold + 40, db.getAvailableGoldSecure());
        Assert.Equal((3, 5, 6, 1), (_chest.PUFP_HEALTH, _chest.RFP_ROBOT_2, _chest.GFP_GUN_4, _chest.GFP_GUN_1));
        // The sum is 3 + 5 + 6 + 1, with the missing booster list adding nothing.
        Assert.Equal(15, chest.GetBluePrintCount(Chest.CardType.ALL));
    }
}
