using Zorbex.Server.Hosting;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>
/// A real back end that reads its settings as the server program does: appsettings.json in its own content
/// folder, the environment, then the given command line. Its data folder and ports are throwaway.
/// </summary>
public sealed class StandaloneBackend : IAsyncDisposable
{
    private StandaloneBackend(BackendServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public BackendServer Server { get; }

    public string Folder { get; }

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Starts on <paramref name="folder"/> (its appsettings.json, if any); ports 0 and the data folder come first on the command line, so later arguments win.</summary>
    public static async Task<StandaloneBackend> StartAsync(string folder, params string[] commandLine)
    {
        var options = new BackendServerOptions
        {
            Configuration = new BackendConfigurationSources
            {
                ContentRoot = folder,
                CommandLine = ["--data", Path.Combine(folder, "data"), "--http-port", "0", "--sntp-port", "0", "--room-port", "0", .. commandLine],
            },
        };
        return new StandaloneBackend(await BackendServer.StartAsync(options), folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held on a busy machine: the temp folder is cleaned up later.
        }
    }
}
