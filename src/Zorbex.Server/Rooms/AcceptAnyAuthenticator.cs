namespace Zorbex.Server.Rooms;

/// <summary>
/// Accepts every peer under the user id it claims (or a fresh one when it claims none). Only for a server
/// that has no back end to check tokens against: with it, anyone may pose as any user id.
/// </summary>
public sealed class AcceptAnyAuthenticator : IRoomAuthenticator
{
    public static AcceptAnyAuthenticator Instance { get; } = new();

    public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
        ValueTask.FromResult<string?>(string.IsNullOrWhiteSpace(claimedUserId) ? Guid.NewGuid().ToString("N") : claimedUserId);
}
