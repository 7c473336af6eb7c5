using System.Diagnostics;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>What a lobby is sent: only the listed properties, within bounds, in pages, and not on every ask.</summary>
[Trait("Category", "Server")]
public sealed class LobbyListTests
{
    private static readonly string Long = new('x', 2000);

    // The test's peers are polled only while it waits on them: a busy machine must not have the server drop them
    // for silence.
    private static RoomServerOptions Patient => new() { DisconnectTimeout = TimeSpan.FromSeconds(30) };

    private static RoomOptions Listing(PropertyTable props, params string[] listed) => new()
    {
        MaxPlayers = 4,
        EmptyRoomTtlMs = 60_000,
        LobbyProperties = listed,
        CustomProperties = props,
    };

    /// <summary>The room-list messages the peer got: whether each is a last page, its entries, and its size.</summary>
    private static List<(bool Last, List<RoomListEntry> Entries, int Bytes)> Pages(RawPeer peer) => peer.Received
        .Where(p => p[0] == (byte)ServerOp.RoomList)
        .Select(p =>
        {
            var reader = new PayloadReader(p.AsSpan(1));
            var last = reader.ReadBool();
            var entries = new List<RoomListEntry>();
            for (var count = reader.ReadCount(); count > 0; count--)
            {
                entries.Add(RoomListEntry.Read(ref reader));
            }

            return (last, entries, p.Length);
        })
        .ToList();

    public static TheoryData<string, RoomOptions> Oversized => new()
    {
        { "more listed keys than a lobby shows", Listing(new PropertyTable(), Enumerable.Range(0, 256).Select(i => $"k{i}").ToArray()) },
        { "a listed value over the listed size", Listing(new PropertyTable { ["n"] = Long }, "n") },
        { "a listed key longer than any key", Listing(new PropertyTable(), new string('k', 65)) },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void ARoomThatWouldListTooMuchIsRefusedWithTheReason(string what, RoomOptions options)
    {
        using var server = new RoomServer(Patient);
        server.Start();
        using var host = new RawPeer(server.Port, "host");
        RawPeer.Until(() => host.SignedIn, host);
        host.Create(options);
        Assert.True(host.AwaitRoom() is null, what);
        Assert.Equal((ClientOp.CreateRoom, RoomError.PropertyTooLarge), host.Refusals().Single());
        Assert.Equal(0, server.RoomCount);
    }

    [Fact]
    public void AListedValueGrowsOnlyWithinTheListedSizeWhileOtherKeysMayBeLarge()
    {
        using var server = new RoomServer(Patient);
        server.Start();
        using var host = new RawPeer(server.Port, "host");
        RawPeer.Until(() => host.SignedIn, host);
        host.Create(Listing(new PropertyTable { ["n"] = "Ann", ["stage"] = Long }, "n"));
        Assert.NotNull(host.AwaitRoom());
        host.Send(w =>
        {
            w.WriteByte((byte)ClientOp.SetRoomProperties);
            w.WriteTable(new PropertyTable { ["n"] = Long });
        });
        host.Send(w =>
        {
            w.WriteByte((byte)ClientOp.SetRoomProperties);
            w.WriteTable(new PropertyTable { ["stage"] = Long + "y", ["n"] = "Bob" });
        });

        RawPeer.Until(() => host.Received.Any(p => p[0] == (byte)ServerOp.RoomPropertiesChanged), host);
        Assert.Equal((ClientOp.SetRoomProperties, RoomError.PropertyTooLarge), host.Refusals().Single());
        Assert.Single(host.Received, p => p[0] == (byte)ServerOp.RoomPropertiesChanged);
    }

    [Fact]
    public void ALongListComesInPagesThatTogetherHoldEveryRoom()
    {
        using var server = new RoomServer(Patient);
        server.Start();
        var hosts = new List<RawPeer>();
        try
        {
            // Twenty rooms each listing as much as a lobby shows.
            var listed = Enumerable.Range(0, 8).Select(i => $"k{i}").ToArray();
            var props = new PropertyTable();
            foreach (var key in listed)
            {
                props[key] = new string('v', 120);
            }

            for (var i = 0; i < 20; i++)
            {
                var host = new RawPeer(server.Port, $"host{i}");
                hosts.Add(host);
                RawPeer.Until(() => host.SignedIn, host);
                host.Create(Listing(props, listed));
                Assert.NotNull(host.AwaitRoom());
            }

            using var watcher = new RawPeer(server.Port, "watcher");
            RawPeer.Until(() => watcher.SignedIn, watcher);
            watcher.Send([(byte)ClientOp.JoinLobby]);
            RawPeer.Until(() => Pages(watcher).Any(p => p.Last), watcher);

            // A page closes before the entry that would take it past 4 KB: some 1 KB each, three to a page. The list
            // is the pages up to the first last one: an update of rooms made just before the join may follow it.
            var pages = Pages(watcher);
            pages = pages[..(pages.FindIndex(p => p.Last) + 1)];
            Assert.InRange(pages.Count, 5, 10);
            Assert.Equal([.. Enumerable.Repeat(false, pages.Count - 1), true], pages.Select(p => p.Last));
            Assert.All(pages, p => Assert.InRange(p.Bytes, 1, 4096 + 16));
            var rooms = pages.SelectMany(p => p.Entries).ToList();
            Assert.Equal(20, rooms.Select(e => e.Name).Distinct().Count());
            Assert.All(rooms, e => Assert.Equal(8, e.Properties.Count));
        }
        finally
        {
            hosts.ForEach(h => h.Dispose());
        }
    }

    [Fact]
    public void JoiningTheLobbyAgainAndAgainIsAnsweredButTheListFollowsOnlyOncePerInterval()
    {
        var interval = TimeSpan.FromSeconds(1);
        using var server = new RoomServer(Patient with { FullRoomListInterval = interval });
        server.Start();
        using var host = new RawPeer(server.Port, "host");
        RawPeer.Until(() => host.SignedIn, host);
        host.Create(Listing(new PropertyTable { ["n"] = "Ann" }, "n"));
        Assert.NotNull(host.AwaitRoom());

        using var flood = new RawPeer(server.Port, "flood");
        RawPeer.Until(() => flood.SignedIn, flood);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 50; i++)
        {
            flood.Send([(byte)ClientOp.JoinLobby]);
        }

        // Every join is answered, and the last is owed its list: it follows once the interval has passed.
        RawPeer.Until(() => flood.Received.Count(p => p[0] == (byte)ServerOp.JoinedLobby) == 50 && Pages(flood).Count >= 2, flood);
        var lists = Pages(flood);
        Assert.InRange(lists.Count, 2, 2 + (int)(watch.Elapsed / interval));
        Assert.All(lists, p => Assert.Equal("Ann", Assert.Single(p.Entries).Properties["n"]));
        Assert.Equal(ServerOp.RoomList, (ServerOp)flood.Received[^1][0]);
    }
}
