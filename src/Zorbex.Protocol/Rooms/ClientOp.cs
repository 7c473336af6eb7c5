namespace Zorbex.Protocol.Rooms;

/// <summary>
/// First byte of every packet a client sends. The body of each follows in the order given here.
/// Numbers are part of the wire format: never renumber.
/// </summary>
public enum ClientOp : byte
{
    /// <summary>No body.</summary>
    JoinLobby = 1,

    /// <summary>No body.</summary>
    LeaveLobby = 2,

    /// <summary><see cref="RoomOptions"/>, expected users (string array value), nickname, player properties.</summary>
    CreateRoom = 3,

    /// <summary>Room name, rejoin flag, nickname, player properties.</summary>
    JoinRoom = 4,

    /// <summary>Expected properties, expected max players (byte, 0 any), <see cref="MatchmakingMode"/>, expected users, nickname, player properties.</summary>
    JoinRandomRoom = 5,

    /// <summary>Become-inactive flag.</summary>
    LeaveRoom = 6,

    /// <summary>Property table (null values remove keys).</summary>
    SetRoomProperties = 7,

    /// <summary>Target actor, nickname (null keeps it), property table.</summary>
    SetPlayerProperties = 8,

    /// <summary><see cref="RoomFlags"/> byte.</summary>
    SetRoomFlags = 9,

    /// <summary>View id, method name, <see cref="RelayTarget"/>, target actor, buffered flag, argument values.</summary>
    Rpc = 10,

    /// <summary>Event code, <see cref="EventReceivers"/>, <see cref="EventCaching"/>, content value.</summary>
    RaiseEvent = 11,

    /// <summary>View id, stream values. Sent unreliable and sequenced.</summary>
    Stream = 12,

    /// <summary>View id, new owner actor.</summary>
    TransferOwnership = 13,

    /// <summary>Actor to become master client.</summary>
    SetMaster = 14,

    /// <summary>View id (0 any), method name (null any): removes this client's matching buffered calls.</summary>
    RemoveCachedRpcs = 15,

    /// <summary>Event code (0 any): removes this client's cached events with that code.</summary>
    RemoveCachedEvents = 16,

    /// <summary>Client clock in ms (long), echoed back with the server time.</summary>
    TimeRequest = 17,

    /// <summary>
    /// Expected properties, expected max players (byte, 0 any), <see cref="MatchmakingMode"/>, expected users,
    /// <see cref="RoomOptions"/> of the room made when none fits, nickname, player properties. Joins a fitting room
    /// or makes one in the same step, so players asking at the same moment meet in one room.
    /// </summary>
    JoinRandomOrCreateRoom = 18,
}
