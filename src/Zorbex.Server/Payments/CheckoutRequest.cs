namespace Zorbex.Server.Payments;

/// <summary>What the back end asks a provider to take payment for: one product, for one account, under one transaction.</summary>
public sealed record CheckoutRequest(string TransactionId, string PlayerId, string ProductId, string Description, int PriceCents, string Currency);
