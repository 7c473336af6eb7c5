/*
 * Runs the server program in-process through ServerProgram.RunAsync and judges it by exit code and
 * written text. Most tests use the RunAsync helper, which suits only runs that end by themselves,
 * such as help or a failed start. The one test of a successful start passes a cancellation token,
 * watches the output until the server is up and then stops it. Each test case has its own data
 * folder, removed in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests;

/// <summary>The server program's own start: what an operator sees when it cannot start.</summary>
[Trait("Category", "Server")]
public sealed class ServerProgramTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder appears when a test or the program creates it, so
    /// Dispose has to check that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the store file open after the server has ended, which
        // makes the delete fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// No token is passed, so a run that started successfully would leave the caller waiting.
    /// TextReader.Null gives the program an operator input that is already at its end.
    /// </summary>
    private static async Task<(int Exit, string Output, string Error)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await ServerProgram.RunAsync(args, output, error, TextReader.Null);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Help_names_the_default_ports()
    {
        var (exit, output, _) = await RunAsync("--help");
        Assert.Equal(0, exit);
        // The ports come from the constants, so changing a default without the help text following
        // fails here.
        foreach (var port in new[] { BackendDefaults.HttpPort, BackendDefaults.SntpPort, BackendDefaults.RoomPort })
        {
            Assert.Contains($"default {port}", output, StringComparison.Ordinal);
        }
        Assert.Contains("revoke-tokens", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_start_names_the_store_it_serves()
    {
        var written = new StringWriter();
        var output = TextWriter.Synchronized(written);
        using var stop = new CancellationTokenSource();
        // Port 0 lets the system pick a free HTTP port, and the other two listeners are off, so
        // tests running side by side do not collide.
        var run = ServerProgram.RunAsync(["--data", _folder, "--http-port", "0", "--sntp-port", "off", "--room-port", "off"], output, TextWriter.Null, TextReader.Null, stop.Token);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool Started()
        {
            // The synchronised writer holds its own lock while it writes.
            lock (output)
            {
                return written.ToString().Contains("Type an operator command", StringComparison.Ordinal);
            }
        }
        // A run that ends early stops the wait at once instead of using up the 60 seconds. In
        // either case the missing store line then fails the test.
        while (!Started() && !run.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            await Task.Delay(50);
        }
        await stop.CancelAsync();
        // The stopped run may end normally or as cancelled, and both are accepted; another
        // exception still fails the test.
        try
        {
            await run;
        }
        catch (OperationCanceledException)
        {
        }

        // The run is over, so the text can be read without the lock. TrimEnd removes the carriage
        // return that Windows line ends leave after the split.
        var line = Assert.Single(written.ToString().Split('\n'), l => l.StartsWith("Store: ", StringComparison.Ordinal)).TrimEnd();
        Assert.Equal($"Store: SQLite at {Path.Combine(_folder, BackendServer.StoreFileName)}, schema version {Zorbex.Server.Store.Migrations.Latest}", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // an operator command on the same folder
    public async Task A_damaged_store_ends_with_one_clear_line_and_exit_code_1(bool command)
    {
        Directory.CreateDirectory(_folder);
        await File.WriteAllTextAsync(Path.Combine(_folder, BackendServer.StoreFileName), "this is not a database file, but long enough to be read as one......");
        string[] args = ["--data", _folder, "--http-port", "0", "--sntp-port", "off", "--room-port", "off"];
        // The operator command follows the same options, so both cases open the same damaged file
        // and must fail alike.
        var (exit, _, error) = await RunAsync(command ? [.. args, "events"] : args);

        Assert.Equal(1, exit);
        // Empty entries are dropped because the final line break would count as a second line; a
        // stack trace would still fail this.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(BackendServer.StoreFileName, line, StringComparison.Ordinal);
        Assert.Contains("not a database", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two cases each give one half of the pair and expect the other to be named. The
    /// third also lacks the back end, yet the one line has to speak of the five-character secret.
    /// </summary>
    [Theory]
    [InlineData("--RoomDirectory:Secret=a-secret-long-enough-to-use", "RoomDirectory:Backend")]
    [InlineData("--RoomDirectory:Backend=http://127.0.0.1:1", "RoomDirectory:Secret")]
    [InlineData("--RoomDirectory:Secret=short", "at least 16 characters")]
    public async Task A_room_server_without_its_back_end_or_a_usable_secret_does_not_start(string setting, string named)
    {
        var (exit, _, error) = await RunAsync("--Server:Role=rooms", "--data", _folder, "--room-port", "0", setting);

        Assert.NotEqual(0, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_taken_port_ends_with_one_clear_line_and_exit_code_1()
    {
        // The listener holds its port until the test ends, so the port stays taken for the whole
        // run. The real number can be read only after Start; before that the endpoint still says
        // 0.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (exit, _, error) = await RunAsync("--data", _folder, "--http-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--sntp-port", "off", "--room-port", "off");

        Assert.Equal(1, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($":{port}", line, StringComparison.Ordinal);
        Assert.Contains("in use", line, StringComparison.Ordinal);
    }
}
