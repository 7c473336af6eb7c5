namespace Zorbex.Server.Rooms;

/// <summary>A buffered call or cached event, kept as the exact packet joiners are sent.</summary>
internal sealed record CachedMessage(byte[] Packet, int Sender, bool IsEvent, int ViewId, string? Method, byte EventCode);
