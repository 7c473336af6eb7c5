namespace Zorbex.Services.Rooms;

/// <summary>A region and the room server that serves it.</summary>
public sealed record RoomRegion(string Name, string Host, int Port);
