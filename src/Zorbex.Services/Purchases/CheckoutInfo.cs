namespace Zorbex.Services.Purchases;

/// <summary>A checkout the back end opened for a product: the transaction, the provider's checkout and the price.</summary>
public sealed record CheckoutInfo(string TransactionId, string CheckoutId, string Provider, string ProductId, int PriceCents, string Currency);
