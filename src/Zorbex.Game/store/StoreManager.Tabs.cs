/*
 * Turns store cards into tabs of buttons. Each create method makes a root with newTab, takes cards
 * from the offer document or a static card list, adds buttons through a layout delegate or its
 * bare fallback, and hands panel, card and colour to init; buildStrip then parents the returned
 * root. Offer cards go through cardProblem first, which also replaces null arrays, so it must run
 * before a button reads the card. createOfferTab fills silverList ahead of its loop, because
 * getIndexOfSortedList looks picture ranks up there.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Store;

// The five tabs' contents, made new on every build: the offer document's cards, the gold packs, the
// chest packs, the silver packs and premium, each button given its card and the tab's colour.
public sealed partial class StoreManager
{
    /// <summary>The gold packs' discounts in percent, pack by pack; packs beyond the table show none.</summary>
    public static readonly int[] GoldDiscounts = [0, 20, 31, 40, 46, 60];

    /// <summary>The silver packs paid with gold: silver, gold price, row (upper or not), picture index, best price.</summary>
    public static readonly (int Silver, int Gold, bool Upper, int Picture, bool Best)[] SilverPacks =
    [
        (150000, 150, true, 0, false), (1000000, 800, true, 1, false), (4000000, 2500, true, 2, false),
        (18000000, 6000, false, 3, false), (80000000, 22000, false, 3, false), (100000000, 25000, false, 4, true),
    ];

    /// <summary>The chest packs: product, chests, discount, best price.</summary>
    public static readonly (string Sku, int Chests, int Discount, bool Best)[] ChestPacks =
    [
        ("chest_003", 1, 0, false), ("chest_002", 5, 20, false), ("chest_001", 15, 40, true),
    ];

    /// <summary>The premium products: product, days, discount, best price.</summary>
    public static readonly (string Sku, int Days, int Discount, bool Best)[] PremiumPacks =
    [
        ("premium_001", 10, 0, false), ("premium_002", 30, 33, false), ("premium_003", 360, 71, true),
    ];

    /// <summary>The most pictured items a pack button holds; a pack card with more is not shown.</summary>
    public const int PackSlots = 4;

    // The building blocks of a tab, set by the store's layout; bare objects where none is set.
    public Func<GameObject>? tabContentPrefab;
    /// <summary>
    /// A button delegate receives the parent and has to attach what it makes there itself; the
    /// builders do not parent buttons afterwards.
    /// </summary>
    public Func<Transform, StorePackButtonControl>? packButtonPrefab;
    public Func<Transform, StoreStandartButtonControl>? rectButtonPrefab;
    public Func<Transform, StoreStandartButtonControl>? squareButtonPrefab;
    /// <summary>
    /// The container returned must have both upRow and bottomRow set, since the builders pick a row
    /// without testing it for null.
    /// </summary>
    public Func<Transform, SquareButtonContainerControl>? squareContainerPrefab;

    public Color goldColor = new(0.42f, 0.3f, 0.08f);
    public Color silverColor = new(0.24f, 0.29f, 0.36f);
    public Color premiumColor = new(0.36f, 0.16f, 0.42f);
    public Color giftColor = new(0.15f, 0.38f, 0.24f);
    public Color offerColor = new(0.1f, 0.3f, 0.46f);
    public Color chestColor = new(0.2f, 0.22f, 0.46f);

    /// <summary>The silver amounts of the offer document's silver cards, ascending; their pictures go by rank.</summary>
    public readonly List<int> silverList = new();

    /// <summary>The offer document's cards as buttons; none when it has no cards.</summary>
    public GameObject? createOfferTab(StorePanelControl? panel = null)
    {
        // With no cards the result is null, and buildStrip then adds neither the tab nor its
        // toggle. A document whose cards are all refused still gives a tab, with no buttons on it.
        var cards = offerCardsContainer?.offerCards;
        if (cards is not { Length: > 0 }) return null;
        panel ??= StorePanelControl.instance;
        // The document's own cards are changed in place, so whatever tabType they were loaded with
        // is overwritten.
        foreach (var card in cards) if (card is not null) card.tabType = StoreTabType.OFFER;
        // Cleared first, so that building the tab again does not enter the amounts twice. The
        // whole list is needed before any rank is known: cards of 500 and 100 + 50 give 150, 500
        // after sorting, so the first card gets picture 1 and the second picture 0.
        silverList.Clear();
        foreach (var card in cards)
            if (card is not null && card.type.Contains("silver", StringComparison.Ordinal)) silverList.Add(card.original_count + card.bonus_count);
        silverList.Sort();
        var tab = newTab("OfferTab");
        // Squares in a row share one container and alternate between its rows, starting at the
        // top. A pack or rectangle ends the run, so the next square opens a new container to keep
        // document order: s, s, s, p, s gives one container with two above and one below, the
        // pack, then a second container with one above.
        var upper = true;
        SquareButtonContainerControl? container = null;
        for (var i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            // A refused card leaves upper and container alone, so squares on both sides of it
            // still share a container. What passes has shape p, r or s, which is why the switch
            // needs no default.
            if (cardProblem(card) is { } problem)
            {
                CsDebug.Log("[ZORBEX] StoreManager: the offer card at " + i + " is not shown: " + problem);
                continue;
            }
            switch (card!.shape)
            {
                case "p":
                    var pack = (packButtonPrefab ?? barePack)(tab.Transform);
                    pack.isOfferCard = true;
                    // The index in offerCards, not the count of buttons shown: when card 1 is
                    // refused, card 2 still gets 2.
                    pack.itemId = i;
                    pack.init(panel, card, offerColor);
                    (upper, container) = (true, null);
                    break;
                case "r":
                    var rect = (rectButtonPrefab ?? bareButton)(tab.Transform);
                    rect.isOfferCard = true;
                    rect.itemId = i;
                    rect.init(panel, card, offerColor);
                    (upper, container) = (true, null);
                    break;
                case "s":
                    // Made on the first square of a run, so a document without squares gets no
                    // empty container.
                    container ??= (squareContainerPrefab ?? bareContainer)(tab.Transform);
                    var square = (squareButtonPrefab ?? bareButton)((upper ? container.upRow! : container.bottomRow!).Transform);
                    square.itemId = i;
                    square.isOfferCard = true;
                    // The rank uses the same sum that went into silverList; with any other sum the
                    // lookup would miss and fall back to 0. Equal amounts share the first one's
                    // rank.
                    square.customResIndexForChestAndSilver = card.type.Contains("silver", StringComparison.Ordinal)
                        ? getIndexOfSortedList(card.original_count + card.bonus_count) : 0;
                    square.init(panel, card, offerColor);
                    upper = !upper;
                    break;
            }
        }
        return tab.GameObject;
    }

    /// <summary>The rank of a silver amount among the offer document's silver cards.</summary>
    public int getIndexOfSortedList(int amount) => Math.Max(0, silverList.IndexOf(amount));

    /// <summary>
    /// Gold packs in two rows, led by the daily gift when it is due. Without a panel argument the
    /// current panel is used, which may be null and is passed on as such.
    /// </summary>
    public GameObject createGoldTab(StorePanelControl? panel = null)
    {
        panel ??= StorePanelControl.instance;
        var tab = newTab("GoldTab");
        addDailyGift(tab.Transform, panel, 1, new UsrGiftTable(UsrGiftTable.GiftType.GIFT_GOLD, 10f, 222f, 0), goldColor);
        var container = (squareContainerPrefab ?? bareContainer)(tab.Transform);
        var cards = goldTabCards();
        for (var i = 0; i < cards.Count; i++)
        {
            // Integer division puts the smaller half on top: six packs split three and three, five
            // split two above and three below, and a single pack goes to the lower row.
            var button = (squareButtonPrefab ?? bareButton)((i + 1 <= cards.Count / 2 ? container.upRow! : container.bottomRow!).Transform);
            button.isUseCenteredImage = true;
            button.init(panel, cards[i], goldColor);
        }
        return tab.GameObject;
    }

    /// <summary>
    /// Silver packs paid with gold, placed by the table rather than by halves.
    /// </summary>
    public GameObject createSilverTab(StorePanelControl? panel = null)
    {
        panel ??= StorePanelControl.instance;
        var tab = newTab("SilverTab");
        addDailyGift(tab.Transform, panel, 2, new UsrGiftTable(UsrGiftTable.GiftType.GIFT_SILVER, 50000f, 0f, -1), silverColor);
        var container = (squareContainerPrefab ?? bareContainer)(tab.Transform);
        var cards = silverTabCards();
        for (var i = 0; i < cards.Count; i++)
        {
            // SilverPacks[i] belongs to cards[i] because silverTabCards makes one card per table
            // row in the same order. Filtering or sorting that list would give buttons the row and
            // picture of another pack.
            var button = (squareButtonPrefab ?? bareButton)((SilverPacks[i].Upper ? container.upRow! : container.bottomRow!).Transform);
            button.isUseCenteredImage = true;
            button.customResIndexForChestAndSilver = SilverPacks[i].Picture;
            button.init(panel, cards[i], silverColor);
        }
        return tab.GameObject;
    }

    /// <summary>
    /// Chest packs as rectangles directly on the tab, without a square container, led by the daily
    /// gift when it is due.
    /// </summary>
    public GameObject createChestTab(StorePanelControl? panel = null)
    {
        panel ??= StorePanelControl.instance;
        var tab = newTab("ChestTab");
        addDailyGift(tab.Transform, panel, 3, new UsrGiftTable(UsrGiftTable.GiftType.BRONZE_CHEST, 2f, 222f, 0), chestColor);
        // One sample chest describes every pack of the build, times its chests.
        var sample = ChestManager.createChest(ChestType.PAID_LEVEL1);
        foreach (var card in chestTabCards())
        {
            var button = (rectButtonPrefab ?? bareButton)(tab.Transform);
            button.init(panel, card, chestColor);
            // Written after init, so this text replaces whatever init left there. The multiplier
            // is original_count alone; bonus chests are not counted in it.
            if (sample is not null && button.descText) button.descText!.Value = chestDescription(sample, card.original_count);
        }
        return tab.GameObject;
    }

    /// <summary>
    /// Premium packs as rectangles; this tab has no daily gift.
    /// </summary>
    public GameObject createPremiumTab(StorePanelControl? panel = null)
    {
        panel ??= StorePanelControl.instance;
        var tab = newTab("PremiumTab");
        foreach (var card in premiumTabCards())
        {
            var button = (rectButtonPrefab ?? bareButton)(tab.Transform);
            button.init(panel, card, premiumColor);
            // A layout may leave the description out; the button stays and just goes without the
            // text.
            if (!button.descText) continue;
            button.descText!.Color = Color.White;
            button.descText.Value = premiumDescription();
        }
        return tab.GameObject;
    }

    /// <summary>What k chests like the sample hold: its least gold and its blueprints, each times k.</summary>
    public static string chestDescription(Chest sample, int k)
    {
        var text = "";
        // The sample's gold decides whether the line appears, but the number printed is minGold
        // times k: a minGold of 200 and 5 chests print 1000. The blueprint line is written in
        // either case.
        if (sample.gold > 0)
            text = "<color=#66aaff>" + MultiLangManager.getMultiStr("GOLD") + "</color> " + (sample.minGold * k).ToString(CultureInfo.InvariantCulture) + "\n";
        return text + "<color=#66aaff>" + MultiLangManager.getMultiStr("BLUEPRINTS") + "</color> "
            + (sample.GetBluePrintCount(Chest.CardType.ALL) * k).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Three lines of the same form; the quoted names are keys for getMultiStr, so changing one
    /// changes the lookup, not just the wording.
    /// </summary>
    public static string premiumDescription()
    {
        const string twice = "<b><color=#FFCBA5>2x</color></b> ";
        return twice + MultiLangManager.getMultiStr("Battle Rewards") + "\n" + twice + MultiLangManager.getMultiStr("Level Up Speed") + "\n"
            + twice + MultiLangManager.getMultiStr("Upgrade Speed");
    }

    // The store's daily gift leads the tab of its kind until it is claimed for the day.
    private void addDailyGift(Transform tab, StorePanelControl? panel, int giftType, UsrGiftTable gift, Color color)
    {
        // No button without a player record, once today's gift is claimed, or when the record's
        // gift type is another tab's: 1 is passed for gold, 2 for silver and 3 for chests.
        if (UsrDbManager.instance?.usrTable is not { } t || t.storeDailtGiftClaimed != 0 || t.storeDailyGiftType != giftType) return;
        var button = (rectButtonPrefab ?? bareButton)(tab);
        button.gift = gift;
        button.useDescForGift = false;
        // The card has neither price nor product id, so isRealMoney is false for it; what is given
        // stands in the button's gift field.
        button.init(panel, new StoreOfferCard { type = "gift", tabType = StoreTabType.GIFT }, color);
    }

    /// <summary>One card per gold pack of the design data, in its order; the last is the best price.</summary>
    public static List<StoreOfferCard> goldTabCards()
    {
        // Without design data the list is empty and the gold tab keeps an empty container.
        var packs = MetaDataManager.instance?.iabGoldAmounts ?? [];
        // Read once, so that all cards of one build agree even if the window opens or closes
        // meanwhile. Inside it the bonus equals the amount: a pack of 1000 becomes 1000 + 1000.
        var window = isBonusWindow();
        return packs.Select((p, i) => new StoreOfferCard
        {
            type = "bonus_gold_pack",
            price_sku = p.name,
            original_count = p.amount,
            bonus_count = window ? p.amount : 0,
            pack_discount = i < GoldDiscounts.Length ? GoldDiscounts[i] : 0,
            isBestPrice = i == packs.Length - 1,
            tabType = StoreTabType.GOLD,
        }).ToList();
    }

    /// <summary>
    /// One card per SilverPacks row. price_sku stays empty, so isRealMoney is false and price_gold
    /// is the price; the bonus window doubles the silver, not the gold asked.
    /// </summary>
    public static List<StoreOfferCard> silverTabCards()
    {
        var window = isBonusWindow();
        return SilverPacks.Select(p => new StoreOfferCard
        {
            type = "bonus_silver_pack",
            original_count = p.Silver,
            bonus_count = window ? p.Silver : 0,
            price_gold = p.Gold,
            isBestPrice = p.Best,
            tabType = StoreTabType.SILVER,
        }).ToList();
    }

    /// <summary>
    /// One card per ChestPacks row, with as many bonus chests as paid ones inside the bonus window:
    /// 5 become 5 + 5.
    /// </summary>
    public static List<StoreOfferCard> chestTabCards()
    {
        var window = isBonusWindow();
        return ChestPacks.Select(p => new StoreOfferCard
        {
            type = "bonus_chest_pack",
            price_sku = p.Sku,
            original_count = p.Chests,
            bonus_count = window ? p.Chests : 0,
            pack_discount = p.Discount,
            isBestPrice = p.Best,
            tabType = StoreTabType.CHEST,
        }).ToList();
    }

    /// <summary>
    /// original_count holds days here. The bonus window is not consulted, so bonus_count stays 0.
    /// </summary>
    public static List<StoreOfferCard> premiumTabCards() => PremiumPacks.Select(p => new StoreOfferCard
    {
        type = "premium",
        price_sku = p.Sku,
        original_count = p.Days,
        pack_discount = p.Discount,
        isBestPrice = p.Best,
        tabType = StoreTabType.PREMIUM,
    }).ToList();

    /// <summary>
    /// Why an offer card cannot be shown, or none: the document comes from outside, so a card naming no
    /// item, an unknown one, counts that do not match, or more items than a pack holds is left out.
    /// </summary>
    public static string? cardProblem(StoreOfferCard? card)
    {
        if (card is null) return "no card";
        if (card.type is not { Length: > 0 }) return "no type";
        if (card.shape is not ("p" or "r" or "s")) return "an unknown shape \"" + card.shape + "\"";
        // A document can name a field and give it null, which overrides the initializer. The card
        // itself is repaired, so the tests below and the buttons built later can read lengths
        // without null checks.
        card.robot_ids ??= [];
        card.robot_bps ??= [];
        card.gun_ids ??= [];
        card.gun_bps ??= [];
        card.skin_ids ??= [];
        card.price_sku ??= "";
        card.img_src ??= "";
        card.token ??= "";
        // A discount may run from 0 to 99; 100 is refused.
        if (card.original_count < 0 || card.bonus_count < 0 || card.price_gold < 0 || card.pack_discount is < 0 or >= 100) return "a negative count, price or discount";
        if (card.robot_bps.Any(n => n < 0) || card.gun_bps.Any(n => n < 0)) return "a negative blueprint count";
        var meta = MetaDataManager.instance;
        var type = card.type;
        if (card.shape == "p")
        {
            // Counts are paired with items by index, and the pack button reads one for each item
            // it shows. Surplus counts are tolerated and ignored.
            if (card.robot_bps.Length < card.robot_ids.Length || card.gun_bps.Length < card.gun_ids.Length) return "a pack's counts do not match its items";
            // Premium days take one slot however many they are: two robots, one gun and 7 days
            // make 4, which just fits.
            var slots = card.robot_ids.Length + card.gun_ids.Length + (card.bonus_count > 0 ? 1 : 0);
            if (slots == 0) return "an empty pack";
            if (slots > PackSlots) return slots + " items, more than a pack shows";
            // Without design data no id can be found, so a pack with robots or guns is refused,
            // while one holding premium days alone still passes.
            if (card.robot_ids.Any(id => meta?.getRobotMetadata(id) is null)) return "an unknown robot";
            if (card.gun_ids.Any(id => meta?.getGunMetadata(id) is null)) return "an unknown gun";
            return null;
        }
        // Types are tried in order and the first match decides, so a type containing both "robot"
        // and "gun" is judged as robot. Outside packs the first id alone is looked up, and the
        // length tests stand before it so that [0] is not read from an empty array.
        if (type == "skin_single")
            return card.robot_ids.Length == 0 || card.skin_ids.Length == 0 || meta?.getRobotMetadata(card.robot_ids[0]) is null ? "a paint job without its robot" : null;
        if (type.Contains("robot", StringComparison.Ordinal))
            return card.robot_ids.Length == 0 || card.robot_bps.Length == 0 || meta?.getRobotMetadata(card.robot_ids[0]) is null ? "robot blueprints of no known robot" : null;
        if (type.Contains("gun", StringComparison.Ordinal))
            return card.gun_ids.Length == 0 || card.gun_bps.Length == 0 || meta?.getGunMetadata(card.gun_ids[0]) is null ? "gun blueprints of no known gun" : null;
        // Here robot_ids[0] is not a robot but the number of a PowerUpCardType, so it is tested
        // against the enum instead of the design data. Boosters do the same with EquipCardType.
        if (type.Contains("powerup", StringComparison.Ordinal))
            return card.robot_ids.Length == 0 || card.robot_bps.Length == 0 || !Enum.IsDefined((PowerUpCardType)card.robot_ids[0]) ? "power-up blueprints of no known kind" : null;
        if (type.Contains("booster", StringComparison.Ordinal))
            return card.robot_ids.Length == 0 || card.robot_bps.Length == 0 || !Enum.IsDefined((EquipCardType)card.robot_ids[0]) ? "booster blueprints of no known kind" : null;
        // Types matching none of the names above, such as "bonus_silver_pack", name no item and
        // need no lookup.
        return null;
    }

    /// <summary>
    /// The root is returned without a parent. A layout's object must already carry a RectTransform;
    /// a delegate that returns null falls through to the bare object.
    /// </summary>
    private RectTransform newTab(string name)
    {
        if (tabContentPrefab?.Invoke() is { } made)
        {
            made.Name = name;
            return made.GetComponent<RectTransform>()!;
        }
        var go = new GameObject(name);
        return go.AddComponent<RectTransform>();
    }

    private static StoreStandartButtonControl bareButton(Transform parent) => bare<StoreStandartButtonControl>(parent, "StoreButton");

    private static StorePackButtonControl barePack(Transform parent) => bare<StorePackButtonControl>(parent, "StorePack");

    /// <summary>
    /// Both rows are made here because the builders use them straight away.
    /// </summary>
    private static SquareButtonContainerControl bareContainer(Transform parent)
    {
        var c = bare<SquareButtonContainerControl>(parent, "SquareContainer");
        c.upRow = new GameObject("UpRow").AddComponent<RectTransform>();
        c.upRow.Transform.SetParent(c.Transform, false);
        c.bottomRow = new GameObject("BottomRow").AddComponent<RectTransform>();
        c.bottomRow.Transform.SetParent(c.Transform, false);
        return c;
    }

    /// <summary>
    /// The control is added last, to an object that already has its RectTransform and parent.
    /// </summary>
    private static T bare<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }
}
