namespace Zorbex.Protocol.Backend;

/// <summary>The codes a refused call carries.</summary>
public static class ErrorCodes
{
    public const string Unauthenticated = "unauthenticated";
    public const string UnknownFunction = "unknown-function";
    public const string PayloadTooLarge = "payload-too-large";
    public const string InvalidArgument = "invalid-argument";
    public const string NotFound = "not-found";
    public const string Internal = "internal";
    public const string Unavailable = "unavailable";
    /// <summary>The token was good but has run out; the client signs in again with its account credential.</summary>
    public const string TokenExpired = "token-expired";
    /// <summary>Too many calls in a short time; the call may be repeated later.</summary>
    public const string RateLimited = "rate-limited";
    /// <summary>The account has used up what it may store in this period.</summary>
    public const string QuotaExceeded = "quota-exceeded";
    /// <summary>The caller may not do this (for example act for another player).</summary>
    public const string PermissionDenied = "permission-denied";
    /// <summary>What the call would store is there already.</summary>
    public const string AlreadyExists = "already-exists";
    /// <summary>The account is banned: every call but sign-in and the profile's submission is refused.</summary>
    public const string Banned = "banned";
}
