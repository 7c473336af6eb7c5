namespace Zorbex.Services.Purchases;

/// <summary>A purchase the back end recorded, with what it grants.</summary>
public sealed record PurchaseGrant(string TransactionId, string ProductId, string Kind, int Amount);
