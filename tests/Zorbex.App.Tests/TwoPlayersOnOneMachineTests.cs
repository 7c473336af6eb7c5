using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Server;

namespace Zorbex.App.Tests;

/// <summary>
/// Two game processes on one machine, each a new player on its own data folder, on one back end: each plays
/// its first run through the tutorial, then both press BATTLE and meet in one room that bots fill, and the
/// match ends with the same result on both.
/// </summary>
[Trait("Category", "Server")]
[Collection(GameStaticsCollection.Name)]
public sealed class TwoPlayersOnOneMachineTests : IAsyncLifetime
{
    // Upper bounds for a busy machine, never reached by a working game.
    private static readonly TimeSpan FirstRunTimeout = TimeSpan.FromMinutes(8);
    private static readonly TimeSpan RoomTimeout = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(12);
    // Longer than any wait of the journey's own after the match, so a stuck journey says where itself.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(5);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-two-players-" + Guid.NewGuid().ToString("N"));
    private readonly List<JourneyProcess> _players = [];
    private BackendServer? _backend;

    public async Task InitializeAsync()
    {
        // Ports of its own: the rooms on a free one, which the back end's health reply tells the games.
        _backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            Host = "127.0.0.1",
            HttpPort = BackendPorts.Free(),
            SntpPort = 0,
            RoomPort = 0,
            DataFolder = Path.Combine(_folder, "server"),
        });
    }

    public async Task DisposeAsync()
    {
        foreach (var player in _players) player.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void BothPastTheTutorialPressBattleMeetInOneRoomWithBotsAndSeeTheSameResult()
    {
        var server = _backend!.BaseAddress.GetLeftPart(UriPartial.Authority).Replace("http://", "", StringComparison.Ordinal);
        foreach (var name in new[] { "alice", "bob" })
        {
            _players.Add(new JourneyProcess(name, "--data-dir", Path.Combine(_folder, name), "--server", server, "--no-embedded-server",
                "--script", FirstRunScript.Name + "," + OnlineBattleScript.Name));
        }
        var (alice, bob) = (_players[0], _players[1]);
        foreach (var p in _players) Assert.True(p.WaitForLine(Prefix(OnlineBattleScript.ReadyLine), FirstRunTimeout) is not null, "not through the first run\n" + p.Tail());

        // One after the other by what they say: the second presses once the first has its room, so two rooms are
        // never made at the same moment; the first's room waits for more players before it starts.
        alice.Send("go");
        var aliceRoom = alice.WaitForLine(Prefix(OnlineBattleScript.RoomLine), RoomTimeout);
        Assert.True(aliceRoom is not null, "alice found no room\n" + alice.Tail());
        bob.Send("go");
        var bobRoom = bob.WaitForLine(Prefix(OnlineBattleScript.RoomLine), RoomTimeout);
        Assert.True(bobRoom is not null, "bob found no room\n" + bob.Tail());
        Assert.Equal(aliceRoom, bobRoom);

        var reports = _players.Select(p =>
        {
            var line = p.WaitForLine(Prefix(OnlineBattleScript.MatchLine), MatchTimeout);
            Assert.True(line is not null, "the match did not end\n" + p.Tail());
            return OnlineBattleScript.ParseMatchLine(line![JourneyProgram.StagePrefix.Length..])!;
        }).ToArray();
        foreach (var p in _players)
        {
            Assert.True(p.WaitForExit(ExitTimeout), "still running after the match\n" + p.Tail());
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n" + p.Tail());
            var result = p.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
            Assert.True(JsonDocument.Parse(result[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("ok").GetBoolean(), result);
        }

        var (a, b) = (reports[0], reports[1]);
        Assert.Equal(a.Room, b.Room);
        Assert.NotEqual("", a.Session);
        Assert.Equal(a.Session, b.Session);
        // Both players and ten bots.
        Assert.All(reports, r => Assert.Equal((12, 2), (r.Participants, r.Humans)));
        Assert.Equal((a.Mode, a.TeamAKills, a.TeamBKills, a.Winner), (b.Mode, b.TeamAKills, b.TeamBKills, b.Winner));
        Assert.All(reports, r => Assert.Equal(r.Winner == r.MyTeam, r.Victory));
    }

    private static string Prefix(string line) => JourneyProgram.StagePrefix + line;
}
