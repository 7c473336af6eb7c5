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

    public BackendServer Server { get; }

    public string DataFolder { get; }

    public static async Task<TestBackend> StartAsync(Action<BackendServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-test-" + Guid.NewGuid().ToString("N"));
        var options = new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = folder };
        configure?.Invoke(options);
        return new TestBackend(await BackendServer.StartAsync(options), folder);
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
