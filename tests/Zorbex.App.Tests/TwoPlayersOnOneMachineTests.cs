using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Server;

namespace Zorbex.App.Tests;

/// <summary>
/// Game processes on one machine, each a new player on its own data folder, on one back end: each plays its first
/// run through the tutorial, then all press BATTLE at the same moment and meet in one room that bots fill.
/// </summary>
[Trait("Category", "Server")]
[Collection(GameStaticsCollection.Name)]
public sealed class TwoPlayersOnOneMachineTests : IAsyncLifetime
{
    // Upper bounds for a busy machine, never reached by a working game: every wait is for a line the game says.
    private static readonly TimeSpan FirstRunTimeout = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan RoomTimeout = TimeSpan.FromMinutes(12);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(20);
    // Longer than any wait of the journey's own after the match, so a stuck journey says where itself.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(15);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-two-players-" + Guid.NewGuid().ToString("N"));
    private readonly List<JourneyProcess> _players = [];
    private BackendServer? _backend;

    public async Task InitializeAsync()
    {
        // Ports of its own: the rooms on a free one, which only the back end's health reply tells the games.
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
    public void BothPastTheTutorialPressBattleAtOnceMeetInOneRoomWithBotsAndSeeTheSameResult()
    {
        var room = PressBattleTogether(["alice", "bob"]);

        var reports = _players.Select(p =>
        {
            var line = p.WaitForLine(Prefix(OnlineBattleScript.MatchLine), MatchTimeout);
            Assert.True(line is not null, "the match did not end\n" + p.Tail());
            return OnlineBattleScript.ParseMatchLine(line![JourneyProgram.StagePrefix.Length..])!;
        }).ToArray();
        AllEndWell();

        var (a, b) = (reports[0], reports[1]);
        Assert.All(reports, r => Assert.Equal(room, r.Room));
        Assert.NotEqual("", a.Session);
        Assert.Equal(a.Session, b.Session);
        // Both players and ten bots.
        Assert.All(reports, r => Assert.Equal((12, 2), (r.Participants, r.Humans)));
        Assert.Equal((a.Mode, a.TeamAKills, a.TeamBKills, a.Winner), (b.Mode, b.TeamAKills, b.TeamBKills, b.Winner));
        Assert.All(reports, r => Assert.Equal(r.Winner == r.MyTeam, r.Victory));
    }

    [Fact]
    public void SixPressingBattleAtOnceMeetInOneRoomThatBotsFill()
    {
        var names = new[] { "ann", "ben", "cem", "dan", "eva", "fay" };
        var room = PressBattleTogether(names, extra: _ => ["--until", OnlineBattleScript.RoomFilledStage]);

        var rosters = _players.Select(p =>
        {
            var line = p.WaitForLine(Prefix(OnlineBattleScript.RosterLine), MatchTimeout);
            Assert.True(line is not null, "the room was not filled\n" + p.Tail());
            return OnlineBattleScript.ParseRosterLine(line![JourneyProgram.StagePrefix.Length..])!;
        }).ToArray();
        AllEndWell();

        // All six in the one match, and six bots.
        Assert.All(rosters, r => Assert.Equal((room, 12, 6), (r.Room, r.Participants, r.Humans)));
        Assert.NotEqual("", rosters[0].Session);
        Assert.Single(rosters.Select(r => r.Session).Distinct());
    }

    [Fact]
    public void TwoInOneMatchFightAndBothScreensShowTheSameFight()
    {
        PressBattleTogether(["alice", "bob"], OnlineFightScript.Name,
            name => ["--role", name == "alice" ? "attacker" : "defender", "--until", OnlineFightScript.ToldStage]);
        var (attacker, defender) = (_players[0], _players[1]);
        string both() => attacker.Tail() + "\n" + defender.Tail();
        Assert.True(defender.WaitForLine(Prefix(OnlineFightScript.DashedLine), MatchTimeout) is not null, "the defender never dashed\n" + both());
        Assert.True(attacker.WaitForLine(Prefix(OnlineFightScript.HitLine), MatchTimeout) is not null, "the attacker's shots never hurt the defender\n" + both());

        // Both stop; once nothing hits the defender both screens show the same health.
        foreach (var p in _players) p.Send("hold");
        var health = _players.Select(p => p.WaitForLine(Prefix(OnlineFightScript.HealthLine), MatchTimeout)).ToArray();
        Assert.True(health.All(h => h is not null), "the defender's health was not told\n" + both());
        Assert.Equal(health[0]![Prefix(OnlineFightScript.HealthLine).Length..], health[1]![Prefix(OnlineFightScript.HealthLine).Length..]);

        foreach (var p in _players) p.Send("fight");
        var killed = defender.WaitForLine(Prefix(OnlineFightScript.KilledLine), MatchTimeout);
        Assert.True(killed is not null, "the defender never fell to the attacker's shots\n" + both());

        foreach (var p in _players) p.Send("end");
        var reports = _players.Select(p =>
        {
            var line = p.WaitForLine(Prefix(OnlineFightScript.FightLine), MatchTimeout);
            Assert.True(line is not null, "the fight was not told\n" + p.Tail());
            return OnlineFightScript.ParseFightLine(line![JourneyProgram.StagePrefix.Length..])!;
        }).ToArray();
        AllEndWell();

        var (a, d) = (reports[0], reports[1]);
        Assert.Equal((a.Room, a.Attacker, a.Defender), (d.Room, d.Attacker, d.Defender));
        Assert.Equal(Prefix(OnlineFightScript.KilledLine) + a.Attacker, killed);
        // The attacker's shots took the defender's health on both screens.
        Assert.All(reports, r => Assert.True(r.DefenderHealthFromAttacker > 0, r.Role + " saw no damage from the attacker"));
        // Both score boards credit the kill.
        Assert.True(a.AttackerKills >= 1, "no kill on the attacker's board");
        Assert.Equal((a.AttackerKills, a.DefenderDeaths), (d.AttackerKills, d.DefenderDeaths));
        Assert.True(a.DashSeen, "the attacker never saw the defender dash");
    }

    /// <summary>
    /// Starts one game per name, waits until every one of them is home past the tutorial, then tells them all to press
    /// BATTLE in the same moment; the room they all found.
    /// </summary>
    private string PressBattleTogether(string[] names, string script = OnlineBattleScript.Name, Func<string, string[]>? extra = null)
    {
        var server = _backend!.BaseAddress.GetLeftPart(UriPartial.Authority).Replace("http://", "", StringComparison.Ordinal);
        foreach (var name in names)
        {
            _players.Add(new JourneyProcess(name, ["--data-dir", Path.Combine(_folder, name), "--server", server, "--no-embedded-server",
                "--script", FirstRunScript.Name + "," + script, .. extra?.Invoke(name) ?? []]));
        }
        foreach (var p in _players) Assert.True(p.WaitForLine(Prefix(OnlineBattleScript.ReadyLine), FirstRunTimeout) is not null, "not through the first run\n" + p.Tail());

        // Nobody waits for anybody: each makes or finds the room in the same moment.
        foreach (var p in _players) p.Send("go");
        var rooms = _players.Select(p =>
        {
            var line = p.WaitForLine(Prefix(OnlineBattleScript.RoomLine), RoomTimeout);
            Assert.True(line is not null, p.Name + " found no room\n" + p.Tail());
            return line![Prefix(OnlineBattleScript.RoomLine).Length..];
        }).ToArray();
        Assert.Single(rooms.Distinct());
        return rooms[0];
    }

    private void AllEndWell()
    {
        foreach (var p in _players)
        {
            Assert.True(p.WaitForExit(ExitTimeout), "still running after the match\n" + p.Tail());
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n" + p.Tail());
            var result = p.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
            Assert.True(JsonDocument.Parse(result[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("ok").GetBoolean(), result);
        }
    }

    private static string Prefix(string line) => JourneyProgram.StagePrefix + line;
}
