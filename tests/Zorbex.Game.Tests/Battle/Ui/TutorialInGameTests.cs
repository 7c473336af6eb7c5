/*
 * Walks through the hints of the first battle: move, turn, fly, then shoot. start builds the hints
 * for a saved tutorial step, run moves game time on, and the tests change the robot's fields
 * between steps to play the pilot. shown then reports which hint is up. What counts at the end is
 * the saved step and the analytics events, both of which depend on the step the match began with.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui.Tutorial;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The first battle's hints, on game time with a robot the test moves by hand.</summary>
public sealed class TutorialInGameTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly HeadlessHost _host = new(Frame);
    private readonly UsrDbManager _db;
    private readonly FakeEngineAnalytics _events = new();
    private readonly PlayerControl _robot;
    private GameObject?[] _hints = [];
    private GameObject? _last;

    public TutorialInGameTests()
    {
        // Clears the static state before the analytics and robot hooks are set; doing it later
        // would wipe them.
        GameStatics.Reset();
        LogEventHelper.engineAnalytics = _events;
        _db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        // A robot that only holds what the hints read: it never runs a frame of its own.
        var body = new GameObject("robot");
        // Switched off before the component is added, so that the robot does not start up or
        // update by itself.
        body.SetActive(false);
        _robot = body.AddComponent<PlayerControl>();
        TutorialInGameControl.ownRobot = () => _robot;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private TutorialInGameControl start(int step)
    {
        // The step is saved before the hints are built, so that the control finds it from its
        // first frame.
        _db.usrTable.tutorialLevel = step;
        var canvas = UiNode.Canvas("Canvas");
        RectTransform? hud = null;
        canvas.Panel("Hud", h => hud = h.Get<RectTransform>());
        TutorialHintsBuilder.build(canvas, hud!.GameObject);
        // The search includes inactive objects, since the control may sit under something that is
        // switched off.
        var control = canvas.GameObject.GetComponentInChildren<TutorialInGameControl>(true)!;
        (_hints, _last) = (control.tutorials, control.lastTutorial);
        return control;
    }

    private void run(float seconds)
    {
        // The margin keeps rounding in the sum of 0.05 steps from adding an extra frame.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _host.Step();
    }

    /// <summary>Which hint shows: 0, 1, 3, 4 for the last, -1 for none.</summary>
    private int shown()
    {
        if (_last is { ActiveSelf: true }) return 4;
        return Array.FindIndex(_hints, h => h is { ActiveSelf: true });
    }

    [Fact]
    public void TheHintsFollowTheRobotAndTheShotAfterTheLastEndsTheFirstBattleStep()
    {
        var control = start(3);
        // A hint appears after a pause of about a second: none after 0.9 s, the first one by 1.2
        // s.
        run(0.9f);
        Assert.Equal(-1, shown());
        run(0.3f);
        Assert.Equal(0, shown());

        // A stick pushed exactly halfway does not pass the hint; 0.6 does, on the next frame.
        _robot.joystickDistance = 0.5f;
        run(1f);
        Assert.Equal(0, shown());
        _robot.joystickDistance = 0.6f;
        _host.Step();
        Assert.Equal(-1, shown());
        run(1.1f);
        Assert.Equal(1, shown());

        // A jump before the turn waits: the turn hint stays until the robot turns more than 20°.
        _robot.isInAir = true;
        // Exactly 20 degrees is not yet enough. The turn of 20.5 the other way below is, so the
        // direction does not matter.
        _robot.upAngle = control.initUpAngle + 20f;
        run(2f);
        Assert.Equal(1, shown());
        _robot.upAngle = control.initUpAngle - 20.5f;
        _host.Step();
        run(1.1f);
        // Still in the air from before: the fly hint passes as soon as it shows.
        Assert.Equal(-1, shown());
        run(1.1f);
        Assert.Equal(4, shown());
        Assert.Equal(3, _db.usrTable.tutorialLevel);

        // Firing any gun will do: this is the second one, and the next test fires the first.
        _robot.isGunFired[1] = true;
        _host.Step();
        Assert.Equal(-1, shown());
        Assert.True(control.IsDestroyed);
        // The saved step goes from 3 straight to 5, while the event reports level 4, the step that
        // was completed.
        Assert.Equal(5, _db.usrTable.tutorialLevel);
        Assert.Contains(_events.Events, e => e.Name == "Tutorial" && (int)e.Parameters!["TutorialLevel"] == 4);
        Assert.Contains(_events.Events, e => e.Name == "tutorial_complete");
    }

    [Fact]
    public void APlayerBeforeTheFirstBattleStepSeesTheHintsAndKeepsTheStep()
    {
        start(2);
        // Each wait of 1.2 s covers the pause before a hint, so the next action meets the hint it
        // answers.
        run(1.2f);
        _robot.joystickDistance = 1f;
        run(1.2f);
        _robot.upAngle = 90f;
        run(1.2f);
        _robot.isInAir = true;
        run(1.2f);
        _robot.isGunFired[0] = true;
        _host.Step();
        Assert.Equal(-1, shown());
        // Starting below step 3, the player finishes all the hints but the saved step stays put
        // and no level is reported.
        Assert.Equal(2, _db.usrTable.tutorialLevel);
        Assert.DoesNotContain(_events.Events, e => e.Name == "Tutorial");
    }

    [Fact]
    public void AMatchStartedAtStepFourHasNoHints()
    {
        var control = start(4);
        _host.Step();
        Assert.True(control.IsDestroyed);
        // Well past the pause before a first hint, so one that was merely late would show up here.
        run(2f);
        Assert.Equal(-1, shown());
    }
}
