using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

// Join-or-create: the search and the new room in one step under the server's lock, so that no other join or create
// runs between them and players who ask at the same moment end in one room.
public sealed partial class RoomServer
{
    private void HandleJoinRandomOrCreate(PeerSession session, ref PayloadReader reader)
    {
        var expectedProps = reader.ReadTable();
        var expectedMax = reader.ReadByte();
        var mode = (MatchmakingMode)reader.ReadByte();
        var expectedUsers = RoomOptions.ReadStrings(ref reader);
        var options = RoomOptions.Read(ref reader);
        var nick = reader.ReadString() ?? string.Empty;
        var props = reader.ReadTable();
        End(ref reader);

        if (!CanEnter(session, ClientOp.JoinRandomOrCreateRoom))
        {
            return;
        }

        if (!ValidProperties(props, _options.MaxPlayerProperties, out var why)
            || !ValidProperties(expectedProps, _options.MaxRoomProperties, out why))
        {
            JoinFailed(session, ClientOp.JoinRandomOrCreateRoom, RoomError.PropertyTooLarge, why);
            return;
        }

        if (TryJoinRandom(session, expectedProps, expectedMax, mode, expectedUsers, nick, props))
        {
            return;
        }

        // The new room is one the same search finds: it holds the asked-for properties and size, and it is open and
        // listed, whatever else its options say.
        foreach (var (key, value) in expectedProps)
        {
            options.CustomProperties[key] = value;
        }

        if (expectedMax != 0)
        {
            options.MaxPlayers = expectedMax;
        }

        options.IsOpen = true;
        options.IsVisible = true;
        CreateAndEnter(session, ClientOp.JoinRandomOrCreateRoom, options, expectedUsers, nick, props);
    }
}
