namespace Zorbex.Services.Chat;

/// <summary>
/// What a chat client reports. Every report is delivered on the thread that calls
/// <see cref="IChatClient.Service"/>, inside that call, in the order the service sent them.
/// </summary>
public interface IChatClientListener
{
    void OnChatStateChange(ChatState state);

    /// <summary>Connected and ready.</summary>
    void OnConnected();

    /// <summary>The connection ended, or an attempt failed (<see cref="IChatClient.DisconnectedCause"/> says why).</summary>
    void OnDisconnected();

    void OnSubscribed(IReadOnlyList<string> channels, IReadOnlyList<bool> results);

    void OnUnsubscribed(IReadOnlyList<string> channels);

    void OnUserSubscribed(string channel, string user);

    void OnUserUnsubscribed(string channel, string user);

    /// <summary>Messages on a public channel, one sender per message; each sender is the one the service stamped.</summary>
    void OnGetMessages(string channelName, IReadOnlyList<string> senders, IReadOnlyList<string> messages);

    /// <summary>A private message; the sender is the one the service stamped (the player's own copy names the player).</summary>
    void OnPrivateMessage(string sender, string message, string channelName);

    /// <summary>A registered friend's status: <see cref="Zorbex.Protocol.Chat.ChatRoutes.Online"/> or offline.</summary>
    void OnStatusUpdate(string user, int status, bool gotMessage, string? message);

    /// <summary>The client's own account of what went wrong (a refused call, a failed attempt).</summary>
    void DebugReturn(string message);
}
