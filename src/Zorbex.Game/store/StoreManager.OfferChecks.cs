using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Backend;

namespace Zorbex.Game.Store;

// The bounds every card of an offer document must keep, whoever wrote the document: a card outside
// them is never shown and never granted.
public sealed partial class StoreManager
{
    /// <summary>The dearest gold price an offer may ask (the store's own dearest pack costs 25000).</summary>
    public const int MaxOfferGoldPrice = 50000;

    /// <summary>Blueprints one entry of an offer may hold (the largest blueprint pack holds 1000).</summary>
    public const int MaxOfferBlueprints = 1000;

    /// <summary>The amount kinds an offer may sell: the base amount's range and the largest bonus (the store's own packs' ranges).</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max, int MaxBonus)> OfferAmounts = new Dictionary<string, (int, int, int)>(StringComparer.Ordinal)
    {
        ["bonus_gold_pack"] = (1, 15000, 15000),
        ["bonus_silver_pack"] = (1, 100000000, 100000000),
        ["bonus_chest_pack"] = (1, 15, 15),
        ["premium"] = (1, 360, 360),
    };

    /// <summary>The blueprint kinds an offer may sell, besides the packs (a type containing "bp_pack").</summary>
    public static readonly IReadOnlySet<string> OfferBlueprintTypes = new HashSet<string>(StringComparer.Ordinal)
    {
        "bp_robot", "bp_gun", "bp_powerup", "bp_booster", "daily_deal_robot", "daily_deal_gun", "daily_deal_powerup", "daily_deal_booster",
    };

    /// <summary>Why the card may not be offered; null when it keeps every bound.</summary>
    public static string? offerCardFault(StoreOfferCard? card)
    {
        if (card is null) return "no card";
        if (card.shape is not ("p" or "r" or "s")) return "unknown shape \"" + card.shape + "\"";
        if (card.isRealMoney)
        {
            if (StoreProducts.Find(card.price_sku) is null) return "unknown product \"" + card.price_sku + "\"";
        }
        else if (card.price_gold is < 1 or > MaxOfferGoldPrice) return "gold price " + card.price_gold + " outside 1.." + MaxOfferGoldPrice;
        if (card.pack_discount is < 0 or > 95) return "discount " + card.pack_discount + "%";
        var type = card.type;
        if (OfferAmounts.TryGetValue(type, out var amount))
        {
            if (card.original_count < amount.Min || card.original_count > amount.Max) return type + " of " + card.original_count + " outside " + amount.Min + ".." + amount.Max;
            if (card.bonus_count < 0 || card.bonus_count > amount.MaxBonus) return type + " bonus of " + card.bonus_count + " outside 0.." + amount.MaxBonus;
            return null;
        }
        if (type.Contains("bp_pack", StringComparison.Ordinal))
        {
            if (card.robot_ids.Length != card.robot_bps.Length || card.gun_ids.Length != card.gun_bps.Length) return "ids and counts differ in length";
            if (card.robot_ids.Length + card.gun_ids.Length == 0) return "a pack of nothing";
            if (card.bonus_count is < 0 or > 360) return "premium days " + card.bonus_count;
            return blueprintFault(card.robot_ids, card.robot_bps, robotKnown) ?? blueprintFault(card.gun_ids, card.gun_bps, gunKnown);
        }
        if (OfferBlueprintTypes.Contains(type))
        {
            // The grant reads the first entry: the guns' arrays for gun kinds, the robots' for the rest.
            if (type.Contains("gun", StringComparison.Ordinal)) return blueprintFault(card.gun_ids.Take(1).ToArray(), card.gun_bps.Take(1).ToArray(), gunKnown, single: true);
            Func<int, bool> known = type.Contains("powerup", StringComparison.Ordinal) ? k => Enum.IsDefined((PowerUpCardType)k)
                : type.Contains("booster", StringComparison.Ordinal) ? k => Enum.IsDefined((EquipCardType)k)
                : robotKnown;
            return blueprintFault(card.robot_ids.Take(1).ToArray(), card.robot_bps.Take(1).ToArray(), known, single: true);
        }
        if (type == "skin_single")
        {
            if (card.robot_ids is not [var row, ..] || card.skin_ids is not [var skin, ..]) return "a paint job without its robot or skin";
            var robot = UsrDbManager.instance?.getUsrRobotTableById(row);
            if (robot is null) return "a paint job for robot " + row + ", which the player does not own";
            if (MetaDataManager.instance?.getSkin(robot.robotId, skin) is null) return "unknown paint job " + skin + " of robot " + robot.robotId;
            return null;
        }
        return "unknown type \"" + type + "\"";
    }

    private static string? blueprintFault(int[] ids, int[] counts, Func<int, bool> known, bool single = false)
    {
        if (single && (ids.Length == 0 || counts.Length == 0)) return "blueprints without an id or a count";
        for (var i = 0; i < ids.Length; i++)
        {
            if (!known(ids[i])) return "unknown item " + ids[i];
            if (counts[i] is < 1 or > MaxOfferBlueprints) return counts[i] + " blueprints outside 1.." + MaxOfferBlueprints;
        }
        return null;
    }

    private static bool robotKnown(int id) => MetaDataManager.instance?.getRobotMetadata(id) is not null;

    private static bool gunKnown(int id) => MetaDataManager.instance?.getGunMetadata(id) is not null;

    // A document may write null for a member; the store reads it as the member's empty default.
    private static void normalize(StoreOfferCard card)
    {
        card.shape ??= "";
        card.type ??= "";
        card.img_src ??= "";
        card.price_sku ??= "";
        card.token ??= "";
        card.resImgName ??= "";
        card.robot_ids ??= [];
        card.robot_bps ??= [];
        card.skin_ids ??= [];
        card.gun_ids ??= [];
        card.gun_bps ??= [];
    }
}
