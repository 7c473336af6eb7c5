namespace Zorbex.Protocol.Rooms;

/// <summary>Which of the room's open and visible flags an update sets, and to what.</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,
    SetOpen = 1,
    Open = 2,
    SetVisible = 4,
    Visible = 8,
}
