/*
 * Runs the cluster script as an operator would and checks what it leaves on the machine. One long
 * test goes through start, status, secrets, sign-in and chat through the proxy, stop, and a stop
 * with a misleading pid file; the steps share one state folder and depend on their order, because
 * starting the cluster is slow. ScriptAsync runs the script and returns its exit code and output,
 * and the finally block stops the cluster again whatever happened before.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Tests.Store;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>
/// scripts/cluster.sh for real: PostgreSQL, Redis, two nodes, two room servers and nginx on this machine, in a
/// state folder of the test's own.
/// </summary>
[Trait("Category", "Server")]
public sealed class ClusterScriptTests
{
    /// <summary>
    /// Limits one run of the script, not the whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromMinutes(4);

    [SkippableFact]
    public async Task Start_serves_through_the_proxy_keeps_secrets_off_command_lines_and_stop_ends_only_what_it_started()
    {
        // The cluster brings its own database; the pass of the suite on PostgreSQL would only run it twice.
        Skip.If(TestBackend.OnPostgres, "runs in the suite's SQLite pass");
        Skip.IfNot(OperatingSystem.IsLinux(), "the script is for Linux");
        var missing = new[] { "redis-server", "nginx" }.Where(p => !Installed(p)).ToList();
        Skip.If(!PostgresCluster.IsInstalled || missing.Count > 0, $"needs Debian's postgresql, redis-server and nginx (missing: {string.Join(' ', missing)})");

        // A random name keeps two runs apart. It is made before the try so that the finally block
        // knows what to stop and delete.
        var state = Path.Combine(Path.GetTempPath(), "zorbex-cluster-test-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (started, startOutput) = await ScriptAsync(state, "start");
            Assert.True(started == 0, startOutput);
            // Each line is a name, "=" and a port. int.Parse throws on anything else, so the
            // script may write only numbers there.
            var ports = File.ReadAllLines(Path.Combine(state, "cluster.env")).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => int.Parse(p[1]));

            var (listed, status) = await ScriptAsync(state, "status");
            Assert.True(listed == 0, status);
            foreach (var part in new[] { "postgres", "redis", "node1", "node2", "rooms1", "rooms2", "proxy" })
            {
                // With (?m) the ^ matches at each line's start, so "node1   running   4242" counts
                // and a name in the middle of a line does not.
                Assert.Matches($@"(?m)^{part} +running +\d+", status);
            }

            // The secrets reach the servers through their environment and files, never their command lines.
            var secrets = Directory.GetFiles(Path.Combine(state, "secrets")).Select(File.ReadAllText).ToList();
            Assert.Equal(4, secrets.Count); // the database's and Redis's passwords, the room servers' secret, the offer key
            Assert.All(secrets, s => Assert.True(s.Length >= 32));
            // Folders in /proc with a number for a name are processes. Those of the whole machine
            // are looked at, so a short-lived helper is caught only if it is still running.
            foreach (var cmdline in Directory.GetDirectories("/proc").Where(d => int.TryParse(Path.GetFileName(d), out _)).Select(CommandLine))
            {
                Assert.DoesNotContain(secrets, cmdline.Contains);
            }
            foreach (var file in Directory.GetFiles(Path.Combine(state, "secrets")))
            {
                if (!OperatingSystem.IsWindows())
                {
                    // Compared for equality, so any right for the group or for others fails, not
                    // just a missing one for the owner.
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                }
            }

            // Both nodes sign offers with one key: the game checks an offer from one with the key the other gave.
            using (var direct = new HttpClient { Timeout = TimeSpan.FromSeconds(30) })
            {
                // Asks each node on its own port, because through the proxy both requests could be
                // answered by the same node.
                var keys = await Task.WhenAll(new[] { "NODE1_HTTP", "NODE2_HTTP" }.Select(n => direct.GetStringAsync($"http://127.0.0.1:{ports[n]}/iapofferg.key")));
                // Two empty replies would be equal as well.
                Assert.NotEmpty(keys[0]);
                Assert.Equal(keys[0], keys[1]);
            }

            // Through the proxy: players sign in, and each one's chat negotiation and WebSocket reach the same node
            // (plain round robin would send the second to the other node, which never heard of the connection).
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{ports["PROXY_PORT"]}/"), Timeout = TimeSpan.FromSeconds(30) };
            // A single player could reach the right node by luck even with wrong routing; four
            // make that unlikely.
            for (var player = 0; player < 4; player++)
            {
                using var signIn = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("cluster-" + player), BackendJson.Options);
                signIn.EnsureSuccessStatusCode();
                var token = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!.Token;
                // SignalR's negotiation version 1 returns a connectionToken, and that is what the
                // WebSocket must pass as its id.
                using var negotiate = new HttpRequestMessage(HttpMethod.Post, "/chat/negotiate?negotiateVersion=1");
                negotiate.Headers.Authorization = new("Bearer", token);
                using var negotiated = await http.SendAsync(negotiate);
                negotiated.EnsureSuccessStatusCode();
                var connection = JsonDocument.Parse(await negotiated.Content.ReadAsStringAsync()).RootElement.GetProperty("connectionToken").GetString();

                using var socket = new ClientWebSocket();
                // The socket does not go through the HttpClient, so it needs the token set again.
                socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{ports["PROXY_PORT"]}/chat?id={connection}"), timeout.Token);
                Assert.Equal(WebSocketState.Open, socket.State);
                socket.Abort();
            }

            // Read before the stop, while the pid files still name the running processes.
            var pids = Directory.GetFiles(Path.Combine(state, "run"), "*.pid").Select(f => int.Parse(File.ReadAllText(f).Trim())).ToList();
            // Six for seven parts: PostgreSQL keeps its own postmaster.pid in its data folder,
            // checked separately below.
            Assert.Equal(6, pids.Count);
            var (stopped, stopOutput) = await ScriptAsync(state, "stop");
            Assert.True(stopped == 0, stopOutput);
            Assert.All(pids, pid => Assert.False(Directory.Exists($"/proc/{pid}"), $"pid {pid} still runs after stop"));
            Assert.False(File.Exists(Path.Combine(state, "postgres", "data", "postmaster.pid")));
            // The status command exits with 0 while the parts run and with 3 once they are
            // stopped.
            Assert.Equal(3, (await ScriptAsync(state, "status")).Exit);

            // A pid file that names someone else's process (a pid reused since) does not get it stopped.
            using var stranger = Process.Start(new ProcessStartInfo("sleep", "120") { UseShellExecute = false })!;
            // The number belongs to a live process that is not a node, so the script has to check
            // more than whether the pid exists.
            await File.WriteAllTextAsync(Path.Combine(state, "run", "node1.pid"), stranger.Id.ToString());
            Assert.Equal(0, (await ScriptAsync(state, "stop")).Exit);
            Assert.False(stranger.HasExited);
            stranger.Kill();
        }
        finally
        {
            // Comes before the delete, as running servers would still be using the folder. A
            // failed delete is ignored so that it cannot hide the test's own result.
            await ScriptAsync(state, "stop");
            try
            {
                Directory.Delete(state, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// Debian installs nginx in /usr/sbin, which an ordinary user's PATH often lacks.
    /// </summary>
    private static bool Installed(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Linux separates the arguments in cmdline with NUL characters; spaces make them one readable
    /// line.
    /// </summary>
    private static string CommandLine(string procFolder)
    {
        try
        {
            return File.ReadAllText(Path.Combine(procFolder, "cmdline")).Replace('\0', ' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ""; // ended in between
        }
    }

    /// <summary>
    /// Both streams are read from before the wait, since a full pipe would block the script and it
    /// would never exit. The reads end only when the last process holding the pipe closes it, so
    /// servers left running must not keep the script's output open. Errors follow the normal output
    /// in the result and are not mixed in by time.
    /// </summary>
    private static async Task<(int Exit, string Output)> ScriptAsync(string state, string command)
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "cluster.sh"));
        info.ArgumentList.Add(command);
        info.Environment["ZORBEX_CLUSTER_DIR"] = state;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Wait);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output + await error);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Zorbex.sln. Above the file
    /// system's root the parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Zorbex.sln")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("The repository's root was not found above " + AppContext.BaseDirectory);
    }
}
