using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

/// <summary>A player slot of a room; it outlives its connection while the player is inactive.</summary>
internal sealed class RoomMember
{
    public RoomMember(int actorNumber, string userId)
    {
        ActorNumber = actorNumber;
        UserId = userId;
    }

    public int ActorNumber { get; }

    public string UserId { get; }

    public string NickName { get; set; } = string.Empty;

    public PropertyTable Properties { get; } = new();

    /// <summary>The connection, null while inactive.</summary>
    public PeerSession? Session { get; set; }

    public bool IsActive => Session is not null;

    /// <summary>Server time at which an inactive slot is freed.</summary>
    public long InactiveUntilMs { get; set; }

    public PlayerInfo ToInfo() => new(ActorNumber, UserId, NickName, !IsActive, Properties);
}
