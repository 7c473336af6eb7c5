using System.Text.Json.Nodes;
using Zorbex.Server.RoomDirectory;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>The directory's choice of a room server, on a real store, with the clock moved by hand.</summary>
[Trait("Category", "Server")]
public sealed class RoomDirectoryStoreTests : IAsyncLifetime
{
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan DropAfter = TimeSpan.FromSeconds(6);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-directory-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly DataStore _store;
    private readonly RoomDirectoryStore _directory;

    public RoomDirectoryStoreTests()
    {
        Directory.CreateDirectory(_folder);
        _store = DataStore.Create(TestBackend.NewDatabase(), Path.Combine(_folder, BackendServer.StoreFileName));
        _directory = new RoomDirectoryStore(_store, DropAfter, Heartbeat, _clock);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // Through the test framework's own lifetime: it does not dispose a test class that is only async-disposable.
    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static JsonObject Level(int level) => new() { ["lvl"] = level, ["bp"] = 0 };

    private static OpenRoom Room(string name, int level, int players, bool visible = true) =>
        new(name, visible, 12, [.. Enumerable.Range(0, players).Select(i => $"{name}-p{i}")], Level(level));

    private Task Beat(string id, int peers = 0, OpenRoom[]? rooms = null, string[]? seated = null) =>
        _directory.BeatAsync(new RoomServerHeartbeat(id, "127.0.0.1", id == "a" ? 5001 : 5002, peers, rooms?.Length ?? 0, rooms ?? [], seated));

    private async Task<string?> Ask(string player, JsonObject? match, string? room = null) =>
        (await _directory.ChooseAsync(player, match, 12, room))?.Id;

    [Fact]
    public async Task Players_asking_for_one_match_before_any_heartbeat_shows_them_fill_one_server_before_the_next()
    {
        await Beat("a");
        await Beat("b");

        var answers = new List<string?>();
        for (var i = 0; i < 24; i++)
        {
            answers.Add(await Ask("p" + i, Level(3)));
        }

        Assert.Single(answers.Take(12).Distinct());
        Assert.Single(answers.Skip(12).Distinct());
        Assert.NotEqual(answers[0], answers[12]);
        // Asking again is answered the same, and takes no second place.
        Assert.Equal(answers[5], await Ask("p5", Level(3)));
        Assert.Equal(answers[13], await Ask("p13", Level(3)));
    }

    [Fact]
    public async Task An_open_matching_room_is_chosen_over_the_least_loaded_server_until_its_places_are_taken()
    {
        // "b" is busier, but holds the only room the search fits with places left; "a" holds one of another level.
        await Beat("a", peers: 0, [Room("other-level", level: 4, players: 2)]);
        await Beat("b", peers: 40, [Room("fits", level: 3, players: 10), Room("hidden", level: 3, players: 1, visible: false)]);

        Assert.Equal("b", await Ask("x1", Level(3)));
        Assert.Equal("b", await Ask("x2", Level(3)));
        // Its two places are promised: the next player goes to the least loaded server.
        Assert.Equal("a", await Ask("x3", Level(3)));
        // Once "b"'s heartbeat shows the two seated in the room they filled, "b" has no place for the search.
        await Beat("b", peers: 42, seated: ["x1", "x2"]);
        Assert.Equal("a", await Ask("x4", Level(3)));
        // A search that names nothing to match fits any listed room.
        await Beat("b", peers: 42, [Room("any", level: 9, players: 11)]);
        Assert.Equal("b", await Ask("x5", []));
    }

    [Fact]
    public async Task A_named_room_is_answered_with_the_server_that_holds_it_and_a_player_joining_nothing_with_the_least_loaded()
    {
        await Beat("a", peers: 1);
        await Beat("b", peers: 30, [Room("squad-room", level: 3, players: 1, visible: false)]);

        Assert.Equal("b", await Ask("member", null, room: "squad-room"));
        Assert.Null(await Ask("member", null, room: "no-such-room"));
        Assert.Equal("a", await Ask("idle", null));
    }

    [Fact]
    public async Task A_server_is_dropped_once_its_last_heartbeat_is_older_than_the_drop_time_and_its_players_go_elsewhere()
    {
        await Beat("a");
        await Beat("b", peers: 50);
        Assert.Equal("a", await Ask("p1", Level(3)));

        // "b" keeps beating, "a" stops.
        _clock.Advance(DropAfter);
        await Beat("b", peers: 50);
        Assert.Equal(["a", "b"], (await _directory.ListAsync()).Select(s => s.Id));
        Assert.Equal("a", await Ask("p2", Level(3)));

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(["b"], (await _directory.ListAsync()).Select(s => s.Id));
        Assert.Equal("b", await Ask("p3", Level(3)));
        // A player sent to the dropped server is sent again.
        Assert.Equal("b", await Ask("p1", Level(3)));

        _clock.Advance(DropAfter + TimeSpan.FromMilliseconds(1));
        Assert.Empty(await _directory.ListAsync());
        Assert.Null(await Ask("p4", Level(3)));
    }

    [Theory]
    [InlineData("", "127.0.0.1", 5000, "id")]
    [InlineData("a", "not a host!", 5000, "host")]
    [InlineData("a", "127.0.0.1", 0, "port")]
    [InlineData("a", "127.0.0.1", 70000, "port")]
    public void A_heartbeat_without_a_usable_address_is_refused(string id, string host, int port, string named)
    {
        var problem = RoomDirectoryStore.Problem(new RoomServerHeartbeat(id, host, port, 0, 0, []));
        Assert.NotNull(problem);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_heartbeat_listing_a_room_with_a_value_no_search_can_match_is_refused()
    {
        var room = new OpenRoom("r", true, 12, [], new JsonObject { ["lvl"] = new JsonObject { ["nested"] = 1 } });
        Assert.NotNull(RoomDirectoryStore.Problem(new RoomServerHeartbeat("a", "rooms1.example", 5000, 0, 1, [room])));
        Assert.Null(RoomDirectoryStore.Problem(new RoomServerHeartbeat("a", "rooms1.example", 5000, 0, 1, [room with { Lobby = Level(3) }])));
    }
}
