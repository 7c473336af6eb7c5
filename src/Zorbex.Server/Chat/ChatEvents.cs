namespace Zorbex.Server.Chat;

/// <summary>The names of the events the chat hub sends to its clients.</summary>
public static class ChatEvents
{
    /// <summary>(userId): the connection is up, signed in as this user.</summary>
    public const string Ready = "Ready";

    /// <summary>(channel, sender, message): a message published on a channel the connection is subscribed to.</summary>
    public const string ChannelMessage = "ChannelMessage";

    /// <summary>(sender, message, channel): a private message to this user, or the copy of one this user sent.</summary>
    public const string PrivateMessage = "PrivateMessage";

    /// <summary>(userId, status): a watched user came online (2) or went offline (0).</summary>
    public const string StatusUpdate = "StatusUpdate";

    /// <summary>(channel, userId): another user subscribed to a channel this connection is subscribed to.</summary>
    public const string UserSubscribed = "UserSubscribed";

    /// <summary>(channel, userId): another user left a channel this connection is subscribed to.</summary>
    public const string UserUnsubscribed = "UserUnsubscribed";

    /// <summary>(channel, reason): the service took this connection off a channel.</summary>
    public const string Unsubscribed = "Unsubscribed";
}
