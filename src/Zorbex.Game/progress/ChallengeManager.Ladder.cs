/*
 * Pays a challenge's reward ladder into the player's record. payReachedRewards compares the points
 * in the challenge's tracker with each step's threshold in rising order, marks a reached step as
 * paid in that tracker and passes it to grantStep; the final reward follows through grantFinal in
 * the same way. Both grant methods turn a reward type into gold, credit, chests, premium days,
 * blueprints, a robot or a gun, with addChests as their shared route for chests. isStepPaid and
 * isFinalPaid read back the marks that payReachedRewards leaves.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Chests;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Robots;
using GiftType = Zorbex.Game.Core.Record.UsrGiftTable.GiftType;

namespace Zorbex.Game.Progress;

// The ladder pays each step, and the final reward, when the challenge's points reach it; the saved
// record keeps what was paid, so a step is never paid twice whatever the set's text says.
public sealed partial class ChallengeManager
{
    /// <summary>
    /// Passed along with gold, credit and blueprints, and logged with chests, to tell where the
    /// reward came from.
    /// </summary>
    public const string LadderSource = "challenge";

    /// <summary>Blueprints a final blueprint reward grants to the robot design it names.</summary>
    public const int FinalBlueprintCount = 10;

    /// <summary>Raised with each reward the ladder pays, for the screens to show it.</summary>
    public event Action<Challenge, RewardStep?>? rewardPaid;

    /// <summary>
    /// Reaching is inclusive: a step at 50 is reached with exactly 50 points. It says nothing about
    /// payment, which isStepPaid answers.
    /// </summary>
    public bool isStepReached(Challenge challenge, RewardStep step) => rewardProgressOf(challenge) >= step.rewardPoint;

    /// <summary>
    /// Steps are looked up by their points, not their position in the list. A challenge with no
    /// tracker counts as unpaid.
    /// </summary>
    public bool isStepPaid(Challenge challenge, RewardStep step) => rewardTrackerOf(challenge)?.paidStepPoints.Contains(step.rewardPoint) ?? false;

    /// <summary>
    /// A challenge without a reward ladder never reaches its final reward.
    /// </summary>
    public bool isFinalReached(Challenge challenge) =>
        challenge.progress is { } p && rewardProgressOf(challenge) >= p.finalReward.finalRewardPoint;

    public bool isFinalPaid(Challenge challenge) => rewardTrackerOf(challenge)?.isFinalPaid ?? false;

    /// <summary>Pays the steps and the final reward that the points reach and that were not paid yet; does not save.</summary>
    public void payReachedRewards(Challenge challenge, UsrDbManager d)
    {
        // Without a ladder or a tracker there is nowhere to read points or note payment, so
        // nothing is paid.
        if (challenge.progress is not { } p || rewardTrackerOf(challenge) is not { } tracker) return;
        tracker.paidStepPoints ??= new();
        foreach (var step in (p.rewardSteps ?? []).OrderBy(s => s.rewardPoint))
        {
            // One call can pay several steps. With steps at 10, 30 and 60, 35 points and 10
            // already paid, it skips 10, pays 30 and leaves 60 for a later call.
            if (tracker.currentValue < step.rewardPoint || tracker.paidStepPoints.Contains(step.rewardPoint)) continue;
            // Marked before the grant and the event, so a rewardPaid handler that asks isStepPaid
            // already gets true, and a nested call does not pay the step again.
            tracker.paidStepPoints.Add(step.rewardPoint);
            grantStep(d, step);
            rewardPaid?.Invoke(challenge, step);
        }
        if (!tracker.isFinalPaid && tracker.currentValue >= p.finalReward.finalRewardPoint)
        {
            tracker.isFinalPaid = true;
            grantFinal(d, p.finalReward);
            // A null step tells the handlers that this is the final reward.
            rewardPaid?.Invoke(challenge, null);
        }
    }

    private static void grantStep(UsrDbManager d, RewardStep step)
    {
        var t = d.usrTable;
        // A negative amount counts as 0, so a step can never take gold or credit away.
        var n = Math.Max(step.rewardAmount, 0);
        switch (step.rewardType)
        {
            case RewardStep.StepRewardType.GOLD:
                d.setEarnedGold(n, LadderSource);
                break;
            case RewardStep.StepRewardType.CREDIT:
                d.setEarnedCredit(n, LadderSource);
                break;
            case RewardStep.StepRewardType.GOLD_CHEST:
                addChests(t, ChestType.WIN_GOLD, n);
                break;
            case RewardStep.StepRewardType.TASK_COMPLETION_CHEST:
                addChests(t, ChestType.TASKS_SERIES, n);
                break;
            case RewardStep.StepRewardType.LOOT_BOX:
                // The record holds no unopened loot boxes: a loot box step is a silver victory chest each.
                addChests(t, ChestType.WIN_SILVER, n);
                break;
            case RewardStep.StepRewardType.PREMIUM:
                LootBoxPrizes.addPremiumDays(t, n);
                break;
            case RewardStep.StepRewardType.BLUEPRINT:
            {
                // The step names no robot: one design is chosen using the player's level, and all
                // n blueprints go to it.
                var id = DailyGiftRewards.chooseItems(GiftType.ROBOT_BP, t.level);
                var robot = MetaDataManager.instance?.robots.FirstOrDefault(r => r.id == id);
                if (robot is not null) RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, n, LadderSource);
                break;
            }
            case RewardStep.StepRewardType.PLATINIUM_CHEST:
                addChests(t, ChestType.PAID_LEVEL1, n);
                break;
        }
    }

    /// <summary>
    /// The meaning of finalRewardIdx depends on the type. For ROBOT, GUN and BLUEPRINT it is a
    /// design id; for PLATINIUM_CHEST and PREMIUM it is a quantity of at least 1, so 0 gives one
    /// chest or one day and 3 gives three.
    /// </summary>
    private static void grantFinal(UsrDbManager d, FinalReward reward)
    {
        var t = d.usrTable;
        var meta = MetaDataManager.instance;
        switch (reward.type)
        {
            case FinalReward.FinalRewardType.ROBOT:
                if (meta?.robots.FirstOrDefault(r => r.id == reward.finalRewardIdx) is { } robot) RobotList2Control.addRobot(d, robot);
                else CsDebug.LogError("[ZORBEX] ChallengeManager-> no robot design " + reward.finalRewardIdx);
                break;
            case FinalReward.FinalRewardType.GUN:
                if (meta?.guns.FirstOrDefault(g => g.id == reward.finalRewardIdx) is { } gun)
                {
                    // Into the stock of unfitted guns: the player fits it where they want.
                    var id = Math.Max(t.lastGunTableId, t.guns.Count == 0 ? 0 : t.guns.Max(x => x.i)) + 1;
                    // The new id lies above both the stored counter and the highest i in the list:
                    // with 7 and 9 it becomes 10, and the counter moves up to 10 with it.
                    t.lastGunTableId = id;
                    t.guns.Add(new UsrGunTable(id, gun.id, -1, -1, 0, true));
                    t.backupCounter++;
                    d.AddToBuyedGuns(gun.id);
                }
                else CsDebug.LogError("[ZORBEX] ChallengeManager-> no gun design " + reward.finalRewardIdx);
                break;
            case FinalReward.FinalRewardType.PLATINIUM_CHEST:
                addChests(t, ChestType.PAID_LEVEL1, Math.Max(reward.finalRewardIdx, 1));
                break;
            case FinalReward.FinalRewardType.PREMIUM:
                LootBoxPrizes.addPremiumDays(t, Math.Max(reward.finalRewardIdx, 1));
                break;
            case FinalReward.FinalRewardType.BLUEPRINT:
                if (meta?.robots.FirstOrDefault(r => r.id == reward.finalRewardIdx) is { } bpRobot)
                    RobotCardsManager.incrementConsumedFootPrintCount(bpRobot.robotCardType, FinalBlueprintCount, LadderSource);
                break;
        }
    }

    private static void addChests(UsrTable t, ChestType type, int count)
    {
        if (count <= 0) return;
        // Chests of one grant share a single entry: a count of 3 adds one row, not three. The row
        // takes the counter's value before the increment, so lastChestTableId holds the next id to
        // use, while lastGunTableId holds the last one used.
        t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, type, count));
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = type.ToString(), ["from"] = LadderSource });
    }
}
