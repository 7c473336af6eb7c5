namespace Zorbex.Game.Social;

/// <summary>
/// What the chat commands need of the connection to the chat service. The service delivers a private
/// message to its addressee and a copy back to its sender, and a channel message to every subscriber,
/// the publisher included; it stamps every delivery with the sender's own user id.
/// </summary>
public interface IChatLink
{
    /// <summary>Connected and able to send.</summary>
    bool isConnected { get; }

    /// <summary>Publishes on a public channel (a clan's channel is named by its id).</summary>
    void publish(string channel, string text);

    /// <summary>Sends to one user.</summary>
    void sendPrivate(string uid, string text);

    /// <summary>Registers users whose presence the service should report.</summary>
    void addFriends(IReadOnlyList<string> uids);
}
