namespace Zorbex.Game.Store;

/// <summary>The store's tabs; a card's tab says where its button stands.</summary>
public enum StoreTabType
{
    OFFER = 0,
    GIFT = 1,
    GOLD = 2,
    CHEST = 3,
    SILVER = 4,
    PREMIUM = 5,
}
