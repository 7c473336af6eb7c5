/*
 * Carries a room's full state over the wire as one flat run of fields with no names or tags
 * between them. Write and Read therefore have to list the same fields in the same order and
 * widths, and a change to one needs the same change in the other. Players and view owners each
 * follow their own count, which Read checks before it allocates.
 */
namespace Zorbex.Protocol.Rooms;

/// <summary>The room as a joining client first sees it.</summary>
public sealed record RoomSnapshot(
    string Name,
    int LocalActor,
    int MasterActor,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    int PlayerTtlMs,
    int EmptyRoomTtlMs,
    PropertyTable Properties,
    IReadOnlyList<PlayerInfo> Players,
    IReadOnlyDictionary<int, int> ViewOwners)
{
    public void Write(PayloadWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteInt(LocalActor);
        writer.WriteInt(MasterActor);
        // Travels as a single byte, so only 0 to 255 survives the trip.
        writer.WriteByte((byte)MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
        writer.WriteInt(PlayerTtlMs);
        writer.WriteInt(EmptyRoomTtlMs);
        writer.WriteTable(Properties);
        writer.WriteCount(Players.Count);
        foreach (var player in Players)
        {
            player.Write(writer);
        }

        writer.WriteCount(ViewOwners.Count);
        foreach (var (view, owner) in ViewOwners)
        {
            writer.WriteInt(view);
            writer.WriteInt(owner);
        }
    }

    public static RoomSnapshot Read(ref PayloadReader reader)
    {
        var name = reader.ReadRequiredString();
        var local = reader.ReadInt();
        var master = reader.ReadInt();
        var max = reader.ReadByte();
        var open = reader.ReadBool();
        var visible = reader.ReadBool();
        var playerTtl = reader.ReadInt();
        var emptyTtl = reader.ReadInt();
        var props = reader.ReadTable();
        var playerCount = reader.ReadCount();
        if (playerCount > byte.MaxValue)
        {
            throw new PayloadException("Too many players.");
        }

        var players = new List<PlayerInfo>(playerCount);
        for (var i = 0; i < playerCount; i++)
        {
            players.Add(PlayerInfo.Read(ref reader));
        }

        var viewCount = reader.ReadCount();
        // Each entry is two four-byte ints, so 3 views need 24 bytes left. The long factor keeps a
        // huge count from overflowing the product.
        if (viewCount * 8L > reader.Remaining)
        {
            throw new PayloadException("The view table is cut short.");
        }

        var views = new Dictionary<int, int>(viewCount);
        for (var i = 0; i < viewCount; i++)
        {
            // C# evaluates the index before the right side, so the view is read first, then its
            // owner. A repeated view keeps its last owner.
            views[reader.ReadInt()] = reader.ReadInt();
        }

        return new RoomSnapshot(name, local, master, max, open, visible, playerTtl, emptyTtl, props, players, views);
    }
}
