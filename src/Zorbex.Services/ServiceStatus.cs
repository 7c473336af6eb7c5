namespace Zorbex.Services;

/// <summary>How an asynchronous service call ended. Failures are values, not exceptions.</summary>
public enum ServiceStatus
{
    Succeeded,
    Failed,
    Canceled,
}
