using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Equipment;

/// <summary>
/// What a booster row and a power-up row do alike: claim the next level, offer the blueprints it lacks
/// (packs, production or gold) and report it all to the store events. The row supplies what its kind
/// of card differs in.
/// </summary>
internal sealed class BlueprintRowFlow
{
    public const int MaxUpgradableLevel = 10;

    public delegate bool OfferLookup(MetaDataManager meta, out string sku, out int bpCount, out string altSku, out int altBpCount);

    /// <summary>The card kind's number, as store tokens and purchases name it.</summary>
    public required Func<int> kind { get; init; }
    public required Func<UpgradeTuple> tuple { get; init; }
    public required Func<bool> claimable { get; init; }
    public required Func<string> shortName { get; init; }
    /// <summary>"powerUp" or "booster" in the spend event; its own event names the row's kind ("PowerUp", "Booster").</summary>
    public required string itemName { get; init; }
    public required string eventName { get; init; }
    /// <summary>Store tokens start with it ("pu-", "b-").</summary>
    public required string tokenPrefix { get; init; }
    public required BpProductType productType { get; init; }
    public required string cardType { get; init; }
    public required string goldSource { get; init; }
    /// <summary>The word for the kind in the "not enough blueprints" text.</summary>
    public required Func<string> label { get; init; }
    public required OfferLookup offerLookup { get; init; }
    /// <summary>Counts blueprints bought with gold as consumed.</summary>
    public required Action<int> consume { get; init; }
    /// <summary>Shows the row again after blueprints arrived.</summary>
    public required Action refresh { get; init; }
    public required Func<int> instanceId { get; init; }

    /// <summary>Claims the next level when the blueprints allow; <paramref name="apply"/> does the row's own part of it.</summary>
    public bool claim(int level, string action, Action apply)
    {
        // Past level 11 nothing more is offered, whatever the blueprints say.
        if (level > MaxUpgradableLevel || !claimable()) return false;
        LogEventHelper.LogEvent(UsrDbManager.spendEventName, new Dictionary<string, object>
        {
            [UsrDbManager.paramItemName] = itemName,
            [UsrDbManager.paramCurrencyName] = "bp",
            [UsrDbManager.paramValue] = tuple().collected,
        });
        MenuSoundsControl.instance?.PlayButtonClickSound();
        apply();
        LogEventHelper.LogEvent(eventName, new Dictionary<string, object> { ["name"] = shortName(), ["level"] = tuple().level, ["action"] = action });
        return true;
    }

    /// <summary>The upgrade button when the level cannot be claimed: offers what it lacks, or says there is nothing yet.</summary>
    public void lacking(UpgradeTuple t)
    {
        if (t.level > MaxUpgradableLevel) return;
        if (t.level > 0 || t.collected > 0)
        {
            if (MetaDataManager.instance is { } meta && offerLookup(meta, out var sku, out var bpCount, out var altSku, out var altBpCount) && Purchaser.IsInitialized())
            {
                storeAction(bpCount, "view", withDuration: true);
                if (altSku.Length > 3) storeAction(altBpCount, "view", withDuration: true);
                var text = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("NOTENOUGHBPDESC"), label());
                MissingBlueprints.offer(text, sku, bpCount, altSku, altBpCount, (choice, count) => choose(choice, count, sku, bpCount, altSku, altBpCount));
            }
            else MissingBlueprints.produce(productType);
            return;
        }
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("EMPTYBPDESC"), MessageDialog.Type.MESSAGE, _ => { });
    }

    public void choose(int choice, int count, string sku, int bpCount, string altSku, int altBpCount)
    {
        switch (choice)
        {
            case MissingBlueprints.PRODUCE:
                MissingBlueprints.produce(productType);
                break;
            case MissingBlueprints.PACK or MissingBlueprints.ALT_PACK:
                var (product, blueprints) = choice == MissingBlueprints.PACK ? (sku, bpCount) : (altSku, altBpCount);
                storeAction(blueprints, "begin_checkout", withDuration: false);
                var card = new StoreManager.StoreOfferCard { type = cardType, price_sku = product, robot_ids = [kind()], robot_bps = [blueprints] };
                Purchaser.Buy(card, "poweruplist", instanceId());
                break;
            case MissingBlueprints.GOLD:
                MissingBlueprints.buyWithGold(count, goldSource, consume,
                    () =>
                    {
                        refresh();
                        storeAction(GLUtils.roundedBpCount(count), "buy_gold", withDuration: false);
                    });
                break;
        }
    }

    /// <summary>A store event for a number of this kind's blueprints.</summary>
    public void storeAction(int blueprints, string action, bool withDuration)
    {
        var p = new Dictionary<string, object> { ["token"] = tokenPrefix + kind() + "-" + blueprints, ["action"] = action, ["from"] = "m" };
        if (withDuration) p["duration"] = 5;
        p["ocid"] = MissingBlueprints.ocid;
        LogEventHelper.LogEvent("store_action", p);
    }
}
