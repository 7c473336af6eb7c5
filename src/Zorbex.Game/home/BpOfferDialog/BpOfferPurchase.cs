using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.BpOfferDialog;

/// <summary>
/// Acting on a blueprint offer's choice for its callers: blueprints bought with gold, at the dialog's
/// gold price, added to the item's card and saved. The balance is read again on the choice, and a
/// spend it cannot cover is refused.
/// </summary>
public static class BpOfferPurchase
{
    public enum GoldResult
    {
        Bought,
        NotEnoughGold,
        /// <summary>Nothing to buy: no blueprints, or an item the design data does not know.</summary>
        Refused,
    }

    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);
    public static Func<int, GunTable?> gunLookup = id => MetaDataManager.instance?.getGunMetadata(id);

    /// <summary>
    /// Buys <paramref name="count"/> blueprints of <paramref name="item"/> for gold
    /// (<see cref="GLUtils.getGoldPriceOfBp"/>); <paramref name="source"/> goes with the blueprints' log.
    /// </summary>
    public static GoldResult buyWithGold(UsrDbManager db, BpOfferItem item, int count, string source)
    {
        if (count <= 0) return GoldResult.Refused;
        Action? grant = item.kind switch
        {
            BpOfferItem.Kind.Robot when robotLookup(item.id) is { } r => () => RobotCardsManager.incrementConsumedFootPrintCount(r.robotCardType, count, source),
            BpOfferItem.Kind.Gun when gunLookup(item.id) is { } g => () => GunCardsManager.incrementConsumedFootPrintCount(g.gunCardType, count, source),
            BpOfferItem.Kind.PowerUp when Enum.IsDefined((PowerUpCardType)item.id) => () => PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)item.id, count, source),
            BpOfferItem.Kind.Booster when Enum.IsDefined((EquipCardType)item.id) => () => EquipCardsManager.incrementConsumedFootPrintCount((EquipCardType)item.id, count, source),
            _ => null,
        };
        // Without the record's card counters the blueprints would go nowhere: no gold for nothing.
        if (grant is null || db.usrTable.usrChestTable is null) return GoldResult.Refused;
        var price = GLUtils.getGoldPriceOfBp(count);
        if (db.getAvailableGoldSecure() < price) return GoldResult.NotEnoughGold;
        db.spendGold(price, item.packType + "_" + item.id + "_" + count);
        grant();
        db.Save();
        return GoldResult.Bought;
    }
}
