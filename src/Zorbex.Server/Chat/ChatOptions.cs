namespace Zorbex.Server.Chat;

/// <summary>
/// The chat service's settings. What is left unset comes from the configuration's "Chat" section
/// (environment variables such as Chat__AppId=...), else the defaults below.
/// </summary>
public sealed class ChatOptions
{
    /// <summary>The longest message text, in characters. A full squad list is about 1,500.</summary>
    public const int DefaultMaxMessageLength = 4000;

    /// <summary>The application id a connection must present ("appId" on the hub address); null or empty lets any through.</summary>
    public string? AppId { get; set; }

    /// <summary>Calls of one connection: a refresh of presence sends two messages to every friend at once.</summary>
    public ClientRateLimit MessageLimit { get; set; } = new(300, 50, TimeSpan.FromSeconds(1));

    public int MaxMessageLength { get; set; } = DefaultMaxMessageLength;

    /// <summary>The most connections one account holds at once, so that more of them are no way around the rate limit.</summary>
    public int MaxConnectionsPerUser { get; set; } = 4;

    /// <summary>The most user ids one connection watches for presence.</summary>
    public int MaxFriends { get; set; } = 500;

    /// <summary>The given settings, with the application id taken from the configuration when not given.</summary>
    public static ChatOptions Resolve(ChatOptions? given, IConfiguration configuration)
    {
        var resolved = given ?? new ChatOptions();
        if (string.IsNullOrEmpty(resolved.AppId) && configuration.GetSection("Chat")["AppId"] is { Length: > 0 } appId)
        {
            resolved.AppId = appId;
        }
        if (resolved.MaxMessageLength < 1 || resolved.MaxFriends < 0 || resolved.MaxConnectionsPerUser < 1)
        {
            throw new ArgumentException("Chat: the message length and the connections per account are at least 1, the friend count at least 0.");
        }
        return resolved;
    }
}
