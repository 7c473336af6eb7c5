/*
 * Carries one lobby list entry over the wire, where the removed flag decides whether anything
 * follows the name.
 */
namespace Zorbex.Protocol.Rooms;

/// <summary>A room as the lobby lists it: only the lobby-visible properties travel.</summary>
public sealed record RoomListEntry(string Name, bool Removed, int PlayerCount, int MaxPlayers, bool IsOpen, PropertyTable Properties)
{
    public void Write(PayloadWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteBool(Removed);
        // Read stops at the same point, so both must change together.
        if (Removed)
        {
            return;
        }

        writer.WriteByte((byte)PlayerCount);
        writer.WriteByte((byte)MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteTable(Properties);
    }

    public static RoomListEntry Read(ref PayloadReader reader)
    {
        var name = reader.ReadRequiredString();
        // A removed room gets zeros and an empty table, as no further bytes were sent for it.
        return reader.ReadBool()
            ? new RoomListEntry(name, true, 0, 0, false, new PropertyTable())
            : new RoomListEntry(name, false, reader.ReadByte(), reader.ReadByte(), reader.ReadBool(), reader.ReadTable());
    }
}
