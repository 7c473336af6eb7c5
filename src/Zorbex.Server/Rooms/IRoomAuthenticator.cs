namespace Zorbex.Server.Rooms;

/// <summary>
/// Decides who a connecting peer is. The room server calls it away from its network thread and lets the peer
/// in (or refuses it) once the answer comes, so the check may take its time, e.g. on a store query.
/// </summary>
public interface IRoomAuthenticator
{
    /// <summary>The user id the token proves, or null to refuse the peer.</summary>
    /// <param name="claimedUserId">The user id the client says it has; never proof on its own.</param>
    /// <param name="token">The session token the back end gave the client.</param>
    /// <param name="cancellationToken">Cancelled when the server stops.</param>
    ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken);
}
