/*
 * Runs a real back end inside the test process and hands out clients that reach it over loopback.
 * StartAsync starts the server first, because NewDevice reads its address when a client is built.
 * Clients share one ManualGameThread, so their results arrive only while a test pumps it. Clients
 * and folders are remembered as they are handed out, and DisposeAsync clears them up.
 */
using Zorbex.Server;
using Zorbex.Services.Backend;
using Zorbex.Testing;

namespace Zorbex.Services.Tests;

/// <summary>A real back end on ephemeral loopback ports and clients with their own data folders.</summary>
public sealed class ClientFixture : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _owned = [];
    private readonly List<string> _folders = [];

    public BackendServer? Server { get; private set; }

    public ManualGameThread GameThread { get; } = new();

    public static async Task<ClientFixture> StartAsync(bool withServer = true)
    {
        var fixture = new ClientFixture();
        if (withServer)
        {
            fixture.Server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = fixture.NewFolder() });
        }
        return fixture;
    }

    /// <summary>
    /// Only makes up and remembers a unique path; the folder itself is not created here. A test
    /// that needs it beforehand must create it.
    /// </summary>
    public string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-svc-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    /// <summary>The clients of one device; with no server they point at a closed loopback port.</summary>
    public BackendServices NewDevice(string? folder = null)
    {
        var address = Server?.BaseAddress ?? new Uri($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var context = new ServiceContext(GameThread.Post, folder ?? NewFolder());
        var services = new BackendServices(new BackendConnection(address, context.DataFolder), context);
        _owned.Add(services);
        return services;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients are disposed while the server still runs, then the server.
        foreach (var owned in _owned)
        {
            await owned.DisposeAsync();
        }
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        // Pooled SQLite connections keep their database files open after use, which can block the
        // deletes below on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
