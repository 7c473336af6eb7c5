using Zorbex.Server.Rooms;

namespace Zorbex.Server.Accounts;

/// <summary>The room server's sign-in check: a peer is the player its back-end token names, whatever id it claims.</summary>
public sealed class TokenRoomAuthenticator(TokenService tokens) : IRoomAuthenticator
{
    public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
        tokens.ValidateAsync(token, cancellationToken);
}
