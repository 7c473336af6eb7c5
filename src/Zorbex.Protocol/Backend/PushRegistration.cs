namespace Zorbex.Protocol.Backend;

/// <summary>The address pushes for this player are sent to (not a credential: polling needs the sign-in token).</summary>
public sealed record PushRegistration(string RegistrationToken);
