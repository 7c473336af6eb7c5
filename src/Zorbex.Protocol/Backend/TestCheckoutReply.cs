namespace Zorbex.Protocol.Backend;

/// <summary>
/// A checkout of the local test provider as its sheet shows it: who is paid, for what, how much, and
/// whether it is open, paid or cancelled. <see cref="TestMode"/> is always true: no money moves.
/// </summary>
public sealed record TestCheckoutReply(string CheckoutId, string Merchant, string Description, int PriceCents, string Currency, string Status, bool TestMode);
