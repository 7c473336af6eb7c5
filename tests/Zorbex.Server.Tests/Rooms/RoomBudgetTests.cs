using System.Net;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>Many accounts cannot hold every room of the server so that nobody else can open one.</summary>
[Trait("Category", "Server")]
public sealed class RoomBudgetTests
{
    private static readonly RoomOptions Lingering = new() { MaxPlayers = 4, EmptyRoomTtlMs = 300_000 };

    // The test's peers are polled only while it waits on them: a busy machine must not have the server drop them
    // for silence between two waits.
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(30);

    private static RawPeer SignedIn(RoomServer server, string userId, string from)
    {
        var peer = new RawPeer(server.Port, userId, from: IPAddress.Parse(from));
        RawPeer.Until(() => peer.SignedIn, peer);
        return peer;
    }

    [Fact]
    public void OneAddressWithManyAccountsHoldsOnlyItsShareAndOthersStillOpenRooms()
    {
        using var server = new RoomServer(new RoomServerOptions { MaxRooms = 12, MaxRoomsPerAddress = 4, DisconnectTimeout = Patient });
        server.Start();
        var peers = new List<RawPeer>();
        try
        {
            // Twelve accounts from one machine each open a room and stay in it.
            var opened = 0;
            for (var i = 0; i < 12; i++)
            {
                var peer = SignedIn(server, $"hog{i}", "127.0.0.1");
                peers.Add(peer);
                peer.Create(Lingering);
                if (peer.AwaitRoom() is not null)
                {
                    opened++;
                }
                else
                {
                    Assert.Equal((ClientOp.CreateRoom, RoomError.NotAllowed), peer.Refusals().Single());
                }
            }

            Assert.Equal(4, opened);

            // Its rooms nobody plays in go first: one account leaving lets another of that address open one.
            peers[0].Leave();
            peers[4].Create(Lingering);
            Assert.NotNull(peers[4].AwaitRoom());
            Assert.Equal(4, server.RoomCount);

            var other = SignedIn(server, "player", "127.0.0.2");
            peers.Add(other);
            other.Create(Lingering);
            Assert.NotNull(other.AwaitRoom());
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void AtTheCapTheRoomEmptyTheLongestMakesWayAndUnderPressureEmptyRoomsGoSooner()
    {
        using var server = new RoomServer(new RoomServerOptions { MaxRooms = 6, RoomPressureShare = 0.5, EmptyRoomTtlUnderPressureMs = 1000, DisconnectTimeout = Patient });
        server.Start();
        var peers = new List<RawPeer>();
        try
        {
            // Six accounts from six addresses open rooms that linger for minutes once left.
            for (var i = 0; i < 6; i++)
            {
                var peer = SignedIn(server, $"left{i}", $"127.0.0.{10 + i}");
                peers.Add(peer);
                peer.Create(Lingering);
                Assert.NotNull(peer.AwaitRoom());
                peer.Leave();
            }

            var player = SignedIn(server, "player", "127.0.0.2");
            peers.Add(player);
            player.Create(Lingering);
            Assert.NotNull(player.AwaitRoom());
            Assert.Equal(6, server.RoomCount);

            // At half the cap and more, a room left empty goes after a second, not after its five minutes; below
            // it the rest linger as they asked, and the room played in stays.
            RawPeer.Until(() => server.RoomCount < 3, player);
            Assert.InRange(server.RoomCount, 1, 2);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }
}
