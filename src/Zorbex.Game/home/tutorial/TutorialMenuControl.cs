using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>
/// The menu tutorial: one step number in the record (0 to 22) with an overlay per step, and a bit set
/// of panel tutorials seen once the main tutorial is over. Screens advance the step only at the exact
/// step they own (<see cref="finishAt"/>), so a second visit never advances twice.
/// </summary>
public sealed class TutorialMenuControl : Behaviour
{
    public enum ExtraTutorialFlags
    {
        Empty = 0,
        TutorialLevel0 = 1 << 0, TutorialLevel1 = 1 << 1, TutorialLevel2 = 1 << 2, TutorialLevel3 = 1 << 3,
        TutorialLevel4 = 1 << 4, TutorialLevel5 = 1 << 5, TutorialLevel6 = 1 << 6, TutorialLevel7 = 1 << 7,
        TutorialLevel8 = 1 << 8, TutorialLevel9 = 1 << 9, TutorialLevel10 = 1 << 10, TutorialLevel11 = 1 << 11,
        TutorialLevel12 = 1 << 12, TutorialLevel13 = 1 << 13, TutorialLevel14 = 1 << 14, TutorialLevel15 = 1 << 15,
        TutorialLevel16 = 1 << 16, TutorialLevel17 = 1 << 17, TutorialLevel18 = 1 << 18, TutorialLevel19 = 1 << 19,
        TutorialLevel20 = 1 << 20, TutorialLevel21 = 1 << 21, TutorialLevel22 = 1 << 22, TutorialLevel23 = 1 << 23,
        TutorialLevel24 = 1 << 24, TutorialLevel25 = 1 << 25, TutorialLevel26 = 1 << 26, TutorialLevel27 = 1 << 27,
        TutorialLevel28 = 1 << 28, TutorialLevel29 = 1 << 29, TutorialLevel30 = 1 << 30,
    }

    public const int FlagCount = 31;

    /// <summary>The step at which the tutorial is over (21 after a skip becomes this at the next hangar entry).</summary>
    public const int Done = 22;

    public static TutorialMenuControl? instance;

    /// <summary>Entry s is the overlay of step s; later steps have none.</summary>
    public GameObject?[] tutorials = [];

    /// <summary>Entry n is the panel tutorial of flag index n.</summary>
    public extraTutorialControl?[] extraTutorials = [];

    public int extraTutorialLevel;

    /// <summary>A testing switch of the scene: every enable clears the seen panel tutorials.</summary>
    public bool resetExtraTutorial;

    public readonly bool[] TutorialLevels = new bool[FlagCount];

    /// <summary>The home's windows that open over its panels; while one shows, a card waits behind it.</summary>
    public GameObject?[] coveringWindows = [];

    /// <summary>The home's own pop-ups still to come (its start-up schedules them); a card waits for them too.</summary>
    public Func<bool>? popUpsDue;

    // The card asked for while something covered its panel; it shows once the panel is in sight.
    private ExtraTutorialFlags _waiting;

    /// <summary>A card on its panel's control must not stand over a window that covers the panel, nor frame through it.</summary>
    public bool panelsCovered()
    {
        foreach (var w in coveringWindows)
            if (w is { IsDestroyed: false } && w.ActiveInHierarchy) return true;
        return popUpsDue?.Invoke() == true;
    }

    /// <summary>A card put aside for a covering window, still to be shown.</summary>
    public bool cardWaiting => _waiting != ExtraTutorialFlags.Empty;

    protected override void Update()
    {
        if (_waiting == ExtraTutorialFlags.Empty && !anyCardShown()) return;
        if (panelsCovered())
        {
            // A window opened over the card: the card steps aside and comes back when it closes.
            for (var n = 0; n < extraTutorials.Length; n++)
            {
                if (extraTutorials[n] is not { } e || !e.GameObject.ActiveSelf) continue;
                e.GameObject.SetActive(false);
                _waiting = indexToExtraTutorialFlag(n);
            }
            return;
        }
        if (_waiting != ExtraTutorialFlags.Empty) showExtraTutorial(_waiting);
    }

    private bool anyCardShown()
    {
        foreach (var e in extraTutorials)
            if (e is not null && e.GameObject.ActiveSelf) return true;
        return false;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (!resetExtraTutorial || UsrDbManager.instance is not { } db) return;
        db.usrTable.extraTutorialLevel = 0;
        Prefs.SetInt("extraTutorialLevel", 0);
        CsDebug.LogError("resetExtraTutorial");
    }

    private static UsrDbManager? db => UsrDbManager.instance;

    /// <summary>The record's step; 0 without a record.</summary>
    public static int step => db?.usrTable.tutorialLevel ?? 0;

    // ---- The main tutorial ---------------------------------------------------------------------

    /// <summary>One step on, saved at once, reported; every step overlay is hidden.</summary>
    public void finishTutorial()
    {
        if (db is { } d) advance(d);
        hideSteps();
    }

    /// <summary>Finishes the step only when the record stands exactly at <paramref name="at"/>; true when it did.</summary>
    public static bool finishAt(int at, bool showNext = false)
    {
        if (db is not { } d || d.usrTable.tutorialLevel != at) return false;
        if (instance is { } t)
        {
            t.finishTutorial();
            if (showNext) t.showCurrentTutorial();
        }
        else advance(d);
        return true;
    }

    /// <summary>Shows the current step's overlay when the record stands exactly at <paramref name="at"/>.</summary>
    public static void showAt(int at)
    {
        if (step == at) instance?.showCurrentTutorial();
    }

    public void showCurrentTutorial()
    {
        var s = step;
        CsDebug.Log("[ZORBEX] TutorialMenuControl-> showing step " + s.ToString(CultureInfo.InvariantCulture));
        hideSteps();
        if (s >= 0 && s < tutorials.Length) tutorials[s]?.SetActive(true);
    }

    public void skipUpgradeTutorials()
    {
        if (db is { } d) skip(d);
        showCurrentTutorial();
    }

    /// <summary>The step's end on the record: one step on, saved at once, reported.</summary>
    public static void advance(UsrDbManager d)
    {
        var old = d.usrTable.tutorialLevel;
        CsDebug.Log("[ZORBEX] TutorialMenuControl-> tutorial step " + old.ToString(CultureInfo.InvariantCulture) + " finished");
        d.usrTable.tutorialLevel = old + 1;
        d.saveLocal();
        if (old == 0) LogEventHelper.LogEvent("tutorial_begin");
        else LogEventHelper.LogEvent("TutorialLevel", new Dictionary<string, object> { ["level"] = old });
    }

    /// <summary>Jumps past the upgrade steps to the last one.</summary>
    public static void skip(UsrDbManager d)
    {
        LogEventHelper.LogEvent("TutorialSkip", new Dictionary<string, object> { ["level"] = d.usrTable.tutorialLevel });
        d.usrTable.tutorialLevel = 21;
        d.saveLocal();
    }

    private void hideSteps()
    {
        foreach (var t in tutorials) t?.SetActive(false);
    }

    // ---- Panel tutorials -----------------------------------------------------------------------

    public static int ExtraTutorialToIndex(ExtraTutorialFlags flag) => flag <= 0 ? -1 : (int)Math.Log2((double)(int)flag);

    public static ExtraTutorialFlags indexToExtraTutorialFlag(int index) => index is >= 0 and < FlagCount ? (ExtraTutorialFlags)(1 << index) : ExtraTutorialFlags.Empty;

    public int getExtraTutorialStats()
    {
        extraTutorialLevel = db?.getExtraTutorialLevel() ?? extraTutorialLevel;
        for (var n = 0; n < FlagCount; n++) TutorialLevels[n] = (extraTutorialLevel & (1 << n)) != 0;
        return extraTutorialLevel;
    }

    public bool isExtraTutorialShown(ExtraTutorialFlags flag) => ExtraTutorialToIndex(flag) is var n && n >= 0 && n < FlagCount && TutorialLevels[n];

    public void makeExtraTutorialShowed(ExtraTutorialFlags flag)
    {
        var n = ExtraTutorialToIndex(flag);
        if (n < 0 || n >= extraTutorials.Length || TutorialLevels[n]) return;
        extraTutorialLevel |= 1 << n;
        TutorialLevels[n] = true;
        db?.setExtraTutorialLevel(extraTutorialLevel);
    }

    public void showExtraTutorial(ExtraTutorialFlags flag)
    {
        if (step <= 20) return;
        disableAllExtraTutorial();
        var n = ExtraTutorialToIndex(flag);
        if (n < 0 || n >= extraTutorials.Length || TutorialLevels[n] || extraTutorials[n] is not { } overlay) return;
        if (panelsCovered())
        {
            _waiting = flag;
            return;
        }
        overlay.GameObject.SetActive(true);
        VariableFramerateControl.highFrameRateDelay = 2f;
    }

    /// <summary>Hides every card and forgets the one waiting: its panel is left.</summary>
    public void disableAllExtraTutorial()
    {
        _waiting = ExtraTutorialFlags.Empty;
        foreach (var e in extraTutorials)
        {
            if (e is not null && e.GameObject.ActiveSelf) e.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the first of a panel's tutorials the player has not seen.</summary>
    public void showPanelTutorials(extraTutorialControl?[] panelTutorials)
    {
        getExtraTutorialStats();
        disableAllExtraTutorial();
        foreach (var e in panelTutorials)
        {
            if (e is null || isExtraTutorialShown(e.myExtraTutorial)) continue;
            showExtraTutorial(e.myExtraTutorial);
            return;
        }
    }
}
