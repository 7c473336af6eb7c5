namespace Zorbex.Server.Payments.TestProvider;

/// <summary>How a press on the test provider's sheet ended.</summary>
public enum TestCheckoutResult
{
    Done,
    NotFound,
    /// <summary>Paid already when cancelled, or cancelled when paid.</summary>
    Closed,
    /// <summary>Paid, but the back end has not taken the notice yet; pressing again sends it again, without a second payment.</summary>
    NoticeNotTaken,
}
