namespace Zorbex.Game.Core.Data;

/// <summary>Currency of a price: silver (credit) or gold.</summary>
public enum PriceType
{
    CREDIT = 0,
    GOLD = 1,
}
