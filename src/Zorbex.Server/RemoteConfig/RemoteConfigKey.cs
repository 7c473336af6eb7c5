namespace Zorbex.Server.RemoteConfig;

/// <summary>One key of the remote configuration: the game's default for it, the shape its value takes and what it sets.</summary>
public sealed record RemoteConfigKey(string Name, string Default, RemoteValueFormat Format, string Meaning);
