/*
 * Runs the arena's robot choice on a stepped host with a fake clock and a recorded spawn call. Two
 * kinds of time are in play: Run advances the host frames that drive the countdown and the hiding
 * of the panel, while _now is the tick clock that repair ends are measured against. Hangar fills
 * the player's record first and then builds the canvas, so the panel starts with its robots in
 * place. The tests then press buttons or set toggles and check _spawns, the rows and what is
 * visible. The repair list and the chosen robot id are static state of the control, so a test must
 * write repairs after the panel's start.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The robot choice of the arena: who spawns when, and what the repairs hold back.</summary>
public sealed class InGameHangarTests : IDisposable
{
    private const long Second = TimeSpan.TicksPerSecond;
    private readonly List<(int robot, int player, bool ai)> _spawns = new();
    /// <summary>
    /// Stands still unless a test moves it, whatever number of frames Run steps. That keeps a
    /// repair text such as "30.0s" exact.
    /// </summary>
    private long _now = 1_000 * Second;
    private readonly RobotFixture _f;
    private readonly UsrDbManager _record;

    public InGameHangarTests()
    {
        // Run counts 0.05 s for a host step, so the two values must stay equal.
        _f = new RobotFixture(0.05f);
        InGameHangarControl.spawnRobot = (r, p, ai) => _spawns.Add((r, p, ai));
        InGameHangarControl.nowTicks = () => _now;
        MultiConnManager.clientFactory = () => _f.Client;
        MultiConnManager.ensureInstance();
        Assert.True(_f.Client.Connect());
        _record = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        _f.Match.myPlayer = _f.Player(1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first id becomes the current robot, so at least one must be passed. The rows share
    /// robotId 1 and differ by id, which is the number that shows up in _spawns and robotListDict.
    /// </summary>
    private InGameHangarControl Hangar(int tutorialLevel, params int[] robotIds)
    {
        _record.usrTable.tutorialLevel = tutorialLevel;
        foreach (var id in robotIds) _record.usrTable.robots.Add(new UsrRobotTable { id = id, robotId = 1 });
        _record.usrTable.currentRobotId = robotIds[0];
        var panel = BattleUiBuilder.buildControls();
        return BattleCanvasBuilder.build(panel).hangarControl!;
    }

    private void Run(float seconds)
    {
        // The small margin absorbs float error in the summed steps: Run(0.1f) makes two steps, at
        // t = 0 and 0.05, and not a third when the sum lands just under 0.1.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _f.Host.Step();
    }

    [Fact]
    public void InTheEarlyTutorialTheFirstSpawnComesByItselfAndThePanelHidesAQuarterSecondLater()
    {
        var hangar = Hangar(2, 7);
        // Four steps: enough for the automatic spawn, too few for the panel to hide. The six steps
        // below carry it past the quarter second.
        Run(0.2f);
        Assert.Equal([(7, 1, false)], _spawns);
        Assert.True(hangar.GameObject.ActiveSelf);
        Run(0.3f);
        Assert.False(hangar.GameObject.ActiveSelf);
        Assert.Single(_spawns);
    }

    [Fact]
    public void TheClockStaysReadableOverTheChoosersDim()
    {
        var hangar = Hangar(30, 7);
        Run(0.1f);
        var canvas = hangar.Transform.Parent!;
        var order = canvas.Children.Select(c => c.GameObject.Name).ToList();
        var clock = canvas.Children.Single(c => c.GameObject.Name == "BattleTime").GameObject;
        Assert.True(hangar.GameObject.ActiveSelf && clock.ActiveInHierarchy);
        // Drawn after the chooser's full-screen dim; the message dialog stays above it.
        Assert.True(order.IndexOf("BattleTime") > order.IndexOf("InGameHangar"), string.Join(", ", order));
        Assert.True(order.IndexOf("BattleTime") < order.IndexOf("MessageDialog"), string.Join(", ", order));
    }

    [Fact]
    public void TheChosenRobotUnderRepairKeepsTheButtonOffUntilAnotherIsChosen()
    {
        var hangar = Hangar(30, 7, 8);
        // The panel's start empties the list of an earlier battle: this death comes after it.
        Run(0.05f);
        InGameHangarControl.repairListDict[7] = _now + 30 * Second;
        Run(0.1f);
        Assert.False(hangar.battleBtn!.Interactable);
        Assert.False(hangar.robotListDict[7].toggle!.Interactable);
        Assert.True(hangar.robotListDict[7].repairContainer!.ActiveSelf);
        Assert.Equal("30.0s", hangar.robotListDict[7].repairTimeText!.Value);

        // Switching the toggle on is what changes the static robotId; the button follows within
        // the next frames.
        hangar.robotListDict[8].toggle!.IsOn = true;
        Run(0.1f);
        Assert.Equal(8, InGameHangarControl.robotId);
        Assert.True(hangar.battleBtn.Interactable);
        hangar.BattleButtonClick();
        Assert.Equal([(8, 1, false)], _spawns);
    }

    [Fact]
    public void TwoRepairsEndingTogetherAreReleasedOnTwoFrames()
    {
        var hangar = Hangar(30, 7, 8, 9);
        Run(0.05f);
        InGameHangarControl.repairListDict[7] = _now + Second;
        InGameHangarControl.repairListDict[8] = _now + Second;
        Run(0.1f);
        // Both repairs are now a second overdue, yet one host step takes a single entry out of the
        // list. Robot 7 goes first and 8 waits for the following step.
        _now += 2 * Second;
        _f.Host.Step();
        Assert.Single(InGameHangarControl.repairListDict);
        Assert.True(hangar.robotListDict[7].toggle!.Interactable);
        Assert.False(hangar.robotListDict[8].toggle!.Interactable);
        _f.Host.Step();
        Assert.Empty(InGameHangarControl.repairListDict);
        Assert.True(hangar.robotListDict[8].toggle!.Interactable);
    }

    [Fact]
    public void AfterADeathTheCountdownGoesOnFromWhatTheLastSpawnLeft()
    {
        var hangar = Hangar(30, 7);
        Run(0.1f);
        hangar.BattleButtonClick();
        Run(0.3f);
        Assert.False(hangar.GameObject.ActiveSelf);

        // Shown again (the spawner does it a second after the death): 6 s less the quarter second before it hid.
        hangar.GameObject.SetActive(true);
        Assert.False(hangar.battleButton!.ActiveSelf);
        Assert.True(hangar.spawnCounter!.ActiveSelf);
        // The count resumes at 6 - 0.25 = 5.75 s. After 5.6 s about 0.15 s is left, which shows as
        // "0" while the button is still hidden; the next 0.2 s passes the end.
        Run(5.6f);
        Assert.False(hangar.battleButton.ActiveSelf);
        Assert.Equal("0", hangar.spawnTimeText!.Value);
        Run(0.2f);
        Assert.True(hangar.battleButton.ActiveSelf);
        Assert.False(hangar.spawnCounter.ActiveSelf);
        // Outside the tutorial the player still presses the button.
        Assert.Single(_spawns);
    }

    [Fact]
    public void ACurrentRobotThatIsDisabledHasNoRowAndCannotBeSpawned()
    {
        _record.usrTable.robots.Add(new UsrRobotTable { id = 5, robotId = 1, isDisabled = true });
        var hangar = Hangar(30, 7);
        // Hangar made robot 7 the current one, so the choice is moved to the disabled 5 here.
        // Hiding the panel, setting isFirstRun and emptying the rows make the next activation
        // build the list anew from that record.
        _record.usrTable.currentRobotId = 5;
        hangar.GameObject.SetActive(false);
        hangar.isFirstRun = true;
        hangar.robotListDict.Clear();
        hangar.GameObject.SetActive(true);
        Run(0.1f);
        Assert.False(hangar.robotListDict.ContainsKey(5));
        Assert.False(hangar.battleBtn!.Interactable);
        // Called directly, past the disabled button, to check that Spawn itself refuses a robot
        // without a row.
        hangar.Spawn();
        Assert.Empty(_spawns);
    }
}
