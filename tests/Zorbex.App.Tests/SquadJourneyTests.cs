using System.Text.Json;
using Zorbex.Journey;

namespace Zorbex.App.Tests;

/// <summary>
/// Squads across game processes on one machine and one back end, each a new player past the tutorial: two
/// join one clan and see each other online, one makes a squad and invites the other from the lobby, who
/// accepts from the banner; they chat in the squad's lobby, then play one match in one room on one team
/// against bots, while a third player outside the squad, pressing BATTLE at the same moment, plays elsewhere.
/// </summary>
[Trait("Category", "Server")]
[Collection(GameStaticsCollection.Name)]
public sealed class SquadJourneyTests() : PlayersOnOneBackend("squad")
{
    // Upper bounds for a busy machine, never reached by a working game: every wait is for a line the game says.
    private static readonly TimeSpan FirstRunTimeout = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan RoomTimeout = TimeSpan.FromMinutes(12);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(20);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromMinutes(15);



    [Fact]
    public void ASquadOfTwoClanMatesPlaysOneMatchOnOneTeamWhileAThirdPlaysElsewhere()
    {
        // With ZORBEX_SQUAD_SHOTS naming a folder (and a display), the mate plays in the window and keeps a picture of each stage
        // there: the banner, the leader's lobby with both, the squad chat.
        var shots = Environment.GetEnvironmentVariable("ZORBEX_SQUAD_SHOTS") is { Length: > 0 } folder && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? folder : null;
        foreach (var name in new[] { "lead", "mate", "solo" })
        {
            string[] window = shots is not null && name == "mate" ? ["--window", "--shots", Directory.CreateDirectory(Path.Combine(shots, name)).FullName] : [];
            StartPlayer(name, SquadScript.Name, window);
        }
        var (lead, mate, solo) = (Players[0], Players[1], Players[2]);
        var uids = Players.Select(p => After(p, SquadScript.HomeLine, FirstRunTimeout, "home past the tutorial")).ToArray();
        foreach (var p in Players) p.Send(p.Name);

        // The clan: made by the leader, joined by the mate, and both see the other online.
        var clanId = After(lead, SquadScript.ClanLine, StepTimeout, "the clan made");
        mate.Send("join");
        After(mate, SquadScript.JoinedLine, StepTimeout, "the clan joined");
        lead.Send("joined");
        Assert.Equal(uids[1], After(lead, SquadScript.OnlineLine, StepTimeout, "the mate seen online"));
        Assert.Equal(uids[0], After(mate, SquadScript.OnlineLine, StepTimeout, "the leader seen online"));
        lead.Send("both");
        mate.Send("both");

        // The squad: invited from the lobby, accepted from the banner, a line each in the squad chat.
        After(lead, SquadScript.LobbyLine, StepTimeout, "both in the lobby with their chat lines");
        After(lead, SquadScript.ChatLine + JsonSerializer.Serialize(SquadScript.MateSays), TimeSpan.Zero, "the mate's line in the lobby's chat");
        After(mate, SquadScript.ChatLine + JsonSerializer.Serialize(SquadScript.LeaderSays), StepTimeout, "the leader's line in the lobby's chat");

        // The leader starts the squad's match; once it plays, the third player presses BATTLE. (A player searching while the
        // squad's room still waits for its members may take one of its free places, as any room of the search would offer.)
        After(solo, OnlineBattleScript.ReadyLine, StepTimeout, "the third player home");
        lead.Send("go");
        var room = After(lead, OnlineBattleScript.RoomLine, RoomTimeout, "in the squad's room");
        Assert.Equal(room, After(mate, OnlineBattleScript.RoomLine, RoomTimeout, "in the squad's room"));
        After(lead, SquadScript.PlayingLine, RoomTimeout, "the squad's match begun");
        After(mate, SquadScript.PlayingLine, RoomTimeout, "the squad's match begun");
        solo.Send("go");
        Assert.NotEqual(room, After(solo, OnlineBattleScript.RoomLine, RoomTimeout, "in a room"));

        var reports = Players.Select(p => OnlineBattleScript.ParseMatchLine(OnlineBattleScript.MatchLine + After(p, OnlineBattleScript.MatchLine, MatchTimeout, "the match's end"))!).ToArray();
        var squads = Players.Select(EndsWell).ToArray();
        var (a, b, c) = (reports[0], reports[1], reports[2]);
        Assert.NotEqual("", a.Session);
        Assert.Equal((a.Room, a.Session, a.MyTeam, 2), (b.Room, b.Session, b.MyTeam, b.Humans));
        Assert.Equal((a.Mode, a.TeamAKills, a.TeamBKills, a.Result, a.Victory), (b.Mode, b.TeamAKills, b.TeamBKills, b.Result, b.Victory));
        Assert.All(reports, r => Assert.Equal(12, r.Participants));
        Assert.NotEqual(a.Session, c.Session);
        Assert.Equal(1, c.Humans);
        Assert.Equal((clanId, clanId), (squads[0].GetProperty("ClanId").GetString(), squads[1].GetProperty("ClanId").GetString()));
        Assert.All(squads.Take(2), s => Assert.True(s.GetProperty("InSquad").GetBoolean()));
        // Each lobby shows its own line and the other's, each once: the own line is not echoed back.
        string[] both = [SquadScript.LeaderSays, SquadScript.MateSays];
        Assert.All(squads.Take(2), s => Assert.Equal(both.Order(StringComparer.Ordinal), Chat(s).Order(StringComparer.Ordinal)));
    }


    // The squad chat's lines as the lobby showed them.
    private static IEnumerable<string> Chat(JsonElement squad) => squad.GetProperty("ChatShown").EnumerateArray().Select(l => l.GetString()!);

    private JsonElement EndsWell(JourneyProcess p) => EndsWell(p, ExitTimeout, "squad");
}
