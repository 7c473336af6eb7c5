namespace Zorbex.Game.Store;

public sealed partial class StoreManager
{
    /// <summary>One product as shown and sold; made empty and filled field by field, or read from the offer document.</summary>
    [Serializable]
    public sealed class StoreOfferCard
    {
        public int id;
        /// <summary>"p" pack, "r" rectangle, "s" square.</summary>
        public string shape = "";
        /// <summary>What the card sells; selects the grant.</summary>
        public string type = "";
        public string img_src = "";
        public int price_gold;
        /// <summary>The store product id of a real-money card; at most 3 characters for a gold-priced one.</summary>
        public string price_sku = "";
        public int[] robot_ids = [];
        public int[] robot_bps = [];
        public int[] skin_ids = [];
        public int[] gun_ids = [];
        public int[] gun_bps = [];
        public int original_count;
        public int bonus_count;
        public string token = "";
        public int pack_discount;
        public bool isBestPrice;
        public string resImgName = "";
        public StoreTabType tabType;

        /// <summary>Paid with real money: a product id longer than 3 characters.</summary>
        public bool isRealMoney => price_sku.Length > 3;

        public StoreOfferCard copy() => (StoreOfferCard)MemberwiseClone();
    }
}
