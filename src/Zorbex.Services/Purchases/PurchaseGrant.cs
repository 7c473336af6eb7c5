namespace Zorbex.Services.Purchases;

/// <summary>A paid transaction as the back end keeps it: what it grants, and what was paid for it.</summary>
public sealed record PurchaseGrant(string TransactionId, string ProductId, string Kind, int Amount, int PriceCents = 0, string Currency = "");
