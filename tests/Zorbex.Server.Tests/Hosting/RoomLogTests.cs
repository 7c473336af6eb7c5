using Microsoft.Extensions.Logging;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Server.Tests.Rooms;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>The room server's lines in the host's log: a room opened and closed, each once.</summary>
[Trait("Category", "Server")]
public sealed class RoomLogTests
{
    [Fact]
    public void A_room_opened_and_closed_is_one_line_each()
    {
        var log = new LogCapture();
        using var logs = new LoggerFactory([log]);
        using var server = new RoomServer(new RoomServerOptions { Log = logs.CreateLogger<RoomServer>(), DisconnectTimeout = TimeSpan.FromSeconds(30) });
        server.Start();
        using var peer = new RawPeer(server.Port, "host-player");
        RawPeer.Until(() => peer.SignedIn, peer);

        // Left with nobody in it and no time to live, the room closes as its last player leaves.
        peer.Create(new RoomOptions { MaxPlayers = 4, EmptyRoomTtlMs = 0 });
        var room = peer.RoomName();
        peer.Leave();
        RawPeer.Until(() => server.RoomCount == 0, peer);

        var lines = log.Lines.Where(l => l.Contains(room, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains($"Room {room} opened by host-player", lines[0], StringComparison.Ordinal);
        Assert.Contains($"Room {room} closed", lines[1], StringComparison.Ordinal);
    }
}
