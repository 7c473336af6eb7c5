/*
 * Exercises the purchases reachable from the loadout screens: power-up charges for silver, missing
 * blueprints for gold, and blueprint packs ordered from the store for real money. A test sets a
 * card's level and blueprint total through the fixture, builds the panel, then drives a slot, row
 * or dialog and reads balances and counts back from the fixture's database and ChestManager. Card
 * state goes in before the panel is built. The gold tests share BoosterShort, which stops at the
 * open confirmation so that the caller gives the paying answer. The last tests swap in a fake
 * analytics sink and check what gets reported.
 */
using System.Globalization;
using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>What costs money here: power-up stock for silver and missing blueprints for gold. Each pays once, and only what the balance covers.</summary>
public sealed class LoadoutSpendingTests : IDisposable
{
    private readonly LoadoutFixture _f = new();

    /// <summary>
    /// Runs after the _f initializer has created the fixture, because the counts are hung on the
    /// fixture's own Meta object.
    /// </summary>
    public LoadoutSpendingTests() => _f.Meta.blueprintCounts = CardCounts.instance;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Puts the kind at the given level with exactly that level's blueprint total and stores it in
    /// slot 0. The preference has to be written before Battle() builds the panel, otherwise the
    /// slot would need another prepare() to show it.
    /// </summary>
    private PowerUpSlotButtonControl SlotWith(PowerUpCardType type, int level)
    {
        _f.PowerUp(type, level, LoadoutFixture.Total(level, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL));
        Prefs.SetInt(PowerUpLoadout.SlotKey + 0, (int)type);
        return _f.Battle().powerUpSlotButtons[0]!;
    }

    [Fact]
    public void ADoubleClickOnTheStockButtonBuysThreeChargesOnceAndTheSlotShowsThemAfterASecond()
    {
        // Level 4 sells three charges for 6000 silver, and a kind whose stock was never touched
        // starts with 3.
        var slot = SlotWith(PowerUpCardType.HEALTH, 4);
        var silver = _f.Db.getAvailableCredit();
        Assert.Equal(3, _f.Db.getPowerupCount(PowerUpCardType.HEALTH));
        slot.buyButtonClick();
        // The second click lands while the first purchase is still busy, so only one payment
        // leaves the balance and the stock goes from 3 to 3 + 3 = 6.
        slot.buyButtonClick();
        Assert.Equal(silver - 6000, _f.Db.getAvailableCredit());
        Assert.Equal(6, _f.Db.getPowerupCount(PowerUpCardType.HEALTH));
        Assert.True(slot.busyOverlay!.ActiveSelf);
        // The busy overlay stays for about a second; 1.1 s gets past it, and only then is the new
        // stock read from the slot's text.
        _f.Run(1.1f);
        Assert.False(slot.busyOverlay.ActiveSelf);
        Assert.Contains(">6<", slot.stockText!.Value);
        // Once the first purchase has landed, the next click buys again.
        slot.buyButtonClick();
        // The balance is compared with the starting one, so two accepted purchases come to 2 x
        // 6000 = 12000.
        Assert.Equal(silver - 12000, _f.Db.getAvailableCredit());
    }

    [Fact]
    public void TooLittleSilverForTheStockOpensTheSilverTabAndSpendsNothing()
    {
        var slot = SlotWith(PowerUpCardType.ARMOR, 11);
        Assert.Equal("40K", slot.priceText!.Value);
        // Leaves 39,999 silver against a price of 40,000, so the purchase fails by a single coin
        // and pins the exact boundary.
        _f.Db.spendCredit(_f.Db.getAvailableCredit() - 39_999, "test");
        slot.buyButtonClick();
        Assert.Equal(39_999, _f.Db.getAvailableCredit());
        Assert.Equal([StoreTabType.SILVER], _f.StoreOpened);
        Assert.Equal(3, _f.Db.getPowerupCount(PowerUpCardType.ARMOR));
        // A refused purchase must not leave the slot marked as buying.
        Assert.False(slot.isBuying);
    }

    /// <summary>A booster at level 3 with 5 of 100 blueprints: the button offers the 95 missing for gold.</summary>
    private EquipmentRowControl BoosterShort()
    {
        // The level's own total is used up by reaching level 3, so the 5 extra are what counts
        // towards the next level: 100 needed minus 5 leaves 95 to buy.
        _f.Booster(EquipCardType.NPCM, 3, LoadoutFixture.Total(3, ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL) + 5);
        var p = _f.Equipment();
        var row = p.boosters.Single(b => b.type == EquipCardType.NPCM);
        Assert.Equal("REQUIRED", row.upgradeButtonText!.Value);
        row.upgradeButtonClick();
        Assert.True(_f.Dialog.isActive);
        Assert.Equal(GLUtils.getGoldPriceOfBp(95).ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Dialog.offerButtontext!.Value);
        // The first OK only accepts the offer and turns the same dialog into the buy question.
        // Nothing is paid yet: the helper returns with that question open, and the caller's next
        // OK settles it.
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(MultiLangManager.getMultiStr("storeBuyQuestion"), _f.Dialog.msgText!.Value);
        return row;
    }

    [Fact]
    public void MissingBoosterBlueprintsBoughtForGoldPayOnceHoweverOftenTheConfirmationIsAnswered()
    {
        // The gold is set before the balance is noted, so the difference checked at the end is the
        // purchase alone.
        _f.Db.setEarnedGold(5_000, "test");
        var gold = _f.Db.getAvailableGold();
        var row = BoosterShort();
        _f.Dialog.OnOkButtonClick();
        // A repeated OK on an answered question must neither charge nor grant again; a second
        // grant would push the count past 5 + 95 = 100.
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(gold - GLUtils.getGoldPriceOfBp(95), _f.Db.getAvailableGold());
        Assert.Equal(100, ChestManager.getUpgradeTuple(EquipCardType.NPCM).collected);
        Assert.Equal("UPGRADE", row.upgradeButtonText!.Value);
    }

    [Fact]
    public void GoldSpentElsewhereWhileTheConfirmationIsOpenIsCheckedAgainOnOk()
    {
        _f.Db.setEarnedGold(5_000, "test");
        BoosterShort();
        // Drains the balance to 10 after the offer was accepted but before the question is
        // answered. The balance therefore has to be checked at the moment of OK; relying on the
        // earlier check would overspend.
        _f.Db.spendGold(_f.Db.getAvailableGold() - 10, "elsewhere");
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(10, _f.Db.getAvailableGold());
        // The refusal leaves both sides untouched: 10 gold and 5 blueprints, with the gold tab
        // opened instead.
        Assert.Equal(5, ChestManager.getUpgradeTuple(EquipCardType.NPCM).collected);
        Assert.Equal([StoreTabType.GOLD], _f.StoreOpened);
    }

    [Fact]
    public void TooLittleGoldForThePowerUpBlueprintsOpensTheGoldTabBeforeAnyQuestion()
    {
        _f.PowerUp(PowerUpCardType.TELEPORT, 2, LoadoutFixture.Total(2, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL) + 1);
        _f.Db.spendGold(_f.Db.getAvailableGold(), "test");
        var p = _f.PowerUps();
        var row = p.rows.Single(r => r.type == PowerUpCardType.TELEPORT);
        // The choice is handed straight to the row without going through the offer dialog. With no
        // gold left the row must go to the store at once, so the dialog stays inactive and the
        // single blueprint stays single.
        row.onOfferChoice(MissingBlueprints.GOLD, 9, "", 9, "", 0);
        Assert.False(_f.Dialog.isActive);
        Assert.Equal([StoreTabType.GOLD], _f.StoreOpened);
        Assert.Equal(1, ChestManager.getUpgradeTuple(PowerUpCardType.TELEPORT).collected);
    }

    [Fact]
    public void PowerUpBlueprintsForGoldAreGrantedAndPaidOnce()
    {
        _f.PowerUp(PowerUpCardType.TELEPORT, 2, LoadoutFixture.Total(2, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL) + 1);
        var gold = _f.Db.getAvailableGold();
        var p = _f.PowerUps();
        var row = p.rows.Single(r => r.type == PowerUpCardType.TELEPORT);
        row.upgradeButtonClick();
        _f.Dialog.OnOkButtonClick();
        _f.Dialog.OnOkButtonClick();
        // The first OK takes the offer, the second confirms and pays for 9 blueprints, and the
        // third must change nothing. The count ends at 1 + 9 = 10, which is enough to make the row
        // upgradable.
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(gold - GLUtils.getGoldPriceOfBp(9), _f.Db.getAvailableGold());
        Assert.Equal(10, ChestManager.getUpgradeTuple(PowerUpCardType.TELEPORT).collected);
        Assert.True(row.canUpgrade);
    }

    [Fact]
    public void APackBoughtWithRealMoneyAsksTheStoreForTheBoosterCardAndTheRowShowsTheGrantOnItsOwnSuccessOnly()
    {
        // A total of 12 at level 1 shows as 2/20, since 10 of them belong to level 1 itself.
        _f.Booster(EquipCardType.ESA, 1, 12);
        var p = _f.Equipment();
        var row = p.boosters.Single(b => b.type == EquipCardType.ESA);
        // ALT_PACK selects the second id and count pair, so the order must carry bp_pack_small
        // with 50 and not the big pack with 200.
        row.onOfferChoice(MissingBlueprints.ALT_PACK, 0, "bp_pack_big", 200, "bp_pack_small", 50);
        var order = Assert.Single(_f.Store.Orders);
        Assert.Equal(("booster_bp", "bp_pack_small", (int)EquipCardType.ESA, 50), (order.card!.type, order.card.price_sku, order.card.robot_ids[0], order.card.robot_bps[0]));
        // The order carries the row's instance id, which is how the row later recognises its own
        // success among those of other buyers.
        Assert.Equal(row.GameObject.InstanceId, order.requestedInstanceId);

        // The grant lands (the store's part); only this row's own success redraws it.
        EquipCardsManager.incrementConsumedFootPrintCount(EquipCardType.ESA, 50, "test");
        // The count has already risen, but a success with a different instance id must not redraw
        // this row, so it still reads 2/20. The matching id then shows 2 + 50 = 52.
        Purchaser.OnPurchaseOperationSuccess?.Invoke(new Purchaser.Product("bp_pack_small", "t1"), row.GameObject.InstanceId + 1);
        Assert.Equal("2/20", row.bpCountText!.Value);
        Purchaser.OnPurchaseOperationSuccess?.Invoke(new Purchaser.Product("bp_pack_small", "t1"), row.GameObject.InstanceId);
        Assert.Equal("52/20", row.bpCountText.Value);
    }

    [Fact]
    public void APowerUpPackAsksTheStoreForThePowerUpCardAndReportsItUnderThePowerUpToken()
    {
        var analytics = new FakeAnalytics();
        LogEventHelper.cloudAnalytics = analytics;
        _f.PowerUp(PowerUpCardType.TELEPORT, 2, LoadoutFixture.Total(2, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL) + 1);
        var row = _f.PowerUps().rows.Single(r => r.type == PowerUpCardType.TELEPORT);
        // PACK selects the first id and count pair, the counterpart of ALT_PACK, so 200 blueprints
        // are ordered.
        row.onOfferChoice(MissingBlueprints.PACK, 0, "bp_pack_big", 200, "bp_pack_small", 50);
        var order = Assert.Single(_f.Store.Orders);
        Assert.Equal(("powerup_bp", "bp_pack_big", (int)PowerUpCardType.TELEPORT, 200), (order.card!.type, order.card.price_sku, order.card.robot_ids[0], order.card.robot_bps[0]));
        Assert.Equal(row.GameObject.InstanceId, order.requestedInstanceId);
        var action = analytics.Events.Single(e => e.Name == "store_action").Parameters!;
        // The token joins the pu- prefix, the kind's number and the pack size, which keeps a
        // power-up order distinct from a booster one in the reports.
        Assert.Equal(("pu-" + (int)PowerUpCardType.TELEPORT + "-200", "begin_checkout"), (action["token"], action["action"]));
    }

    [Fact]
    public void ClaimingALevelReportsTheSpendAndTheLevelUnderEachRowsOwnKind()
    {
        var analytics = new FakeAnalytics();
        LogEventHelper.cloudAnalytics = analytics;
        // Level 2 holding the total for level 3 is just enough for one claim, so no gold is
        // involved.
        _f.PowerUp(PowerUpCardType.TELEPORT, 2, LoadoutFixture.Total(3, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL));
        var powerUp = _f.PowerUps().rows.Single(r => r.type == PowerUpCardType.TELEPORT);
        powerUp.claimButtonClick();
        Assert.Equal(3, ChestManager.getUpgradeTuple(PowerUpCardType.TELEPORT).level);
        // Level 1 takes 10 and the next level 20, so a total of 30 pays for exactly one level.
        _f.Booster(EquipCardType.ESA, 1, 30);
        var booster = _f.Equipment().boosters.Single(b => b.type == EquipCardType.ESA);
        booster.claimButtonClick();
        Assert.Equal(2, ChestManager.getUpgradeTuple(EquipCardType.ESA).level);

        // The expected sequence follows the order of the two claims, so the power-up has to be
        // claimed before the booster.
        var spends = analytics.Events.Where(e => e.Name == UsrDbManager.spendEventName).Select(e => e.Parameters![UsrDbManager.paramItemName]);
        Assert.Equal(["powerUp", "booster"], spends);
        // Convert.ToInt32 accepts whatever numeric type the level was boxed as, where a direct
        // cast would demand the exact type.
        var levels = analytics.Events.Where(e => e.Name is "PowerUp" or "Booster")
            .Select(e => (e.Name, Convert.ToInt32(e.Parameters!["level"], CultureInfo.InvariantCulture), (string)e.Parameters["action"]));
        Assert.Equal([("PowerUp", 3, "claim"), ("Booster", 2, "claim")], levels);
    }
}
