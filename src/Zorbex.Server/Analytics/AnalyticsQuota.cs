namespace Zorbex.Server.Analytics;

/// <summary>What became of an analytics batch or crash report.</summary>
public enum AnalyticsQuota
{
    Stored,

    /// <summary>The account has stored its bytes for today.</summary>
    AccountFull,

    /// <summary>The accounts of the caller's address have stored their bytes for today between them.</summary>
    AddressFull,
}
