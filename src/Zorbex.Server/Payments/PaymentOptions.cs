namespace Zorbex.Server.Payments;

/// <summary>
/// The payments settings ("Payments:NoticeSecret", "Payments:TestProvider" in the configuration, or
/// set here by the one who starts the server; what is set here wins).
/// </summary>
public sealed class PaymentOptions
{
    /// <summary>
    /// The secret the provider signs its notices with. Unset, the server makes a random one at start
    /// and keeps it in memory only: the shipped provider runs in this process and is told it there.
    /// </summary>
    public string? NoticeSecret { get; set; }

    /// <summary>Whether the local test provider takes payments (on unless switched off); off, nothing can be bought.</summary>
    public bool? TestProvider { get; set; }
}
