using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using static Zorbex.Game.Progress.ChallengeManager;

namespace Zorbex.Game.Progress;

/// <summary>
/// A challenge's card: its name, the tasks claimed of all, the time left (or when it starts, or that it
/// ended) and its colour. A card of the list opens the challenge's panel; a panel's header card does not.
/// </summary>
public sealed class ChallengeCardManager : Behaviour
{
    public Text? challengeNameText, remainingTimeText, challengeStatusText, challengeDescText;
    public Image? challengeBorder, challengeTimeBG;
    public bool challengeEnded;

    /// <summary>The panel the card opens its challenge in; none for a panel's header card.</summary>
    public ChallengePanelControl? cpc;

    public Challenge? myChallenge;
    public GameObject? mychallengeContent;
    public Color cardColor = new(0.64f, 0.83f, 1f);
    public ChallengeManager? manager;

    private ChallengeManager? m => manager ?? cpc?.manager ?? ChallengeManager.instance;

    public void init(ChallengePanelControl? challengePanelControl, Challenge challenge, GameObject? challengeContent)
    {
        cpc = challengePanelControl;
        myChallenge = challenge;
        mychallengeContent = challengeContent;
        refresh();
    }

    public void refresh()
    {
        if (myChallenge is null) return;
        if (challengeNameText is not null) challengeNameText.Value = myChallenge.name;
        if (challengeStatusText is not null) challengeStatusText.Value = statusOf(myChallenge, m);
        if (challengeDescText is not null) challengeDescText.Value = descriptionOf(myChallenge);
        refreshRemainingTimeText();
        if (Color.TryParseHtml(myChallenge.colorHex, out var color)) cardColor = color;
        changeChallengeColor(cardColor);
    }

    /// <summary>"3/7 completed": the challenge's tasks claimed of all of them.</summary>
    public static string statusOf(Challenge challenge, ChallengeManager? manager)
    {
        var (claimed, all) = claimedOf(challenge, manager);
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, localized("challengeTasksDone"), claimed.ToString(c), all.ToString(c));
    }

    /// <summary>Tasks claimed and all tasks; a task on a tracker claimed through another row counts as claimed.</summary>
    public static (int claimed, int all) claimedOf(Challenge challenge, ChallengeManager? manager)
    {
        var tasks = challenge.allTasks.ToList();
        return (tasks.Count(t => manager?.trackerOf(t) is { isClaimed: true }), tasks.Count);
    }

    /// <summary>The set's own description where it says more than the name, else the game's line about challenges.</summary>
    public static string descriptionOf(Challenge challenge) =>
        challenge.description.Length > 0 && !string.Equals(challenge.description, challenge.name, StringComparison.OrdinalIgnoreCase)
            ? challenge.description
            : localized("challengeDesc");

    public void refreshRemainingTimeText()
    {
        if (myChallenge is null || m is not { } manager) return;
        var left = manager.remaining(myChallenge);
        if (left <= TimeSpan.Zero)
        {
            challengeEnded = true;
            write(remainingTimeText, localized("CHALLENGE ENDED"));
        }
        else if (!manager.hasStarted(myChallenge))
            write(remainingTimeText, localized("STARTS IN") + " " + GLUtils.getLongTimeStr(TimeSpan.FromTicks(myChallenge.start - Core.Record.RecordHooks.now().Ticks)));
        else write(remainingTimeText, GLUtils.getLongTimeStr(left));
    }

    /// <summary>Whether a tap opens the challenge: a list card of a running challenge.</summary>
    public bool canOpen => cpc is not null && myChallenge is not null && !challengeEnded && m?.isRunning(myChallenge) == true;

    public void onClick()
    {
        refreshRemainingTimeText();
        if (canOpen && mychallengeContent is not null) cpc!.showChallengeContent(mychallengeContent);
    }

    public void changeChallengeColor(Color color)
    {
        if (challengeBorder is not null) challengeBorder.Color = color;
        if (challengeTimeBG is not null) challengeTimeBG.Color = new Color(color.R, color.G, color.B, 0.25f);
        if (challengeDescText is not null) challengeDescText.Color = color;
    }

    private static void write(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
