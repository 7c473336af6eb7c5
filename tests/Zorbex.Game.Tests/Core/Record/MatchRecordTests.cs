/*
 * Checks what a match outcome does to the player's record, and how gold earnings turn into level
 * progress. The tests drive the fixture's manager through writeMatch or updatePlayerLevel, then
 * read the table, the captured events or a fake games service. State carries over from one call to
 * the next, and several tests build on that: the ring of the last five matches, the bad ping count
 * and the win streak. Level tests call Steps first, because the gold needed per level comes from
 * the meta data.
 */
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>A finished or left match written into the record, and the level progress of its earnings.</summary>
public sealed class MatchRecordTests : IDisposable
{
    private readonly RecordManagerFixture _f;

    public MatchRecordTests()
    {
        GameStatics.Reset();
        _f = new RecordManagerFixture();
        // A new table replaces whatever the manager holds after its creation, so totals, ring and
        // lists start from the values a new UsrTable has.
        _f.Manager.usrTable = new UsrTable();
    }

    public void Dispose()
    {
        _f.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The defaults describe a finished defeat, so a test names just what differs. Deaths are fixed
    /// at 1, which makes the death total equal the number of matches written.
    /// </summary>
    private static MatchOutcome Match(bool victory = false, int damage = 1000, int kills = 2, bool finished = true, bool firstOfRun = false, bool badPing = false) => new()
    {
        isMatchFinished = finished, isVictory = victory, damage = damage, kills = kills, deaths = 1, isFirstMatchOfRun = firstOfRun, isBadPing = badPing,
    };

    [Fact]
    public void TheHistoryRingWrapsAfterFiveMatchesAndLeavingWritesOnlyTheFight()
    {
        var t = _f.Table;
        // Damage runs from 100 to 600 and the even matches are won. Match 6 goes to slot 5 % 5 = 0
        // and replaces the 100 there.
        for (var i = 1; i <= 6; i++) _f.Manager.writeMatch(Match(victory: i % 2 == 0, damage: i * 100, kills: i));

        // The sixth match wrote slot 0 again.
        Assert.Equal([600, 200, 300, 400, 500], t.last5DamageCount);
        // By slot these are matches 6, 2, 3, 4 and 5, so the wins of 6, 2 and 4 show as ones.
        Assert.Equal([1, 1, 0, 1, 0], t.last5WinCount);
        Assert.Equal(1, t.avgIndex);
        // The kill total is 1 + 2 + 3 + 4 + 5 + 6 = 21. Totals keep all six matches although the
        // ring has forgotten the first.
        Assert.Equal((6, 3, 21, 600, 6), (t.totalPlayCount, t.totalWinCount, t.totalKillCount, t.maxDamageCount, t.maxKillCount));

        // Leaving early: the fight and the bests count, the ring moves on, but no play, win or mission.
        _f.Table.missions.Add(new UsrMissionTable(MissionTypes.COMPLETE_X_BATTLE, 10, 5, DAILY_MISSION_DIFFICULTY.EASY));
        _f.Manager.writeMatch(Match(victory: true, damage: 9000, kills: 9, finished: false));
        // The match left early overwrites slot 1, which held 200, and moves the index to 2. It was
        // passed as a victory, yet plays and wins stay at 6 and 3.
        Assert.Equal((6, 3, 9000, 2), (t.totalPlayCount, t.totalWinCount, t.last5DamageCount[1], t.avgIndex));
        // Six finished matches and the one left early, with one death each.
        Assert.Equal(7, t.dieCount);
        Assert.Equal(0, t.missions[0].currentValue);
    }

    [Fact]
    public void TheFirstLostMatchOfANewPlayerEarnsOneChestOnce()
    {
        var t = _f.Table;
        t.lastChestTableId = 4;
        _f.Manager.writeMatch(Match(firstOfRun: true));
        var chest = Assert.Single(t.earnedChests);
        // The chest takes the counter's present value, 4, as its id, and the counter then moves on
        // to 5.
        Assert.Equal((4, ChestType.TASKS_SERIES, 1, 5), (chest.id, chest.type, chest.quantity, t.lastChestTableId));
        Assert.Single(_f.Events, e => e.Name == "Chest_Earned" && (string)e.Parameters["from"] == "firstBattleReward");

        // A second loss, a won first match, or a later match of the run earns none.
        _f.Manager.writeMatch(Match(firstOfRun: true));
        // A fresh table makes this a new player's first match again, so the victory is all that
        // can rule the chest out. The next table does the same for a match that is not the first
        // of the run.
        var fresh = new UsrTable();
        _f.Manager.usrTable = fresh;
        _f.Manager.writeMatch(Match(victory: true, firstOfRun: true));
        _f.Manager.usrTable = new UsrTable();
        _f.Manager.writeMatch(Match(firstOfRun: false));
        // The variable t still points at the first table, while the fixture's Table follows the
        // manager to the last one assigned.
        Assert.Single(t.earnedChests);
        Assert.Empty(fresh.earnedChests);
        Assert.Empty(_f.Table.earnedChests);
    }

    [Theory]
    [InlineData(new[] { true, true, false }, 1)]
    [InlineData(new[] { true, true, true, true, true }, 3)]
    [InlineData(new[] { false, false }, 0)]
    public void TheBadPingCountStaysWithinZeroAndThree(bool[] badMatches, int expected)
    {
        // A bad match adds one and a good one takes one away: true, true, false goes 1, 2, 1. Five
        // bad matches stop at 3, and two good ones stay at 0.
        foreach (var bad in badMatches) _f.Manager.writeMatch(Match(badPing: bad));
        Assert.Equal(expected, _f.Table.badPingMatchCount);
    }

    [Fact]
    public void ASquadMatchLeavesTheBadPingCountAlone()
    {
        // Starting from 2 leaves room both ways; the same good match outside a squad would bring
        // the count down to 1.
        _f.Table.badPingMatchCount = 2;
        var m = Match(badPing: false);
        m.isSquadMatch = true;
        _f.Manager.writeMatch(m);
        Assert.Equal(2, _f.Table.badPingMatchCount);
    }

    [Theory]
    [InlineData("solo_kill", false, false, 4)]
    [InlineData("solo_kill", true, false, 0)]
    [InlineData("solo_match", false, false, 1)]
    [InlineData("solo_win", false, false, 0)]
    [InlineData("solo_win", false, true, 1)]
    [InlineData("squad_kill", true, false, 4)]
    [InlineData("squad_kill", false, false, 0)]
    [InlineData("squad_match", true, false, 1)]
    [InlineData("squad_win", true, true, 1)]
    [InlineData("squad_win", true, false, 0)]
    [InlineData("collect_bp", false, true, 0)]
    public void AnEventCountsTheMatchByItsTarget(string target, bool squad, bool victory, int added)
    {
        // The count starts at 10 so that an overwrite would show. Kill targets add the 4 kills,
        // match targets add 1 and win targets add 1 for a victory, provided that the solo or squad
        // prefix fits the match. An unknown target such as collect_bp adds nothing.
        var e = new EventTable { event_id = "ev7", target_type = target, done_target = 10 };
        var m = Match(victory: victory, kills: 4);
        m.isSquadMatch = squad;
        m.activeEvent = e;
        _f.Manager.writeMatch(m);
        Assert.Equal(10 + added, e.done_target);
        // Joining and remembering the event id do not depend on progress: both are expected in the
        // rows that add 0 as well.
        Assert.True(e.isJoined);
        Assert.Equal("ev7", Zorbex.Engine.Data.Prefs.GetString(UsrDbManager.LastActiveEventIdKey));
    }

    [Fact]
    public void AWinStreakTaskSeesTheMatchBeforeInTheRing()
    {
        // Lost, then won: the streak tracker starts again from this win.
        var tracker = new ChallengeManager.TaskTracker { taskType = TaskType.WIN_X_BATTLE_ROW, currentValue = 2, targetValue = 5 };
        _f.Table.taskTrackers.Add(tracker);
        _f.Manager.writeMatch(Match(victory: false));
        _f.Manager.writeMatch(Match(victory: true));
        Assert.Equal(1, tracker.currentValue);
        _f.Manager.writeMatch(Match(victory: true));
        Assert.Equal(2, tracker.currentValue);
    }

    [Fact]
    public void AVictoryReportsTheTaskKindsInOrder()
    {
        var seen = new List<int>();
        // Each kind is kept as its number in the order it arrives, so a moved, missing or repeated
        // report fails the comparison, not just a wrong set.
        _f.Manager.taskReported += (kind, _) => seen.Add((int)kind);
        _f.Manager.writeMatch(Match(victory: true));
        Assert.Equal(new[] { 4, 19, 17, 41, 44, 16, 18, 5, 6, 2, 3, 7, 8, 0, 1, 45, 25, 27, 20, 29, 21, 30, 22, 28, 47, 48, 49, 43, 52, 35, 36, 37, 38, 39 }, seen);
    }

    /// <summary>
    /// Each number is the gold needed at the level of its index. Callers discard the result: the
    /// list takes effect through what NewMeta sets up, so this must run before any progress is
    /// worked out.
    /// </summary>
    private MetaDataManager Steps(params int[] goldSteps)
    {
        var meta = GameStatics.NewMeta();
        meta.levelPointList = goldSteps.Select(v => new LevelPointTable(LevelPointTable.LevelPointType.GOLD, v)).ToArray();
        return meta;
    }

    [Fact]
    public void LevelProgressIsWorkedInWholeNumbersSoNoHundredthIsLost()
    {
        Steps(1000, 1000, 1000, 1000, 1000, 1000);
        // Progress is counted in hundredths of a level: 2500 gold at 1000 a level is 2.5 levels,
        // or 250.
        Assert.Equal(250, _f.Manager.getLevelProc(2500, 0));
        // With 50 stored that is three levels up and nothing over.
        _f.Table.levelProc = 50;
        Assert.True(_f.Manager.updatePlayerLevel(2500, 0));
        Assert.Equal((3, 0), (_f.Table.level, _f.Table.levelProc));

        // The choice: 2.5 levels on 60 leave 10 hundredths (a single-precision remainder would keep 9).
        _f.Table.level = 0;
        _f.Table.levelProc = 60;
        _f.Manager.updatePlayerLevel(2500, 0);
        Assert.Equal((3, 10), (_f.Table.level, _f.Table.levelProc));

        // An amount just short of a step keeps every hundredth it is worth.
        _f.Table.level = 0;
        // The result is cut down, not rounded: 999 gold is worth 99.9 hundredths and gives 99, and
        // 333 gives 33. The 10 hundredths still stored are not part of it, as getLevelProc values
        // the amount alone.
        Assert.Equal(99, _f.Manager.getLevelProc(999, 0));
        Assert.Equal(33, _f.Manager.getLevelProc(333, 0, eventXp: 1f));
    }

    [Fact]
    public void PremiumAndTheEventMultiplierScaleTheProgressAndTheLevelStopsAt103()
    {
        Steps(1000, 2000);
        _f.Table.level = 1; // past the first step: 2000 each from here (the last step repeats for higher levels)
        Assert.Equal(50, _f.Manager.getLevelProc(1000, 0));
        Assert.Equal(75, _f.Manager.getLevelProc(1000, 0, eventXp: 1.5f));
        // The timeout is compared with the fixture's clock, so one day ahead means premium is
        // running. It doubles the plain 50 to 100.
        _f.Table.premiumTimeout = _f.Now.AddDays(1).Ticks;
        Assert.Equal(100, _f.Manager.getLevelProc(1000, 0));

        // With premium off, 2000 gold is worth exactly one level, so the call below would reach
        // 104 if nothing held it.
        _f.Table.premiumTimeout = 0;
        _f.Table.level = 103;
        _f.Table.missions.Add(new UsrMissionTable(MissionTypes.LEVEL_UP, 10, 10, DAILY_MISSION_DIFFICULTY.EASY));
        Assert.True(_f.Manager.updatePlayerLevel(2000, 0));
        // At 103 the level stays put, yet the method still returns true, counts the mission and
        // logs the level. Zero earnings, in the last assertion, return false.
        Assert.Equal(103, _f.Table.level);
        // The level gained still counts for the missions.
        Assert.Equal(1, _f.Table.missions[0].currentValue);
        Assert.Contains(_f.Events, e => e.Name == "currentLevel" && (int)e.Parameters["value"] == 103);
        Assert.False(_f.Manager.updatePlayerLevel(0, 0));
    }

    [Fact]
    public void TheFirstFinishedMatchAndFiveKillsUnlockTheirAchievementsWhenSignedInToTheGamesService()
    {
        var games = new FakeGamesService();
        // The service is a static member; the fixture sets it back to null when disposed, so the
        // fake does not reach other tests.
        UsrDbManager.gamesService = games;

        _f.Manager.writeMatch(Match(kills: 4, finished: false)); // left early: no play, no achievement
        _f.Manager.writeMatch(Match(kills: 4));
        _f.Manager.writeMatch(Match(kills: 5));
        _f.Manager.writeMatch(Match(kills: 9));
        // The first finished match gives the first entry, and the matches with 5 and 9 kills give
        // one each. The kill achievement thus needs five or more, and is asked for again each
        // time.
        Assert.Equal([UsrDbManager.FirstMatchAchievement, UsrDbManager.FiveKillsAchievement, UsrDbManager.FiveKillsAchievement], games.Unlocked);

        // Signed out of the games service: nothing is asked of it.
        games.Unlocked.Clear();
        games.IsAuthenticated = false;
        // Setting the count back makes the next match a first one again. With its 7 kills it would
        // qualify for both achievements, so an empty list shows that being signed out stops them.
        _f.Table.totalPlayCount = 0;
        _f.Manager.writeMatch(Match(kills: 7));
        Assert.Empty(games.Unlocked);
    }

    [Theory]
    [InlineData(0, 1000, new[] { UsrDbManager.Level1Achievement })]
    [InlineData(18, 3000, new[] { UsrDbManager.Level20Achievement })] // passing 20 in one match counts as reaching it
    [InlineData(19, 1000, new[] { UsrDbManager.Level20Achievement })]
    [InlineData(20, 1000, new string[0])]
    [InlineData(5, 1000, new string[0])]
    [InlineData(0, 500, new string[0])]
    public void ReachingLevel1AndLevel20UnlocksTheirAchievements(int level, int gold, string[] unlocked)
    {
        // Thirty equal steps make each 1000 gold one level at the levels used here. Starting at 18
        // with 3000 ends at 21 and still unlocks level 20, while 20 to 21 unlocks nothing because
        // the mark was passed before.
        Steps([.. Enumerable.Repeat(1000, 30)]);
        var games = new FakeGamesService();
        UsrDbManager.gamesService = games;
        _f.Table.level = level;

        _f.Manager.updatePlayerLevel(gold, 0);

        Assert.Equal(unlocked, games.Unlocked);
    }
}
