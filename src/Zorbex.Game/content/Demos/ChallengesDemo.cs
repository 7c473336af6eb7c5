using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, the shipped set's windows moved to have begun a
/// day and a half ago (whatever today's date), some challenge tasks played (one claimed,
/// one to claim, 20 points on the ladders), then the challenges screen: the card list ("ChallengeList"),
/// the regular challenge ("ChallengeRegular") or the first sequential one on its second day
/// ("ChallengeSequential"), or the hangar with its CHALLENGES button ("ChallengeHangar"). Run it on a data folder of its own: the record it changes is saved.
/// </summary>
public sealed class ChallengesDemo : HomeStageDemo<ChallengesDemo.Stage>
{
    public enum Stage
    {
        List,
        Regular,
        Sequential,
        Hangar,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Challenge" + s, (Action)(() => start<ChallengesDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        DemoHomes.pastTutorial(db.usrTable);
        if (ChallengeManager.instance is not { activeChallengesList: { } list } m) return;
        // Shown a day and a half into the set's window, whatever today's date: the second day is open.
        var now = RecordHooks.now().Ticks;
        foreach (var c in m.challenges) c.start = now - 36 * ChallengeManager.TicksPerHour;
        ChallengeManager.AddAllChallengeTrackers(list, db);
        foreach (var c in m.challenges)
        {
            if (m.rewardTrackerOf(c) is { } points && points.currentValue < 20) points.currentValue = 20;
            var tasks = c.allTasks.ToList();
            // The first task done and claimed, the second done and waiting, the third part played.
            if (tasks.Count > 0 && m.trackerOf(tasks[0]) is { } first)
            {
                first.currentValue = Math.Max(first.currentValue, tasks[0].targetValue);
                first.isClaimed = true;
            }
            if (tasks.Count > 1 && m.trackerOf(tasks[1]) is { } second && !second.isClaimed) second.currentValue = Math.Max(second.currentValue, tasks[1].targetValue);
            if (tasks.Count > 2 && m.trackerOf(tasks[2]) is { } third && !third.isClaimed) third.currentValue = Math.Max(third.currentValue, tasks[2].targetValue / 3);
            m.payReachedRewards(c, db);
        }
        db.Save();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        if (stage == Stage.Hangar) return;
        home.showChallenges();
        if (home.challengePanel?.GetComponent<ChallengePanelControl>() is not { } panel) return;
        var index = stage switch
        {
            Stage.Regular => 0,
            Stage.Sequential => panel.cards.FindIndex(c => c.myChallenge is ChallengeManager.SequentialChallenge),
            _ => -1,
        };
        if (index < 0 || index >= panel.cards.Count) return;
        panel.cards[index].onClick();
        if (stage == Stage.Sequential && panel.cards[index].mychallengeContent?.GetComponent<SequentialChallengePanelControl>() is { } seq && seq.dayRows.Count > 1)
            seq.dayRows[1].OnClick();
    }
}
