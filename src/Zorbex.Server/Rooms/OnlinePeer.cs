namespace Zorbex.Server.Rooms;

/// <summary>One signed-in connection of the room server: the player, where from, and the room it is in.</summary>
public sealed record OnlinePeer(string UserId, string Address, string? Room);
