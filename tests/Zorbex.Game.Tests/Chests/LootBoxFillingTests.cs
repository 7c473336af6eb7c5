/*
 * Runs the loot scene frame by frame and checks how a match's scrap is added to the box.
 * LootSceneFixture builds the scene from a stored total and a session amount; CountUntil then
 * collects the texts the filling panel shows, and the tests turn those into step sizes. Below 1000
 * the panel ends with a continue button, while from 1000 on the box opens onto the rewards panel,
 * where a claim takes 1000 off the record.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Chests;

namespace Zorbex.Game.Tests.Chests;

/// <summary>The loot scene's filling: the scrap is saved at once, then counted up for show in steps.</summary>
public sealed class LootBoxFillingTests
{
    /// <summary>Every count shown, with the game time and frame of its step.</summary>
    private static List<(string text, double time, int frame)> CountUntil(LootSceneFixture f, Func<bool> done)
    {
        var shown = new List<(string, double, int)>();
        var frame = 0;
        var last = "";
        // The cap of 3600 frames, one minute at 60 a second, ends the loop if the count stalls;
        // the callers' checks on the last text then fail instead of hanging.
        while (!done() && frame < 60 * 60)
        {
            f.Host.RunFrames(1);
            frame++;
            var text = f.Filling.processText!.Value;
            // A text is kept just when it changes, so frames spent waiting between two steps add
            // no entries.
            if (text != last && text.Length > 0) shown.Add((text, Time.GameTimeAsDouble, frame));
            last = text;
        }
        return shown;
    }

    [Fact]
    public void ThirtySevenScrapOnFiveHundredCountFromFiveHundredThreeToFiveThirtySevenThenShowTheWayHome()
    {
        using var f = new LootSceneFixture(lootCount: 500, sessionLootCount: 37);
        Assert.True(f.Host.RunUntil(() => f.Root.fillingPanel!.ActiveSelf, 5f), "the fill animation shows the filling panel");
        f.Host.RunFrames(1);
        // In the record and saved before the first step shows.
        Assert.Equal((537, 0), (f.Record.lootCount, f.Record.sessionLootCount));
        Assert.Equal("", f.Filling.processText!.Value);
        Assert.False(f.Filling.continueButtonObj!.ActiveSelf);

        var shown = CountUntil(f, () => f.Filling.continueButtonObj!.ActiveSelf);
        Assert.Equal("503/1000", shown[0].text);
        Assert.Equal("537/1000", shown[^1].text);
        // Prepending the starting 500 makes the first difference 503 - 500 = 3 count as a step.
        var counts = shown.Select(s => int.Parse(s.text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture)).Prepend(500).ToArray();
        var steps = counts.Zip(counts.Skip(1), (a, b) => b - a).ToArray();
        // Nine threes bring the 37 down to 10 left, three twos to 4, and four ones finish it, so
        // the steps shrink as the rest does.
        Assert.Equal(Enumerable.Repeat(3, 9).Concat(Enumerable.Repeat(2, 3)).Concat(Enumerable.Repeat(1, 4)), steps);
        for (var i = 1; i < shown.Count; i++)
        {
            // At 60 frames a second 0.05 s is three frames, so the player can see each number.
            Assert.True(shown[i].time - shown[i - 1].time > 0.05, $"step {i} came {shown[i].time - shown[i - 1].time:0.000} s after the one before");
            Assert.True(shown[i].frame > shown[i - 1].frame);
        }
        Assert.Equal(0.537f, f.Filling.processImage!.FillAmount, 3);
        Assert.True(f.Filling.titleObj!.ActiveSelf && f.Filling.descObj!.ActiveSelf);
        Assert.False(f.Root.collectSoundEnabled);
        Assert.Equal(LootBoxFillingPanelControl.FillEndState, f.Root.anim!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(f.Host.RunUntil(() => f.Filling.contentObj!.ActiveSelf, 2f), "the box's content follows");
        // Three more seconds give a box at 537 of 1000 the chance to open by mistake.
        f.Host.RunSeconds(3f);
        Assert.False(f.Root.rewardsPanel!.ActiveSelf);
        Assert.Equal(537, f.Record.lootCount);

        LootSceneFixture.Press(f.Filling.continueButtonObj!);
        Assert.Equal(["HomeLoadingScene"], f.Loaded);
    }

    [Fact]
    public void ElevenHundredScrapPassTheTopWithAFullBarAndOpenTheBoxWhoseClaimLeavesOneHundred()
    {
        using var f = new LootSceneFixture(lootCount: 0, sessionLootCount: 1100);
        Assert.True(f.Host.RunUntil(() => f.Root.fillingPanel!.ActiveSelf, 5f));
        var filling = f.Filling;
        // Waits on the counter, because a full box leads to the rewards panel and the continue
        // button stays hidden.
        var shown = CountUntil(f, () => filling.counter >= 1100);
        Assert.Equal("1100/1000", shown[^1].text);
        // A hundred tens from zero land exactly on 1000, just as the remaining scrap comes down to
        // 100.
        Assert.Contains(shown, s => s.text == "1000/1000");
        var counts = shown.Select(s => int.Parse(s.text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture)).Prepend(0).ToArray();
        var steps = counts.Zip(counts.Skip(1), (a, b) => b - a).ToArray();
        // Tens while more than a hundred remain, then fives, threes, twos and ones; never past the match's scrap.
        Assert.Equal(10, steps[0]);
        // Equal to its own descending sort means no step is larger than the one before it.
        Assert.Equal(steps.OrderByDescending(s => s), steps);
        Assert.Equal([10, 5, 3, 2, 1], steps.Distinct());
        // 1100 / 1000 would be 1.1; the bar is held at 1.
        Assert.Equal(1f, filling.processImage!.FillAmount);

        Assert.True(f.Host.RunUntil(() => f.Root.rewardsPanel!.ActiveSelf, 10f), "the box opens onto its cards");
        Assert.False(f.Root.fillingPanel!.ActiveSelf);
        Assert.False(filling.continueButtonObj!.ActiveSelf);
        f.OpenToButtons();
        LootSceneFixture.Press(f.Rewards.claimButton!);
        Assert.Equal((100, 1, 1), (f.Record.lootCount, f.Record.openedLootBoxCount, f.Record.openedDailyLootBoxCount));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(2300)]
    public void AFullBoxFromAnEarlierVisitOpensAtOnceWithoutTheFillingPanelAndOneBoxGoesPerVisit(int collected)
    {
        using var f = new LootSceneFixture(lootCount: collected, sessionLootCount: 0);
        Assert.True(f.Host.RunUntil(() => f.Root.rewardsPanel!.ActiveSelf, 10f), "the box opens");
        Assert.False(f.Root.fillingPanel!.ActiveSelf);
        // With no session scrap there is nothing to count up, so the counter never leaves zero.
        Assert.Equal(0, f.Filling.counter);
        f.OpenToButtons();
        LootSceneFixture.Press(f.Rewards.claimButton!);
        // 2300 holds two full boxes, yet this visit's claim takes 1000 and leaves 1300 for later
        // ones.
        Assert.Equal(collected - 1000, f.Record.lootCount);
    }
}
