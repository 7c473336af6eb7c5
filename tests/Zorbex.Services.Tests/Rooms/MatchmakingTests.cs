/*
 * Checks how rooms are listed, found and refused. MatchRoom builds the rooms with varying level,
 * type and visibility, and RoomTestBed connects the players and services them while Until waits.
 * The tests follow a listing through its life, filter random joins by properties and size, fill
 * the oldest room first, and drive a join into its distinct refusal codes.
 */
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
public class MatchmakingTests
{
    /// <summary>
    /// The stage property is set but not named in LobbyProperties, which gives the tests a key that
    /// must stay inside the room.
    /// </summary>
    private static RoomOptions MatchRoom(int lvl, int typ, bool visible = true) => new()
    {
        MaxPlayers = 12,
        IsVisible = visible,
        PlayerTtlMs = 35000,
        EmptyRoomTtlMs = 37000,
        CleanupCacheOnLeave = false,
        LobbyProperties = ["lvl", "typ", "mv", "n", "t", "bp"],
        CustomProperties = new PropertyTable { ["lvl"] = lvl, ["typ"] = typ, ["bp"] = 0, ["stage"] = 4, ["n"] = "12|Ann" },
    };

    [Fact]
    public void LobbyListsVisibleRoomsWithOnlyTheLobbyProperties()
    {
        using var bed = new RoomTestBed();
        var watcher = bed.Connected("watcher");
        Assert.True(watcher.JoinLobby());
        bed.Until(() => watcher.InLobby, "the watcher is in the lobby");

        var updates = new List<RoomListEntry>();
        // RoomList shows only the present state; the raw updates are collected as well so that
        // entries marked as removed can be inspected.
        watcher.RoomListUpdated += updates.AddRange;
        var host = bed.InNewRoom("host", MatchRoom(3, 0));
        var hidden = bed.InNewRoom("hidden", MatchRoom(3, 0, visible: false));

        // The hidden room's creation reaches the lobby only as an entry to drop.
        bed.Until(() => updates.Any(e => e.Name == hidden.CurrentRoom!.Name), "the lobby hears of the hidden room");
        Assert.All(updates.Where(e => e.Name == hidden.CurrentRoom!.Name), e => Assert.True(e.Removed));
        bed.Until(() => watcher.RoomList.ContainsKey(host.CurrentRoom!.Name), "the room is listed");

        var entry = Assert.Single(watcher.RoomList.Values);
        // The host alone is inside, so the entry reads 1 of 12 and open.
        Assert.Equal((1, 12, true), (entry.PlayerCount, entry.MaxPlayers, entry.IsOpen));
        Assert.Equal(3, entry.Properties["lvl"]);
        Assert.False(entry.Properties.ContainsKey("stage"));

        // A change of a lobby key reaches the list; other keys stay in the room.
        host.CurrentRoom!.SetCustomProperties(new PropertyTable { ["lvl"] = 4, ["stage"] = 9 });
        bed.Until(() => watcher.RoomList[entry.Name].Properties["lvl"] is 4, "the new level is listed");
        Assert.False(watcher.RoomList[entry.Name].Properties.ContainsKey("stage"));

        // Closing the room reaches the lobby; once left it stays listed, empty, for its empty-room time.
        host.CurrentRoom!.IsOpen = false;
        bed.Until(() => !watcher.RoomList[entry.Name].IsOpen, "the closed flag is listed");
        // Leaving with becomeInactive false gives up the slot at once, instead of holding it for
        // the player's 35,000 ms return time.
        host.LeaveRoom(becomeInactive: false);
        bed.Until(() => watcher.RoomList.Count == 1 && watcher.RoomList[entry.Name].PlayerCount == 0, "the count drops");
    }

    [Fact]
    public void RandomJoinHonoursExpectedPropertiesAndMaxPlayers()
    {
        using var bed = new RoomTestBed();
        var skirmish = bed.InNewRoom("a", MatchRoom(3, 0));
        var assault = bed.InNewRoom("b", MatchRoom(3, 1));
        // Has the same properties as the wanted room but is hidden, so a random join that ignored
        // visibility could land here.
        bed.InNewRoom("hidden", MatchRoom(3, 1, visible: false));

        var seeker = bed.Connected("seeker");
        // The level fits both visible rooms; only typ 1 separates the second from the first.
        seeker.JoinRandomRoom(new PropertyTable { ["lvl"] = 3, ["typ"] = 1 });
        bed.Until(() => seeker.InRoom, "the seeker joins");
        Assert.Equal(assault.CurrentRoom!.Name, seeker.CurrentRoom!.Name);

        var picky = bed.Connected("picky");
        RoomError? failure = null;
        picky.JoinRandomFailed += (code, _) => failure = code;
        // Level 3 would match, but the rooms were made for 12 players and the request wants 8, so
        // the size alone causes the failure.
        picky.JoinRandomRoom(new PropertyTable { ["lvl"] = 3 }, expectedMaxPlayers: 8);
        bed.Until(() => failure is not null, "the random join fails");
        Assert.Equal(RoomError.NoMatchFound, failure);
        Assert.Equal(ClientState.ConnectedToMaster, picky.State);

        // The same client asks again with 12 and typ 0, which shows that a failed random join
        // leaves it usable and that the size filter can also match.
        picky.JoinRandomRoom(new PropertyTable { ["lvl"] = 3, ["typ"] = 0 }, expectedMaxPlayers: 12);
        bed.Until(() => picky.InRoom, "the second try joins");
        Assert.Equal(skirmish.CurrentRoom!.Name, picky.CurrentRoom!.Name);
    }

    [Fact]
    public void FillOldestModeFillsTheOldestRoomFirst()
    {
        using var bed = new RoomTestBed();
        var oldest = bed.InNewRoom("first", MatchRoom(1, 0));
        bed.InNewRoom("second", MatchRoom(1, 0));
        bed.InNewRoom("third", MatchRoom(1, 0));

        // The oldest room grows from 1 to 4 players of 12, so it has space throughout and no
        // member may be placed elsewhere.
        for (var i = 0; i < 3; i++)
        {
            var c = bed.Connected("squad" + i);
            c.JoinRandomRoom(new PropertyTable { ["lvl"] = 1 }, 12, MatchmakingMode.FillOldest);
            bed.Until(() => c.InRoom, "a squad member joins");
            Assert.Equal(oldest.CurrentRoom!.Name, c.CurrentRoom!.Name);
        }
    }

    [Fact]
    public void ExpectedUsersHoldTheirSlotsAndFullOrClosedRoomsRefuse()
    {
        using var bed = new RoomTestBed();
        var leader = bed.Connected("leader");
        // Three slots, one taken by the leader and one held for mate, leave a single free slot for
        // strangers.
        leader.CreateRoom(new RoomOptions { MaxPlayers = 3 }, ["leader", "mate"]);
        bed.Until(() => leader.InRoom, "the leader creates");
        var name = leader.CurrentRoom!.Name;

        var stranger = bed.Connected("stranger");
        stranger.JoinRoom(name);
        bed.Until(() => stranger.InRoom, "a stranger takes the free slot");

        var late = bed.Connected("late");
        RoomError? failure = null;
        late.JoinRoomFailed += (code, _) => failure = code;
        late.JoinRoom(name);
        bed.Until(() => failure is not null, "the third stranger is refused");
        // Only two of three players are present, so the code must say that the slot is reserved
        // and not that the room is full.
        Assert.Equal(RoomError.SlotReserved, failure);

        var mate = bed.Connected("mate");
        mate.JoinRoom(name);
        bed.Until(() => mate.InRoom, "the expected user still gets in");

        // The variable is reset before each new attempt; otherwise Until would return at once with
        // the previous refusal.
        failure = null;
        late.JoinRoom(name);
        bed.Until(() => failure is not null, "a full room refuses");
        // With mate inside, the count is 3 of 3 and the same request now gets a different code.
        Assert.Equal(RoomError.RoomFull, failure);

        failure = null;
        var other = bed.InNewRoom("other", new RoomOptions { MaxPlayers = 4 });
        other.CurrentRoom!.IsOpen = false;
        // Waits until the closing shows on the owner's side before the join is sent; with 1 of 4
        // slots used, being full can't be the reason for the refusal.
        bed.Until(() => !other.CurrentRoom.IsOpen, "the room closes");
        late.JoinRoom(other.CurrentRoom.Name);
        bed.Until(() => failure is not null, "a closed room refuses");
        Assert.Equal(RoomError.RoomClosed, failure);

        failure = null;
        late.JoinRoom("no-such-room");
        bed.Until(() => failure is not null, "an unknown room refuses");
        Assert.Equal(RoomError.RoomNotFound, failure);
    }

    [Fact]
    public void CreatedRoomsGetDistinctServerNamesAndFirstActorIsMaster()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.InNewRoom("b");

        Assert.NotEqual(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        // No name was passed in, so the server made one, 32 characters long.
        Assert.Equal(32, a.CurrentRoom.Name.Length);
        // Actor numbers start at 1 in each room, and the first actor becomes its master.
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);
        Assert.True(a.IsMasterClient);
    }
}
