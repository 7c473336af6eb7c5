namespace Zorbex.Services.Rooms;

/// <summary>A remote call that came before its view was registered.</summary>
internal sealed record WaitingCall(int ViewId, string Method, byte[] Packet, long ArrivedMs);
