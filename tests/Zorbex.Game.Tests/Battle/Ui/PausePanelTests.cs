using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Pause;
using Zorbex.Game.Content;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The pause panel's robot change cool-down and back key, and the canvas wiring's order and sounds.</summary>
public sealed class PausePanelTests
{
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
        init.hangarPanel!.SetActive(false);
        var pause = init.pausePanel!;
        var input = f.Host.Runtime.GetSystem<InputSystem>();
        pause.SetActive(true);
        f.Host.Step();
        var cancelled = 0;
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
    public void TheCanvasWiresTheHangarThenBaseAThenBThenTheSpawnerAndTheSession()
    {
        using var f = new RobotFixture();
        var steps = new List<string>();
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

        var one = new AudioMixer("one");
        one.AddGroup("MenuSounds", one.Master);
        Assert.False(init.routeSounds(one));
        Assert.Null(source.OutputAudioMixerGroup);
        Assert.False(init.routeSounds(null));

        var standard = AudioMixer.CreateStandard("std");
        Assert.True(init.routeSounds(standard));
        Assert.Same(standard.FindMatchingGroups("MenuSounds")[1], source.OutputAudioMixerGroup);
    }
}
