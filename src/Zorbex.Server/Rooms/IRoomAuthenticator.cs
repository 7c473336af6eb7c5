namespace Zorbex.Server.Rooms;

/// <summary>Decides who a connecting peer is. Called on the room server's network thread; keep it quick.</summary>
public interface IRoomAuthenticator
{
    /// <summary>The user id the token proves, or null to refuse the peer.</summary>
    /// <param name="claimedUserId">The user id the client says it has; never proof on its own.</param>
    /// <param name="token">The session token the back end gave the client.</param>
    string? Authenticate(string claimedUserId, string token);
}
