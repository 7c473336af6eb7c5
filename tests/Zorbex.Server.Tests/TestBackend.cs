using System.Net.Http.Headers;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests;

/// <summary>A real back end on loopback with ephemeral ports and a throwaway data folder.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly List<HttpClient> _clients = [];

    private TestBackend(BackendServer server, string dataFolder)
    {
        Server = server;
        DataFolder = dataFolder;
    }

    /// <summary>The name of the variable that runs every test back end on PostgreSQL: <c>ZORBEX_TEST_STORE=postgres</c>.</summary>
    public const string StoreVariable = "ZORBEX_TEST_STORE";

    /// <summary>True when this run puts the test back ends on the shared PostgreSQL test server instead of SQLite files.</summary>
    public static bool OnPostgres { get; } =
        string.Equals(Environment.GetEnvironmentVariable(StoreVariable), "postgres", StringComparison.OrdinalIgnoreCase);

    public BackendServer Server { get; }

    private BackendServerOptions _options = null!;

    /// <summary>On PostgreSQL runs, a new empty database for a back end (or two) a test starts itself; null on SQLite runs.</summary>
    public static string? NewDatabase() => OnPostgres ? Store.PostgresCluster.Shared.CreateDatabase() : null;

    /// <summary>The server's store opened once more, as another process on it (the operator's command line) would.</summary>
    public Zorbex.Server.Store.DataStore OpenStore() => _options.OpenStore();

    public string DataFolder { get; }

    public static async Task<TestBackend> StartAsync(Action<BackendServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-test-" + Guid.NewGuid().ToString("N"));
        var options = new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = folder };
        options.StoreConnectionString = NewDatabase();
        configure?.Invoke(options);
        return new TestBackend(await BackendServer.StartAsync(options), folder) { _options = options };
    }

    public HttpClient Anonymous()
    {
        var client = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
        _clients.Add(client);
        return client;
    }

    public HttpClient WithToken(string token)
    {
        var client = Anonymous();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    /// <summary>A new account and a client that carries its token.</summary>
    public async Task<(string PlayerId, HttpClient Client)> SignInAsync(string device = "device")
    {
        using var response = await Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(device), BackendJson.Options);
        response.EnsureSuccessStatusCode();
        var reply = (await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        return (reply.PlayerId, WithToken(reply.Token));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
