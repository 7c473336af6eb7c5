namespace Zorbex.Game.Store;

public static partial class Purchaser
{
    /// <summary>
    /// A purchase's order kept in the record while it is being paid: the card's content and where it
    /// was bought, so that a grant completed after a restart grants what the player chose.
    /// </summary>
    [Serializable]
    public sealed class PendingPurchase
    {
        public string transactionId = "";
        public string sku = "";
        public string source = "";
        public long buyDateTick;
        public string type = "";
        public int[] robot_ids = [];
        public int[] robot_bps = [];
        public int[] skin_ids = [];
        public int[] gun_ids = [];
        public int[] gun_bps = [];
        public int original_count;
        public int bonus_count;
        public int tabType;

        public static PendingPurchase of(string transactionId, BuyOrderData order)
        {
            var c = order.card!;
            return new PendingPurchase
            {
                transactionId = transactionId, sku = order.sku, source = order.source, buyDateTick = order.buyDateTick, type = c.type,
                robot_ids = c.robot_ids, robot_bps = c.robot_bps, skin_ids = c.skin_ids, gun_ids = c.gun_ids, gun_bps = c.gun_bps,
                original_count = c.original_count, bonus_count = c.bonus_count, tabType = (int)c.tabType,
            };
        }

        /// <summary>The order again; the button that started it is gone, so no requester owns it.</summary>
        public BuyOrderData toOrder() => new(sku, buyDateTick, -1, new StoreManager.StoreOfferCard
        {
            type = type, price_sku = sku, robot_ids = robot_ids, robot_bps = robot_bps, skin_ids = skin_ids, gun_ids = gun_ids, gun_bps = gun_bps,
            original_count = original_count, bonus_count = bonus_count, tabType = (StoreTabType)tabType,
        }, source);
    }
}
