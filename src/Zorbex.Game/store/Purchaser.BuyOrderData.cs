namespace Zorbex.Game.Store;

public static partial class Purchaser
{
    /// <summary>One real-money purchase in progress, made when it starts.</summary>
    public sealed class BuyOrderData(string sku, long buyDateTick, int requestedInstanceId, StoreManager.StoreOfferCard? card, string source)
    {
        public string sku = sku;
        /// <summary>The device's local time when the purchase started.</summary>
        public long buyDateTick = buyDateTick;
        /// <summary>The instance id of the button or panel that started it; -1 when none was given.</summary>
        public int requestedInstanceId = requestedInstanceId;
        /// <summary>Absent for purchases started by product id alone.</summary>
        public StoreManager.StoreOfferCard? card = card;
        public string source = source;
    }
}
