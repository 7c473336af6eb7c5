/*
 * Checks the pure decisions behind the home screen as static calls, so no scene, host or fixture
 * is created here. Each theory row pairs an input with the answer expected just before, at or just
 * after a limit, which makes the rows the readable record of those limits. The counter tests
 * belong together: one pins the step for a given distance, and the other repeats that step until
 * the target is met.
 */
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Tests.Home;

/// <summary>The home's rules that need no scene: versions, counter steps, battle routing, rating thresholds, alert names, settings presets.</summary>
public class HomeShellRulesTests
{
    /// <summary>
    /// Parts compare as numbers, so 10 beats 9 in "1.10" against "1.9", where text order would say
    /// the opposite. A missing part counts as zero, which makes "1.2.0" equal to "1.2". An empty or
    /// non-numeric remote version is not newer, so it cannot call for an update.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("2", "1.99.99", true)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("", "1.0", false)]
    [InlineData("1.x", "1.0", false)]
    public void VersionsCompareDotByDotAsWholeNumbers(string remote, string current, bool newer) =>
        Assert.Equal(newer, VersionComparer.isNewer(remote, current));

    /// <summary>
    /// The step keeps the sign of the distance, so a falling counter uses the same sizes: -6 gives
    /// -2. Zero gives zero, which leaves a finished counter at rest.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 5)]
    [InlineData(101, 50)]
    [InlineData(1001, 500)]
    [InlineData(5001, 2500)]
    [InlineData(10001, 5000)]
    [InlineData(100001, 25000)]
    [InlineData(1000000, 25000)]
    [InlineData(1000001, 100000)]
    [InlineData(-6, -2)]
    [InlineData(0, 0)]
    public void TheCounterStepFollowsTheDistanceToTheTarget(int diff, int step) => Assert.Equal(step, MainMenuManager.getIncValue(diff));

    [Theory]
    [InlineData(0, 1_234_567)]
    [InlineData(1_234_567, 0)]
    [InlineData(99, 1_000_003)]
    public void ACounterEndsExactlyOnItsTarget(int from, int to)
    {
        var value = from;
        // Taken before the loop because the step shrinks with the distance left. From 0 to
        // 1,234,567 three steps of 100,000 leave 934,567, which is below the million limit, so the
        // next step is 25,000.
        var first = MainMenuManager.getIncValue(to - from);
        for (var frames = 0; value != to; frames++)
        {
            Assert.True(frames < 1000, "the counter never reached its target");
            value += MainMenuManager.getIncValue(to - value);
        }
        Assert.Equal(to, value);
        if (from == 0) Assert.Equal(100_000, first);
    }

    [Fact]
    public void CountersGroupThousandsAndShowNothingForZero()
    {
        Assert.Equal("", MainMenuManager.formatCounter(0));
        Assert.Equal("1,234,567", MainMenuManager.formatCounter(1_234_567));
    }

    /// <summary>
    /// Both conditions must hold: more than 3 battles played and a tutorial value above 21. The
    /// rows with 3 and with 21 each fail on one side alone.
    /// </summary>
    [Theory]
    [InlineData(3, 30, false)]
    [InlineData(4, 30, true)]
    [InlineData(4, 21, false)]
    [InlineData(10, 22, true)]
    public void OnlyPlayersPastTheirFirstBattlesAndTheTutorialChooseOnTheBattlePanel(int played, int tutorial, bool panel) =>
        Assert.Equal(panel, MainMenuManager.opensBattlePanel(played, tutorial));

    [Theory]
    // Default thresholds: 9,999 battles never, 10,000 once, then it waits for 15,000.
    [InlineData(1, 9_999, 0, false, new[] { 10000, 15000, 20000, 25000, 30000 }, false)]
    [InlineData(1, 10_000, 0, false, new[] { 10000, 15000, 20000, 25000, 30000 }, true)]
    [InlineData(1, 14_999, 1, false, new[] { 10000, 15000, 20000, 25000, 30000 }, false)]
    // The last threshold is used too: with 3, 10, 20 the prompt shows three times.
    [InlineData(1, 20, 2, false, new[] { 3, 10, 20 }, true)]
    [InlineData(1, 99, 3, false, new[] { 3, 10, 20 }, false)]
    // No battle in this run, or the player chose to rate: never.
    [InlineData(0, 10_000, 0, false, new[] { 10000 }, false)]
    [InlineData(1, 10_000, 0, true, new[] { 10000 }, false)]
    public void TheRatingPromptWaitsForItsThreshold(int thisRun, int total, int asked, bool disabled, int[] thresholds, bool ask)
    {
        // The number of prompts already shown picks the threshold to compare with: after one,
        // 14,999 is held against 15,000. After three prompts a list of three has no entry left, so
        // 99 battles ask nothing.
        var usr = new UsrTable { totalPlayCount = total, rateUsAskCnt = asked, isRateaAskDisabled = disabled };
        Assert.Equal(ask, RateUsControl.shouldAsk(thisRun, usr, thresholds));
    }

    /// <summary>
    /// Text is split at the bar and parts after the second are ignored. Without a bar the whole
    /// name is dropped, so "Rex" gives -1 and an empty name, the same as null.
    /// </summary>
    [Theory]
    [InlineData("12|Rex", 12, "Rex")]
    [InlineData("7|Rex|more", 7, "Rex")]
    [InlineData("x|Rex", -1, "Rex")]
    [InlineData("Rex", -1, "")]
    [InlineData(null, -1, "")]
    public void TheRoomNameCarriesTheFlagAndTheName(string? n, int flag, string name) =>
        Assert.Equal((flag, name), RTMatchNotifPanelControl.parseRoomName(n));

    /// <summary>
    /// A device that is not HD adds 2 and missing high-resolution textures add 1, so level 0 is the
    /// case with both and 3 the case with neither.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 3)]
    public void TheQualityLevelFollowsTheDeviceAndTheTextures(bool hd, bool hiRes, int level) =>
        Assert.Equal(level, SettingsPanelControl.qualityLevel(hd, hiRes));

    /// <summary>
    /// The device language counts only when nothing is stored. A language missing from the list
    /// gives -1, not a default entry.
    /// </summary>
    [Theory]
    [InlineData("", "German", 8)]
    [InlineData("Turkish", "German", 4)]
    [InlineData("", "Klingon", -1)]
    public void TheLanguageListTakesTheStoredLanguageElseTheDevices(string stored, string system, int index) =>
        Assert.Equal(index, SettingsPanelControl.languageIndex(stored, system));
}
