namespace Zorbex.Protocol.Backend;

/// <summary>The account a token names. The token is only ever sent back when it was just issued.</summary>
public sealed record SignInReply(string PlayerId, string Token, bool IsNew);
