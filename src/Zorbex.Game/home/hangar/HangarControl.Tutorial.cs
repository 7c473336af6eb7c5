using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Home.Hangar;

// The menu tutorial's step, repaired at each hangar entry: steps that a closed game left half done go
// back to their start, and once a run the play count and the tutorial's length skip ahead.
public sealed partial class HangarControl
{
    public const int TutorialDone = 22;

    public void prepareTutorial()
    {
        if (db is not { } d) return;
        repairTutorial(d, MetaDataManager.instance?.tutorialLength ?? 2);
        var done = d.usrTable.tutorialLevel >= TutorialDone;
        leftButtonPanel?.SetActive(done);
        storeEventPanel?.SetActive(done);
        tutorialControl?.showCurrentTutorial();
    }

    /// <summary>The step repairs on the record, in their order; <paramref name="tutorialLength"/> is the design's.</summary>
    public static void repairTutorial(UsrDbManager d, int tutorialLength)
    {
        var u = d.usrTable;
        var p = u.totalPlayCount;
        if (u.tutorialLevel == 2 && u.robots.Count == 0) u.tutorialLevel = 1;
        if (u.tutorialLevel is 6 or 7) u.tutorialLevel = 5;
        if (u.tutorialLevel == 15) u.tutorialLevel = 13;
        if (u.tutorialLevel is 12 or 19) finishTutorial(d);
        if (!isTutorialCheck)
        {
            var l = u.tutorialLevel;
            if (l > 5 && l <= 12) u.tutorialLevel = 14;
            l = u.tutorialLevel;
            if (l > 14 && l < 20) skipUpgradeTutorials(d);
            if (u.tutorialLevel > 4 && tutorialLength == 0) skipUpgradeTutorials(d);
            if (u.tutorialLevel > 13 && tutorialLength == 1) skipUpgradeTutorials(d);
            l = u.tutorialLevel;
            if (l > 4 && l <= 13 && p >= 2)
            {
                u.tutorialLevel = 14;
                CsDebug.Log("[ZORBEX] HangarControl-> tutorial moved to 14 from " + l.ToString(CultureInfo.InvariantCulture) + ", play count " + p.ToString(CultureInfo.InvariantCulture));
            }
            l = u.tutorialLevel;
            if (l > 13 && l <= 20 && p >= 3)
            {
                CsDebug.Log("[ZORBEX] HangarControl-> tutorial skipped at " + l.ToString(CultureInfo.InvariantCulture) + ", play count " + p.ToString(CultureInfo.InvariantCulture));
                skipUpgradeTutorials(d);
            }
            isTutorialCheck = true;
        }
        if (u.tutorialLevel == 21) u.tutorialLevel = TutorialDone;
    }

    /// <summary>The step's end: one step on, saved at once, reported.</summary>
    public static void finishTutorial(UsrDbManager d) => TutorialMenuControl.advance(d);

    /// <summary>Jumps past the upgrade steps to the last one.</summary>
    public static void skipUpgradeTutorials(UsrDbManager d) => TutorialMenuControl.skip(d);
}
