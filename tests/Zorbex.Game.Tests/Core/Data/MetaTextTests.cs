/*
 * Feeds design text to UpdateContentOfMeta and checks what it does to the manager, its rows and
 * the log. A text is a run of records split by '#', each a kind and its fields split by commas; a
 * record that cannot be parsed is logged, reported to analytics and left out while the others
 * still apply. Further tests cover the choice of robots and guns for bots, which reads the same
 * rows. The fake analytics and the log listener are hooked into static members, so the constructor
 * sets them after the reset and Dispose unhooks the listener.
 */
using Zorbex.Engine.Data;
using Zorbex.Engine;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Tests.Core.Data.MetaFixture;

namespace Zorbex.Game.Tests.Core.Data;

public class MetaTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly List<string> _log = new();

    public MetaTextTests()
    {
        GameStatics.Reset();
        Zorbex.Game.Core.LogEventHelper.cloudAnalytics = _analytics;
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on filling its
        // list during later tests.
        EngineLog.Logged -= OnLog;
        GameStatics.Reset();
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string text) => _log.Add(text);

    /// <summary>
    /// Counts the analytics events for records that failed to parse; skipped records must not raise
    /// it.
    /// </summary>
    private int FormatErrors => _analytics.Events.Count(e => e.Name == "MetaFileFormatException");

    [Fact]
    public void AnEmptyTextChangesNothing()
    {
        var meta = WithRows([], []);
        Assert.True(meta.UpdateContentOfMeta(""));
        Assert.Equal("", meta.metaVersion);
        Assert.Equal(0, FormatErrors);
    }

    [Fact]
    public void SimpleRecordsSetTheirFields()
    {
        var meta = WithRows([], []);
        // Spaces around a value and a line break before '#' are tolerated. Hardness values are
        // percentages, so 50 becomes 0.5 and 200 becomes 2.
        Assert.True(meta.UpdateContentOfMeta("V, 2.1 #PO, 3#FO,1\n#AH,50,150#AD,200"));
        Assert.Equal(("2.1", 3, true), (meta.metaVersion, meta.playCountForOnline, meta.forceOfflineMode));
        // The record gave only two values, so the third element keeps its 0.
        Assert.Equal(new[] { 0.5f, 1.5f, 0f }, meta.aIHealthHardness[..3]);
        Assert.Equal(2f, meta.aIDamageHardness[0]);
        Assert.Contains(("config_version", "2.1"), _analytics.Properties);
        Assert.Contains("[ZORBEX] Force To Offline:True", _log);
    }

    [Fact]
    public void AGunRecordDividesByTheShotsFiredTogether()
    {
        var gun = Gun(7, perShot: 3);
        var meta = WithRows([], [gun]);
        Assert.True(meta.UpdateContentOfMeta("G,7,L,100,300,5,30,20"));
        // Damage and its step are shared among the three shots: 100 / 3 gives 33 as an integer and
        // 30 / 3 gives 10. The distance of 300 is taken as it stands.
        Assert.Equal((GunTable.GunType.LIGHT, 33, 300f, 10), (gun.gunType, gun.damage, gun.maxDistance, gun.stepDamage));
        // Heat is not shared among the shots: 5 / 1000 = 0.005. The target speed factor is a
        // percentage, 20 / 100 = 0.2.
        Assert.Equal(0.005f, gun.heatFactor, 6);
        Assert.Equal(0.2f, gun.targetSpeedFactor, 6);
    }

    [Fact]
    public void ARobotRecordSetsEveryFieldAndLinksTheDefaultGuns()
    {
        var robot = Robot(3);
        var gun = Gun(9);
        var meta = WithRows([robot], [gun]);
        Assert.True(meta.UpdateContentOfMeta("R,3,M,90000,1000,120,110,8,4:1,M:L:x,2200,3,11,6,30,9:-1:55"));
        Assert.Equal((RobotTable.RobotType.MEDIUM, 90000, 120f, 110f, 8f), (robot.robotType, robot.health, robot.heatCapacity, robot.fuelCapacity, robot.repairTime));
        Assert.Equal(0.7f, robot.runSpeed, 5);
        Assert.Equal(new[] { RobotTable.RobotAbilityType.SHIELD, RobotTable.RobotAbilityType.JUMP }, robot.abilities);
        // The slots were written M:L:x, and a letter other than M or L, here x, ends up as HEAVY.
        Assert.Equal(new[] { GunTable.GunType.MEDIUM, GunTable.GunType.LIGHT, GunTable.GunType.HEAVY }, robot.gunSlots);
        Assert.Equal((2200, 3f, 11f, 6f), (robot.step_health, robot.step_speed, robot.step_heat, robot.step_fuel));
        Assert.Equal(0.3f, robot.step_repair, 5);
        // From 9:-1:55 only gun 9 has a row; -1 and the unknown 55 leave null in their slots.
        Assert.Equal(new GunTable?[] { gun, null, null }, robot.defaultGuns);
    }

    /// <summary>
    /// The kind must match exactly, so a leading space or a lower-case letter makes it unknown.
    /// Such records, and those for ids without a row, are passed over without an error, and the
    /// call still returns true.
    /// </summary>
    [Theory]
    [InlineData(" R,3,M,1,1,1,1,1,0,L,1,1,1,1,1,1")]
    [InlineData("r,3,M,1,1,1,1,1,0,L,1,1,1,1,1,1")]
    [InlineData("R,99,M,1,1,1,1,1,0,L,1,1,1,1,1,1")]
    [InlineData("G,99,L,1,1,1,1,1")]
    public void UnknownKindsAndUnknownIdsAreSkipped(string record)
    {
        var robot = Robot(3);
        var meta = WithRows([robot], []);
        Assert.True(meta.UpdateContentOfMeta(record));
        Assert.Equal(100000, robot.health);
        Assert.Equal(0, FormatErrors);
    }

    /// <summary>
    /// Each bad record sits between two good ones. The cases include too few fields, text where a
    /// number belongs, an ability number of 99 and lists with one broken element. A single failure
    /// makes the call return false, though the good records have been applied.
    /// </summary>
    [Theory]
    [InlineData("AH,1,2,3,4,5,6,7,8,9,10,11")]
    [InlineData("PO,many")]
    [InlineData("G,7,L,100,300,5,30")]
    [InlineData("R,3,M,1,1,1,1,1,99,L,1,1,1,1,1,1")]
    [InlineData("AR,5,1:2|3:4:6")]
    [InlineData("AR,5,")]
    [InlineData("IA,gold_001:300,gold_002")]
    [InlineData("LP,G|100,X")]
    [InlineData("AW,1:2:3,1:2:3")]
    public void AMalformedRecordIsLoggedChangesNothingAndTheRestStillLoads(string bad)
    {
        var gun = Gun(7);
        var robot = Robot(3);
        var meta = WithRows([robot], [gun]);
        Assert.False(meta.UpdateContentOfMeta("PO,2#" + bad + "#FO,1"));
        Assert.Equal((2, true), (meta.playCountForOnline, meta.forceOfflineMode));
        Assert.Equal(1, FormatErrors);
        // Records are counted from one, and the bad one is the second of three.
        Assert.Contains(_log, l => l.StartsWith("META PARSE EXCEPTION :record 2", StringComparison.Ordinal));
        Assert.All(meta.aIHealthHardness, v => Assert.Equal(0f, v));
        Assert.Equal(0, gun.damage);
        Assert.Equal(100000, robot.health);
        Assert.False(meta.DefaultGunsForAI.ContainsKey(5));
        // A list is replaced only after its whole record has parsed: the good first pack in the IA
        // case, like the good first step in the LP case, must leave no trace.
        Assert.Equal(6, meta.iabGoldAmounts.Length);
        Assert.Empty(meta.levelPointList);
        Assert.Equal(10f, meta.goldAwardTable.kill);
    }

    [Fact]
    public void BotGunSetsFillTheirRowsAndARobotGetsThemOnce()
    {
        var meta = WithRows([], []);
        Assert.True(meta.UpdateContentOfMeta("AR,5,1:2:3|4"));
        var rows = meta.DefaultGunsForAI[5];
        Assert.Equal(new[] { 1, 2, 3 }, rows[0]);
        // A set with fewer than three guns is filled up with 0.
        Assert.Equal(new[] { 4, 0, 0 }, rows[1]);
        // A second record for the same robot counts as a failure, and the rows from the first stay
        // in place as the same object.
        Assert.False(meta.UpdateContentOfMeta("AR,5,7"));
        Assert.Same(rows, meta.DefaultGunsForAI[5]);
    }

    [Fact]
    public void StorePacksLevelStepsAndAwardsReplaceTheBuiltInOnes()
    {
        var meta = WithRows([], []);
        // Each AW group holds gold, silver and xp in hundredths, so 1:200:3 gives 0.01, 2 and
        // 0.03. The first group is damage and the last top1Kill. In LP only a capital G means
        // gold; X and g both give XP.
        Assert.True(meta.UpdateContentOfMeta("IA,gold_a:10,gold_b:20#LP,G|100,X|200,g|300#AW,1:200:3,1000:100000:1000,0:0:0,0:0:0,0:0:0,0:0:0,50:0:25"));
        Assert.Equal(new[] { ("gold_a", 10), ("gold_b", 20) }, meta.iabGoldAmounts.Select(p => (p.name, p.amount)));
        Assert.Equal(new[] { LevelPointTable.LevelPointType.GOLD, LevelPointTable.LevelPointType.XP, LevelPointTable.LevelPointType.XP }, meta.levelPointList.Select(p => p.type));
        Assert.Equal(new[] { 100, 200, 300 }, meta.levelPointList.Select(p => p.value));
        Assert.Equal((0.01f, 2f, 0.03f), (meta.goldAwardTable.damage, meta.silverAwardTable.damage, meta.xpAwardTable.damage));
        Assert.Equal((0.5f, 0f, 0.25f), (meta.goldAwardTable.top1Kill, meta.silverAwardTable.top1Kill, meta.xpAwardTable.top1Kill));
        // A record with no fields is valid here and empties the list, unlike a malformed one,
        // which keeps it.
        Assert.True(meta.UpdateContentOfMeta("IA"));
        Assert.Empty(meta.iabGoldAmounts);
    }

    [Fact]
    public void TheStoredDesignTextStandsInForThePackedOne()
    {
        var meta = WithRows([], []);
        Assert.StartsWith("V,", meta.getLocalMetaContent());
        // Text stored under this preference key takes precedence over the packed text that the
        // line above still received.
        Prefs.SetString(MetaDataManager.MetaListPrefKey, "V,override");
        Assert.Equal("V,override", meta.getLocalMetaContent());
    }

    /// <summary>
    /// Each row is bot level, player level and expected robot levels, drawn from 1, 2, 3, 5, 8, 13
    /// and 21. Level 10 allows 1 to 8, and a player at level 2 gets the next one up, 13, as well.
    /// Level 0 allows none, yet the lowest robot is still returned. Level 30 allows all seven, of
    /// which the highest five remain.
    /// </summary>
    public static TheoryData<int, int, int[]> BotChoices => new()
    {
        { 10, 20, [1, 2, 3, 5, 8] },
        { 10, 2, [1, 2, 3, 5, 8, 13] },
        { 0, 20, [1] },
        { 0, 2, [1, 2] },
        { 30, 20, [3, 5, 8, 13, 21] },
    };

    [Theory]
    [MemberData(nameof(BotChoices))]
    public void BotsTakeTheFiveRobotsUpToTheLevelAndOneMoreForNewPlayers(int level, int playerLevel, int[] levels)
    {
        int[] shuffled = [13, 2, 21, 1, 8, 5, 3];
        // The rows go in unsorted, so the expected order must come from the method. The humanoid
        // shares level 1 with a normal robot and would show up as a second 1 if it were not
        // filtered out.
        var robots = shuffled.Select((l, i) => Robot(i + 1, l)).Append(Robot(99, 1, humanoid: true)).ToArray();
        var meta = WithRows(robots, []);
        MetaDataManager.playerLevel = () => playerLevel;
        Assert.Equal(levels, meta.getAIRobotsByLevel(level, false).Select(r => r.level));
        Assert.Contains(meta.getAIRobotsByLevel(1, true), r => r.isHumanoid);
    }

    [Fact]
    public void EqualLevelsSortInAStableOrder()
    {
        // Forty robots share three levels, which leaves many ties whose order must not change
        // between two calls.
        var robots = Enumerable.Range(1, 40).Select(i => Robot(i, i % 3)).ToArray();
        var meta = WithRows(robots, []);
        var first = meta.getAIRobotsByLevel(5, false).Select(r => r.id).ToArray();
        Assert.Equal(first, meta.getAIRobotsByLevel(5, false).Select(r => r.id));
        var comparer = new MetaDataManager.LevelBasedRobotComparer();
        // Ids 1 and 4 are both on level 1, so the comparer sees them as equal; the next line
        // checks that swapping the arguments flips the sign.
        Assert.Equal(0, comparer.Compare(robots[0], robots[3]));
        Assert.Equal(-comparer.Compare(robots[0], robots[1]), comparer.Compare(robots[1], robots[0]));
    }

    [Fact]
    public void ABotGunSetIsOneOfTheRobotsRowsOrEmpty()
    {
        var meta = WithRows([], []);
        meta.random = new GameRandom(7);
        meta.UpdateContentOfMeta("AR,5,1:1|2:2|3:3");
        // The fixed seed makes the sixty draws repeatable, and together they must reach all three
        // sets. The first gun id is enough to tell the sets apart.
        var seen = Enumerable.Range(0, 60).Select(_ => meta.getRandomGunListForAI(5)[0]).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
        // A robot without any sets gets an empty list, not null.
        Assert.Empty(meta.getRandomGunListForAI(6));
    }

    [Fact]
    public void ARepeatedIdFailsTheLoadNamingBothRows()
    {
        var meta = GameStatics.NewMeta();
        var a = Robot(4);
        a.displayName = "Alpha";
        var b = Robot(4);
        b.displayName = "Beta";
        var error = Assert.Throws<InvalidOperationException>(() => meta.setDesignAssets([a, b], [], [], []));
        Assert.Contains("Alpha", error.Message);
        Assert.Contains("Beta", error.Message);
    }
}
