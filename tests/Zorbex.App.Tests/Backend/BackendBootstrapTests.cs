/*
 * Starts the app's back end through BackendBootstrap on loopback ports and checks which start ends
 * up hosting the server, what a start gives when no server can be reached, and how server options
 * are read. The StartAsync helper serves the tests that need no log; those that read log lines
 * call BackendBootstrap directly with a line callback. Data folders come from NewFolder, which
 * records them for Dispose. Apps are closed inside the test methods, so their stores are released
 * before Dispose clears the connection pools and deletes the folders.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Zorbex.App.Backend;
using Zorbex.Services.Platform;
using Zorbex.Testing;

namespace Zorbex.App.Tests.Backend;

/// <summary>
/// Tests in one xUnit collection run one after another, which keeps this class from running beside
/// others that touch the same game statics.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BackendBootstrapTests : IDisposable
{
    /// <summary>
    /// Stands in for the game thread's queue. Nothing here takes actions out and runs them, so a
    /// test can only await work that finishes without a game frame. It is concurrent because posts
    /// may come from any thread.
    /// </summary>
    private readonly ConcurrentQueue<Action> _frames = new();
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        // Pooled SQLite connections keep their database files open after they are closed, and an
        // open file cannot be deleted on Windows, so the pools are emptied before the folders go.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // NewFolder only makes up a path, so a folder no test wrote to does not exist, and
        // Directory.Delete would throw on it.
        foreach (var folder in _folders.Where(Directory.Exists))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns a unique path without creating it; whoever writes there has to create it. Recording
    /// it here is what gets it deleted after the test.
    /// </summary>
    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-app-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    private Task<BackendBootstrap> StartAsync(string server, bool noEmbedded, string folder) =>
        BackendBootstrap.StartAsync(server, noEmbedded, folder, _frames.Enqueue);

    [Trait("Category", "Server")]
    [Fact]
    public async Task With_no_back_end_the_first_app_starts_one_and_a_second_app_uses_it()
    {
        var server = $"127.0.0.1:{LoopbackPorts.Free()}";
        var firstFolder = NewFolder();
        // The first start is awaited to its end before the second begins, so the second finds a
        // server already answering. Disposal runs in reverse order, closing the second app while
        // the first still hosts the server.
        await using var first = await StartAsync(server, noEmbedded: false, firstFolder);
        await using var second = await StartAsync(server, noEmbedded: false, NewFolder());

        Assert.True(first.IsEmbedded);
        Assert.True(first.IsAvailable);
        Assert.True(Directory.Exists(Path.Combine(firstFolder, "server")));
        Assert.False(second.IsEmbedded);
        Assert.True(second.IsAvailable);
        Assert.Equal(first.BaseAddress, second.BaseAddress);
        Assert.Equal("http://" + server, second.AppEngineUrl);

        // Both apps' players are accounts of the one back end.
        Assert.True((await first.Services.Connection.SignInAsync()).IsSuccess);
        Assert.True((await second.Services.Connection.SignInAsync()).IsSuccess);
        Assert.NotEqual(first.Services.Connection.PlayerId, second.Services.Connection.PlayerId);
        // The second app's player is looked up in the first app's own server, which can only know
        // it if both signed in to that one.
        Assert.True(await first.EmbeddedServer!.Tokens.PlayerExistsAsync(second.Services.Connection.PlayerId!));
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task The_ports_a_back_end_took_on_another_address_are_the_ones_the_game_uses()
    {
        var server = $"127.0.0.1:{LoopbackPorts.Free()}";
        await using var first = await StartAsync(server, noEmbedded: false, NewFolder());
        await using var second = await StartAsync(server, noEmbedded: false, NewFolder());

        // Off the default address the room server listens on a free port, which only the health reply tells.
        var roomPort = first.EmbeddedServer!.RoomPort;
        Assert.NotNull(roomPort);
        Assert.NotEqual(Zorbex.Protocol.Backend.BackendDefaults.RoomPort, roomPort);
        // The second app has no server object to read the port from, so an equal value there shows
        // that it was learned over the connection.
        Assert.Equal(roomPort, first.Services.RoomPort);
        Assert.Equal(roomPort, second.Services.RoomPort);

        // The time service likewise, so a second game's back end does not fail to bind the default time port.
        var timePort = first.EmbeddedServer.SntpPort;
        Assert.NotNull(timePort);
        Assert.NotEqual(Zorbex.Protocol.Backend.BackendDefaults.SntpPort, timePort);
        Assert.Equal(timePort, first.Services.NetworkTime.Port);
        Assert.Equal(timePort, second.Services.NetworkTime.Port);
    }

    /// <summary>
    /// With false the app may start its own server but cannot have the port the listener holds;
    /// with true it may start none. Either way it has to wait for the slow answer.
    /// </summary>
    [Trait("Category", "Server")]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_back_end_that_holds_the_port_but_answers_slowly_is_still_the_one_used(bool noEmbedded)
    {
        // Another app's back end took the port and is slow over its answers: longer than a fixed few seconds.
        var port = LoopbackPorts.Free();
        using var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        using var stop = new CancellationTokenSource();
        // Each connection is answered on its own task, so one late reply does not hold up the next
        // probe. Cancelling stop makes the pending accept throw, which ends this loop.
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Task.Run(() => AnswerHealthLate(client, TimeSpan.FromSeconds(3), stop.Token));
            }
        });
        var lines = new List<string>();

        await using var app = await BackendBootstrap.StartAsync($"127.0.0.1:{port}", noEmbedded, NewFolder(), _frames.Enqueue, lines.Add);
        stop.Cancel();

        Assert.DoesNotContain(lines, l => l.Contains("without a back end", StringComparison.Ordinal));
        Assert.False(app.IsEmbedded);
        Assert.True(app.IsAvailable);
        // 4321 and 4322 are the ports in the canned reply of AnswerHealthLate, so finding them
        // here shows that the late reply was read and used.
        Assert.Equal(4321, app.Services.NetworkTime.Port);
        Assert.Equal(4322, app.Services.RoomPort);
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task The_room_port_is_asked_of_the_back_end_signed_in_to_when_none_answered_at_the_start()
    {
        var port = LoopbackPorts.Free();
        // Nothing listens on the port yet and no own server is allowed, so the start completes
        // with no back end and no known room port.
        await using var app = await StartAsync($"127.0.0.1:{port}", noEmbedded: true, NewFolder());
        Assert.False(app.IsAvailable);
        Assert.Null(app.Services.RoomPort);

        // The back end comes up later on that address, its rooms on a port of their own: that port is the one used.
        await using var backend = await Zorbex.Server.BackendServer.StartAsync(new Zorbex.Server.BackendServerOptions
        {
            Host = "127.0.0.1", HttpPort = port, SntpPort = null, RoomPort = 0, DataFolder = NewFolder(),
        });
        // The same app object signs in without a restart, because the server now listens on the
        // very port it was given.
        Assert.True((await app.Services.Connection.SignInAsync()).IsSuccess);
        Assert.Equal(backend.RoomPort, await app.Services.FindRoomPortAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Plays a minimal HTTP server for one connection: it reads the request's headers, waits for
    /// the delay, sends a fixed health reply and closes.
    /// </summary>
    private static async Task AnswerHealthLate(TcpClient client, TimeSpan delay, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new System.Text.StringBuilder();
                var buffer = new byte[1024];
                // The headers may arrive in several reads, and the blank line that ends them may
                // be split between two, so the search runs over all the text so far.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, stop);
                    // A read of zero bytes means the other side closed the connection, so there is
                    // nobody left to answer.
                    if (read == 0) return;
                    request.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, read));
                }
                await Task.Delay(delay, stop);
                var body = "{\"service\":\"zorbex\",\"schemaVersion\":1,\"sntpPort\":4321,\"roomPort\":4322}";
                // Content-Length must count bytes; the string's length serves because the body is
                // plain ASCII.
                var reply = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(reply), stop);
            }
            catch (Exception exception) when (exception is IOException or OperationCanceledException or SocketException)
            {
                // The probe gave up on this one and closed it.
            }
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task Two_apps_starting_at_once_end_up_on_one_back_end()
    {
        var server = $"127.0.0.1:{LoopbackPorts.Free()}";
        // Both starts are under way before either is awaited, so both may find the address empty
        // and try to host. Exactly one may win, and the other must settle for the winner's server.
        var apps = await Task.WhenAll(StartAsync(server, false, NewFolder()), StartAsync(server, false, NewFolder()));
        try
        {
            Assert.Single(apps, a => a.IsEmbedded);
            Assert.All(apps, a => Assert.True(a.IsAvailable));
        }
        finally
        {
            foreach (var app in apps)
            {
                await app.DisposeAsync();
            }
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task No_embedded_server_means_none_is_started_and_calls_fail_cleanly()
    {
        await using var app = await StartAsync($"127.0.0.1:{LoopbackPorts.Free()}", noEmbedded: true, NewFolder());

        Assert.False(app.IsEmbedded);
        Assert.False(app.IsAvailable);
        // The failure has to come back as a status; an exception from the sign-in would fail the
        // test.
        Assert.Equal(Zorbex.Services.ServiceStatus.Failed, (await app.Services.Connection.SignInAsync()).Status);
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task A_non_local_address_is_never_served_from_this_process()
    {
        await using var app = await StartAsync($"127.0.0.2:{LoopbackPorts.Free()}", noEmbedded: false, NewFolder());
        Assert.True(app.IsEmbedded); // 127.0.0.2 is loopback
        // ".invalid" never resolves: the address is not this machine's, so nothing is started for it.
        await using var remote = await BackendBootstrap.StartAsync("localhost.invalid:1234", false, NewFolder(), _frames.Enqueue);
        Assert.False(remote.IsEmbedded);
        Assert.False(remote.IsAvailable);
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task A_store_the_embedded_back_end_cannot_open_leaves_the_app_running_without_one()
    {
        var folder = NewFolder();
        Directory.CreateDirectory(Path.Combine(folder, "server"));
        // SQLite refuses a file whose header is not its own, whereas an empty file would pass as a
        // new database, so the planted file needs real text.
        await File.WriteAllTextAsync(Path.Combine(folder, "server", "zorbex.db"), "this is not a database file, but long enough to be read as one......");
        var lines = new List<string>();

        await using var app = await BackendBootstrap.StartAsync($"127.0.0.1:{LoopbackPorts.Free()}", false, folder, _frames.Enqueue, lines.Add);

        Assert.False(app.IsEmbedded);
        Assert.False(app.IsAvailable);
        // The failed open is reported through the line callback and not thrown, so the awaited
        // start still returns an app.
        Assert.Contains(lines, l => l.Contains("could not start", StringComparison.Ordinal));
    }

    /// <summary>
    /// An IPv6 host is written in brackets to keep its colons apart from the port's, and comes back
    /// without them.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:27480", "127.0.0.1", 27480)]
    [InlineData("localhost:9000", "localhost", 9000)]
    [InlineData("[::1]:9000", "::1", 9000)]
    public void Server_options_are_read_as_host_and_port(string option, string host, int port) =>
        Assert.Equal((host, port), BackendBootstrap.ParseServerOption(option));

    /// <summary>
    /// A bare host and port gets http. With a scheme the port may be left out, and Uri then fills
    /// in the scheme's default, 443 for https.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:27480", "http://127.0.0.1:27480/")]
    [InlineData("https://play.example.org", "https://play.example.org/")]
    [InlineData("https://play.example.org:8443/", "https://play.example.org:8443/")]
    [InlineData("HTTPS://[::1]:9443", "https://[::1]:9443/")]
    [InlineData("http://[::1]", "http://[::1]/")]
    public void A_server_option_may_name_its_scheme(string option, string address) =>
        Assert.Equal(new Uri(address), BackendBootstrap.AddressOf(option));

    /// <summary>
    /// In turn: no port, an empty port, no host, ports outside 1 to 65535, a letter in the port, a
    /// foreign scheme, a scheme without a host, and a path. Assert.Throws wants exactly
    /// FormatException, not a subclass.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:")]
    [InlineData(":80")]
    [InlineData("host:0")]
    [InlineData("host:99999")]
    [InlineData("host:8o")]
    [InlineData("ftp://host:21")]
    [InlineData("https://")]
    [InlineData("https://host/path")]
    public void Bad_server_options_are_refused(string option) =>
        Assert.Throws<FormatException>(() => BackendBootstrap.ParseServerOption(option));

    [Fact]
    public void Stored_local_notifications_are_listed_from_the_app_data_folder()
    {
        var folder = NewFolder();
        // The "services" folder under the app folder is where ListLocalNotifications looks when
        // given the app folder alone.
        var notifications = new DesktopLocalNotifications(Path.Combine(folder, "services"));
        notifications.Send("zorbex001", "Zorbex", "Upgrade finished", "icon_1", new DateTime(2030, 3, 4, 5, 6, 7));

        Assert.Equal(["2030-03-04 05:06:07  [zorbex001] Zorbex: Upgrade finished"], BackendBootstrap.ListLocalNotifications(folder));
        // A folder that was never created gives an empty list, not an exception.
        Assert.Empty(BackendBootstrap.ListLocalNotifications(NewFolder()));
    }
}
