namespace Zorbex.Protocol.Backend;

/// <summary>
/// Paths and names of payments: the provider's signed notices to the back end, and the local test
/// provider's checkout routes (show a checkout, pay it, cancel it).
/// </summary>
public static class PaymentRoutes
{
    /// <summary>Where a payment provider posts its signed notices (server to server; no player token).</summary>
    public const string Notices = "/payments/notices";

    /// <summary>The notice's signature: "sha256=" and the hex HMAC-SHA256 of the raw body under the shared secret.</summary>
    public const string SignatureHeader = "Zorbex-Signature";

    public const string SignaturePrefix = "sha256=";

    /// <summary>The local test provider's checkouts: GET {id} shows one, POST {id}/pay pays it, POST {id}/cancel cancels it.</summary>
    public const string TestCheckouts = "/testpay/checkouts";

    public const string PayAction = "pay";

    public const string CancelAction = "cancel";

    /// <summary>The test provider's name, as a transaction and its checkout carry it.</summary>
    public const string TestProvider = "test";

    public const string StatusOpen = "open";
    public const string StatusPaid = "paid";
    public const string StatusCancelled = "cancelled";
}
