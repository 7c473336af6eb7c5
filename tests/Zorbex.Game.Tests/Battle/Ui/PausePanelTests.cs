/*
 * Checks the pause panel's rules on a headless battle canvas and the wiring that the canvas's init
 * and routeSounds do. The robot change rule is tested as a plain function. The panel tests build
 * the whole canvas, switch panels on and off, tap Escape, and step the host so that the input and
 * the new panel order take effect before the asserts. The wiring tests read back the reported
 * steps and the mixer group given to an audio source.
 */
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Pause;
using Zorbex.Game.Content;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The pause panel's robot change cool-down and back key, and the canvas wiring's order and sounds.</summary>
public sealed class PausePanelTests
{
    /// <summary>
    /// The countdown is what remains of 60 seconds with the fraction dropped: 10.2 leaves 49.8 and
    /// reads 49s, while 59.5 leaves 0.5 and reads 0s with the change still refused. At exactly 60
    /// it opens. An open hangar overrides even the free first change and shows no countdown.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, true, "")]
    [InlineData(false, false, 59.5f, false, "0s")]
    [InlineData(false, false, 10.2f, false, "49s")]
    [InlineData(false, false, 60f, true, "")]
    [InlineData(true, true, 100f, false, "")]
    public void TheRobotChangeIsFreeOnceThenWaitsAMinuteAndNeverWhileTheHangarIsOpen(bool hangarShown, bool first, float since, bool on, string countdown) =>
        Assert.Equal((on, countdown), PausePanelControl.changeRobotState(hangarShown, first, since, "s"));

    [Fact]
    public void TheBackKeyCancelsAnOpenDialogFirstAndOnlyThenClosesThePanel()
    {
        using var f = new RobotFixture();
        var init = BattleCanvasBuilder.build(BattleUiBuilder.buildControls());
        // The hangar starts open and would take the back key itself, so it is put away first.
        init.hangarPanel!.SetActive(false);
        var pause = init.pausePanel!;
        var input = f.Host.Runtime.GetSystem<InputSystem>();
        pause.SetActive(true);
        f.Host.Step();
        var cancelled = 0;
        // Only a negative answer is counted, so a dialog that closed by confirming would leave the
        // count at 0.
        MessageDialog.instance!.show("leave?", MessageDialog.Type.DIALOG, ok => { if (!ok) cancelled++; });

        input.TapKey(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(1, cancelled);
        Assert.False(MessageDialog.instance.isActive);
        Assert.True(pause.ActiveSelf);

        input.TapKey(KeyCode.Escape);
        f.Host.Step();
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void PanelsStackInTheOrderTheyOpenAndOnlyTheTopOneTakesTouchesAndTheBackKey()
    {
        using var f = new RobotFixture();
        var init = BattleCanvasBuilder.build(BattleUiBuilder.buildControls());
        var ui = f.Host.Runtime.GetSystem<UiSystem>();
        var input = f.Host.Runtime.GetSystem<InputSystem>();
        var pause = init.pausePanel!.GetComponent<PausePanelControl>()!;
        var canvas = init.GameObject.Transform;
        // Inactive children are searched too, and First throws when the name is missing, so a
        // renamed part fails here and not as a missed hit.
        RectTransform part(string name) => init.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == name);
        // A ray at the target's centre counts when it lands on something inside the target, such
        // as a button's label; hitting nothing counts as a miss.
        bool hits(RectTransform target) => ui.Raycast(target.ScreenCenter)?.GameObject is { } hit && hit.Transform.IsChildOf(target.Transform);
        var resume = part("Resume");
        var robotCard = init.hangarControl!.rowTemplate!(init.hangarControl.content!).GetComponent<RectTransform>()!;
        f.Host.Step();
        Assert.True(init.hangarPanel!.ActiveSelf);

        // Escape while a robot is chosen: the pause panel comes over the choice and its buttons work.
        pause.show();
        f.Host.Step();
        Assert.True(hits(resume));
        Assert.False(hits(robotCard));

        // The choice opening again (a death) covers the pause, which then leaves the back key alone.
        init.hangarPanel.SetActive(false);
        // A frame passes with the hangar off, so switching it on again is a new opening that goes
        // to the top.
        f.Host.Step();
        init.hangarPanel.SetActive(true);
        f.Host.Step();
        Assert.False(hits(resume));
        input.TapKey(KeyCode.Escape);
        f.Host.Step();
        Assert.True(pause.GameObject.ActiveSelf);

        // Asked for again, the panel comes back on top and the next back key closes it.
        pause.show();
        // The panel was still active when shown again, so this proves that show raises an open
        // panel as well as opening a closed one.
        f.Host.Step();
        Assert.True(hits(resume));
        input.TapKey(KeyCode.Escape);
        f.Host.Step();
        Assert.False(pause.GameObject.ActiveSelf);

        // The match rules are drawn on the choice, clear of its robots, and under the pause panel; the clock
        // and the message dialog stay above every panel, and the dialog's window hides what is behind it.
        var rules = init.waitSessionPanel!;
        rules.SetActive(true);
        pause.show();
        f.Host.Step();
        Assert.True(rules.Transform.IsChildOf(init.hangarPanel.Transform));
        // Both bounds must be found before they are compared, or the overlap check could pass on
        // rectangles that were never filled in.
        Assert.True(GunControlPanel.screenBounds(rules.GetComponent<RectTransform>()!, out var band));
        Assert.True(GunControlPanel.screenBounds(init.hangarControl.scrollRect!.GetComponent<RectTransform>()!, out var robots));
        Assert.False(band.Overlaps(robots));
        Assert.True(hits(resume));
        pause.resumeButtonClick();
        var top = canvas.ChildCount - 1;
        // Later children lie over earlier ones, so the last two indices are the top two layers.
        Assert.Equal(("BattleTime", "MessageDialog"), (canvas.GetChild(top - 1).GameObject.Name, canvas.GetChild(top).GameObject.Name));
        MessageDialog.instance!.show("leave?", MessageDialog.Type.DIALOG, _ => { });
        f.Host.Step();
        var window = MessageDialog.instance.content!.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "Window");
        Assert.Equal(1f, window.Color.A);
        Assert.True(hits(window.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void TheCanvasWiresTheHangarThenBaseAThenBThenTheSpawnerAndTheSession()
    {
        using var f = new RobotFixture();
        var steps = new List<string>();
        // The hook is set before the canvas is built, so a step reported too early would also land
        // in the list and break the exact comparison below.
        CanvasInitControl.onInitStep = steps.Add;
        var init = BattleCanvasBuilder.build(BattleUiBuilder.buildControls());
        var joystick = new GameObject("JoystickCanvas");
        init.init(null, null, joystick, null, 300f, 200f);
        Assert.Equal(["hangar", "stationA", "stationB", "matchInfo", "map", "sounds"], steps);
        Assert.Same(joystick, init.hangarControl!.joystickCanvas);
        Assert.Equal((300f, 200f), (init.mapSizeX, init.mapSizeY));
    }

    [Fact]
    public void WithoutASecondMenuSoundsGroupTheSoundsStayOnTheMasterAndItIsReported()
    {
        using var f = new RobotFixture();
        var init = new GameObject("Canvas").AddComponent<CanvasInitControl>();
        var source = init.GameObject.AddComponent<AudioSource>();
        init.asources.Add(source);

        // A single MenuSounds group is not enough: routing returns false and leaves the source
        // without a group, just as a null mixer returns false.
        var one = new AudioMixer("one");
        one.AddGroup("MenuSounds", one.Master);
        Assert.False(init.routeSounds(one));
        Assert.Null(source.OutputAudioMixerGroup);
        Assert.False(init.routeSounds(null));

        var standard = AudioMixer.CreateStandard("std");
        Assert.True(init.routeSounds(standard));
        // Index 1 is the second match for the name, which is the group the sources must end up in.
        Assert.Same(standard.FindMatchingGroups("MenuSounds")[1], source.OutputAudioMixerGroup);
    }
}
