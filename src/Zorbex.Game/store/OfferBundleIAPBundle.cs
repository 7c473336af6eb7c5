namespace Zorbex.Game.Store;

/// <summary>The price tier of a bundle offer; its store product is <see cref="OfferBundlePromotionOfferSuggestionInfo.getSkuId"/>.</summary>
public enum OfferBundleIAPBundle
{
    BUNDLE_1_USD = 0,
    BUNDLE_2_USD = 1,
    BUNDLE_5_USD = 2,
    BUNDLE_10_USD = 3,
    BUNDLE_20_USD = 4,
    BUNDLE_50_USD = 5,
    BUNDLE_100_USD = 6,
}
