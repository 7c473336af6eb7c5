using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Services.Analytics;

namespace Zorbex.Game.Tests.Match;

/// <summary>What a bot is built from: its design by the match's level, its factors and its guns.</summary>
public sealed class BotSpawnRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UsrTable _usr;
    private readonly MetaDataManager _meta;
    private readonly SessionPlayerManager _players;
    private readonly SpawnManager _spawner;
    private readonly SessionPlayerManager.SessionPlayer _bot;

    public BotSpawnRecordTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _usr = new GameObject("record").AddComponent<UsrDbManager>().usrTable;
        _meta = GameStatics.NewMeta();
        _meta.aIDamageHardness = [0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.1f, 1.2f, 1.35f, 1.5f];
        _meta.aIHealthHardness = [0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.1f, 1.2f, 1.35f, 1.5f, 1.7f];
        _players = new GameObject("players").AddComponent<SessionPlayerManager>();
        _spawner = new GameObject("spawner").AddComponent<SpawnManager>();
        _spawner.random = new GameRandom(7);
        _bot = new SessionPlayerManager.SessionPlayer(_players) { id = SessionPlayerManager.FirstDummyId, isDummy = true, teamId = 2 };
        _players.add(_bot);
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
        GameStatics.Reset();
    }

    private void Designs(params RobotTable[] robots) => _meta.setDesignAssets(robots, [], [], []);

    private static RobotTable Robot(int id, int level, bool humanoid = false) => new() { id = id, level = level, isHumanoid = humanoid, ResName = "r" + id };

    // Regression: the design was picked for level 0 whatever the players' levels.
    [Fact]
    public void TheDesignComesFromTheStrongestPlayersLevel()
    {
        Designs(Enumerable.Range(0, 11).Select(i => Robot(i + 1, 2 * i)).ToArray());
        _players.maxPlayerLevel = 10;
        _players.minPlayerLevel = 1;
        var picked = Enumerable.Range(0, 60).Select(_ => _spawner.getAISpawnRobot(_bot)!.rI).ToHashSet();
        // The five designs up to the last within level 10 (levels 2 to 10).
        Assert.Equal([2, 3, 4, 5, 6], picked.Order());
    }

    // Regression: humanoid bots came after three others at any level.
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void AHumanoidBotOnlyFromLevel60AndAfterThreeOthersInARow(int level, bool humanoids)
    {
        Designs(Robot(1, 0), Robot(2, 0, humanoid: true));
        _players.maxPlayerLevel = level;
        var run = 0;
        var seen = 0;
        for (var i = 0; i < 80; i++)
        {
            var design = _spawner.getAISpawnRobot(_bot)!.rI;
            if (design == 2)
            {
                Assert.True(run >= 3, $"a humanoid after {run} other bots");
                seen++;
                run = 0;
            }
            else
            {
                run++;
            }
            Assert.Equal(run, _spawner.noneHumRbtCnt);
        }
        Assert.Equal(humanoids, seen > 0);
    }

    // Alone in the room (no room client here): the hardness of the lowest level, at most the tenth, plus the skill.
    [Theory]
    [InlineData(4, true, 0.9f - 0.25f, 1f - 0.25f)]   // a new player's skill: -0.25 from a start of 0
    [InlineData(15, true, 1.5f - 0.05f, 1.7f - 0.05f)] // hardness of level 9; skill 0.2 - 0.25
    [InlineData(4, false, 0.9f, 1f)]
    public void APlayerAloneMeetsTheHardnessOfItsLevelPlusItsSkill(int minLevel, bool skillOn, float aD, float aH)
    {
        Designs(Robot(1, 0));
        _players.minPlayerLevel = minLevel;
        _meta.aiExpCoefEnabled = skillOn;
        var record = _spawner.getAISpawnRobot(_bot)!;
        Assert.Equal(aD, record.aD, 4);
        Assert.Equal(aH, record.aH, 4);
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (record.id, record.sId, record.hUpd, record.rUpd, record.fUpd, record.cfUpd, record.rpUpd));
    }

    // Humans per team and the bot's team; ally range drawn as 0.8, enemy range as 1.3.
    [Theory]
    [InlineData(3, 1, 2, 1.1f)]  // fewer humans: 1 + (2/6) x 0.3
    [InlineData(3, 1, 1, 0.8f)]  // more humans: the ally draw as it is
    [InlineData(1, 3, 1, 1.1f)]
    [InlineData(6, 0, 2, 1.3f)]
    [InlineData(5, 4, 2, 1.05f)]
    [InlineData(2, 2, 1, 1f)]    // even teams
    [InlineData(2, 2, 2, 1f)]
    public void SquadFactorsFollowTheDifferenceInHumans(int humansA, int humansB, int botTeam, float expected)
    {
        var (aD, aH) = SpawnManager.squadFactors(humansA, humansB, botTeam, 0.8f, 0.8f, 1.3f, 1.3f, new GameRandom(1));
        Assert.Equal(expected, aD, 5);
        Assert.Equal(expected, aH, 5);
    }

    [Fact]
    public void DamageAndHealthAreDrawnSeparatelyWithinTheRange()
    {
        var random = new GameRandom(3);
        var draws = Enumerable.Range(0, 50).Select(_ => SpawnManager.squadFactors(1, 0, 1, 0.75f, 1f, 1.9f, 2f, random)).ToList();
        Assert.All(draws, d => Assert.InRange(d.aD, 0.75f, 1f));
        Assert.Contains(draws, d => d.aD != d.aH);
    }

    [Fact]
    public void ABotTakesOneOfItsGunListsElseItsDefaultGunsBySlot()
    {
        var fire = new GunTable { id = 5 };
        var laser = new GunTable { id = 6 };
        var listed = Robot(1, 0);
        var plain = Robot(2, 0);
        plain.defaultGunIds = [5, -1, 6];
        _meta.setDesignAssets([listed, plain], [fire, laser], [], []);
        _meta.DefaultGunsForAI[1] = [[3, 4]];
        _players.maxPlayerLevel = 0;

        var fromList = SpawnManager.botGuns(listed, _meta.getRandomGunListForAI(1));
        Assert.Equal([(3, 0), (4, 1)], fromList.Select(g => (g.gI, g.mI)));
        Assert.All(fromList, g => Assert.Equal((0, 1, 0, false), (g.i, g.rI, g.uV, g.ib)));

        var defaults = SpawnManager.botGuns(plain, _meta.getRandomGunListForAI(2));
        Assert.Equal([(5, 0), (6, 2)], defaults.Select(g => (g.gI, g.mI)));
        Assert.All(defaults, g => Assert.Equal(2, g.rI));

        // The spawner uses them.
        var records = Enumerable.Range(0, 20).Select(_ => _spawner.getAISpawnRobot(_bot)!).ToList();
        Assert.All(records, r => Assert.Equal(r.rI == 1 ? new[] { 3, 4 } : new[] { 5, 6 }, r.gs.Select(g => g.gI)));
    }

    [Fact]
    public void TheBotsAreReportedOncePerMatch()
    {
        var events = new Events();
        LogEventHelper.engineAnalytics = events;
        Designs(Robot(1, 0));
        _players.minPlayerLevel = 3;
        _spawner.getAISpawnRobot(_bot);
        _spawner.getAISpawnRobot(_bot);
        var info = Assert.Single(events.Seen, e => e.name == "aiInfo");
        Assert.Equal(-0.25f, (float)info.parameters["coef"], 4);
        Assert.Equal(0.8f, (float)info.parameters["ad"]);
        Assert.Equal(0.9f, (float)info.parameters["ah"]);
    }

    /// <summary>
    /// The skill's damage and kill "averages" divide the totals by all matches played, not by the wins or the
    /// losses, as the record's use in the formula is defined. So a player who does as well in losses as in wins
    /// but wins three times as often gets a damage ratio of 3 (+0.05), and its last five, at the level of each of
    /// its matches, count as twice the average (+0.1 each): 0.15 + 0.05 + 0.1 + 0.1 + 0.1 = 0.5, times 0.7. With
    /// averages per won and per lost match it would be (0.15 + 0.1) x 0.7 = 0.175.
    /// </summary>
    [Fact]
    public void TheSkillsAveragesAreOverAllMatches()
    {
        var u = new UsrTable
        {
            totalPlayCount = 12,
            totalWinCount = 9,
            totalWinDamage = 90000,
            totalLoseDamage = 30000,
            totalWinKillCount = 18,
            totalLoseKillCount = 6,
            last5WinCount = [1, 1, 1, 1, 1],
            last5DamageCount = [10000, 10000, 10000, 10000, 10000],
            last5KillCount = [2, 2, 2, 2, 2],
        };
        Assert.Equal(0.35f, SpawnManager.skillCoef(u, 3), 4);
        // Fewer than five matches: only the ones played count, and the sums are divided by their number.
        var fresh = new UsrTable { totalPlayCount = 2, totalWinCount = 2, last5WinCount = [1, 1, 1, 0, 0] };
        Assert.Equal(ZorbexUtils.calculateExperienceCoef(3, 2, 0, 0, 0, 0, 0, 2, 0, 0), SpawnManager.skillCoef(fresh, 3));
    }

    // What another client's spawn record may say: a player's robot has factors of 1 and upgrades up to 10; a bot
    // has no upgrades and factors from 0.1 (at 0 it would spawn dead) to the largest its design data allows (1.7 + 0.5 here).
    [Theory]
    [InlineData(false, 3f, 0.5f, 4, 12, 1f, 1f, 4, 10)]
    [InlineData(false, 1f, 1f, -2, 10, 1f, 1f, 0, 10)]
    [InlineData(true, 1.6f, 0.4f, 0, 0, 1.6f, 0.4f, 0, 0)]
    [InlineData(true, 50f, -1f, 5, 3, 2.2f, 0.1f, 0, 0)]
    [InlineData(true, 0f, 0.1f, 0, 0, 0.1f, 0.1f, 0, 0)]
    [InlineData(true, float.NaN, float.PositiveInfinity, 0, 0, 1f, 1f, 0, 0)]
    public void AReceivedRecordIsBoundedToWhatItsSenderCouldMake(bool isAI, float aD, float aH, int hUpd, int rUpd, float boundD, float boundH, int boundHUpd, int boundRUpd)
    {
        var record = new SpawnedRobotTable { aD = aD, aH = aH, hUpd = hUpd, rUpd = rUpd, fUpd = 2, cfUpd = 11, rpUpd = 0 };
        SpawnManager.boundReceivedRecord(record, isAI, 2);
        Assert.Equal((boundD, boundH, boundHUpd, boundRUpd), (record.aD, record.aH, record.hUpd, record.rUpd));
        Assert.Equal(isAI ? (0, 0) : (2, 10), (record.fUpd, record.cfUpd));
    }

    private sealed class Events : IEngineAnalytics
    {
        public readonly List<(string name, IDictionary<string, object> parameters)> Seen = new();

        public void CustomEvent(string name, IDictionary<string, object> parameters) => Seen.Add((name, new Dictionary<string, object>(parameters)));

        public void CustomEvent(string name) => Seen.Add((name, new Dictionary<string, object>()));
    }
}
