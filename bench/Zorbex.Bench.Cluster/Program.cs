using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Zorbex.Bench.Backend;
using Zorbex.Protocol.Backend;

// Usage: dotnet run -c Release --project bench/Zorbex.Bench.Cluster -- [--clients 64] [--seconds 6] [--save-kb 8]
//        [--room-seconds 10] [--room-cores 1] [--no-rooms]
// One run on this machine, everything on loopback:
//  - token-checked calls ("checkConnection") and saved-game writes (PUT /saves) from --clients players, against one
//    node on SQLite (the server program on its own data folder), one node on PostgreSQL and two nodes on PostgreSQL
//    behind the proxy (both from scripts/cluster.sh, in a folder of its own), and the two nodes without the proxy
//    (half the clients on each), measured in turns so whatever else the machine does weighs on each alike;
//  - the room relay at 100 rooms of twelve on one room server against 200 rooms across two, each server pinned to
//    --room-cores cores of its own (bench/Zorbex.Bench.Rooms, run as a child).
// The rate limits are lifted on every node: they guard a real server from one client, and the load would trip them.
var clients = Int("--clients", 64);
var seconds = Math.Clamp(Int("--seconds", 6), 1, 60);
var saveBytes = Math.Clamp(Int("--save-kb", 8), 1, 1000) * 1024;
var roomSeconds = Math.Clamp(Int("--room-seconds", 10), 1, 120);
var roomCores = Int("--room-cores", 1);
var rooms = !args.Contains("--no-rooms");

var repo = FindRepository();
var (configuration, framework) = (Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/'))!), Path.GetFileName(AppContext.BaseDirectory.TrimEnd('/')));
var serverDll = Path.Combine(repo, "src", "Zorbex.Server", "bin", configuration, framework, "Zorbex.Server.dll");
var roomsDll = Path.Combine(repo, "bench", "Zorbex.Bench.Rooms", "bin", configuration, framework, "Zorbex.Bench.Rooms.dll");
var work = Path.Combine(Path.GetTempPath(), "zorbex-cluster-bench-" + Guid.NewGuid().ToString("N")[..8]);
var clusterDir = Path.Combine(work, "cluster");
Directory.CreateDirectory(work);
var unlimited = new Dictionary<string, string>
{
    ["RateLimits__Player__Enabled"] = "false",
    ["RateLimits__SignIn__Enabled"] = "false",
    ["ZORBEX_CLUSTER_DIR"] = clusterDir,
};

Console.WriteLine($"{Environment.ProcessorCount} cores; {clients} clients; {seconds} s per shape in turns; saves of {saveBytes / 1024} KB");
var table = new List<string>();
Process? sqliteNode = null;
var clusterUp = false;
var stopped = 0;
// Ctrl+C or a kill in the middle still stops the servers this run started.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupted);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupted);
try
{
    if (Run("bash", [Path.Combine(repo, "scripts", "cluster.sh"), "start"], unlimited) != 0)
    {
        return 1;
    }

    clusterUp = true;
    var ports = File.ReadAllLines(Path.Combine(clusterDir, "cluster.env")).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    (sqliteNode, var sqliteUri) = StartSqliteNode();

    var targets = new[]
    {
        await Target.SignInAsync("1 node, SQLite", sqliteUri, clients),
        await Target.SignInAsync("1 node, PostgreSQL", new Uri($"http://127.0.0.1:{ports["NODE1_HTTP"]}/"), clients),
        await Target.SignInAsync("2 nodes, PostgreSQL, proxy", new Uri($"http://127.0.0.1:{ports["PROXY_PORT"]}/"), clients),
        // The same two nodes without the proxy, half the clients on each: what the proxy's hop costs.
        await Target.SignInAsync("2 nodes, PostgreSQL, direct", new Uri($"http://127.0.0.1:{ports["NODE1_HTTP"]}/"), clients,
            new Uri($"http://127.0.0.1:{ports["NODE2_HTTP"]}/")),
    };

    var rounds = seconds;
    var turn = TimeSpan.FromSeconds(1);
    var checks = await LoadRun.RunInTurnsAsync(clients, TimeSpan.FromSeconds(1), turn, rounds, 5_000_000,
        targets.Select(t => (t.Label, (Func<int, CancellationToken, Task<bool>>)t.CheckConnectionAsync)).ToArray());
    var data = Convert.ToBase64String(Enumerable.Range(0, saveBytes).Select(i => (byte)(i * 31 % 251)).ToArray());
    var saves = await LoadRun.RunInTurnsAsync(clients, TimeSpan.FromSeconds(1), turn, rounds, 5_000_000,
        targets.Select(t => (t.Label, (Func<int, CancellationToken, Task<bool>>)((c, token) => t.SaveAsync(c, data, token)))).ToArray());

    table.Add($"{"token-checked calls (checkConnection)",-38} {"calls/s",9} {"p50 ms",7} {"p99 ms",7} {"p99.9",7} {"errors",6}");
    table.AddRange(checks.Select(Row));
    table.Add($"{$"saved-game writes ({saveBytes / 1024} KB)",-38} {"writes/s",9} {"p50 ms",7} {"p99 ms",7} {"p99.9",7} {"errors",6}");
    table.AddRange(saves.Select(Row));
    foreach (var target in targets)
    {
        target.Dispose();
    }
}
finally
{
    StopServers();
}

if (rooms)
{
    // The back end is stopped by now: the relay has the machine to itself.
    var relay = new List<string>();
    foreach (var (count, servers) in new[] { (100, 1), (200, 2) })
    {
        var output = new List<string>();
        Run("dotnet", [roomsDll, "--rooms", Str(count), "--servers", "room", "--server-count", Str(servers), "--seconds", Str(roomSeconds), "--server-cores", Str(roomCores)],
            new Dictionary<string, string>(), output: output);
        relay.Add(output.FirstOrDefault(l => l.StartsWith("room ", StringComparison.Ordinal)) is { } row
            ? row.Split("  (", 2)[0]
            : $"room {servers} server(s), {count} rooms: no figures (see above)");
    }

    table.Add($"room relay, 12 players a room, each server on {roomCores} core(s) of its own:");
    table.Add($"{"server",-6} {"srv",3} {"rooms",5} {"clients",7} {"in/s",8} {"relayed/s",10} {"cpu µs/relay",12} {"cpu %core",9} {"p50 ms",7} {"p99 ms",7} {"rel p99",7} {"kernel",7} {"drops",6}");
    table.AddRange(relay);
}

Console.WriteLine();
table.ForEach(Console.WriteLine);
RemoveWork();
return 0;

void RemoveWork()
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
    }
}

void StopServers()
{
    if (Interlocked.Exchange(ref stopped, 1) != 0)
    {
        return;
    }

    if (sqliteNode is not null)
    {
        sqliteNode.Kill(entireProcessTree: true);
        sqliteNode.WaitForExit(10_000);
    }

    if (clusterUp || File.Exists(Path.Combine(clusterDir, "cluster.env")))
    {
        Run("bash", [Path.Combine(repo, "scripts", "cluster.sh"), "stop"], unlimited, quiet: true);
    }
}

void Interrupted(PosixSignalContext context)
{
    context.Cancel = true;
    StopServers();
    RemoveWork();
    Environment.Exit(130);
}

static string Row(LoadFigures f) => string.Create(CultureInfo.InvariantCulture,
    $"  {f.Label,-36} {f.CallsPerSecond,9:N0} {f.P50Ms,7:0.00} {f.P99Ms,7:0.00} {f.P999Ms,7:0.00} {f.Errors,6}");

static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

int Int(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Zorbex.sln")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run this tool from the repository's build (bench/Zorbex.Bench.Cluster/bin/...).");
}

// Runs a program to its end, its output shown (and kept in output when given); the exit code.
static int Run(string program, string[] arguments, Dictionary<string, string> environment, bool quiet = false, List<string>? output = null)
{
    var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments)
    {
        info.ArgumentList.Add(a);
    }

    foreach (var (key, value) in environment)
    {
        info.Environment[key] = value;
    }

    using var process = Process.Start(info)!;
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data is null)
        {
            return;
        }

        output?.Add(e.Data);

        if (!quiet)
        {
            Console.WriteLine(e.Data);
        }
    };
    process.ErrorDataReceived += (_, e) =>
    {
        if (e.Data is not null)
        {
            Console.Error.WriteLine(e.Data);
        }
    };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    process.WaitForExit();
    return process.ExitCode;
}

// The server program on a data folder of its own, its store the SQLite file there, HTTP on a free port.
(Process Node, Uri Address) StartSqliteNode()
{
    var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
    foreach (var a in new[] { serverDll, "--http-port", "0", "--sntp-port", "off", "--room-port", "off", "--data", Path.Combine(work, "sqlite") })
    {
        info.ArgumentList.Add(a);
    }

    foreach (var (key, value) in unlimited)
    {
        info.Environment[key] = value;
    }

    var node = Process.Start(info)!;
    node.ErrorDataReceived += (_, e) =>
    {
        if (e.Data is not null)
        {
            Console.Error.WriteLine("sqlite node: " + e.Data);
        }
    };
    node.BeginErrorReadLine();
    while (node.StandardOutput.ReadLine() is { } line)
    {
        if (Regex.Match(line, @"^Zorbex server on (http://\S+)") is { Success: true } match)
        {
            // The rest of its output is drained, or it would block once the pipe is full.
            _ = node.StandardOutput.ReadToEndAsync();
            return (node, new Uri(match.Groups[1].Value));
        }
    }

    throw new InvalidOperationException("The SQLite node ended before it served.");
}

/// <summary>One way in to the back end: its address, a connection pool and one signed-in account a client.</summary>
internal sealed class Target : IDisposable
{
    private readonly HttpClient[] _http;
    private readonly AuthenticationHeaderValue[] _tokens;
    private readonly long[] _versions;
    private readonly Uri[] _check;
    private readonly Uri[] _save;
    private static readonly byte[] EmptyMap = "{}"u8.ToArray();

    private Target(string label, HttpClient[] http, AuthenticationHeaderValue[] tokens)
    {
        Label = label;
        _http = http;
        _tokens = tokens;
        _versions = new long[tokens.Length];
        _check = http.Select(h => new Uri(h.BaseAddress!, BackendRoutes.Functions + "/checkConnection")).ToArray();
        _save = http.Select(h => new Uri(h.BaseAddress!, BackendRoutes.SavedGames + "/bench")).ToArray();
    }

    public string Label { get; }

    /// <summary>Signs in one account a client; with several addresses, client c goes to address c mod their count.</summary>
    public static async Task<Target> SignInAsync(string label, Uri address, int clients, params Uri[] more)
    {
        var http = more.Prepend(address).Select(a => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
        })
        {
            BaseAddress = a,
            Timeout = TimeSpan.FromSeconds(10),
        }).ToArray();
        var tokens = new AuthenticationHeaderValue[clients];
        var device = Guid.NewGuid().ToString("N")[..8];
        for (var c = 0; c < clients; c++)
        {
            using var signIn = await http[c % http.Length].PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest($"bench-{device}-{c}"), BackendJson.Options);
            signIn.EnsureSuccessStatusCode();
            var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
            tokens[c] = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, reply.Token);
        }

        return new Target(label, http, tokens);
    }

    public async Task<bool> CheckConnectionAsync(int client, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _check[client % _check.Length]) { Content = new ByteArrayContent(EmptyMap) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = _tokens[client];
        using var response = await _http[client % _http.Length].SendAsync(request, token);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return false;
        }

        await response.Content.ReadAsByteArrayAsync(token);
        return true;
    }

    /// <summary>Commits the client's save on top of the version it last saw, as the game does.</summary>
    public async Task<bool> SaveAsync(int client, string data, CancellationToken token)
    {
        var commit = new SavedGameCommit(_versions[client], _versions[client] + 1, data);
        using var request = new HttpRequestMessage(HttpMethod.Put, _save[client % _save.Length]) { Content = JsonContent.Create(commit, options: BackendJson.Options) };
        request.Headers.Authorization = _tokens[client];
        using var response = await _http[client % _http.Length].SendAsync(request, token);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return false;
        }

        var reply = (await response.Content.ReadFromJsonAsync<SavedGameCommitReply>(BackendJson.Options, token))!;
        _versions[client] = reply.Current.Version;
        return reply.Kept && !reply.Conflict;
    }

    public void Dispose()
    {
        foreach (var http in _http)
        {
            http.Dispose();
        }
    }
}
