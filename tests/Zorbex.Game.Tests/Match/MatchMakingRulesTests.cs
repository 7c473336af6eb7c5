/*
 * Checks the match-making rules that are plain calculations, by calling static methods of
 * MultiConnManager and MakeMatchSceneControl with values from each test row. No scene is loaded
 * and no room server is used; only the bad-ping test opens a headless host. The rules cover level
 * brackets, stage and mode choice, lobby names, the offline decision and the start condition.
 * Random choices come from a seeded GameRandom, so a failure repeats.
 */
using Zorbex.Engine.Hosts;
using Zorbex.Engine;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Match;

public sealed class MatchMakingRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test row, so the statics are cleared before every case
    /// and one row's design values can't leak into the next.
    /// </summary>
    public MatchMakingRulesTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
    }

    public void Dispose() => MatchStatics.Reset();

    /// <summary>
    /// Levels above thirty count for a quarter before the division: 42 with division 3 gives (30 +
    /// 12/4) / 3 = 11, and 100 with division 7 gives 47.5 / 7, cut to 6. A division of 0 leaves
    /// level 10 as it is.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 10)]
    [InlineData(42, 3, 11)]
    [InlineData(33, 3, 10)]
    [InlineData(29, 3, 9)]
    [InlineData(1, 7, 0)]
    [InlineData(100, 7, 6)]
    [InlineData(10, 0, 10)]
    public void MatchingLevelDividesTheFirstThirtyLevelsAndAQuarterOfTheRest(int level, int division, int expected) =>
        Assert.Equal(expected, MultiConnManager.calculateMatchingLevel(level, division));

    [Fact]
    public void TwoRoomsInARowNeverShareAStage()
    {
        var random = new GameRandom(7);
        // -1 lies outside the stages 0 to 9, so the first draw has nothing to avoid.
        var last = -1;
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var stage = MultiConnManager.nextStage(random, last);
            Assert.InRange(stage, 0, 9);
            Assert.NotEqual(last, stage);
            seen.Add(stage);
            last = stage;
        }

        // With the range check above, ten distinct values prove that all the stages can be drawn.
        Assert.Equal(10, seen.Count);
    }

    /// <summary>
    /// Fifteen characters pass whole; a sixteenth is replaced by three dots, which come on top of
    /// the fifteen kept. The flag and the bar are written even for an empty name.
    /// </summary>
    [Theory]
    [InlineData(3, "abcdefghijklmno", "3|abcdefghijklmno")]
    [InlineData(3, "abcdefghijklmnop", "3|abcdefghijklmno...")]
    [InlineData(-1, "", "-1|")]
    [InlineData(12, "short", "12|short")]
    public void TheLobbyNameCutsNamesLongerThanFifteen(int flag, string name, string expected) =>
        Assert.Equal(expected, MultiConnManager.roomNameValue(flag, name));

    // Selected mode: 0 any, 1 skirmish, 2 assault. Assault unlocks at 15 victories (the design default).
    [Theory]
    [InlineData(14, 2, 0)]
    [InlineData(14, 0, 0)]
    [InlineData(15, 1, 0)]
    [InlineData(15, 2, 1)]
    [InlineData(15, 0, null)]
    public void ASearchAsksForTheChosenModeOnlyOnceAssaultIsUnlocked(int wins, int selected, int? expected) =>
        Assert.Equal(expected, MultiConnManager.searchMode(new UsrTable { totalWinCount = wins }, selected));

    [Fact]
    public void ACreatedRoomTakesTheChosenModeOrARandomOneForAny()
    {
        var random = new GameRandom(3);
        Assert.Equal(0, MultiConnManager.createMode(new UsrTable { totalWinCount = 2 }, 2, random));
        Assert.Equal(1, MultiConnManager.createMode(new UsrTable { totalWinCount = 20 }, 2, random));
        // A search for any mode passes null, but a room needs a definite one, so createMode draws
        // it. Both modes must turn up in the 200 draws.
        var any = Enumerable.Range(0, 200).Select(_ => MultiConnManager.createMode(new UsrTable { totalWinCount = 20 }, 0, random)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1 }, any);
    }

    [Theory]
    [InlineData(true, 3, 1)]
    [InlineData(true, 2, 0)]
    [InlineData(false, 9, 0)]
    public void OnlyAFilteredPlayerWithMoreThanTwoBadPingMatchesIsABadPingPlayer(bool filter, int badPings, int expected)
    {
        using var host = new HeadlessHost();
        // badPingValue is given only the player's record, so the filter switch has to reach it
        // through the shared design data set here.
        GameStatics.NewMeta().filterBadPing = filter;
        Assert.Equal(expected, MultiConnManager.badPingValue(new UsrTable { badPingMatchCount = badPings }));
    }

    [Theory]
    [InlineData(21, false, true)]
    [InlineData(22, false, false)]
    [InlineData(40, true, true)]
    public void OfflinePlayIsForTheTutorialOrWhenTheDesignForcesIt(int tutorialLevel, bool forced, bool offline) =>
        Assert.Equal(offline, MakeMatchSceneControl.playsOffline(tutorialLevel, forced));

    // friendly squad ready, seconds in the room, the design wait, offline, players, tutorial level
    [Theory]
    [InlineData(false, 9.9f, 10, false, 11, 30, false)]
    [InlineData(false, 10f, 10, false, 1, 30, true)]
    [InlineData(false, 0f, 10, false, 12, 30, true)]
    [InlineData(false, 0f, 10, true, 1, 30, true)]
    [InlineData(false, 0f, 10, false, 2, 3, true)]
    [InlineData(false, 0f, 10, false, 2, 4, false)]
    [InlineData(true, 0f, 10, false, 4, 30, true)]
    public void TheMasterStartsWhenTheWaitIsUpTheRoomIsFullOrPlayIsOffline(bool friendly, float t, int wait, bool offline, int players, int tutorial, bool starts) =>
        Assert.Equal(starts, MakeMatchSceneControl.shouldStart(friendly, t, wait, offline, players, tutorial));

    /// <summary>
    /// The scene can't be worked out from the stage number: stage 3 gives GameScene4, but stage 9
    /// gives GameScene5_V2. Tutorial level 3 overrides the stage; level 4 no longer does.
    /// </summary>
    [Theory]
    [InlineData(0, 30, "GameScene1_V3")]
    [InlineData(3, 30, "GameScene4")]
    [InlineData(9, 30, "GameScene5_V2")]
    [InlineData(7, 3, "GameScene1_V3")]
    [InlineData(7, 4, "GameScene7")]
    public void TheStageChoosesTheArenaExceptInTheFirstTutorialSteps(int stage, int tutorial, string scene) =>
        Assert.Equal(scene, MakeMatchSceneControl.sceneForStage(stage, tutorial));

    /// <summary>
    /// The play count picks from the list and stops at its end: 9 played gives the last map, 7,
    /// where wrapping round (9 % 3 = 0) would give 5.
    /// </summary>
    [Theory]
    [InlineData(21, 0, 5)]
    [InlineData(21, 2, 7)]
    [InlineData(21, 9, 7)]
    public void OfflineTutorialMatchesPlayTheTutorialsMapsInTurn(int tutorial, int played, int stage) =>
        Assert.Equal(stage, MultiConnManager.offlineStage(new UsrTable { tutorialLevel = tutorial, totalPlayCount = played }, [5, 6, 7], new GameRandom(1)));
}
