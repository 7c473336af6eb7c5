/*
 * Checks how the day's mission list is put together and how its templates rotate. setMissions
 * fills the record's list with fixed missions followed by drawn ones, and the recommender draws
 * them by difficulty and level. The recommender keeps a static index for each difficulty, so one
 * draw decides where the next begins. The expected templates stand in bandOf at the end, where
 * their order is part of the test; Template.matches compares a drawn row with one of them.
 */
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using static Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using Kind = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The day's missions: the list by level, the templates of every band and the rotation through them.</summary>
public sealed class DailyMissionTests : IDisposable
{
    private readonly DaysFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read through the fixture each time, so the tests work on the record's current table.
    /// </summary>
    private UsrTable T => _f.Table;

    /// <summary>
    /// The count is six drawn missions plus the fixed ones: three up to level 4, two from 5 to 199
    /// and one from 200. The cases stand on both sides of these edges.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(4, 9)]
    [InlineData(5, 8)]
    [InlineData(199, 8)]
    [InlineData(200, 7)]
    [InlineData(250, 7)]
    public void ADaysListHoldsTheFixedMissionsOfTheLevelThenTwoEasyTwoMediumAndTwoHard(int level, int count)
    {
        T.level = level;
        // A value other than 0 shows whether the new list resets the counter or leaves it alone.
        T.freeRewardCnt = 3;
        _f.Home.setMissions(true);
        // The order matters as well, since the list is compared from its start: video, then free
        // reward, then level up.
        Kind[] fixedOnes = [WATCH_VIDEO, .. level < 200 ? [FREE_REWARD] : Array.Empty<Kind>(), .. level <= 4 ? [LEVEL_UP] : Array.Empty<Kind>()];
        Assert.Equal(count, T.missions.Count);
        Assert.Equal(fixedOnes, T.missions.Take(fixedOnes.Length).Select(m => m.mission));
        var drawn = T.missions.Skip(fixedOnes.Length).Select(m => m.mission).ToArray();
        // The drawn missions come in pairs by difficulty, so each slice is held against its own
        // band. Which templates come up depends on the rotation, so only membership is checked.
        Assert.All(drawn[..2], k => Assert.Contains(k, bandOf(DAILY_MISSION_DIFFICULTY.EASY, level).Select(t => t.kind)));
        Assert.All(drawn[2..4], k => Assert.Contains(k, bandOf(DAILY_MISSION_DIFFICULTY.MEDIUM, level).Select(t => t.kind)));
        Assert.All(drawn[4..], k => Assert.Contains(k, bandOf(DAILY_MISSION_DIFFICULTY.HARD, level).Select(t => t.kind)));
        // The ladder starts again with the day's list below level 200; above it its climb carries over.
        Assert.Equal(level < 200 ? 0 : 3, T.freeRewardCnt);
        Assert.Equal((15, 1), (T.missions[0].award, T.missions[0].targetValue));
        Assert.All(T.missions, m => Assert.Equal((0, false), (m.currentValue, m.isClaimed)));
        // Drawing a list raises this flag, which a later test clears to tell a redraw from a kept
        // list.
        Assert.Equal(1, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));
    }

    [Fact]
    public void TheAwardsAreScaledByTheFactorOfTheLevelAndAZeroAwardStaysZero()
    {
        var rates = new[] { 0.5f, 0.6f, 0f };
        // The hook ignores its argument, so the factors stay fixed. Level 1 uses 0.6 and level 7
        // uses 0.
        RecordHooks.missionRates = _ => rates;
        T.level = 1;
        _f.Home.setMissions(true);
        // The video mission: 15 at 0.6, truncated; the free rewards 15 too, the level up 10.
        Assert.Equal([9, 9, 6], T.missions.Take(3).Select(m => m.award));
        T.level = 7;
        _f.Home.setMissions(true);
        // With a factor of 0, no minimum award may creep in, neither for fixed nor for drawn
        // missions.
        Assert.All(T.missions, m => Assert.Equal(0, m.award));
    }

    [Fact]
    public void TheListIsKeptThroughTheDayAndDrawnAgainWhenItIsEmpty()
    {
        _f.Home.setMissions(true);
        var list = T.missions.ToList();
        // Progress on one mission makes the kept list differ from a newly drawn one, whose values
        // start at 0.
        T.missions[3].currentValue = 1;
        // The flag is cleared so that a 1 later on can come only from the second call, which finds
        // the list empty.
        Prefs.SetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0);
        _f.Home.setMissions(false);
        Assert.Equal(list, T.missions);
        Assert.Equal(0, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));
        T.missions.Clear();
        _f.Home.setMissions(false);
        Assert.Equal(9, T.missions.Count);
        Assert.Equal(1, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));
    }

    /// <summary>
    /// At each edge of the bands, consecutive draws of a difficulty take the band's templates in order
    /// from wherever the rotation stands, wrapping from the last to the first.
    /// </summary>
    [Theory]
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 5)]
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 6)]
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 10)]
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 11)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 5)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 6)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 10)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 11)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 20)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 21)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 30)]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 31)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 5)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 6)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 10)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 11)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 25)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 26)]
    public void ConsecutiveDrawsWalkTheTemplatesOfTheLevelsBandInOrder(DAILY_MISSION_DIFFICULTY difficulty, int level)
    {
        // The level is set in the record and also passed to the draw, so both agree.
        T.level = level;
        var band = bandOf(difficulty, level);
        // Three full turns show the wrap more than once: a band of 3 gives 9 draws. ToArray runs
        // them at once and in order, which matters because each draw moves the rotation.
        var rows = Enumerable.Range(0, 3 * band.Length).Select(_ => draw(difficulty, level)).ToArray();
        // The first row tells where the rotation stood. Comparing awards and targets as well as
        // the kind is needed here, as the hard band for levels 6 to 10 has the same kind twice.
        var start = Array.FindIndex(band, t => t.matches(rows[0]));
        Assert.True(start >= 0, $"{rows[0]} is not of the band");
        for (var i = 0; i < rows.Length; i++)
        {
            var template = band[(start + i) % band.Length];
            Assert.True(template.matches(rows[i]), $"draw {i}: {rows[i]} where {template.kind} was due");
        }
    }

    /// <summary>
    /// The rotation wraps once it reaches the band's count or more: a start drawn for a larger band (a
    /// medium start of 3 with three templates, a hard start of 4 with three or four) and a level that
    /// moves into a smaller band both take the band's first template instead of indexing past the end.
    /// </summary>
    [Theory]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 3, 5)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 4, 5)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 4, 20)]
    [InlineData(DAILY_MISSION_DIFFICULTY.HARD, 3, 3)]
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 4, 3)]
    public void TheRotationNeverLeavesItsBand(DAILY_MISSION_DIFFICULTY difficulty, int index, int level)
    {
        // The three indices are set together, so the test need not pick the one that belongs to
        // the difficulty.
        DailyMissionRecommender.easyTaskIndex = DailyMissionRecommender.mediumTaskIndex = DailyMissionRecommender.hardTaskIndex = index;
        var band = bandOf(difficulty, level);
        // The index names the template taken last, so the next is one further on. Medium at 3 with
        // three templates would give 4, which is past the end, so 0 is due; easy at 4 with five
        // templates gives 5 and wraps too.
        var expected = index + 1 >= band.Length ? 0 : index + 1;
        Assert.True(band[expected].matches(draw(difficulty, level)));
    }

    [Fact]
    public void ALevelGainedIntoASmallerBandKeepsTheRotationInsideIt()
    {
        // A hard rotation at level 30 (five templates) reaches its fifth, then the player's band has three.
        DailyMissionRecommender.hardTaskIndex = 2;
        // From index 2 the next two draws take templates 3 and 4, which leaves the index at 4,
        // beyond the three templates of the low band.
        Assert.True(bandOf(DAILY_MISSION_DIFFICULTY.HARD, 30)[3].matches(DailyMissionRecommender.getHardTask(30)));
        Assert.True(bandOf(DAILY_MISSION_DIFFICULTY.HARD, 30)[4].matches(DailyMissionRecommender.getHardTask(30)));
        var band = bandOf(DAILY_MISSION_DIFFICULTY.HARD, 3);
        // The step to 5 does not fit a band of three, so the rotation starts again at 0 and then
        // goes on normally to 1.
        Assert.True(band[0].matches(DailyMissionRecommender.getHardTask(3)));
        Assert.True(band[1].matches(DailyMissionRecommender.getHardTask(3)));
    }

    /// <summary>
    /// The weights 0, 10 and 20 have running totals 0, 10 and 30. A draw of 10 still belongs to
    /// index 1 and 11 to index 2, while 30, the full sum, gives index 0 just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 0)]
    public void TheWeightedPickTakesTheFirstIndexWhoseRunningTotalReachesTheDraw(int random, int index)
    {
        DailyMissionRecommender.randomInt = () => random;
        // A zero weight comes up only when the draw is 0.
        Assert.Equal(index, DailyMissionRecommender.chooseIndex([0, 10, 20]));
        // getWR takes the values first and the weights second, and returns the value at the index
        // the same draw picks.
        Assert.Equal(index == 0 ? 10 : index == 1 ? 20 : 30, DailyMissionRecommender.getWR([10, 20, 30], [0, 10, 20]));
    }

    [Fact]
    public void ValuesAndWeightsOfDifferentLengthsAreRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => DailyMissionRecommender.getWR([1, 2], [100]));
        Assert.Equal(DailyMissionRecommender.MismatchedArrays, e.Message);
        // Weights that sum to 0 leave nothing to choose by, and the pick must still return the
        // first index instead of failing.
        Assert.Equal(0, DailyMissionRecommender.chooseIndex([0, 0]));
    }

    /// <summary>
    /// Each call moves the static rotation of its difficulty, so calling it twice gives two
    /// different steps.
    /// </summary>
    private static UsrMissionTable draw(DAILY_MISSION_DIFFICULTY d, int level) => d switch
    {
        DAILY_MISSION_DIFFICULTY.EASY => DailyMissionRecommender.getEasyTask(level),
        DAILY_MISSION_DIFFICULTY.MEDIUM => DailyMissionRecommender.getMiddleTask(level),
        _ => DailyMissionRecommender.getHardTask(level),
    };

    /// <summary>A template: its kind and the base awards and targets it may draw (the rates here are 1).</summary>
    private sealed record Template(Kind kind, int[] awards, int[] targets)
    {
        /// <summary>
        /// A drawn row holds one award and one target, each picked from a few, so membership is
        /// tested. The lists are base values and match only while the mission factor is 1.
        /// </summary>
        public bool matches(UsrMissionTable m) => m.mission == kind && awards.Contains(m.award) && targets.Contains(m.targetValue);
    }

    /// <summary>
    /// Shortens the tables below, whose position in a band is the index the rotation uses;
    /// reordering a line there changes what the tests expect.
    /// </summary>
    private static Template t(Kind kind, int[] awards, params int[] targets) => new(kind, awards, targets);

    /// <summary>
    /// The awards shared by the medium bands and by most hard templates. The exception is the
    /// second single-battle damage mission of levels 6 to 10, which has its own higher awards. In
    /// the tables, the first arm that fits wins, so level 5 is in the first band and 6 in the
    /// second.
    /// </summary>
    private static readonly int[] s_medium = [20, 23, 25], s_hard = [42, 45, 52];

    /// <summary>The design's templates of a band, in their order.</summary>
    private static Template[] bandOf(DAILY_MISSION_DIFFICULTY d, int level) => d switch
    {
        DAILY_MISSION_DIFFICULTY.EASY => level switch
        {
            <= 5 => [t(COMPLETE_X_BATTLE, [15], 2), t(WALK_X, [15], 1000, 1500), t(UPGRADE_X_GUN, [15, 16], 1), t(UPGRADE_X_ROBOT, [15, 16], 1), t(FLY_X, [15], 750, 1000)],
            <= 10 => [t(COMPLETE_X_BATTLE, [8], 3, 4), t(WALK_X, [8], 1500, 2000, 2500), t(UPGRADE_X_GUN, [8, 9], 1), t(UPGRADE_X_ROBOT, [8, 9], 1), t(FLY_X, [8], 1000, 1250, 1500)],
            _ => [t(COMPLETE_X_BATTLE, [7, 8, 9], 3, 4, 5), t(WALK_X, [7, 8, 9], 2500, 3000), t(UPGRADE_X_GUN, [8, 9], 2), t(UPGRADE_X_ROBOT, [8, 9], 2), t(FLY_X, [7, 8, 9], 2000, 2500)],
        },
        DAILY_MISSION_DIFFICULTY.MEDIUM => level switch
        {
            <= 5 => [t(DEAL_X_DAMAGE, s_medium, 350000, 375000, 400000), t(DESTROY_X_ROBOT, s_medium, 9, 10), t(WIN_X_BATTLE, s_medium, 2)],
            <= 10 => [t(DEAL_X_DAMAGE, s_medium, 400000, 450000, 500000), t(DESTROY_X_ROBOT, s_medium, 15, 17, 19), t(WIN_X_BATTLE, s_medium, 2, 3), t(CAPTURE_ENEMY_X_SEC, s_medium, 35, 40)],
            <= 20 => [t(DEAL_X_DAMAGE, s_medium, 600000, 650000, 700000), t(DESTROY_X_ROBOT, s_medium, 22, 24, 25), t(WIN_X_BATTLE, s_medium, 3, 4), t(CAPTURE_ENEMY_X_SEC, s_medium, 55, 60)],
            <= 30 => [t(DEAL_X_DAMAGE, s_medium, 800000, 850000, 900000), t(DESTROY_X_ROBOT, s_medium, 32, 35, 38), t(WIN_X_BATTLE, s_medium, 4, 5), t(CAPTURE_ENEMY_X_SEC, s_medium, 75, 85)],
            _ => [t(DEAL_X_DAMAGE, s_medium, 900000, 950000, 1000000), t(DESTROY_X_ROBOT, s_medium, 41, 44, 47), t(WIN_X_BATTLE, s_medium, 4, 5), t(CAPTURE_ENEMY_X_SEC, s_medium, 90, 105)],
        },
        _ => level switch
        {
            <= 5 => [t(SINGLE_BATTLE_DEAL_X_DAMAGE, s_hard, 200000, 250000, 300000), t(SINGLE_BATTLE_MOST_DAMAGE, s_hard, 1), t(SINGLE_BATTLE_MOST_KILL, s_hard, 1)],
            <= 10 => [t(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, s_hard, 20, 25), t(SINGLE_BATTLE_DEAL_X_DAMAGE, s_hard, 300000, 350000, 375000), t(SINGLE_BATTLE_MOST_DAMAGE, s_hard, 1),
                t(SINGLE_BATTLE_MOST_KILL, s_hard, 1), t(SINGLE_BATTLE_DEAL_X_DAMAGE, [85, 95, 105], 550000, 600000, 650000)],
            <= 25 => [t(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, s_hard, 25, 30), t(SINGLE_BATTLE_DEAL_X_DAMAGE, s_hard, 500000, 550000, 600000), t(SINGLE_BATTLE_DESTROY_X_ROBOT, s_hard, 7, 9, 11), t(SINGLE_BATTLE_MOST_DAMAGE, s_hard, 1)],
            _ => [t(SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, s_hard, 30, 35), t(SINGLE_BATTLE_DEAL_X_DAMAGE, s_hard, 800000, 900000, 950000), t(SINGLE_BATTLE_DESTROY_X_ROBOT, s_hard, 10, 11, 12),
                t(SINGLE_BATTLE_MOST_DAMAGE, s_hard, 1), t(SINGLE_BATTLE_MOST_KILL, s_hard, 1)],
        },
    };
}
