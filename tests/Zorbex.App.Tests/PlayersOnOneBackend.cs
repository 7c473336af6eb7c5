using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Server;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// Game processes on one machine, each a new player on its own data folder, on one real back end with ports of
/// its own (the rooms on a free one, which only the back end's health reply tells the games).
/// </summary>
public abstract class PlayersOnOneBackend(string name) : IAsyncLifetime
{
    private BackendServer? _backend;

    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), "zorbex-" + name + "-" + Guid.NewGuid().ToString("N"));

    protected List<JourneyProcess> Players { get; } = [];

    protected BackendServer Backend => _backend ?? throw new InvalidOperationException("The back end is not started.");

    public async Task InitializeAsync()
    {
        _backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            Host = "127.0.0.1",
            HttpPort = LoopbackPorts.Free(),
            SntpPort = 0,
            RoomPort = 0,
            DataFolder = Path.Combine(Folder, "server"),
        });
    }

    public async Task DisposeAsync()
    {
        foreach (var player in Players) player.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    protected string DataDir(string player) => Path.Combine(Folder, player);

    /// <summary>Starts a game for <paramref name="player"/> that plays its first run, then <paramref name="script"/>.</summary>
    protected JourneyProcess StartPlayer(string player, string script, IEnumerable<string>? extra = null)
    {
        var server = Backend.BaseAddress.GetLeftPart(UriPartial.Authority).Replace("http://", "", StringComparison.Ordinal);
        var process = new JourneyProcess(player, ["--data-dir", DataDir(player), "--server", server, "--no-embedded-server",
            "--script", FirstRunScript.Name + "," + script, .. extra ?? []]);
        Players.Add(process);
        return process;
    }

    /// <summary>What follows the first line that starts with the prefix (a line of the journey's own).</summary>
    protected string After(JourneyProcess p, string prefix, TimeSpan timeout, string what)
    {
        var line = p.WaitForLine(JourneyProgram.StagePrefix + prefix, timeout);
        Assert.True(line is not null, $"{p.Name}: {what} not told\n" + string.Join('\n', Players.Select(o => o.Tail(o == p ? 60 : 25))));
        return line![(JourneyProgram.StagePrefix + prefix).Length..];
    }

    /// <summary>The journey's result after a clean exit: its <paramref name="part"/>, or the whole of it without one.</summary>
    protected JsonElement EndsWell(JourneyProcess p, TimeSpan timeout, string? part = null)
    {
        Assert.True(p.WaitForExit(timeout), $"{p.Name}: still running at the end\n" + string.Join('\n', Players.Select(o => o.Tail())));
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n" + p.Tail());
        var result = p.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var root = JsonDocument.Parse(result[JourneyProgram.ResultLine.Length..]).RootElement;
        Assert.True(root.GetProperty("ok").GetBoolean(), result);
        return (part is null ? root : root.GetProperty(part)).Clone();
    }
}
