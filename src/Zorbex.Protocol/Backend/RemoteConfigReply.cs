namespace Zorbex.Protocol.Backend;

/// <summary>The remote configuration values the operator set; keys not listed fall back to the client's defaults.</summary>
public sealed record RemoteConfigReply(Dictionary<string, string> Values);
