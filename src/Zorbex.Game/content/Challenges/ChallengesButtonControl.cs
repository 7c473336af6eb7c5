using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Challenges;

/// <summary>
/// Keeps the hangar's CHALLENGES button in step with the record while the hangar shows: hidden during the
/// tutorial and without a running challenge, its line the running count, its badge the tasks to claim.
/// </summary>
public sealed class ChallengesButtonControl : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    public GameObject? button, badge;
    public Text? statusText, badgeText;

    private float _since = RefreshSeconds;

    protected override void OnEnable() => _since = RefreshSeconds;

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since < RefreshSeconds) return;
        _since = 0f;
        refresh();
    }

    public void refresh()
    {
        var manager = ChallengeManager.instance;
        var running = manager?.challenges.Where(manager.isRunning).ToList() ?? [];
        var shown = UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone && running.Count > 0;
        button?.SetActive(shown);
        if (!shown || manager is null) return;
        var ready = claimable(manager);
        var c = CultureInfo.InvariantCulture;
        badge?.SetActive(ready > 0);
        if (badgeText is not null) badgeText.Value = ready.ToString(c);
        if (statusText is not null)
            statusText.Value = string.Format(c, localized(ready > 0 ? "challengeReady" : "challengeRunning"), (ready > 0 ? ready : running.Count).ToString(c));
    }

    /// <summary>Tasks that can be claimed now, a shared tracker counted once; only the open days of a sequential challenge.</summary>
    public static int claimable(ChallengeManager manager)
    {
        var now = RecordHooks.now().Ticks;
        var trackers = new HashSet<int>();
        foreach (var c in manager.challenges)
        {
            var tasks = c is ChallengeManager.SequentialChallenge s
                ? s.seqDays.Take(SequentialChallengePanelControl.openDays(s, now)).SelectMany(d => d.unlockedtasks ?? [])
                : c.allTasks;
            foreach (var t in tasks)
                if (manager.isClaimable(t)) trackers.Add(t.trackerID);
        }
        return trackers.Count;
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
