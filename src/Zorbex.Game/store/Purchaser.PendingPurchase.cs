namespace Zorbex.Game.Store;

public static partial class Purchaser
{
    /// <summary>
    /// A purchase's order kept in the record while it is being paid: its card and where it was bought,
    /// so that a grant completed after a restart grants what the player chose.
    /// </summary>
    [Serializable]
    public sealed class PendingPurchase
    {
        public string transactionId = "";
        public string sku = "";
        public string source = "";
        public long buyDateTick;
        public StoreManager.StoreOfferCard card = new();

        /// <summary>What the kept card sells.</summary>
        public string type => card.type;

        public static PendingPurchase of(string transactionId, BuyOrderData order) => new()
        {
            transactionId = transactionId, sku = order.sku, source = order.source, buyDateTick = order.buyDateTick, card = order.card!,
        };

        /// <summary>The order again; the button that started it is gone, so no requester owns it.</summary>
        public BuyOrderData toOrder() => new(sku, buyDateTick, -1, card, source);
    }
}
