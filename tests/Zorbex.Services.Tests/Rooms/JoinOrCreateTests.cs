/*
 * Exercises JoinRandomOrCreateRoom from three sides: simultaneous requests, a choice between
 * joining and creating, and a refusal. The tests give NewRoom a different stage for each request,
 * so the stage found in the joined room tells whose options made it. Wanted supplies the search
 * filter, which also ends up in the properties of a newly made room. RoomTestBed services the
 * clients while Until waits for their states.
 */
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>A random join that makes the room when none fits, decided by the server in one step.</summary>
[Trait("Category", "Server")]
public class JoinOrCreateTests
{
    /// <summary>
    /// A longer limit for the test with six clients, passed to Until in milliseconds (120,000).
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The lvl key is named for the lobby but given no value here; it comes from the search filter
    /// when the room is made.
    /// </summary>
    private static RoomOptions NewRoom(int stage) => new()
    {
        MaxPlayers = 12,
        PlayerTtlMs = 35000,
        EmptyRoomTtlMs = 37000,
        LobbyProperties = ["lvl", "typ"],
        CustomProperties = new PropertyTable { ["stage"] = stage },
    };

    /// <summary>
    /// Both keys must match for a room to fit, so Wanted(4) passes by a room made with Wanted(3)
    /// although bp is 0 in both.
    /// </summary>
    private static PropertyTable Wanted(int lvl) => new() { ["lvl"] = lvl, ["bp"] = 0 };

    [Fact]
    public void PlayersAskingAtTheSameMomentMeetInOneRoomThatOneOfThemMade()
    {
        using var bed = new RoomTestBed();
        var players = Enumerable.Range(0, 6).Select(i => bed.Connected("p" + i)).ToArray();
        var created = new List<RoomClient>();
        // The loop variable is new in each pass, so every handler adds its own client.
        foreach (var p in players) p.CreatedRoom += () => created.Add(p);

        // All six ask before any answer can arrive.
        for (var i = 0; i < players.Length; i++) Assert.True(players[i].JoinRandomOrCreateRoom(Wanted(3), NewRoom(stage: i)));
        bed.Until(() => players.All(p => p.InRoom), "everybody is in a room", (int)Generous.TotalMilliseconds);

        // One distinct name means that all six are in the same room; the single creator on the
        // next line rules out a second room made and abandoned.
        Assert.Single(players.Select(p => p.CurrentRoom!.Name).Distinct());
        var maker = Assert.Single(created);
        Assert.True(maker.IsMasterClient);
        // The room is the maker's, and holds what was searched for, so the others' search found it.
        var room = maker.CurrentRoom!;
        // If player 2 made the room, its stage must be 2; another number would mean that a later
        // request had overwritten the options.
        Assert.Equal(Array.IndexOf(players, maker), room.CustomProperties["stage"]);
        Assert.Equal((3, 0), (room.CustomProperties["lvl"], room.CustomProperties["bp"]));
        // Clients learn of later arrivals by events, so the last joins may still be on their way
        // when everybody is already in the room.
        bed.Until(() => players.All(p => p.CurrentRoom!.PlayerCount == 6), "everybody sees six players", (int)Generous.TotalMilliseconds);
    }

    [Fact]
    public void ARoomThatFitsIsJoinedAndOneThatDoesNotIsLeftAlone()
    {
        using var bed = new RoomTestBed();
        var first = bed.Connected("first");
        first.JoinRandomOrCreateRoom(Wanted(3), NewRoom(1));
        bed.Until(() => first.InRoom, "the first makes a room");

        var other = bed.Connected("other");
        var otherMade = false;
        other.CreatedRoom += () => otherMade = true;
        other.JoinRandomOrCreateRoom(Wanted(4), NewRoom(2));
        bed.Until(() => other.InRoom, "a player of another level makes its own");
        Assert.True(otherMade);
        Assert.NotEqual(first.CurrentRoom!.Name, other.CurrentRoom!.Name);

        var same = bed.Connected("same");
        var sameMade = false;
        same.CreatedRoom += () => sameMade = true;
        same.JoinRandomOrCreateRoom(Wanted(3), NewRoom(3));
        bed.Until(() => same.InRoom, "a player of the first's level joins");
        Assert.False(sameMade);
        Assert.Equal(first.CurrentRoom!.Name, same.CurrentRoom!.Name);
        // Stage 1 is from the first player's options; the 3 sent with this request must be dropped
        // when a room is joined.
        Assert.Equal(1, same.CurrentRoom!.CustomProperties["stage"]);
        Assert.False(same.IsMasterClient);

        // A closed room fits no more: the next player makes a new one.
        first.CurrentRoom!.IsOpen = false;
        // The closing must reach the server before the late player asks, or the room would still
        // count as open.
        bed.Flush(first);
        var late = bed.Connected("late");
        late.JoinRandomOrCreateRoom(Wanted(3), NewRoom(4));
        bed.Until(() => late.InRoom, "a late player finds a room");
        Assert.NotEqual(first.CurrentRoom!.Name, late.CurrentRoom!.Name);
    }

    [Fact]
    public void ARefusedJoinOrCreateIsToldAndLeavesTheClientFreeToTryAgain()
    {
        using var bed = new RoomTestBed();
        var player = bed.Connected("player");
        RoomError? refused = null;
        player.CreateRoomFailed += (error, _) => refused = error;
        var options = NewRoom(1);
        // Over the server's limit for one value, under the client's for one message.
        options.CustomProperties["big"] = new string('x', 3000);
        player.JoinRandomOrCreateRoom(Wanted(3), options);
        bed.Until(() => refused is not null, "the request is refused");
        Assert.Equal(RoomError.PropertyTooLarge, refused);
        // The client must be back on the master, because the second request is accepted only from
        // a state that is ready for one.
        Assert.Equal(ClientState.ConnectedToMaster, player.State);

        Assert.True(player.JoinRandomOrCreateRoom(Wanted(3), NewRoom(1)));
        bed.Until(() => player.InRoom, "the second try makes the room");
    }
}
