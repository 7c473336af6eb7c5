using Zorbex.Server;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// A test of the real game on a real back end of its own: the back end on free ports with its own data folder,
/// a data folder for the game beside it, both gone afterwards.
/// </summary>
public abstract class BackendGameTest(string name) : IAsyncLifetime
{
    protected BackendServer Server { get; private set; } = null!;

    protected string ServerFolder { get; } = Path.Combine(Path.GetTempPath(), "zorbex-" + name + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A data folder for the game, made by whoever uses it.</summary>
    protected string GameFolder { get; } = Path.Combine(Path.GetTempPath(), "zorbex-" + name + "-game-" + Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync() =>
        Server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = ServerFolder });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(ServerFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { Directory.Delete(GameFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
