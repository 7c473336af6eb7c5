namespace Zorbex.Services.Chat;

/// <summary>
/// The platform's chat client. Nothing goes out and nothing is reported between calls of
/// <see cref="Service"/>: the game calls it once a frame, and it sends what was queued since and
/// delivers the reports that arrived, so every report runs on the game thread in arrival order.
/// </summary>
public interface IChatClient
{
    /// <summary>The state of the last state report delivered.</summary>
    ChatState State { get; }

    ChatDisconnectCause DisconnectedCause { get; }

    /// <summary>The service's region to use; a setting of the game.</summary>
    string? Region { get; set; }

    /// <summary>
    /// Starts connecting (from <see cref="ChatState.Uninitialized"/> or <see cref="ChatState.Disconnected"/>;
    /// false otherwise). The service knows the player by the sign-in token; <paramref name="userId"/> is who
    /// the game expects to be, and a connection signed in as anyone else is closed.
    /// </summary>
    bool Connect(string appId, string appVersion, string userId, int status);

    void Disconnect(ChatDisconnectCause cause);

    /// <summary>Sends what is queued and delivers what arrived. Call once a frame.</summary>
    void Service();

    /// <summary>Joins public channels; each result comes back in <see cref="IChatClientListener.OnSubscribed"/>. False when not connected.</summary>
    bool Subscribe(IReadOnlyList<string> channels);

    bool Unsubscribe(IReadOnlyList<string> channels);

    /// <summary>Publishes on a public channel; every subscriber gets it, the sender too.</summary>
    bool PublishMessage(string channelName, string message);

    /// <summary>Sends to one user; a copy comes back to the sender.</summary>
    bool SendPrivateMessage(string target, string message);

    /// <summary>Asks for status reports of these users (online ones are reported at once).</summary>
    bool AddFriends(IReadOnlyList<string> friends);
}
