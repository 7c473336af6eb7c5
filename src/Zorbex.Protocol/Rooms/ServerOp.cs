namespace Zorbex.Protocol.Rooms;

/// <summary>
/// First byte of every packet the server sends. Relayed messages carry the sender as the server knows it.
/// Numbers are part of the wire format: never renumber.
/// </summary>
public enum ServerOp : byte
{
    /// <summary>User id, region, server time (ms).</summary>
    Welcome = 1,

    /// <summary>The refused <see cref="ClientOp"/>, <see cref="RoomError"/> (int), message.</summary>
    OperationRefused = 2,

    /// <summary>No body.</summary>
    JoinedLobby = 3,

    /// <summary>No body.</summary>
    LeftLobby = 4,

    /// <summary>
    /// Last-page flag, count, then <see cref="RoomListEntry"/> each. A list longer than one page comes as several
    /// messages in order; the one flagged last completes it.
    /// </summary>
    RoomList = 5,

    /// <summary><see cref="RoomSnapshot"/>; the room cache follows as Rpc and Event messages, in order.</summary>
    Joined = 6,

    /// <summary>The failed <see cref="ClientOp"/>, <see cref="RoomError"/> (int), message.</summary>
    JoinFailed = 7,

    /// <summary><see cref="PlayerInfo"/> (also sent when an inactive player returns).</summary>
    PlayerEntered = 8,

    /// <summary>Actor, became-inactive flag.</summary>
    PlayerLeft = 9,

    /// <summary>Sender actor, changed properties.</summary>
    RoomPropertiesChanged = 10,

    /// <summary>Sender actor, target actor, nickname (null unchanged), changed properties.</summary>
    PlayerPropertiesChanged = 11,

    /// <summary>New master actor.</summary>
    MasterChanged = 12,

    /// <summary>Sender actor, server time, view id, method name, argument values.</summary>
    Rpc = 13,

    /// <summary>Sender actor, server time, event code, content value.</summary>
    Event = 14,

    /// <summary>Sender actor, server time, view id, stream values.</summary>
    Stream = 15,

    /// <summary>View id, new owner, previous owner.</summary>
    OwnershipChanged = 16,

    /// <summary>Open flag, visible flag.</summary>
    RoomFlagsChanged = 17,

    /// <summary>Client clock echoed (long), server time (ms).</summary>
    TimeResponse = 18,

    /// <summary>No body: the leave was done.</summary>
    LeftRoom = 19,
}
