namespace Zorbex.Protocol.Rooms;

/// <summary>Why the server refused an operation. Numbers are part of the wire format.</summary>
public enum RoomError
{
    None = 0,
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    NoMatchFound = 4,
    AlreadyInRoom = 5,
    NotInRoom = 6,
    NotMasterClient = 7,
    InvalidRequest = 8,
    TooManyProperties = 9,
    PropertyTooLarge = 10,
    RateLimited = 11,
    SlotReserved = 12,
    NotAllowed = 13,
    CacheFull = 14,
}
