namespace Zorbex.Protocol.Rooms;

/// <summary>Options of a room as its creator asks for them.</summary>
public sealed class RoomOptions
{
    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    /// <summary>0 means the server's limit.</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>How long a player who dropped keeps its slot and actor number, in ms; 0 removes it at once.</summary>
    public int PlayerTtlMs { get; set; }

    /// <summary>How long a room with no active player is kept, in ms.</summary>
    public int EmptyRoomTtlMs { get; set; }

    /// <summary>Whether a leaving player's buffered calls and cached events leave the room with it.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    /// <summary>The custom room properties shown in the lobby's room list.</summary>
    public string[] LobbyProperties { get; set; } = [];

    public PropertyTable CustomProperties { get; set; } = new();

    public void Write(PayloadWriter writer)
    {
        writer.WriteBool(IsVisible);
        writer.WriteBool(IsOpen);
        writer.WriteByte(MaxPlayers);
        writer.WriteInt(PlayerTtlMs);
        writer.WriteInt(EmptyRoomTtlMs);
        writer.WriteBool(CleanupCacheOnLeave);
        writer.WriteValue(LobbyProperties);
        writer.WriteTable(CustomProperties);
    }

    public static RoomOptions Read(ref PayloadReader reader) => new()
    {
        IsVisible = reader.ReadBool(),
        IsOpen = reader.ReadBool(),
        MaxPlayers = reader.ReadByte(),
        PlayerTtlMs = reader.ReadInt(),
        EmptyRoomTtlMs = reader.ReadInt(),
        CleanupCacheOnLeave = reader.ReadBool(),
        LobbyProperties = ReadStrings(ref reader),
        CustomProperties = reader.ReadTable(),
    };

    /// <summary>A string array value; null or missing entries are dropped.</summary>
    public static string[] ReadStrings(ref PayloadReader reader) => reader.ReadValue() switch
    {
        null => [],
        string?[] strings => strings.Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToArray(),
        _ => throw new PayloadException("Expected a list of strings."),
    };
}
