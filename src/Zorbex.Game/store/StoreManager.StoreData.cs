namespace Zorbex.Game.Store;

public sealed partial class StoreManager
{
    /// <summary>The offer document: its campaign id and its cards in document order.</summary>
    [Serializable]
    public sealed class StoreData
    {
        public string? ocid;
        public StoreOfferCard[] offerCards = [];
    }
}
