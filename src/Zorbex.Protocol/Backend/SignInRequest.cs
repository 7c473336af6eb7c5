namespace Zorbex.Protocol.Backend;

/// <summary>A device asking for an account. The device id is recorded, never trusted as identity.</summary>
public sealed record SignInRequest(string DeviceId);
