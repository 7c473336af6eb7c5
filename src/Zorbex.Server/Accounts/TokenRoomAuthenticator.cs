using Zorbex.Server.Rooms;

namespace Zorbex.Server.Accounts;

/// <summary>The room server's sign-in check: a peer is the player its back-end token names, whatever id it claims.</summary>
public sealed class TokenRoomAuthenticator(TokenService tokens) : IRoomAuthenticator
{
    public string? Authenticate(string claimedUserId, string token) => tokens.Validate(token);
}
