using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Zorbex.Bench.Backend;
using Zorbex.Protocol.Backend;
using Zorbex.Server;

// Load test of the back end on loopback: "checkConnection" with its token check, beside the bare
// endpoint of the same server, in one run. Options: --clients N --seconds S (each phase) --max-calls N.
var clients = 64;
var seconds = 5.0;
var maxCalls = 5_000_000L;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = Math.Min(60, double.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
        case "--max-calls": maxCalls = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}

var dataFolder = Path.Combine(Path.GetTempPath(), "zorbex-bench-" + Guid.NewGuid().ToString("N"));
await using var server = await BackendServer.StartAsync(new BackendServerOptions { HttpPort = 0, SntpPort = null, DataFolder = dataFolder });
Console.WriteLine($"Back end on {server.BaseAddress}; {Environment.ProcessorCount} cores; {clients} clients; {seconds:0.#} s per phase");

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
for (var c = 0; c < clients; c++)
{
    using var signIn = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest($"bench-{c}"), BackendJson.Options);
    var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
    tokens[c] = new AuthenticationHeaderValue(BackendRoutes.AuthorizationScheme, reply.Token);
}

var emptyMap = "{}"u8.ToArray();
var checkUri = new Uri(server.BaseAddress, BackendRoutes.Functions + "/checkConnection");
var pingUri = new Uri(server.BaseAddress, BackendRoutes.Ping);
var warmUp = TimeSpan.FromSeconds(Math.Min(2, seconds / 2));
var duration = TimeSpan.FromSeconds(seconds);

var bare = await LoadRun.RunAsync("bare endpoint (POST /ping)", clients, warmUp, duration, maxCalls, async (client, token) =>
{
    using var request = new HttpRequestMessage(HttpMethod.Post, pingUri) { Content = new ByteArrayContent(emptyMap) };
    using var response = await http.SendAsync(request, token);
    return response.StatusCode == HttpStatusCode.NoContent;
});
Console.WriteLine(bare);

var check = await LoadRun.RunAsync("checkConnection (token checked)", clients, warmUp, duration, maxCalls, async (client, token) =>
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
});
Console.WriteLine(check);

var ratio = check.CallsPerSecond / bare.CallsPerSecond;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checkConnection / bare endpoint rate: {ratio:0.000}"));
var met = check.CallsPerSecond >= 50_000 && check.P99Ms < 10 && ratio >= 0.2 && check.Errors == 0;
Console.WriteLine(met ? "Goal met: >= 50,000 calls/s, p99 < 10 ms, >= 1/5 of the bare rate." : "Goal NOT met: >= 50,000 calls/s, p99 < 10 ms, >= 1/5 of the bare rate.");

Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
try
{
    Directory.Delete(dataFolder, recursive: true);
}
catch (IOException)
{
}
return met ? 0 : 1;
