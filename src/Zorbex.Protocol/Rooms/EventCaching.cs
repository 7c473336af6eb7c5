namespace Zorbex.Protocol.Rooms;

public enum EventCaching : byte
{
    DoNotCache = 0,

    /// <summary>Kept in the room and replayed to joiners in order.</summary>
    AddToRoomCache = 1,
}
