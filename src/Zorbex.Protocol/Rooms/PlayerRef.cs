namespace Zorbex.Protocol.Rooms;

/// <summary>A player named in a payload, by actor number. Clients turn it into their own player object.</summary>
public readonly record struct PlayerRef(int ActorNumber);
