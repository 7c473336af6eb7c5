/*
 * Checks how players are dealt to teams, how bots get an owner and a team, how damage coefficients
 * are handed out and how kills are summed per team. The tests call SessionManager directly, on an
 * instance or statically, and never step the host or open a room. The statics are reset before the
 * two components are created, and again after the host is disposed. Team 1 is A and team 2 is B
 * throughout.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Match;

public sealed class TeamsAndBotsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SessionPlayerManager _players;
    private readonly SessionManager _session;

    public TeamsAndBotsTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _players = new GameObject("players").AddComponent<SessionPlayerManager>();
        _session = new GameObject("session").AddComponent<SessionManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
    }

    // Players as "si" values separated by ';' ("-": no "si" property); the teams dealt, "." for none.
    [Theory]
    [InlineData(";;;", "BABA")]
    [InlineData("s;s;s;;", "AAABB")]
    [InlineData("L;L;L_E;L_E;L_E;L_E", "BBAAAA")]
    [InlineData("x;x;x;y;y;z;z", "AAABBBB")]
    [InlineData("-;;-", ".B.")]
    public void TeamsKeepSquadsTogetherLargestFirstAndBalanceTheRest(string squads, string expected)
    {
        // The first item is the team already held, none here. The plan keeps the input order: in
        // the third case the four L_E players are dealt first and take A, yet stand last in
        // "BBAAAA". At equal sizes a squad goes to A but a single player to B, hence "BABA".
        var players = squads.Split(';').Select(si => ((byte?)null, si == "-" ? null : si)).ToList();
        var plan = _session.planTeams(players);
        Assert.Equal(expected, string.Concat(plan.Select(t => t switch { 1 => 'A', 2 => 'B', _ => '.' })));
    }

    [Fact]
    public void PlayersWithATeamKeepItAndCountForTheBalance()
    {
        // A player who has a team gets null in the plan but is counted. With A at 1, the next
        // player goes to B, and the tie at 1 to 1 sends the last to B as well.
        Assert.Equal(new byte?[] { null, 2, 2 }, _session.planTeams([(RoomTeamA, ""), (null, ""), (null, "")]));
        Assert.Equal(new byte?[] { null, 1, 2 }, _session.planTeams([(RoomTeamB, ""), (null, ""), (null, "")]));
    }

    private const byte RoomTeamA = 1;
    private const byte RoomTeamB = 2;

    /// <summary>
    /// Bot i goes to player i modulo 3, so nine bots give each of three players three.
    /// </summary>
    [Fact]
    public void BotOwnersGoRoundThePlayersInTurn() =>
        Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1, 2], SessionManager.ownerIndices(3, 9));

    [Theory]
    [InlineData("", 1)]
    [InlineData("2", 1)]
    [InlineData("1", 2)]
    [InlineData("12", 1)]
    [InlineData("112", 2)]
    [InlineData("1222", 1)]
    public void ABotJoinsTeamBOnlyWhenBHasFewer(string teams, byte expected)
    {
        // Each digit is one participant's team. A tie, the empty match included, gives team A.
        var participants = teams.Select(c => new SessionPlayerManager.SessionPlayer(_players) { isDummy = true, teamId = (byte)(c - '0') });
        Assert.Equal(expected, SessionManager.teamForBot(participants));
    }

    [Fact]
    public void AllyCoefficientsAreHandedOutLastToFirstThenTheDefault()
    {
        var meta = GameStatics.NewMeta();
        meta.AllyAIDamageCoefs = [new AIDamageCoefTable { defaultCoef = 0.9f, coefs = [new AIDamageCoef { coef = 0.5f }, new AIDamageCoef { coef = 0.7f }] }];
        meta.EnemyAIDamageCoefs = [new AIDamageCoefTable { defaultCoef = 1.5f }];
        // Set before prepareAIDs, because the player's team decides which table is the ally's:
        // team 1 draws from it, team 2 from the enemy's.
        _players.myPlayer = new SessionPlayerManager.SessionPlayer(_players) { isMyPlayer = true, teamId = 1 };
        _session.prepareAIDs();
        Assert.Equal([0.7f, 0.5f, 0.9f, 0.9f], [_session.getAID(1), _session.getAID(1), _session.getAID(1), _session.getAID(1)]);
        // The enemy table lists no coefficients, so the first draw is already the default.
        Assert.Equal(1.5f, _session.getAID(2));
    }

    [Fact]
    public void TeamKillsCountOnlyTwoPartKillKeysOfKnownParticipants()
    {
        var a = new SessionPlayerManager.SessionPlayer(_players) { id = 1, isDummy = true, teamId = 1 };
        var b = new SessionPlayerManager.SessionPlayer(_players) { id = 1000, isDummy = true, teamId = 2 };
        var byId = new Dictionary<int, SessionPlayerManager.SessionPlayer> { [1] = a, [1000] = b };
        var props = new Dictionary<string, object?>
        {
            ["kc_1"] = 3,
            ["kc_1000"] = 2,
            ["kc_77"] = 9,
            ["kc_1_x"] = 9,
            ["kac_1"] = 9,
            ["d_1000"] = 9,
        };
        // Only kc_1 and kc_1000 count, giving 3 for A and 2 for B. The lookup returns null for 77,
        // kc_1_x has three parts, and the other keys have another prefix.
        Assert.Equal((3, 2), SessionManager.countTeamKills(props, id => byId.GetValueOrDefault(id)));
    }
}
