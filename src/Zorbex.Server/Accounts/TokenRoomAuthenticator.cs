using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Accounts;

/// <summary>
/// The room server's sign-in check: a peer is the player its back-end token names, whatever id it claims.
/// Given the accounts' access, a banned player is refused here too.
/// </summary>
public sealed class TokenRoomAuthenticator(TokenService tokens, AccessStore? access = null) : IRoomAuthenticator
{
    public async ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken)
    {
        var player = await tokens.ValidateAsync(token, cancellationToken).ConfigureAwait(false);
        if (player is null || access is null)
        {
            return player;
        }
        return await access.StateAsync(player, cancellationToken).ConfigureAwait(false) == AccessStore.Banned ? null : player;
    }
}
