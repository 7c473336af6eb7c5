/*
 * Turns a store card into the text that names the purchase: describe picks the wording by
 * card.type, and the helpers format the amount, translate the words and put the item's name on a
 * second line. It keeps no state of its own, and a missing card or an unknown type gives back the
 * caller's productId.
 */
using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

/// <summary>What a purchase is called to the player: the content of its card, localized.</summary>
public static class StoreProductNames
{
    public static string describe(StoreManager.StoreOfferCard? card, string productId)
    {
        if (card is null) return productId;
        var meta = MetaDataManager.instance;
        // Power-ups and boosters keep their counts in robot_bps, just as their ids sit in
        // robot_ids; guns alone have their own pair.
        var count = card.type == "gun_bp" ? first(card.gun_bps) : first(card.robot_bps);
        switch (card.type)
        {
            case "robot_bp":
                return blueprints(count, meta?.getRobotMetadata(first(card.robot_ids))?.displayName);
            case "gun_bp":
                return blueprints(count, meta?.getGunMetadata(first(card.gun_ids))?.displayName);
            case "powerup_bp":
                return blueprints(count, word(PowerUpCard.getName((PowerUpCardType)first(card.robot_ids))));
            case "booster_bp":
                return blueprints(count, ((EquipCardType)first(card.robot_ids)).ToString().Replace('_', ' '));
            case "skin_single":
                // The id here is a row of the player's robot table, so the name takes two lookups;
                // if either fails, the text has no second line.
                var row = UsrDbManager.instance?.getUsrRobotTableById(first(card.robot_ids));
                var robot = row is null ? null : meta?.getRobotMetadata(row.robotId)?.displayName;
                return word("PAINT JOB") + (robot is { Length: > 0 } ? "\n" + robot : "");
            case "bonus_gold_pack":
                // The bonus is included: 1000 with 200 extra reads "1,200".
                return number(card.original_count + card.bonus_count) + " " + word("GOLD");
            case "premium":
                return word("PREMIUM") + "\n" + string.Format(CultureInfo.InvariantCulture, word("{0} days"), card.original_count + card.bonus_count);
            default:
                return productId;
        }
    }

    private static string blueprints(int count, string? item) =>
        number(count) + " " + word("BLUEPRINTS") + (item is { Length: > 0 } ? "\n" + item : "");

    private static string number(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    // A missing translation shows the key itself, which is English.
    private static string word(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>
    /// An empty list gives 0, so a card without ids or counts does not throw.
    /// </summary>
    private static int first(int[] values) => values.Length > 0 ? values[0] : 0;
}
