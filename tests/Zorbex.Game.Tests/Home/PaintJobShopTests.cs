/*
 * Checks paint-job pricing, picture probing and the shop's buying and wearing rules directly, with
 * no robot screen involved. Pricing runs on a fresh metadata object, while the shop calls work on
 * a real UsrDbManager and answer with a Result that the tests compare with the gold, the bought
 * list and the worn skin. Probing is a coroutine, so those tests attach it to an empty behaviour
 * and step the headless host. Static game state is reset before and after each test, since the
 * managers are reached through it.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>Paint jobs without their screen: the price rule, which paint jobs a robot has, and the record's buying and wearing.</summary>
public sealed class PaintJobShopTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;

    public PaintJobShopTests()
    {
        // Has to come before the manager is created, or the reset could wipe what the new manager
        // registers.
        GameStatics.Reset();
        _db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Without a row the base is level × 50 + 50, so level 4 gives 250 and, at 0.9, 225. A row's
    /// price replaces that base: level 7 would give 400, but a row of 300 at 0.42 gives 126. A
    /// coefficient of 0 makes the paint job free.
    /// </summary>
    [Theory]
    // level, design price (-1: no row), design product, coefficient → gold, product
    [InlineData(4, -1, "", 1f, 250, "")]
    [InlineData(4, -1, "", 0.9f, 225, "")]
    [InlineData(0, -1, "", 1f, 50, "")]
    [InlineData(7, 150, "", 1f, 150, "")]
    [InlineData(7, 300, "", 0.5f, 150, "")]
    [InlineData(7, 900, "skin_002", 0.33f, 297, "skin_002")]
    [InlineData(7, 300, "", 0.42f, 126, "")]
    [InlineData(7, 150, "", 0f, 0, "")]
    public void APaintJobIsPricedByItsRowOrWithoutOneByTheRobotsLevelScaledByTheCoefficient(int level, int rowPrice, string sku, float coef, int gold, string product)
    {
        var meta = GameStatics.NewMeta();
        meta.skinPriceCoef = coef;
        // With -1 no row is added, so the lookup has to fall through to the level rule.
        if (rowPrice >= 0) meta.skins = [new SkinTable { robotId = 3, skinId = 2, price = rowPrice, sku = sku }];
        var robot = new RobotTable { id = 3, level = level };
        Assert.Equal((gold, product), PaintJobPricing.of(robot, 2, meta));
        // Another paint job of the robot has no row and falls back to the level rule.
        Assert.Equal((PaintJobPricing.goldPrice(level * 50 + 50, coef), ""), PaintJobPricing.of(robot, 5, meta));
    }

    [Fact]
    public void PaintJobsAreProbedUpwardsUntilTheFirstMissingOneAndOneWhosePictureFailsIsSkipped()
    {
        var catalog = new PaintJobPictureCatalog();
        foreach (var job in new[] { 0, 1, 3, 5 }) catalog.register(PaintJobPictures.address("bot", job), () => Sprite.Create(new Texture2D(2, 2)));
        // A picture that is registered but throws still counts as present: 2 is left out and
        // probing goes on to 3, whereas the unregistered 4 ends it.
        catalog.register(PaintJobPictures.address("bot", 2), () => throw new InvalidOperationException("broken picture"));
        var found = new List<int>();
        var routine = new GameObject("Probe").AddComponent<Probe>();
        routine.StartCoroutine(PaintJobPictures.probe(catalog, "bot", (i, s) => found.Add(i), () => true));
        for (var f = 0; f < 40; f++) _host.Step();
        // 4 has no picture, so 5 is never reached.
        Assert.Equal([0, 1, 3], found);
    }

    [Fact]
    public void AProbeStopsOnceItsListIsNoLongerWanted()
    {
        var catalog = new PaintJobPictureCatalog();
        for (var job = 0; job < 4; job++) catalog.register(PaintJobPictures.address("bot", job), () => Sprite.Create(new Texture2D(2, 2)));
        var found = new List<int>();
        var routine = new GameObject("Probe").AddComponent<Probe>();
        // The last argument is asked whether the list is still wanted. It turns false when two
        // pictures are found, so 2 and 3 are not reported although they exist.
        routine.StartCoroutine(PaintJobPictures.probe(catalog, "bot", (i, s) => found.Add(i), () => found.Count < 2));
        for (var f = 0; f < 40; f++) _host.Step();
        Assert.Equal([0, 1], found);
    }

    [Fact]
    public void BuyingForGoldRecordsThePaintJobAgainstTheRobotRowAndAConfirmationRepeatedPaysOnce()
    {
        _db.usrTable.earnedGold = 500;
        _db.usrTable.robots.Add(new UsrRobotTable(1, 4, 0));
        var twin = new UsrRobotTable(2, 4, 0);
        _db.usrTable.robots.Add(twin);

        Assert.Equal(PaintJobShop.Result.Bought, PaintJobShop.buyForGold(_db, 1, 2, 300, "skin_4_2"));
        // The repeated confirmation finds the paint job already bought and only puts it on, so the
        // gold stays at 500 - 300 = 200.
        Assert.Equal(PaintJobShop.Result.Worn, PaintJobShop.buyForGold(_db, 1, 2, 300, "skin_4_2"));

        Assert.Equal(200, _db.getAvailableGold());
        Assert.Equal(2, _db.getUsrRobotTableById(1)!.skinId);
        Assert.Equal([2], _db.getBoughtPaintJobsOfRobot(1));
        // The other copy of the same design has not bought it and cannot put it on.
        Assert.False(PaintJobShop.hasBought(_db, 2, 2));
        Assert.Equal(PaintJobShop.Result.NotOwned, PaintJobShop.wear(_db, 2, 2));
        Assert.Equal(0, twin.skinId);
        // Paint job 0 can be worn with no purchase on record.
        Assert.Equal(PaintJobShop.Result.Worn, PaintJobShop.wear(_db, 2, 0));
    }

    [Fact]
    public void AConfirmationAfterTheBalanceFellIsRefusedAndChangesNothing()
    {
        _db.usrTable.earnedGold = 500;
        _db.usrTable.robots.Add(new UsrRobotTable(1, 4, 1));
        // The dialog was opened with 500 gold; 300 went elsewhere before OK.
        _db.spendGold(300, "elsewhere");

        // The balance is checked again at the purchase: 200 is left against a price of 250.
        Assert.Equal(PaintJobShop.Result.NotEnoughGold, PaintJobShop.buyForGold(_db, 1, 2, 250, "skin_4_2"));
        Assert.Equal(200, _db.getAvailableGold());
        Assert.Empty(_db.usrTable.boughtPaintJobs);
        Assert.Equal(1, _db.getUsrRobotTableById(1)!.skinId);
        // A robot sold meanwhile is painted by nothing and pays nothing.
        Assert.Equal(PaintJobShop.Result.NoRobot, PaintJobShop.buyForGold(_db, 9, 2, 10, "skin_4_2"));
        Assert.Equal(200, _db.getAvailableGold());
    }

    [Fact]
    public void APurchasedPaintJobIsWornOnlyWhenTheStoreRecordedIt()
    {
        _db.usrTable.robots.Add(new UsrRobotTable(1, 4, 0));
        // wearPurchased does not record the purchase itself; it depends on the row that is added
        // below before the second call.
        Assert.Equal(PaintJobShop.Result.NotOwned, PaintJobShop.wearPurchased(_db, 1, 3));
        _db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(1, 3));
        Assert.Equal(PaintJobShop.Result.Worn, PaintJobShop.wearPurchased(_db, 1, 3));
        Assert.Equal(3, _db.getUsrRobotTableById(1)!.skinId);
    }

    /// <summary>
    /// Has no behaviour of its own and exists so that a test can start a coroutine on it.
    /// </summary>
    private sealed class Probe : Behaviour;
}
