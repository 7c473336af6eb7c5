using Zorbex.Journey;

namespace Zorbex.App.Tests;

/// <summary>
/// Game processes on one machine, each a new player on its own data folder, on one back end: each plays its first
/// run through the tutorial, then all press BATTLE at the same moment and meet in one room that bots fill.
/// </summary>
[Trait("Category", "Server")]
[Collection(GameStaticsCollection.Name)]
public sealed class TwoPlayersOnOneMachineTests() : PlayersOnOneBackend("two-players")
{
    // Upper bounds for a busy machine, never reached by a working game: every wait is for a line the game says.
    private static readonly TimeSpan FirstRunTimeout = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan RoomTimeout = TimeSpan.FromMinutes(12);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(20);
    // Longer than any wait of the journey's own after the match, so a stuck journey says where itself.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(15);



    [Fact]
    public void BothPastTheTutorialPressBattleAtOnceMeetInOneRoomWithBotsAndSeeTheSameResult()
    {
        var room = PressBattleTogether(["alice", "bob"]);

        var reports = Players.Select(p =>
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

        var rosters = Players.Select(p =>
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
        var (attacker, defender) = (Players[0], Players[1]);
        string both() => attacker.Tail() + "\n" + defender.Tail();
        Assert.True(defender.WaitForLine(Prefix(OnlineFightScript.DashedLine), MatchTimeout) is not null, "the defender never dashed\n" + both());
        Assert.True(attacker.WaitForLine(Prefix(OnlineFightScript.HitLine), MatchTimeout) is not null, "the attacker's shots never hurt the defender\n" + both());

        // Both stop; once nothing hits the defender both screens show the same health.
        foreach (var p in Players) p.Send("hold");
        var health = Players.Select(p => p.WaitForLine(Prefix(OnlineFightScript.HealthLine), MatchTimeout)).ToArray();
        Assert.True(health.All(h => h is not null), "the defender's health was not told\n" + both());
        Assert.Equal(health[0]![Prefix(OnlineFightScript.HealthLine).Length..], health[1]![Prefix(OnlineFightScript.HealthLine).Length..]);

        foreach (var p in Players) p.Send("fight");
        var killed = defender.WaitForLine(Prefix(OnlineFightScript.KilledLine), MatchTimeout);
        Assert.True(killed is not null, "the defender never fell to the attacker's shots\n" + both());

        foreach (var p in Players) p.Send("end");
        var reports = Players.Select(p =>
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
        foreach (var name in names)
        {
            StartPlayer(name, script, extra?.Invoke(name));
        }
        foreach (var p in Players) Assert.True(p.WaitForLine(Prefix(OnlineBattleScript.ReadyLine), FirstRunTimeout) is not null, "not through the first run\n" + p.Tail());

        // Nobody waits for anybody: each makes or finds the room in the same moment.
        foreach (var p in Players) p.Send("go");
        var rooms = Players.Select(p =>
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
        foreach (var p in Players) EndsWell(p, ExitTimeout);
    }

    private static string Prefix(string line) => JourneyProgram.StagePrefix + line;
}
