namespace Zorbex.Server.Payments;

/// <summary>
/// What a provider tells the back end of one checkout: it was paid or cancelled, for how much. The
/// notice's id lets the provider send it again (it retries until answered) without meaning a second payment.
/// </summary>
public sealed record PaymentNotice(string NoticeId, string Provider, string CheckoutId, string TransactionId, string Status, int PriceCents, string Currency, long CreatedAt);
