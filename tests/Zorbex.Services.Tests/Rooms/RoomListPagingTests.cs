/*
 * Creates six rooms under a tiny page limit, then has a separate client join the lobby and checks
 * that its first list update already holds every room with its property.
 */
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
public class RoomListPagingTests
{
    [Fact]
    public void AListSentInPagesReachesTheGameAsOneWholeList()
    {
        // Pages so small that each room comes on its own.
        using var bed = new RoomTestBed(new RoomServerOptions { RoomListPageBytes = 64 });
        var names = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // The key is both set and named in LobbyProperties, because the test later reads it
            // from the list entries.
            var host = bed.InNewRoom($"host{i}", new RoomOptions
            {
                MaxPlayers = 12,
                LobbyProperties = ["lvl"],
                CustomProperties = new PropertyTable { ["lvl"] = i },
            });
            names.Add(host.CurrentRoom!.Name);
        }

        var watcher = bed.Connected("watcher");
        var lists = new List<IReadOnlyList<RoomListEntry>>();
        // Subscribed before joining, so the first report cannot be missed.
        watcher.RoomListUpdated += lists.Add;
        Assert.True(watcher.JoinLobby());
        bed.Until(() => lists.Count > 0, "the room list comes");

        // The first report is the whole list (updates of rooms that changed may follow it).
        var list = lists[0];
        // Sorting both sides ignores arrival order, yet a missing or repeated room still fails.
        Assert.Equal(names.Order(), list.Select(e => e.Name).Order());
        Assert.Equal(Enumerable.Range(0, 6), list.Select(e => (int)e.Properties["lvl"]!).Order());
        Assert.Equal(6, watcher.RoomList.Count);
    }
}
