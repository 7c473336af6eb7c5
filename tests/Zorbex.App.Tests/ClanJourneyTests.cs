using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// The clan journey in a real game process with its own back end: after the first run the player makes a
/// clan through the clan form (typed fields, an emblem from the picker, the price charged once), a second account finds and joins it, and the player's clan screen promotes the other,
/// sends a leader message and kicks them, each read back from the back end.
/// </summary>
[Trait("Category", "Server")]
public sealed class ClanJourneyTests : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(20);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-clan-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AClanIsMadeJoinedByASecondPlayerAndManagedFromItsScreen()
    {
        string[] args = ["--script", FirstRunScript.Name + "," + ClanScript.Name, "--data-dir", Path.Combine(_folder, "data"), "--server", "127.0.0.1:" + LoopbackPorts.Free()];
        using var player = new JourneyProcess("clan", args);
        Assert.True(player.WaitForExit(RunTimeout), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var c = JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("clan");

        Assert.True(c.GetProperty("SearchTabFirst").GetBoolean());
        Assert.Equal(12, c.GetProperty("ClanId").GetString()!.Length);
        Assert.Equal(ClanScript.Emblem, c.GetProperty("EmblemOnServer").GetString());
        Assert.Equal(100, c.GetProperty("GoldCharged").GetInt32());
        Assert.Equal(1, c.GetProperty("ClansOfThatName").GetInt32());
        Assert.True(c.GetProperty("FoundBySecond").GetBoolean());
        Assert.Equal(2, c.GetProperty("MembersAfterJoin").GetInt32());
        Assert.Equal(3, c.GetProperty("SecondRoleAfterPromote").GetInt32());
        Assert.True(c.GetProperty("LeaderMessageSent").GetBoolean());
        Assert.True(c.GetProperty("ProfileOverScreen").GetBoolean());
        Assert.Equal(1, c.GetProperty("MembersAfterKick").GetInt32());
        Assert.False(c.GetProperty("SecondInClanAfterKick").GetBoolean());
    }
}
