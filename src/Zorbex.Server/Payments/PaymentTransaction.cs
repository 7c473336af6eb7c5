namespace Zorbex.Server.Payments;

/// <summary>One real-money purchase: whose it is, what it grants, where it is paid, and how far it got.</summary>
public sealed record PaymentTransaction(
    string TransactionId, string PlayerId, string ProductId, string GrantKind, int GrantAmount, int PriceCents, string Currency,
    string Provider, string CheckoutId, string Status, long CreatedAt, long? PaidAt, long? AcknowledgedAt);
