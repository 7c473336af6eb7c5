using System.Globalization;
using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// A timed event in a real game process with its own back end, both on one scripted clock: the operator's
/// "event create" publishes a "play 1 solo battle" event with a gold chest; the home past the tutorial shows it
/// running, a real battle counts towards it, and once the clock is past its end the home's event list opens on it
/// and pays its chest into the record, once.
/// </summary>
[Trait("Category", "Server")]
public sealed class EventJourneyTests : IDisposable
{
    // Far above what a working game takes on a busy machine: every wait inside the journey is for what the game shows.
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(25);

    private static readonly DateTime Start = new(2027, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-event-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AnEventFromTheBackEndShowsCountsABattleAndPaysOnceAtItsEnd()
    {
        var data = Path.Combine(_folder, "data");
        string[] args = ["--script", FirstRunScript.Name + "," + EventScript.Name, "--data-dir", data, "--server", "127.0.0.1:" + LoopbackPorts.Free(),
            "--clock", Start.ToString("O", CultureInfo.InvariantCulture)];
        using var player = new JourneyProcess("event", args);
        Assert.True(player.WaitForExit(RunTimeout), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var e = JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("event");

        Assert.StartsWith("Event " + EventScript.EventId + " published", e.GetProperty("Published").GetString());
        Assert.Equal("EVENT STARTED", e.GetProperty("ButtonText").GetString());
        Assert.True(e.GetProperty("ActivePanelShown").GetBoolean());
        Assert.True(e.GetProperty("Joined").GetBoolean());
        Assert.True(e.GetProperty("DoneAfterBattle").GetInt32() >= 1);
        Assert.True(e.GetProperty("Claimed").GetBoolean());
        var before = e.GetProperty("ChestsBefore").GetInt32();
        Assert.Equal(before + 1, e.GetProperty("ChestsAfter").GetInt32());
        Assert.Equal(before + 1, e.GetProperty("ChestsAfterReopen").GetInt32());

        // Paid in the record on disk, and the event kept as the game's own: counted, joined, won and claimed.
        var u = DaysScript.ReadRecord(data)!;
        var stored = Assert.Single(u.events, x => x.event_id == EventScript.EventId);
        Assert.Equal((true, true, true), (stored.isJoined, stored.isSuccess, stored.isClaimed));
    }
}
