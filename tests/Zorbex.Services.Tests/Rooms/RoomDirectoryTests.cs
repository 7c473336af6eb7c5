/*
 * Tests how players are sent to room servers that register with a back end by heartbeat. A test
 * starts the back end first, then room nodes in this process or as child processes, signs players
 * in, asks FindRoomServerAsync where to play and connects a RoomClient there. The helpers record
 * what they start in the fields, and DisposeAsync takes it down again. Until services the recorded
 * clients while it waits, whereas UntilAsync merely polls, so a condition that depends on a room
 * client's progress needs the former.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;
using Zorbex.Protocol.Rooms;
using Zorbex.Server;
using Zorbex.Server.Functions;
using Zorbex.Server.Hosting;
using Zorbex.Server.RoomDirectory;
using Zorbex.Services.Backend;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>
/// Room servers in processes of their own behind one back end: the players find where to play through the
/// back end, sign in there with their back-end token, and the back end learns of their matches.
/// </summary>
[Trait("Category", "Server")]
public sealed partial class RoomDirectoryTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Given to the back end and to the room servers alike. It is a constant because attributes and
    /// a default parameter use it.
    /// </summary>
    private const string Secret = "room-directory-secret-of-the-tests";
    /// <summary>
    /// The upper limit of a wait, not an expected time: a passing test goes on as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Used by the back end and the nodes alike. The drop time below spans 24 of these, so a few
    /// late beats do not cost a live server its place.
    /// </summary>
    private static readonly TimeSpan Heartbeat = TimeSpan.FromMilliseconds(250);
    // The default: a squad member's ask waits this long for the heartbeat that lists its leader's room.
    private static readonly TimeSpan DropAfter = TimeSpan.FromSeconds(6);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-roomdir-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Kept in the order of starting, which the cleanup reverses: player services and nodes are
    /// disposed before the back end they talk to.
    /// </summary>
    private readonly List<IAsyncDisposable> _owned = [];
    private readonly List<RoomClient> _clients = [];
    private readonly List<Process> _processes = [];
    /// <summary>
    /// Set by StartBackendAsync. The other helpers read its address or services, so a test has to
    /// call that one first.
    /// </summary>
    private BackendServer _backend = null!;

    /// <summary>
    /// Nothing is started here because the tests need different back ends, such as one without a
    /// secret.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    // Through the test framework's own lifetime: it does not dispose a test class that is only async-disposable, which
    // left the room servers' processes running and their folders behind.
    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        foreach (var process in _processes)
        {
            // A test may have killed the process itself already. Waiting for the exit below
            // matters in either case, as the process keeps its data folder in use until then.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            await process.WaitForExitAsync();
            process.Dispose();
        }
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            await owned.DisposeAsync();
        }
        // Pooled SQLite connections keep their database files open after use, which can stop the
        // folder from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The defaults suit a back end that sends players to registered servers. The registration test
    /// passes 0 for roomPort to get a room server within the back end too, and reads the chosen
    /// port from RoomPort.
    /// </summary>
    private async Task<BackendServer> StartBackendAsync(string? secret = Secret, int? roomPort = null)
    {
        // Port 0 lets the system pick a free one, so the address is taken from BaseAddress once
        // started. The sign-in limit is off, as one test signs in 24 players at once from one
        // machine.
        _backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            RoomPort = roomPort,
            HttpPort = 0,
            SntpPort = null,
            DataFolder = Path.Combine(_folder, "backend"),
            SignInLimit = null,
            RoomDirectory = new RoomDirectoryOptions { Secret = secret, HeartbeatInterval = Heartbeat, DropAfter = DropAfter },
        });
        _owned.Add(_backend);
        return _backend;
    }

    /// <summary>
    /// Runs the node inside the test process, so tests can look at its rooms directly. It returns
    /// after the first registration, when the back end knows the node.
    /// </summary>
    private async Task<RoomNode> StartNodeAsync()
    {
        var node = RoomNode.Start(new RoomNodeOptions { Backend = _backend.BaseAddress, Secret = Secret, PublicHost = "127.0.0.1", HeartbeatInterval = Heartbeat });
        _owned.Add(node);
        await node.Registered.WaitAsync(Generous);
        return node;
    }

    /// <summary>A room server as the operator runs it: the server program in its own process.</summary>
    private async Task<(Process Process, int Port)> StartNodeProcessAsync()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Zorbex.Server.dll");
        // The count grows with each process recorded below, so that every node gets a folder of
        // its own.
        var data = Path.Combine(_folder, "node-" + _processes.Count);
        // DOTNET_HOST_PATH names the dotnet host that runs the tests when the SDK's command line
        // started them; otherwise the one on the path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            program, "--Server:Role=rooms", "--room-port", "0", "--data", data, "--contentRoot", AppContext.BaseDirectory,
            "--RoomDirectory:Backend=" + _backend.BaseAddress, "--RoomDirectory:HeartbeatInterval=" + Heartbeat.ToString("c", CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(arg);
        }
        // The secret stays off the command line, where every user of the machine could read it.
        start.Environment["RoomDirectory__Secret"] = Secret;
        var process = Process.Start(start)!;
        // Recorded before anything is awaited, so the process is killed in the cleanup even if it
        // never gets ready.
        _processes.Add(process);
        // Continuations run elsewhere, so the code awaiting the port does not go on inside the
        // handler that reads the output.
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && StartLine().Match(text) is { Success: true } found)
            {
                ready.TrySetResult(int.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        };
        // The lines are ignored but must be read: a redirected pipe that nobody empties fills up,
        // and the child would block on writing to it.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var port = await ready.Task.WaitAsync(Generous);
        // The start line tells the port, not that the back end has heard of the server, so the
        // directory is asked until it lists that port.
        await UntilAsync(async () => (await ListedServers()).Any(s => s.Port == port), "the room server registers");
        return (process, port);
    }

    /// <summary>
    /// Takes the UDP port out of the server's start line. The port was asked for as 0, so the line
    /// is how the test learns it: "on UDP 40123," gives 40123.
    /// </summary>
    [GeneratedRegex(@"^Zorbex room server \S+ on UDP (\d+),")]
    private static partial Regex StartLine();

    /// <summary>
    /// Reads the directory from the back end's own services, so the tests see the list itself and
    /// not an answer picked from it.
    /// </summary>
    private Task<IReadOnlyList<RegisteredRoomServer>> ListedServers() => _backend.Services.GetRequiredService<RoomDirectoryStore>().ListAsync();

    /// <summary>
    /// Signs in as a new player on each call, because each gets a device folder of its own.
    /// Callbacks handed to the context run at once on the calling thread.
    /// </summary>
    private async Task<(BackendServices Services, string Player)> SignedInAsync()
    {
        var folder = Path.Combine(_folder, "device-" + Guid.NewGuid().ToString("N"));
        var context = new ServiceContext(work => work(), folder);
        var services = new BackendServices(new BackendConnection(_backend.BaseAddress, folder), context);
        _owned.Add(services);
        Assert.True((await services.Connection.SignInAsync()).IsSuccess);
        return (services, services.Connection.PlayerId!);
    }

    /// <summary>
    /// Starts a connection without waiting for it; the caller waits with Until, which services the
    /// client because it is recorded here. A token passed in replaces the player's own while the
    /// user id stays the same.
    /// </summary>
    private RoomClient Connect(RoomServerChoice server, BackendServices services, string? token = null)
    {
        var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("eu", server.Host, server.Port)], DisconnectTimeout = TimeSpan.FromSeconds(5) })
        {
            AuthUserId = services.Connection.PlayerId ?? "",
            AuthToken = token ?? services.Connection.Token!,
        };
        _clients.Add(client);
        Assert.True(client.Connect());
        return client;
    }

    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Generous, "timed out waiting until " + what);
            // Every recorded client is serviced, not just those in the condition, since players in
            // one room see each other's changes only when each takes its own messages.
            foreach (var client in _clients)
            {
                client.Service();
            }
            Thread.Sleep(1);
        }
    }

    private static async Task UntilAsync(Func<Task<bool>> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(watch.Elapsed < Generous, "timed out waiting until " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// What the back end is asked for. Wanted holds the same values for the room server's own
    /// matching, and the two must agree for a player to find the match it was sent to.
    /// </summary>
    private static readonly Dictionary<string, object?> Battle = new() { ["lvl"] = 3, ["bp"] = 0 };

    private static PropertyTable Wanted() => new() { ["lvl"] = 3, ["bp"] = 0 };

    /// <summary>
    /// The property names listed for the lobby are those that Wanted filters on. An invisible room
    /// is reached by its name, as the squad test does.
    /// </summary>
    private static RoomOptions NewRoom(bool visible = true) => new()
    {
        MaxPlayers = 12,
        IsVisible = visible,
        PlayerTtlMs = 35000,
        EmptyRoomTtlMs = 37000,
        LobbyProperties = ["lvl", "bp"],
    };

    /// <summary>
    /// Two nodes and 24 players have to give one full room on each node. A split of 13 and 11 would
    /// leave one player over on the first server and one seat empty on the second.
    /// </summary>
    [Fact]
    public async Task Twenty_four_players_pressing_battle_together_make_two_matches_of_twelve_each_whole_on_one_server()
    {
        await StartBackendAsync();
        var nodes = new[] { await StartNodeAsync(), await StartNodeAsync() };

        // All ask where to play before any of them reaches a room server, so no heartbeat shows anyone yet.
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => SignedInAsync()));
        var asking = Stopwatch.StartNew();
        var servers = await Task.WhenAll(players.Select(p => p.Services.FindRoomServerAsync(Battle, null, Generous)));
        output.WriteLine($"24 answers in {asking.ElapsedMilliseconds} ms");
        // A registered answer means a node from the directory and not a room server of the back
        // end's own.
        Assert.All(servers, s => Assert.True(s is { Registered: true }));

        var clients = players.Select((p, i) => Connect(servers[i]!, p.Services)).ToArray();
        Until(() => clients.All(c => c.State == ClientState.ConnectedToMaster), "everybody signs in on the server the back end chose");
        foreach (var client in clients)
        {
            Assert.True(client.JoinRandomOrCreateRoom(Wanted(), NewRoom()));
        }
        // True only if no room is short of players, so an uneven split shows up as a timeout here.
        Until(() => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 12), "every room holds twelve");

        var matches = clients.GroupBy(c => c.CurrentRoom!.Name).ToList();
        Assert.Equal(2, matches.Count);
        // Compares three views of the same match for each node: the server's room list, the
        // clients' room names, and the back end's answers.
        foreach (var node in nodes)
        {
            var room = Assert.Single(node.Rooms.ListRooms());
            Assert.Equal(12, room.Occupied);
            var match = Assert.Single(matches, m => m.Key == room.Name);
            // The clients in it are those the back end sent to this server, and the server knows them by their accounts.
            Assert.All(match, c => Assert.Equal(node.Rooms.Port, servers[Array.IndexOf(clients, c)]!.Port));
            // Both sides are account ids, sorted because the order of joining is left open.
            Assert.Equal(match.Select(c => players[Array.IndexOf(clients, c)].Player).Order(), room.Players.Order());
        }
    }

    /// <summary>
    /// Uses real processes so that a server can vanish without a word: a killed process cannot sign
    /// off, and the missing heartbeats are the one sign of its end.
    /// </summary>
    [Fact]
    public async Task A_killed_room_server_is_dropped_once_its_heartbeats_stop_and_new_matches_go_to_the_other()
    {
        await StartBackendAsync();
        var first = await StartNodeProcessAsync();
        var second = await StartNodeProcessAsync();
        var (services, _) = await SignedInAsync();

        var before = await services.FindRoomServerAsync(Battle, null, Generous);
        // The server to kill is the one the player was sent to, so that the later question has an
        // earlier answer that is no longer valid.
        var (doomed, survivor) = before!.Port == first.Port ? (first, second) : (second, first);
        doomed.Process.Kill(entireProcessTree: true);
        await doomed.Process.WaitForExitAsync();
        var killed = Stopwatch.StartNew();

        await UntilAsync(async () => (await ListedServers()).All(s => s.Port != doomed.Port), "the killed server is dropped");
        output.WriteLine($"dropped {killed.ElapsedMilliseconds} ms after the kill (heartbeat {Heartbeat.TotalMilliseconds} ms, drop after {DropAfter.TotalMilliseconds} ms)");
        var left = Assert.Single(await ListedServers());
        Assert.Equal(survivor.Port, left.Port);

        // The same player, asking again for the same match, and a new one are both sent to the server still there.
        var (other, _) = await SignedInAsync();
        // The earlier answer to the same question named the killed server, so this fails if the
        // back end repeats it.
        Assert.Equal(survivor.Port, (await services.FindRoomServerAsync(Battle, null, Generous))!.Port);
        Assert.Equal(survivor.Port, (await other.FindRoomServerAsync(Battle, null, Generous))!.Port);
        var client = Connect((await other.FindRoomServerAsync(Battle, null, Generous))!, other);
        Until(() => client.State == ClientState.ConnectedToMaster, "a player signs in on the server still there");
    }

    /// <summary>
    /// Follows a squad from the leader's hidden room to the match record: members find the server
    /// by the room's name, join, and the record is looked up after the leader has left.
    /// </summary>
    [Fact]
    public async Task A_squad_lands_on_its_leaders_server_and_the_back_end_hears_of_its_match()
    {
        await StartBackendAsync();
        var busy = await StartNodeAsync();
        var quiet = await StartNodeAsync();
        var (leaderServices, leaderId) = await SignedInAsync();

        // The leader makes the squad's hidden room wherever the back end sends it.
        var leaderServer = (await leaderServices.FindRoomServerAsync(Battle, null, Generous))!;
        var leader = Connect(leaderServer, leaderServices);
        Until(() => leader.State == ClientState.ConnectedToMaster, "the leader signs in");
        Assert.True(leader.CreateRoom(NewRoom(visible: false)));
        Until(() => leader.InRoom, "the leader is in its room");
        var roomName = leader.CurrentRoom!.Name;
        // The back end chose the server, so either node may be the leader's, whatever their names
        // suggest.
        var leaders = leaderServer.Port == busy.Rooms.Port ? busy : quiet;

        // The members ask at once, before a heartbeat can list the room: the back end waits for the one that does.
        var members = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => SignedInAsync()));
        // No properties are given, just the room's name, so the answer depends on which server
        // lists that room.
        var memberServers = await Task.WhenAll(members.Select(m => m.Services.FindRoomServerAsync(null, roomName, Generous)));
        Assert.All(memberServers, s => Assert.Equal(leaderServer.Port, s!.Port));
        // A player joining nothing in particular goes to the server with fewer players.
        var (loner, _) = await SignedInAsync();
        // The leader is counted on one server and nobody on the other, so the other has fewer
        // players.
        Assert.NotEqual(leaderServer.Port, (await loner.FindRoomServerAsync(null, null, Generous))!.Port);

        var clients = members.Select((m, i) => Connect(memberServers[i]!, m.Services)).ToArray();
        Until(() => clients.All(c => c.State == ClientState.ConnectedToMaster), "the members sign in");
        foreach (var client in clients)
        {
            Assert.True(client.JoinRoom(roomName));
        }
        // The leader's own count is checked too, so that it has seen its members before it leaves.
        Until(() => clients.All(c => c.InRoom) && leader.CurrentRoom!.PlayerCount == 4, "the squad is in one room");
        Assert.Equal(4, Assert.Single(leaders.Rooms.ListRooms()).Occupied);

        // The room server reports the match as the leader leaves, and the back end takes its scores.
        Assert.True(leader.LeaveRoom(becomeInactive: false));
        var ledger = _backend.Services.GetRequiredService<MatchLedger>();
        // The lookup is given time to wait, as the report travels from the room server to the back
        // end after the leave.
        Assert.NotNull(await ledger.FindAsync(roomName, leaderId, Generous, CancellationToken.None));
        Assert.NotNull(await ledger.FindAsync(roomName, members[0].Player, Generous, CancellationToken.None));
    }

    /// <summary>
    /// Connects twice under one player's id, once with the real token and once with a made-up one,
    /// so the token alone decides who gets in.
    /// </summary>
    [Fact]
    public async Task A_room_server_signs_in_only_players_whose_back_end_token_is_good()
    {
        await StartBackendAsync();
        var node = await StartNodeAsync();
        var (services, player) = await SignedInAsync();
        var server = (await services.FindRoomServerAsync(null, null, Generous))!;
        Assert.Equal(node.Rooms.Port, server.Port);

        var honest = Connect(server, services);
        DisconnectCause? refused = null;
        var forger = Connect(server, services, token: "not-a-token");
        // Subscribed before Until first services the client, so the refusal cannot arrive unheard.
        forger.Disconnected += cause => refused = cause;
        Until(() => honest.State == ClientState.ConnectedToMaster && refused is not null, "the honest player is in and the forger refused");
        // The id comes from the account behind the token and must be the one the back end gave at
        // sign-in.
        Assert.Equal(player, honest.UserId);
        Assert.Equal(DisconnectCause.InvalidAuthentication, refused);
    }

    /// <summary>
    /// With a single node, both players land on one server and, asking for the same properties, in
    /// one room. A ban made at the back end must then end one connection and leave the other alone.
    /// </summary>
    [Fact]
    public async Task A_ban_ends_the_players_connection_on_a_registered_room_server_by_its_next_heartbeat()
    {
        await StartBackendAsync();
        await StartNodeAsync();
        var (services, player) = await SignedInAsync();
        var (other, _) = await SignedInAsync();
        var banned = Connect((await services.FindRoomServerAsync(Battle, null, Generous))!, services);
        var stays = Connect((await other.FindRoomServerAsync(Battle, null, Generous))!, other);
        DisconnectCause? cause = null;
        banned.Disconnected += c => cause = c;
        Until(() => banned.State == ClientState.ConnectedToMaster && stays.State == ClientState.ConnectedToMaster, "both sign in");
        Assert.True(banned.JoinRandomOrCreateRoom(Wanted(), NewRoom()));
        // The first player's room must exist before the second asks for a match, so that the
        // second joins it and does not create another.
        Until(() => banned.InRoom, "the first is in a room");
        Assert.True(stays.JoinRandomOrCreateRoom(Wanted(), NewRoom()));
        Until(() => stays.InRoom && stays.CurrentRoom!.PlayerCount == 2, "both are in the room");

        // The operator's ban reaches the room server, which checked the player's token only at the sign-in.
        Assert.Equal(0, await Zorbex.Server.Operator.OperatorCommands.ForServer(_backend).RunAsync(["ban", player], new StringWriter()));
        // Nothing is sent to the node by the test itself; the wait covers the ban's way there and
        // the server closing the connection.
        Until(() => cause is not null, "the banned player's connection ends");
        Assert.Equal(DisconnectCause.Banned, cause);
        Until(() => stays.CurrentRoom!.PlayerCount == 1, "the other player sees the banned one leave");
        Assert.True(stays.InRoom);
    }

    /// <summary>
    /// The rows cover the right secret, one that is a character short, and none, and then a back
    /// end without a secret, which must refuse a given one as well as a missing one with Forbidden.
    /// </summary>
    [Theory]
    [InlineData(Secret, Secret, HttpStatusCode.OK)]
    [InlineData(Secret, "room-directory-secret-of-the-test", HttpStatusCode.Unauthorized)]
    [InlineData(Secret, "", HttpStatusCode.Unauthorized)]
    [InlineData(null, Secret, HttpStatusCode.Forbidden)] // a back end with no secret takes no room servers
    [InlineData(null, "", HttpStatusCode.Forbidden)]
    public async Task A_registration_is_taken_only_with_the_back_ends_secret(string? backendSecret, string given, HttpStatusCode expected)
    {
        // The back end gets a room server of its own here, so that players have somewhere to go
        // when the registration is refused.
        await StartBackendAsync(backendSecret, roomPort: 0);
        using var http = new HttpClient { BaseAddress = _backend.BaseAddress };
        // A heartbeat written by hand, with no server behind it: nobody connects to port 40000,
        // the test looks only at whether the directory hands it out.
        using var request = new HttpRequestMessage(HttpMethod.Post, RoomServerRoutes.Heartbeat)
        {
            Content = JsonContent.Create(new RoomServerHeartbeat("intruder", "127.0.0.1", 40000, 0, 0, [])),
        };
        // An empty value means that the header is left out altogether, not sent empty.
        if (given.Length > 0)
        {
            request.Headers.Add(RoomServerRoutes.SecretHeader, given);
        }
        using var response = await http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);

        // A refused server is never handed out: players keep the back end's own room server.
        var (services, _) = await SignedInAsync();
        var server = (await services.FindRoomServerAsync(Battle, null, Generous))!;
        Assert.Equal(expected == HttpStatusCode.OK, server.Registered);
        // An accepted registration is seen as port 40000 in the answer, a refused one as the back
        // end's own room port.
        Assert.Equal(expected == HttpStatusCode.OK ? 40000 : _backend.RoomPort, server.Port);
    }
}
