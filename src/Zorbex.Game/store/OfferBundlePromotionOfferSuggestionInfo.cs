namespace Zorbex.Game.Store;

/// <summary>
/// One bundle offer: a robot, gold and platinum chests for one price, open for some hours once shown.
/// Stored as JSON under "localOfferedBundle" (its fields in this order, enums as numbers).
/// </summary>
[Serializable]
public sealed class OfferBundlePromotionOfferSuggestionInfo
{
    public const string DefaultTitle = "Battle Pack";
    public const string DefaultDesc = "<color=#00BBFF>{0} Hours Offer</color>";

    public int id;
    public string title = DefaultTitle;
    /// <summary>{0} is the offer's duration in hours.</summary>
    public string desc = DefaultDesc;
    public bool hasRobot;
    public int goldCount = 500;
    public int platinChestCount = 1;
    public int offerDurationAsHour = 24;
    public OfferBundleIAPBundle price;
    public OfferBundlePOSTime posTime;
    /// <summary>The code of the rule that chose it, sent with its analytics.</summary>
    public string tracktxt = "-";
    public bool isShown;
    /// <summary>Earliest display of a 72-hours-later offer, in ticks; 0 otherwise.</summary>
    public long showTime;
    /// <summary>End of the offer once displayed, in ticks; 0 before.</summary>
    public long availTime;

    public OfferBundlePromotionOfferSuggestionInfo() { }

    public OfferBundlePromotionOfferSuggestionInfo(int id, bool hasRobot, int goldCount, int platinChestCount, int offerDurationAsHour, OfferBundleIAPBundle price, OfferBundlePOSTime posTime)
        : this(id, DefaultTitle, DefaultDesc, hasRobot, goldCount, platinChestCount, offerDurationAsHour, price, posTime) { }

    public OfferBundlePromotionOfferSuggestionInfo(int id, string title, string desc, bool hasRobot, int goldCount, int platinChestCount, int offerDurationAsHour, OfferBundleIAPBundle price, OfferBundlePOSTime posTime)
    {
        this.id = id;
        this.title = title;
        this.desc = desc;
        this.hasRobot = hasRobot;
        this.goldCount = goldCount;
        this.platinChestCount = platinChestCount;
        this.offerDurationAsHour = offerDurationAsHour;
        this.price = price;
        this.posTime = posTime;
    }

    /// <summary>The store product of the price tier.</summary>
    public string getSkuId() => price switch
    {
        OfferBundleIAPBundle.BUNDLE_2_USD => "bundle_002",
        OfferBundleIAPBundle.BUNDLE_5_USD => "bundle_003",
        OfferBundleIAPBundle.BUNDLE_10_USD => "bundle_004",
        OfferBundleIAPBundle.BUNDLE_20_USD => "bundle_005",
        OfferBundleIAPBundle.BUNDLE_50_USD => "bundle_006",
        OfferBundleIAPBundle.BUNDLE_100_USD => "bundle_007",
        _ => "bundle_001",
    };

    public OfferBundlePromotionOfferSuggestionInfo track(string txt)
    {
        tracktxt = txt;
        return this;
    }

    /// <summary>A copy to change: the built-in offers are shared for the whole run.</summary>
    public OfferBundlePromotionOfferSuggestionInfo clone() => (OfferBundlePromotionOfferSuggestionInfo)MemberwiseClone();
}
