namespace Zorbex.Protocol.Backend;

/// <summary>
/// One product the store sells for real money: what one purchase of it grants (<see cref="Kind"/>,
/// <see cref="Amount"/>) and its price in US cents.
/// </summary>
public sealed record StoreProduct(string Id, string Kind, int Amount, int PriceCents);
