/*
 * Starts the back end inside this process with a temporary data folder, signs in one account per
 * client and lets LoadRun drive two request shapes in turns. The bare endpoint shows what the
 * server and HTTP cost by themselves, and the checked call is judged against it as well as against
 * fixed goals. The exit code is 0 when the goals are met and 1 otherwise. Client and server share
 * the machine's cores, so the figures include the cost of sending the load.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Zorbex.Bench.Backend;
using Zorbex.Protocol.Backend;
using Zorbex.Server;

// Load test of the back end on loopback: "checkConnection" with its token check, beside the bare
// endpoint of the same server, in one run. Options: --clients N --seconds S (per shape) --max-calls N (per turn).
var clients = 64;
var seconds = 5.0;
var maxCalls = 2_000_000L;
// Options are read as name and value pairs: an unknown name is skipped with its value, and a lone
// last word is ignored.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        // At most 60 seconds a shape, whatever is asked for.
        case "--seconds": seconds = Math.Min(60, double.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
        case "--max-calls": maxCalls = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

// The random name keeps runs from sharing a database.
var dataFolder = Path.Combine(Path.GetTempPath(), "zorbex-bench-" + Guid.NewGuid().ToString("N"));
// The load itself would trip the per-account limit, which guards a real server from one client.
await using var server = await BackendServer.StartAsync(new BackendServerOptions { HttpPort = 0, SntpPort = null, DataFolder = dataFolder, PlayerLimit = null, SignInLimit = null });
Console.WriteLine($"Back end on {server.BaseAddress}; {Environment.ProcessorCount} cores; {clients} clients; {seconds:0.#} s per shape, in turns");

// One connection for each client, so none queues behind another, and no age limit, so none is
// reopened for age in the middle of a measurement.
using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = clients,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    UseProxy = false,
})
{
    BaseAddress = server.BaseAddress,
    Timeout = TimeSpan.FromSeconds(10),
};

// One account per client, as 64 players would have.
var tokens = new AuthenticationHeaderValue[clients];
// Done before the load starts, so sign-in is not measured; the index is the client number LoadRun
// passes to the calls.
for (var c = 0; c < clients; c++)
{
    using var signIn = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest($"bench-{c}"), BackendJson.Options);
    var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
    tokens[c] = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, reply.Token);
}

var emptyMap = "{}"u8.ToArray();
var checkUri = new Uri(server.BaseAddress, BackendRoutes.Functions + "/checkConnection");
var pingUri = new Uri(server.BaseAddress, BackendRoutes.Ping);
// Each shape runs for the given seconds in all, in one-second turns taken in alternation.
var rounds = Math.Max(1, (int)Math.Round(seconds));
// 5 seconds make five turns of 1 s, 2.6 make three of about 0.87 s, and 0.4 make a single turn of
// 0.4 s.
var turn = TimeSpan.FromSeconds(seconds / rounds);
var warmUp = TimeSpan.FromSeconds(1);

// Sends the same body as the checked call but no token; success is 204 No Content.
async Task<bool> Bare(int client, CancellationToken token)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, pingUri) { Content = new ByteArrayContent(emptyMap) };
    using var response = await http.SendAsync(request, token);
    return response.StatusCode == HttpStatusCode.NoContent;
}

// Each client sends its own account's token, and a status other than 200 counts as an error.
async Task<bool> CheckConnection(int client, CancellationToken token)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, checkUri) { Content = new ByteArrayContent(emptyMap) };
    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    request.Headers.Authorization = tokens[client];
    using var response = await http.SendAsync(request, token);
    if (response.StatusCode != HttpStatusCode.OK)
    {
        return false;
    }
    await response.Content.ReadAsByteArrayAsync(token);
    return true;
}

// The figures come back in the order the shapes are given, which the next line relies on.
var figures = await LoadRun.RunInTurnsAsync(clients, warmUp, turn, rounds, maxCalls,
    ("bare endpoint (POST /ping)", Bare), ("checkConnection (token checked)", CheckConnection));
var (bare, check) = (figures[0], figures[1]);
Console.WriteLine(bare);
Console.WriteLine(check);

var ratio = check.CallsPerSecond / bare.CallsPerSecond;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checkConnection / bare endpoint rate: {ratio:0.000}"));
// At 240,000 bare and 60,000 checked calls/s the ratio is 0.25 and passes. If no checked call
// succeeded, p99 is NaN, the comparison is false and the goal is not met.
var met = check.CallsPerSecond >= 50_000 && check.P99Ms < 10 && ratio >= 0.2 && check.Errors == 0;
Console.WriteLine(met ? "Goal met: >= 50,000 calls/s, p99 < 10 ms, >= 1/5 of the bare rate." : "Goal NOT met: >= 50,000 calls/s, p99 < 10 ms, >= 1/5 of the bare rate.");

// Pooled connections keep the database files open, which can stop the folder from being deleted.
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
try
{
    // A folder that cannot be removed is left behind without changing the result.
    Directory.Delete(dataFolder, recursive: true);
}
catch (IOException)
{
}
return met ? 0 : 1;
