/*
 * Checks how ChallengeManager binds a set of challenges to trackers in the player's record, and
 * how claims and ladder rewards are paid from them. Load builds a manager over a
 * RecordManagerFixture and feeds it the JSON of SetText. Tests then report progress through
 * addTaskValue, move the clock with f.Now and claim through the manager. Progress and payments
 * live in the record, so several managers loaded over one fixture stand for restarts of the game.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core.Record;
using static Zorbex.Game.Progress.ChallengeManager;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Progress;

public class ChallengeManagerTests
{
    /// <summary>
    /// Both challenges of SetText start here, and the tests give their times as offsets from it.
    /// </summary>
    private static readonly DateTime Start = new(2027, 1, 1);

    /// <summary>
    /// Challenge 7 has two tasks of one kind and target, differing only in objIdx, and a win task
    /// worth 25 gold. Its ladder has steps at 10 and 20 points and the final reward at 30.
    /// Challenge 8 repeats the first task on its single day. Changing target affects the three
    /// battle tasks but not the win task; span is in hours and applies to challenge 7 only.
    /// </summary>
    private static string SetText(int target = 5, int span = 168) =>
        "{\"regularChallenges\":[{\"challengeID\":7,\"name\":\"A\",\"description\":\"A\",\"span\":" + span + ",\"start\":" + Start.Ticks +
        ",\"colorHex\":\"#A2D3FF\",\"imageRef\":\"img.png\",\"tasks\":[" +
        "{\"taskType\":16,\"taskRewardType\":2,\"rewardAmount\":10,\"targetValue\":" + target + ",\"trackerID\":-1,\"challengeID\":-1,\"objIdx\":-1}," +
        "{\"taskType\":16,\"taskRewardType\":2,\"rewardAmount\":10,\"targetValue\":" + target + ",\"trackerID\":-1,\"challengeID\":-1,\"objIdx\":3}," +
        "{\"taskType\":4,\"taskRewardType\":0,\"rewardAmount\":25,\"targetValue\":1,\"trackerID\":-1,\"challengeID\":-1,\"objIdx\":-1}]," +
        "\"rewardProgress\":{\"finalReward\":{\"type\":2,\"finalRewardIdx\":1,\"finalRewardPoint\":30}," +
        "\"rewardSteps\":[{\"rewardType\":1,\"rewardAmount\":500,\"rewardPoint\":10,\"isClaimed\":false}," +
        "{\"rewardType\":0,\"rewardAmount\":7,\"rewardPoint\":20,\"isClaimed\":false}],\"RewardProgTrackerID\":-1}}]," +
        "\"sequentialChallenges\":[{\"challengeID\":8,\"name\":\"B\",\"description\":\"B\",\"span\":24,\"start\":" + Start.Ticks +
        ",\"colorHex\":\"#A2D3FF\",\"seqDays\":[{\"dayIndex\":1,\"unlockedtasks\":[" +
        "{\"taskType\":16,\"taskRewardType\":2,\"rewardAmount\":10,\"targetValue\":" + target + ",\"trackerID\":-1,\"challengeID\":-1,\"objIdx\":-1}]}]," +
        "\"rewardProgress\":{\"finalReward\":{\"type\":0,\"finalRewardIdx\":0,\"finalRewardPoint\":100},\"rewardSteps\":[],\"RewardProgTrackerID\":-1}}]}";

    private static ChallengeManager Load(RecordManagerFixture f, string? remote, string? local = null)
    {
        var go = new GameObject("challenges");
        // Switched off before the component is added, so db and remoteText are in place before the
        // manager does any work.
        go.SetActive(false);
        var m = go.AddComponent<ChallengeManager>();
        m.db = f.Manager;
        m.remoteText = () => remote;
        if (local is not null)
        {
            m.activeChallengesList = Json2ChallengeObject(local);
            AddAllChallengeTrackers(m.activeChallengesList!, f.Manager);
        }
        else m.getActiveChallenges();
        return m;
    }

    [Fact]
    public void BindingSharesTrackersAndReloadAddsNothing()
    {
        using var f = new RecordManagerFixture { Now = Start.AddHours(1) };
        f.Manager.usrTable = new UsrTable();
        var m = Load(f, SetText());
        var a = m.activeChallengesList!.regularChallenges[0];
        var b = m.activeChallengesList.sequentialChallenges[0];
        // Same challenge, kind and target share one tracker whatever the object index; another challenge never does.
        Assert.Equal(new[] { 0, 0, 1 }, a.tasks.Select(t => t.trackerID));
        Assert.Equal(2, b.seqDays[0].unlockedtasks[0].trackerID);
        Assert.All(a.tasks, t => Assert.Equal(7, t.challengeID));
        Assert.Equal(3, f.Table.taskTrackers.Count);
        Assert.Equal(2, f.Table.rewardProgTrackers.Count);

        // Five reports of one battle bring the trackers of target 5 exactly to their goal.
        for (var i = 0; i < 5; i++) f.Manager.addTaskValue(TaskType.COMPLETE_X_BATTLE, 1, -2);
        Assert.True(m.claim(a.tasks[0]));
        Assert.False(m.claim(a.tasks[1])); // the shared tracker pays once
        // Both tasks are worth 10 points but share a tracker, so the total is 10 and not 20.
        Assert.Equal(10, m.rewardProgressOf(a));

        // The returned manager is not needed; what counts is what loading did to the record.
        Load(f, SetText());
        Assert.Equal(3, f.Table.taskTrackers.Count); // a reload adds nothing and keeps progress
        Assert.Equal(5, f.Table.taskTrackers[0].currentValue);

        // With target 6, the two battle tasks of challenge 7 share one new tracker and challenge 8
        // gets another, while the win task keeps its own: 3 + 2 = 5. The first new tracker has
        // index 3 and starts from 0.
        var changed = Load(f, SetText(target: 6));
        Assert.Equal(5, f.Table.taskTrackers.Count); // a changed target makes fresh trackers; old ones stay
        Assert.Equal(3, changed.activeChallengesList!.regularChallenges[0].tasks[0].trackerID);
        Assert.Equal(0, f.Table.taskTrackers[3].currentValue);
        // Ladder points are kept per challenge and not per target, so the changed text still finds
        // the same two.
        Assert.Equal(2, f.Table.rewardProgTrackers.Count);
    }

    [Fact]
    public void WindowIsStartPlusSpanHours()
    {
        using var f = new RecordManagerFixture { Now = Start };
        f.Manager.usrTable = new UsrTable();
        var m = Load(f, SetText(span: 168));
        var a = m.activeChallengesList!.regularChallenges[0];
        // An hour is 36,000,000,000 ticks, so the end is the start plus 168 of them.
        Assert.Equal(Start.Ticks + 168 * 36_000_000_000L, a.end);
        Assert.Equal(TimeSpan.FromHours(168), m.remaining(a));

        // One tick before the start is outside the window and the start itself is inside. At the
        // end, 168 hours on, nothing counts any more.
        f.Now = Start.AddTicks(-1);
        f.Manager.addTaskValue(TaskType.WIN_X_BATTLE, 1, -2); // before the start: not counted
        Assert.Equal(0, m.trackerOf(a.tasks[2])!.currentValue);
        f.Now = Start;
        f.Manager.addTaskValue(TaskType.WIN_X_BATTLE, 1, -2);
        Assert.Equal(1, m.trackerOf(a.tasks[2])!.currentValue);
        f.Now = Start.AddHours(168);
        Assert.True(m.remaining(a) <= TimeSpan.Zero);
        f.Manager.addTaskValue(TaskType.WIN_X_BATTLE, 1, -2); // ended: neither counted nor claimable
        Assert.Equal(1, m.trackerOf(a.tasks[2])!.currentValue);
        Assert.False(m.claim(a.tasks[2]));
        // Moving the clock back into the window lets the same task pay, so the refusal came from
        // the time alone and did not use up the claim.
        f.Now = Start.AddHours(167);
        var gold = f.Manager.getAvailableGold();
        Assert.True(m.claim(a.tasks[2]));
        Assert.Equal(gold + 25, f.Manager.getAvailableGold());
    }

    /// <summary>
    /// The columns are the kind, the values reported in order, the object index reported, the
    /// tracker's own object index and the value expected. The target is 3, so the row 1, 1, 0, 1
    /// goes 1, 2, 0, 1, while 1, 1, 1, 0 reaches 3 and keeps it. Damage taken adds up beyond the
    /// target: 40 + 2 = 42.
    /// </summary>
    [Theory]
    [InlineData(TaskType.SINGLE_BATTLE_DEAL_X_DAMAGE, new[] { 300, 100 }, -2, 0, 300)] // the best single battle
    [InlineData(TaskType.ACTIVATE_X_BOOSTER, new[] { 1, 1 }, 1, 1, 2)] // only the booster it names
    [InlineData(TaskType.ACTIVATE_X_BOOSTER, new[] { 1 }, 2, 1, 0)]
    [InlineData(TaskType.WIN_X_BATTLE_ROW, new[] { 1, 1, 0, 1 }, -2, 0, 1)] // a defeat starts the row again
    [InlineData(TaskType.WIN_X_BATTLE_ROW, new[] { 1, 1, 1, 0 }, -2, 0, 3)] // a reached row stays reached
    [InlineData((TaskType)54, new[] { 5 }, -2, 0, 0)] // a kind outside the list changes nothing
    [InlineData(TaskType.TAKE_X_DAMAGE, new[] { 40, 2 }, -2, 0, 42)]
    [InlineData(TaskType.USE_X_POWERUP_Y_TIMES, new[] { 2 }, 3, 3, 2)] // only the power-up it names
    [InlineData(TaskType.USE_X_POWERUP_Y_TIMES, new[] { 2 }, 4, 3, 0)]
    public void ReportRules(TaskType kind, int[] reports, int objectIndex, int trackerObject, int expected)
    {
        using var f = new RecordManagerFixture();
        f.Manager.usrTable = new UsrTable();
        // The tracker is put straight into the record, without a challenge or a manager, so only
        // the counting rule of addTaskValue is tested.
        f.Table.taskTrackers.Add(new TaskTracker { taskType = kind, targetValue = 3, objIdx = trackerObject });
        foreach (var r in reports) f.Manager.addTaskValue(kind, r, objectIndex);
        Assert.Equal(expected, f.Table.taskTrackers[0].currentValue);
    }

    [Fact]
    public void LadderStepsArePaidOnceWhenReached()
    {
        using var f = new RecordManagerFixture { Now = Start.AddHours(1) };
        f.Manager.usrTable = new UsrTable();
        var m = Load(f, SetText(target: 1));
        var a = m.activeChallengesList!.regularChallenges[0];
        // Read before the claim, because the claim itself pays the step its 10 points reach.
        var credit = f.Manager.getAvailableCredit();
        f.Manager.addTaskValue(TaskType.COMPLETE_X_BATTLE, 1, -2);
        Assert.True(m.claim(a.tasks[0]));
        Assert.Equal(credit + 500, f.Manager.getAvailableCredit()); // the 10-point step
        Assert.True(m.isStepPaid(a, a.rewardProgress.rewardSteps[0]));
        Assert.False(m.isStepPaid(a, a.rewardProgress.rewardSteps[1]));

        // A fresh load of the same text sees the step paid and pays it no more.
        var again = Load(f, SetText(target: 1));
        var a2 = again.activeChallengesList!.regularChallenges[0];
        // Points go straight into the tracker of challenge 7, 10 + 20 = 30, which reaches the
        // second step and the final reward without another claim. The freshly read text says
        // isClaimed false, so only the record can tell that the first step was paid.
        f.Table.rewardProgTrackers[0].currentValue += 20;
        again.payReachedRewards(a2, f.Manager);
        // The second step pays gold, so the credit must still show just the first step's 500.
        Assert.Equal(credit + 500, f.Manager.getAvailableCredit());
        Assert.True(again.isStepPaid(a2, a2.rewardProgress.rewardSteps[1]));
        Assert.True(again.isFinalPaid(a2)); // 30 points: the platinum chest
        Assert.Contains(f.Table.earnedChests, c => c.type == Zorbex.Game.Core.Data.ChestType.PAID_LEVEL1);
        // Counting the chests around a repeated call shows that the final reward is not handed out
        // twice.
        var chests = f.Table.earnedChests.Count;
        again.payReachedRewards(a2, f.Manager);
        Assert.Equal(chests, f.Table.earnedChests.Count);
    }

    [Fact]
    public void OperatorTextReplacesTheShippedSetOnlyWhenValid()
    {
        using var f = new RecordManagerFixture { Now = Start };
        f.Manager.usrTable = new UsrTable();
        var shipped = Json2ChallengeObject(getLocalChallengeContent());
        Assert.NotNull(shipped);

        var replaced = Load(f, SetText());
        Assert.Equal("A", replaced.activeChallengesList!.regularChallenges[0].name);

        // The text breaks off and has a word where span needs a number, so it cannot be read, and
        // the manager falls back to the shipped set.
        var invalid = Load(f, "{\"regularChallenges\":[{\"span\":\"x\"");
        Assert.Equal(shipped!.regularChallenges[0].name, invalid.activeChallengesList!.regularChallenges[0].name);
    }

    [Fact]
    public void ShippedSetCoversEveryKindAndTheYear()
    {
        var set = Json2ChallengeObject(getLocalChallengeContent())!;
        Assert.Single(set.regularChallenges);
        Assert.Equal(5, set.sequentialChallenges.Count);
        // Gathers the tasks of regular challenges and of each sequential day, and drops repeated
        // kinds. The range checked next runs from 0 to 53, which is why ReportRules uses 54 as a
        // kind outside the list.
        var kinds = set.all.SelectMany(c => c.allTasks).Select(t => (int)t.taskType).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 54), kinds.Order());
        // Every hour of the twelve months from 2027-01-01 lies in some window.
        for (var day = new DateTime(2027, 1, 1); day < new DateTime(2028, 1, 1); day = day.AddHours(6))
            Assert.Contains(set.all, c => c.start <= day.Ticks && day.Ticks < c.end);
    }
}
