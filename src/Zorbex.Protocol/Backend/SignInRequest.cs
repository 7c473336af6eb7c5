namespace Zorbex.Protocol.Backend;

/// <summary>
/// A device asking for an account. The device id is recorded, never trusted as identity. With
/// <see cref="PlayerId"/> and <see cref="Credential"/> it asks for a new token of that account instead.
/// </summary>
public sealed record SignInRequest(string DeviceId, string? PlayerId = null, string? Credential = null);
