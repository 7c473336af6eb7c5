using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Chat;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Tests.Chat;
using Zorbex.Server.Tests.Profiles;
using Zorbex.Server.Tests.Rooms;
using SignInRequest = Zorbex.Protocol.Backend.SignInRequest;

namespace Zorbex.Server.Tests.Operator;

/// <summary>
/// The operator's account commands as the operator runs them: the server program's command line, on the data
/// folder of a real running back end, which takes them through its operator socket.
/// </summary>
[Trait("Category", "Server")]
public sealed class AccountCommandTests : IAsyncLifetime
{
    private TestBackend _backend = null!;
    private OperatorChannel? _channel;

    public async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync(o => o.ConfigureServices = services => services.AddSingleton(provider =>
        {
            // The profile's submission is what a banned account may still call; a stand-in where the back end has none.
            var functions = provider.GetServices<ICloudFunction>().ToList();
            if (!functions.Any(f => f.Name == "submitProfile"))
            {
                functions.Add(new ProfileStandIn());
            }
            return new FunctionRegistry(functions);
        }));
        _channel = await OperatorChannel.StartAsync(_backend.DataFolder, OperatorCommands.ForServer(_backend.Server), NullLogger.Instance);
        Assert.NotNull(_channel);
    }

    public async Task DisposeAsync()
    {
        if (_channel is not null)
        {
            await _channel.DisposeAsync();
        }
        await _backend.DisposeAsync();
    }

    private sealed class ProfileStandIn : ICloudFunction
    {
        public string Name => "submitProfile";

        public int MaxPayloadBytes => 1024;

        public ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken) => new(FunctionResult.Map([]));
    }

    /// <summary>The server program run as the operator runs it: another invocation on the same data folder.</summary>
    private async Task<(int Exit, string Output)> CommandLineAsync(params string[] words)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await ServerProgram.RunAsync(["--data", _backend.DataFolder, .. words], output, error, TextReader.Null);
        return (exit, output.ToString() + error);
    }

    private async Task<(string PlayerId, string Token, string Credential, HttpClient Client)> NewAccountAsync(string device)
    {
        using var response = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(device), BackendJson.Options);
        var reply = (await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        return (reply.PlayerId, reply.Token, reply.Credential!, _backend.WithToken(reply.Token));
    }

    private RawPeer RoomPeer(string token)
    {
        var writer = new PayloadWriter();
        new Zorbex.Protocol.Rooms.SignInRequest("zorbex", "1", "claimed", token).Write(writer);
        var peer = new RawPeer(_backend.Server.RoomPort!.Value, signIn: writer.ToArray());
        RawPeer.Until(() => peer.SignedIn || peer.Rejected, peer);
        return peer;
    }

    /// <summary>Whether the last departure the peer heard of was for good (not a player away, whose slot is held).</summary>
    private static bool LeftForGood(byte[] playerLeft)
    {
        var reader = new PayloadReader(playerLeft.AsSpan(1));
        reader.ReadInt();
        return !reader.ReadBool();
    }

    /// <summary>Two players in one room: the host opened it, the guest joined; both see each other.</summary>
    private (RawPeer Host, RawPeer Guest, string Room) TwoInARoom(string hostToken, string guestToken)
    {
        var host = RoomPeer(hostToken);
        var guest = RoomPeer(guestToken);
        Assert.True(host.SignedIn && guest.SignedIn);
        host.Create(new RoomOptions { MaxPlayers = 4 });
        var room = host.RoomName();
        guest.Join(room);
        guest.WaitFor(ServerOp.Joined);
        host.WaitFor(ServerOp.PlayerEntered);
        return (host, guest, room);
    }

    [Fact]
    public async Task A_ban_refuses_the_account_everywhere_and_ends_its_room_connection_at_once_and_unban_restores_it()
    {
        var banned = await NewAccountAsync("banned");
        var other = await NewAccountAsync("other");
        var (host, guest, room) = TwoInARoom(other.Token, banned.Token);
        using var _ = host;
        using var __ = guest;
        await using var chat = await ChatClient.ConnectAsync(_backend.Server.BaseAddress, banned.Token);
        var rooms = _backend.Server.Rooms!;

        var (exit, output) = await CommandLineAsync("ban", banned.PlayerId);

        Assert.Equal(0, exit);
        Assert.Contains($"{banned.PlayerId} is banned at once", output, StringComparison.Ordinal);
        Assert.Contains("1 room connection(s) ended", output, StringComparison.Ordinal);
        // By the time the command answers, the room server holds nothing of the player and the room has its slot free.
        Assert.DoesNotContain(rooms.ListPeers(), p => p.UserId == banned.PlayerId);
        Assert.Equal([other.PlayerId], rooms.ListRooms().Single(r => r.Name == room).Players);
        // The banned client is disconnected; the other player hears that it left for good, not that it is away.
        RawPeer.Until(() => !guest.Connected, guest);
        Assert.True(LeftForGood(host.WaitFor(ServerOp.PlayerLeft)));

        foreach (var (name, call) in AccessTests.Routes)
        {
            var refused = await AccessTests.AnswerAsync(call(banned.Client, banned.PlayerId));
            Assert.True((403, ErrorCodes.Banned) == (refused.Status, refused.Code), $"{name}: {refused}");
        }
        // The open chat connection is refused its next call and closed.
        Assert.Equal(ChatCodes.Banned, (await chat.CallAsync("Subscribe", "some-clan")).Code);
        using (var closed = new CancellationTokenSource(ChatClient.Patience))
        {
            while (chat.Connection.State != HubConnectionState.Disconnected)
            {
                await Task.Delay(20, closed.Token);
            }
        }
        using (var again = RoomPeer(banned.Token))
        {
            Assert.True(again.Rejected);
        }
        // The profile's submission still answers, which is how the game learns to show the ban notice.
        Assert.Equal(200, (await AccessTests.AnswerAsync(banned.Client.PostAsJsonAsync(BackendRoutes.Functions + "/submitProfile", new { uid = banned.PlayerId }))).Status);
        Assert.Contains("Access     banned", (await CommandLineAsync("lookup", banned.PlayerId)).Output, StringComparison.Ordinal);

        (exit, output) = await CommandLineAsync("unban", banned.PlayerId);
        Assert.Equal(0, exit);
        Assert.Contains("normal access again at once", output, StringComparison.Ordinal);
        Assert.Equal(200, (await banned.Client.CallAsync("checkConnection")).Status);
        using var back = RoomPeer(banned.Token);
        Assert.True(back.SignedIn);
    }

    [Fact]
    public async Task Lookup_rooms_and_online_show_the_running_server()
    {
        var host = await NewAccountAsync("host");
        var guest = await NewAccountAsync("guest");
        Assert.Equal(200, (await host.Client.CallAsync("saveNickname", new { key = "", nickname = "Marauder" })).Status);
        var (hostPeer, guestPeer, room) = TwoInARoom(host.Token, guest.Token);
        using var _ = hostPeer;
        using var __ = guestPeer;
        // A third player is at home, on the chat only.
        var home = await NewAccountAsync("home");
        await using var chat = await ChatClient.ConnectAsync(_backend.Server.BaseAddress, home.Token);

        var (exit, lookup) = await CommandLineAsync("lookup", "marauder");
        Assert.Equal(0, exit);
        var lines = lookup.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Player     {host.PlayerId}", lines[0]);
        Assert.Equal("Nickname   Marauder", lines[1]);
        Assert.Equal("Access     normal", lines[3]);
        Assert.Equal("Credential set", lines[4]);
        Assert.StartsWith("Tokens     1 valid, last signed in ", lines[5], StringComparison.Ordinal);
        Assert.Equal($"Rooms      from 127.0.0.1 in room {room}", lines[6]);

        (exit, var rooms) = await CommandLineAsync("rooms");
        Assert.Equal(0, exit);
        Assert.Equal(["1 room(s):", $"{room}  2/4 playing, open, 0 min: {host.PlayerId} {guest.PlayerId}"],
            rooms.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

        (exit, var online) = await CommandLineAsync("online");
        Assert.Equal(0, exit);
        var expected = new[] { host.PlayerId, guest.PlayerId }.Order(StringComparer.Ordinal).Select(p => $"{p}  from 127.0.0.1, in room {room}");
        Assert.Equal(["2 connection(s):", .. expected, "1 player(s) on the chat:", home.PlayerId],
            online.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

        // Unknown names and commands, and commands short of words, say so.
        foreach (var words in new[] { new[] { "lookup", "nobody" }, ["ban", "nobody"], ["lookup"], ["rooms", "extra"] })
        {
            (exit, var refused) = await CommandLineAsync(words);
            Assert.True(exit == 1 && refused.Length > 0, string.Join(' ', words));
        }
        var console = new StringWriter();
        Assert.Equal(1, await OperatorCommands.ForServer(_backend.Server).RunAsync(["frobnicate"], console));
        Assert.StartsWith("Unknown command \"frobnicate\".", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_locked_credential_and_revoked_tokens_are_refused_at_once_and_end_the_room_connection()
    {
        var player = await NewAccountAsync("stolen");
        using (var peer = RoomPeer(player.Token))
        {
            var (exit, output) = await CommandLineAsync("lock-credential", player.PlayerId);
            Assert.Equal(0, exit);
            Assert.Contains("1 token(s) ended at once, 1 room connection(s) ended", output, StringComparison.Ordinal);
            RawPeer.Until(() => !peer.Connected, peer);
        }
        // No recheck time: the running server took the command itself.
        Assert.Equal(401, (await player.Client.CallAsync("checkConnection")).Status);
        using (var renewed = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("stolen", player.PlayerId, player.Credential), BackendJson.Options))
        {
            Assert.Equal(401, (int)renewed.StatusCode);
        }
        Assert.Contains("Credential locked", (await CommandLineAsync("lookup", player.PlayerId)).Output, StringComparison.Ordinal);

        var other = await NewAccountAsync("leaked");
        using var otherPeer = RoomPeer(other.Token);
        var (revokeExit, revoked) = await CommandLineAsync("revoke-tokens", other.PlayerId);
        Assert.Equal(0, revokeExit);
        Assert.Contains("at once; 1 room connection(s) ended", revoked, StringComparison.Ordinal);
        Assert.Equal(401, (await other.Client.CallAsync("checkConnection")).Status);
        RawPeer.Until(() => !otherPeer.Connected, otherPeer);
        // The credential was not touched: the device signs in again.
        using var again = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("leaked", other.PlayerId, other.Credential), BackendJson.Options);
        Assert.Equal(200, (int)again.StatusCode);
    }

    [Fact]
    [Trait("Store", "SqliteFile")] // the command line finds the data folder's SQLite file; a shared store is named by its environment
    public async Task Without_a_running_server_the_command_line_works_on_the_store_and_says_what_it_cannot_know()
    {
        var player = await NewAccountAsync("p");
        // While it runs, only the data folder's owner may open the socket.
        var socket = Path.Combine(_backend.DataFolder, OperatorChannel.SocketFileName);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
        }
        Assert.Single(Directory.GetFiles(_backend.DataFolder, OperatorChannel.SocketFileName + "*"));
        await _channel!.DisposeAsync();
        _channel = null;
        Assert.False(File.Exists(Path.Combine(_backend.DataFolder, OperatorChannel.SocketFileName)));

        var (exit, output) = await CommandLineAsync("ban", player.PlayerId);
        Assert.Equal(0, exit);
        Assert.Contains("on a running server within 30 s", output, StringComparison.Ordinal);
        (exit, output) = await CommandLineAsync("rooms");
        Assert.Equal(1, exit);
        Assert.Contains("No server is running on this data folder", output, StringComparison.Ordinal);
    }
}
