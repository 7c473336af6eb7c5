namespace Zorbex.Game.Core.Data;

/// <summary>The settings of the personalised bundle offers; written by the remote configuration.</summary>
public static class OfferBundlePOSConsts
{
    public static bool IS_OFFER_SUGGESTION_ENABLED = true;
    public static int MIN_WIN_COUNT = 3;
    public static int MIN_LOOSE_COUNT = 3;
    public static int MIN_OFFER_HOUR_CAP = 72;
    public static int BASE_MULTIPLIER_FOR_PLAY_COUNT = 5;
    public static float BASE_MULTIPLIER_FOR_PRICE_USD = 1f;

}
