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
}
