namespace Zorbex.Protocol.Chat;

/// <summary>
/// The chat service's address on the back end and the names its clients call and hear, shared by the
/// hub and the game's chat client so the two cannot drift apart.
/// </summary>
public static class ChatRoutes
{
    /// <summary>The hub's path under the back end's HTTP address.</summary>
    public const string Hub = "/chat";

    // Calls, client to server; each answers a result {ok, code, reason}.
    public const string Subscribe = "Subscribe";
    public const string Unsubscribe = "Unsubscribe";
    public const string Publish = "Publish";
    public const string SendPrivate = "SendPrivate";
    public const string AddFriends = "AddFriends";
    public const string RemoveFriends = "RemoveFriends";

    // Deliveries, server to client.
    public const string Ready = "Ready";
    public const string ChannelMessage = "ChannelMessage";
    public const string PrivateMessage = "PrivateMessage";
    public const string StatusUpdate = "StatusUpdate";
    public const string UserSubscribed = "UserSubscribed";
    public const string UserUnsubscribed = "UserUnsubscribed";
    public const string Unsubscribed = "Unsubscribed";

    /// <summary>The status of a user who is online; 0 is offline.</summary>
    public const int Online = 2;

    public const int Offline = 0;
}
