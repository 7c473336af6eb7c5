/*
 * Tests the menu tutorial's two kinds of progress and the pointer that highlights a control. The
 * main tutorial is a step number in the user record, which picks one overlay; the panel tutorials
 * are bits in extraTutorialLevel, one for each overlay index. Tests write the record directly,
 * then call the control to show, finish or close an overlay, and read back the record, the active
 * overlays and the logged events. The constructor resets the statics and creates the record's
 * manager before it builds the overlays.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Home.Tutorial.TutorialMenuControl;

namespace Zorbex.Game.Tests.Home.Tutorial;

public sealed class MenuTutorialTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly FakeEngineAnalytics _events = new();
    private readonly TutorialMenuControl _tutorial;

    public MenuTutorialTests()
    {
        GameStatics.Reset();
        LogEventHelper.engineAnalytics = _events;
        _db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        _tutorial = TutorialOverlaysBuilder.build(UiNode.Canvas("HomeCanvas"), null);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Reads and writes the record itself. Setting it changes no overlay, so a test calls
    /// showCurrentTutorial afterwards when it needs the matching one on screen.
    /// </summary>
    private int step { get => _db.usrTable.tutorialLevel; set => _db.usrTable.tutorialLevel = value; }

    private int shownSteps() => _tutorial.tutorials.Count(t => t is { ActiveSelf: true });

    /// <summary>The label key of the control each step's banner sends the player to, as the screens build it.</summary>
    public static readonly TheoryData<int, string> BannerLabels = new()
    {
        { 1, "STORE" }, { 2, "BUY" }, { 3, "BATTLE" }, { 5, "EQUIP" }, { 7, "UPGRADE" }, { 8, "UPGRADE" }, { 9, "FINISH NOW" },
        { 11, "BACK" }, { 12, "BACK" }, { 13, "BATTLE" }, { 14, "EQUIP" }, { 15, "UPGRADE" }, { 16, "UPGRADE" }, { 17, "FINISH" },
        { 19, "BACK" }, { 20, "BATTLE" },
    };

    [Theory]
    [InlineData("English")]
    [InlineData("Turkish")]
    [InlineData("Arabic")]
    public void EveryBannerNamesTheButtonAsItReadsInItsLanguage(string language)
    {
        var lang = new GameObject("MultiLangManager").AddComponent<MultiLangManager>();
        lang.LoadLanguage(language);
        // The table serves as plain data here, so each language checks every row in one run; the
        // rows arrive as objects and need the casts.
        foreach (var row in BannerLabels)
        {
            var (s, key) = ((int)row[0], (string)row[1]);
            var banner = lang.getStr(TutorialOverlaysBuilder.stepKeys[s]);
            // An ordinal match needs the label character for character, so a difference in case
            // fails, as does a Turkish dotted i against a dotless one.
            Assert.Contains(lang.getStr(key), banner, StringComparison.Ordinal);
        }
        // The two close steps name the panels' X.
        Assert.All(new[] { 10, 18 }, s => Assert.Contains("X", lang.getStr(TutorialOverlaysBuilder.stepKeys[s]), StringComparison.Ordinal));
        // Every banner's text fits its banner.
        _host.Runtime.GetSystem<UiSystem>().UpdateCanvases();
        // Starts at 1 because step 0 is the welcome card. Each later overlay must have a Banner
        // child with a Text child, or the lookup itself fails.
        for (var s = 1; s < _tutorial.tutorials.Length; s++)
        {
            var text = _tutorial.tutorials[s]!.Transform.Find("Banner")!.Find("Text")!.GameObject.GetComponent<Text>()!;
            text.Value = lang.getStr(TutorialOverlaysBuilder.stepKeys[s]);
            Assert.True(text.PreferredHeight <= text.RectTransform.Height, $"step {s} in {language}: {text.PreferredHeight} high in {text.RectTransform.Height}");
        }
    }

    [Fact]
    public void FinishingStepZeroOnlyBeginsAndFinishingStepSevenReportsItsLevel()
    {
        // A fresh record stands at step 0. Finishing it moves to 1 and logs tutorial_begin alone,
        // without a TutorialLevel event.
        _tutorial.finishTutorial();
        Assert.Equal(1, step);
        Assert.Equal(["tutorial_begin"], _events.Events.Select(e => e.Name));

        // Drops tutorial_begin, so that Assert.Single below sees only what step 7 logs.
        _events.Events.Clear();
        step = 7;
        _tutorial.showCurrentTutorial();
        Assert.Equal(1, shownSteps());
        _tutorial.finishTutorial();
        Assert.Equal(8, step);
        var e = Assert.Single(_events.Events);
        // The event carries the step just finished, 7, while the record has already moved on to 8.
        Assert.Equal(("TutorialLevel", 7), (e.Name, (int)e.Parameters!["level"]));
        // Finishing hides overlay 7 but does not bring up overlay 8; showing the next one is a
        // separate request.
        Assert.Equal(0, shownSteps());
    }

    [Fact]
    public void AScreenAdvancesOnlyAtItsOwnStepAndShowsOnlyTheCurrentOverlay()
    {
        step = 7;
        // The record is at 7, so a screen reporting step 6 gets false and changes nothing.
        Assert.False(TutorialMenuControl.finishAt(6));
        Assert.Equal(7, step);
        Assert.True(TutorialMenuControl.finishAt(7, showNext: true));
        // The same report a second time is refused, since the record is now at 8; a repeated click
        // cannot skip a step.
        Assert.False(TutorialMenuControl.finishAt(7));
        Assert.Equal(8, step);
        Assert.True(_tutorial.tutorials[8]!.ActiveSelf);
        Assert.Equal(1, shownSteps());

        // Past the last overlay every step shows none, and what was shown goes.
        step = 22;
        _tutorial.showCurrentTutorial();
        Assert.Equal(0, shownSteps());
    }

    [Fact]
    public void TheWelcomeCardStartsTheTutorialAndASkipEndsIt()
    {
        _tutorial.showCurrentTutorial();
        // The search includes inactive children, and Single also requires that the card has
        // exactly one button named Go.
        var go = _tutorial.tutorials[0]!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Go");
        go.Click();
        Assert.Equal(1, step);
        Assert.True(_tutorial.tutorials[1]!.ActiveSelf);

        step = 9;
        _tutorial.showCurrentTutorial();
        _tutorial.tutorials[9]!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "Skip").Click();
        // Skipping jumps from 9 straight to 21, the level at which the panel tutorials begin to
        // show, and the event records the step that was left.
        Assert.Equal(21, step);
        Assert.Contains(_events.Events, e => e.Name == "TutorialSkip" && (int)e.Parameters!["level"] == 9);
        Assert.Equal(0, shownSteps());
    }

    // ---- Panel tutorials --------------------------------------------------------------------------

    private extraTutorialControl[] panel(int count)
    {
        var overlays = new extraTutorialControl[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("extra" + i);
            // Kept inactive while the component is added and given its flag, so no overlay counts
            // as shown before a test opens it.
            go.SetActive(false);
            overlays[i] = go.AddComponent<extraTutorialControl>();
            overlays[i].myExtraTutorial = indexToExtraTutorialFlag(i);
        }
        // The control now knows only these overlays, which also limits the flags it will record:
        // with three of them, flag 9 is ignored.
        _tutorial.extraTutorials = overlays;
        return overlays;
    }

    [Fact]
    public void TheOlderStoreOfSeenPanelTutorialsRaisesTheRecord()
    {
        panel(4);
        _db.usrTable.extraTutorialLevel = 5;
        // The larger number wins and the bits are not merged: 5 is 0b0101 and 12 is 0b1100, so the
        // result is 12 and not 13. Bits 2 and 3 then read as seen, while bit 0 is lost.
        Prefs.SetInt("extraTutorialLevel", 12);
        Assert.Equal(12, _tutorial.getExtraTutorialStats());
        Assert.Equal(12, _db.usrTable.extraTutorialLevel);
        Assert.Equal([false, false, true, true], Enumerable.Range(0, 4).Select(i => _tutorial.isExtraTutorialShown(indexToExtraTutorialFlag(i))));
        Assert.Equal((3, ExtraTutorialFlags.TutorialLevel30), (ExtraTutorialToIndex(ExtraTutorialFlags.TutorialLevel3), indexToExtraTutorialFlag(30)));
    }

    [Theory]
    [InlineData(20, -1)]
    [InlineData(21, 1)]
    public void APanelShowsItsFirstUnseenTutorialOnlyOnceTheMainTutorialIsOver(int at, int expected)
    {
        var overlays = panel(3);
        // Bit 0 marks the first overlay as seen, so at step 21 the second one, index 1, opens. At
        // step 20 nothing opens and FindIndex gives -1.
        _db.usrTable.extraTutorialLevel = 1;
        step = at;
        _tutorial.showPanelTutorials(overlays);
        Assert.Equal(expected, Array.FindIndex(overlays, o => o.GameObject.ActiveSelf));
    }

    [Fact]
    public void ClosingMarksItSeenAndShowsTheNextOnlyWhenNotSeen()
    {
        var overlays = panel(3);
        step = 22;
        overlays[0].nextTutorial = ExtraTutorialFlags.TutorialLevel1;
        overlays[0].connectedTutorial = ExtraTutorialFlags.TutorialLevel2;
        _tutorial.getExtraTutorialStats();
        _tutorial.showExtraTutorial(ExtraTutorialFlags.TutorialLevel0);
        overlays[0].closeClick();
        // Closing overlay 0 sets its own bit 0 and the connected bit 2, giving 0b101. Bit 1, its
        // next tutorial, is still clear, so overlay 1 opens.
        Assert.Equal(0b101, _db.usrTable.extraTutorialLevel);
        Assert.True(overlays[1].GameObject.ActiveSelf);
        overlays[1].closeClick();

        // Shown again, the first one's next is already seen: nothing further.
        _db.usrTable.extraTutorialLevel = 0b010;
        _tutorial.getExtraTutorialStats();
        _tutorial.showExtraTutorial(ExtraTutorialFlags.TutorialLevel0);
        overlays[0].closeClick();
        Assert.All(overlays, o => Assert.False(o.GameObject.ActiveSelf));
        // A flag past the panel's overlays is neither shown nor recorded.
        _tutorial.makeExtraTutorialShowed(ExtraTutorialFlags.TutorialLevel9);
        // Flag 9 would have added 512. The value stays at the bits of the three overlays: bit 1
        // set above, bits 0 and 2 from closing the first.
        Assert.Equal(0b111, _db.usrTable.extraTutorialLevel);
    }

    // ---- The pointer ------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void ThePointerLiftsTheControlAndPutsItBackOrDropsItWhenItsParentIsGone(bool waitForLift, bool parentSurvives, bool controlSurvives)
    {
        var canvas = UiNode.Canvas("C");
        RectTransform? oldParent = null, item = null, layer = null;
        canvas.Panel("Screen", s => { oldParent = s.Get<RectTransform>(); s.Panel("Button", b => item = b.Get<RectTransform>()); });
        canvas.Panel("Layer", l => layer = l.Get<RectTransform>());
        var go = new GameObject("Pointer");
        // Inactive until menuItem and parent are set, because activating the object is what starts
        // the lift.
        go.SetActive(false);
        var pointer = go.AddComponent<TutorialControl>();
        (pointer.menuItem, pointer.parent) = (item, layer);
        go.SetActive(true);
        if (waitForLift)
        {
            // Four steps are 0.2 seconds, enough for the control to move under the layer. The
            // first case skips this wait and switches the pointer off after a single step, yet
            // must end with the control under its old parent too.
            for (var i = 0; i < 4; i++) _host.Step();
            Assert.Same(layer, item!.ParentRect);
        }
        // The control hangs under the layer by now, so destroying the screen does not take it
        // along. Switching the pointer off then finds no parent to return it to, and the control
        // must go as well.
        if (!parentSurvives) EngineObject.Destroy(oldParent!.GameObject);
        _host.Step();
        go.SetActive(false);
        _host.Step();
        Assert.Equal(controlSurvives, !item!.IsDestroyed);
        if (controlSurvives) Assert.Same(oldParent, item.ParentRect);
    }
}
