namespace Zorbex.Protocol.Backend;

/// <summary>
/// The account a token names. The token is only ever sent back when it was just issued (or when the
/// caller presented it). <see cref="Credential"/> is the account's long-lived secret that renews an
/// expired token; it is sent once, when the account gets it, and the device keeps it.
/// </summary>
public sealed record SignInReply(string PlayerId, string Token, bool IsNew, string? Credential = null, long ExpiresUnixMs = 0);
