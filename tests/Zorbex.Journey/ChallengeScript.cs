using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using static Zorbex.Game.Progress.ChallengeManager;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Journey;

/// <summary>
/// A challenge played after the first run, on a scripted clock inside the shipped set's window: a running
/// challenge's open "complete battles" task whose points reach the ladder's first step is played by real
/// battles, each counted once, until the task is done; then the hangar's CHALLENGES button, the challenge's
/// card, its day and the task row's CLAIM pay the task's points once, and the ladder's first step is paid.
/// </summary>
public static class ChallengeScript
{
    public const string Name = "challenge";

    public const int MaxBattles = 12;

    public sealed class ChallengeReport
    {
        public string? Challenge { get; set; }
        public int Target { get; set; }
        public List<int> Counts { get; } = [];
        public int Battles { get; set; }
        public int PointsBefore { get; set; }
        public int PointsAfter { get; set; }
        public int StepPoints { get; set; }
        public long SilverBefore { get; set; }
        public long SilverAfter { get; set; }
        public bool StepPaid { get; set; }
        public int PointsAfterSecondClaim { get; set; }
    }

    private static UsrDbManager db() => Journey.Db;

    public static ChallengeReport Run(Journey j)
    {
        var r = new ChallengeReport();
        j.Until("home past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"), 180);
        HomePopups.settle(j);
        var m = ChallengeManager.instance ?? throw new JourneyException("the challenges", "the home made no challenge manager");
        var now = Zorbex.Game.Core.NistDate.inst!.Now.Ticks;

        // A running challenge's battle count task on an open day whose points reach the ladder's first step;
        // of those the one with the fewest battles left.
        (Challenge c, ChallengeTask t, int day, int left)? pick = null;
        foreach (var c in m.challenges.Where(m.isRunning))
        {
            var first = c.progress?.rewardSteps.OrderBy(x => x.rewardPoint).FirstOrDefault();
            if (first is null || m.isStepPaid(c, first)) continue;
            var days = c is SequentialChallenge s
                ? s.seqDays.Take(SequentialChallengePanelControl.openDays(s, now)).Select((d, i) => (tasks: d.unlockedtasks, i))
                : [(c.allTasks.ToList(), 0)];
            foreach (var (tasks, i) in days)
                foreach (var task in tasks.Where(x => x.taskType == TaskType.COMPLETE_X_BATTLE && x.taskRewardType == ChallengeTask.TaskRewardType.challengePoint))
                {
                    if (m.trackerOf(task) is not { isClaimed: false } tracker || m.rewardProgressOf(c) + task.rewardAmount < first.rewardPoint) continue;
                    var left = Math.Max(task.targetValue - tracker.currentValue, 0);
                    if (pick is null || left < pick.Value.left) pick = (c, task, i, left);
                }
        }
        var (challenge, chosen, dayIndex, _) = pick ?? throw new JourneyException("the challenges", "no running challenge has a battle task open");
        r.Challenge = challenge.name;
        r.Target = chosen.targetValue;
        var step = challenge.progress!.rewardSteps.OrderBy(x => x.rewardPoint).First();
        r.StepPoints = step.rewardPoint;
        j.Check(!m.isStepPaid(challenge, step), "the ladder's first step is not paid yet");
        j.Host.Say($"the challenge {challenge.name}: complete {chosen.targetValue} battles, {m.trackerOf(chosen)!.currentValue} so far");

        // Real battles, each counted once, until the task is done.
        while (m.trackerOf(chosen)!.currentValue < chosen.targetValue)
        {
            j.Check(r.Battles < MaxBattles, $"the task done in {MaxBattles} battles");
            var before = m.trackerOf(chosen)!.currentValue; // trackers keep their place in the record across homes
            FirstChestScript.battle(j, $"challenge battle {++r.Battles}");
            HomePopups.settle(j);
            m = ChallengeManager.instance!;
            var after = m.trackerOf(chosen)!.currentValue;
            j.Equal(before + 1, after, $"battle {r.Battles} counted once");
            r.Counts.Add(after);
        }

        // The home was made anew after each battle, its challenge set with it: the same challenge and task of the new one.
        challenge = m.challenges.First(x => x.challengeID == challenge.challengeID);
        chosen = challenge.allTasks.First(x => x.trackerID == chosen.trackerID);
        step = challenge.progress!.rewardSteps.OrderBy(x => x.rewardPoint).First();

        // The hangar's button, the card, the day, the row's CLAIM.
        r.PointsBefore = m.rewardProgressOf(challenge);
        r.SilverBefore = db().getAvailableCredit();
        j.Tap("the hangar's CHALLENGES", "ChallengesButton");
        j.Until("the challenge list", () => Journey.Shown("ChallengePanel"), 30);
        var panel = Journey.Find("ChallengePanel")!.GetComponent<ChallengePanelControl>()!;
        var card = panel.cards.First(x => x.myChallenge?.challengeID == challenge.challengeID);
        j.Tap($"the card of {challenge.name}", card.GameObject, "ChallengePanel/.../ChallengeCard");
        j.Until("the challenge opens", () => card.mychallengeContent is { ActiveInHierarchy: true }, 30);
        var rows = card.mychallengeContent!.GetComponent<SequentialChallengePanelControl>() is { } seq
            ? dayRows(j, seq, dayIndex)
            : card.mychallengeContent.GetComponent<RegularChallengePanelControl>()!.rows;
        var row = rows.First(x => x.task == chosen);
        j.Check(row.claimButton is { ActiveInHierarchy: true }, "the done task offers CLAIM");
        // A row to claim grows into place as the panel opens; the player taps it once it stands still.
        j.RunUntil(() => false, 0.5);
        j.Tap("the task's CLAIM", row.claimButton!, "ChallengePanel/.../Claim");
        j.Until("the task shows claimed", () => row.claimedImg is { ActiveInHierarchy: true }, 10);
        r.PointsAfter = m.rewardProgressOf(challenge);
        r.SilverAfter = db().getAvailableCredit();
        r.StepPaid = m.isStepPaid(challenge, step);
        j.Equal(r.PointsBefore + chosen.rewardAmount, r.PointsAfter, "the task's points");
        j.Check(r.StepPaid, "the ladder's first step paid");
        if (step.rewardType == RewardStep.StepRewardType.CREDIT) j.Equal(r.SilverBefore + step.rewardAmount, r.SilverAfter, "the step's silver");
        // Claimed is claimed: the same task pays nothing again.
        j.Check(!m.claim(chosen), "a second claim pays nothing");
        r.PointsAfterSecondClaim = m.rewardProgressOf(challenge);
        j.Equal(r.PointsAfter, r.PointsAfterSecondClaim, "the points after a second claim");

        // The close button steps back to the list, then out to the hangar.
        j.Tap("the challenge: close", "ChallengePanel/Close");
        j.Until("the challenge list again", () => panel.CardContent is { ActiveInHierarchy: true }, 10);
        j.Tap("the list: close", "ChallengePanel/Close");
        j.Until("the hangar again", () => !Journey.Shown("ChallengePanel") && Journey.Shown("HomeCanvas/Battle"), 10);
        return r;
    }

    private static List<ChallengeTaskRowControl> dayRows(Journey j, SequentialChallengePanelControl seq, int dayIndex)
    {
        if (seq.selectedDay != dayIndex)
        {
            j.Tap($"day {dayIndex + 1}", seq.dayRows[dayIndex].GameObject, "ChallengePanel/.../DayRow");
            j.Until($"day {dayIndex + 1} shows", () => seq.selectedDay == dayIndex, 10);
        }
        return seq.rows;
    }
}
