using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui.Tutorial;

/// <summary>
/// The first battle's four hints, one after the other: move, turn, fly, fire. The first shot after the
/// last hint ends the first-battle step of the menu tutorial.
/// </summary>
public sealed class TutorialInGameControl : Behaviour
{
    /// <summary>Hints by index; entries 0, 1 and 3 are used, with <see cref="lastTutorial"/> after them.</summary>
    public GameObject?[] tutorials = [];

    public GameObject? lastTutorial;

    /// <summary>The robot's turn when the current hint showed.</summary>
    public float initUpAngle;

    /// <summary>Seconds since the control began; the hints are checked from 1 s on.</summary>
    public float dly;

    /// <summary>The attribution token of a finished first battle (a setting of the game).</summary>
    public static string tutorialCompleteToken = "ztutc1";

    /// <summary>The player's own robot; tests point it at theirs.</summary>
    public static Func<PlayerControl?> ownRobot = () => RobotMatch.current?.myPlayer?.pControl;

    private GameObject? hint(int i) => i >= 0 && i < tutorials.Length ? tutorials[i] : null;

    private static bool shown(GameObject? g) => g is not null && g.ActiveSelf;

    protected override void Start()
    {
        if ((UsrDbManager.instance?.usrTable.tutorialLevel ?? SessionManager.TutorialEndLevel) < 4) StartCoroutine(enableTutorial(hint(0)));
        else Destroy(GameObject);
    }

    public IEnumerator enableTutorial(GameObject? next)
    {
        yield return new WaitForSeconds(1f);
        next?.SetActive(true);
        initUpAngle = ownRobot()?.upAngle ?? 0f;
    }

    protected override void Update() => applyTutorials(Time.DeltaTime);

    public void applyTutorials(float dt)
    {
        dly += dt;
        if (dly <= 1f || ownRobot() is not { } robot) return;
        if (shown(hint(0)) && stickDistance(robot) > 0.5f) next(hint(0), hint(1));
        if (shown(hint(1)) && MathF.Abs(robot.upAngle - initUpAngle) > 20f) next(hint(1), hint(3));
        if (shown(hint(3)) && robot.isInAir) next(hint(3), lastTutorial);
        if (shown(lastTutorial) && (robot.isGunFired[0] || robot.isGunFired[1])) finish();
    }

    // The on-screen stick, or the keys that stand in for it on a desktop.
    private static float stickDistance(PlayerControl robot) =>
        MathF.Max(Joystick.Find("joystick")?.Distance ?? 0f, robot.joystickDistance);

    private void next(GameObject? current, GameObject? following)
    {
        current?.SetActive(false);
        StartCoroutine(enableTutorial(following));
    }

    private void finish()
    {
        lastTutorial?.SetActive(false);
        Destroy(GameObject);
        if (UsrDbManager.instance is not { usrTable.tutorialLevel: 3 } db) return;
        db.usrTable.tutorialLevel = 5;
        LogEventHelper.LogEvent("Tutorial", new Dictionary<string, object> { ["TutorialLevel"] = 4 });
        LogEventHelper.LogEvent("tutorial_complete", new Dictionary<string, object> { ["duration"] = Time.RealtimeSinceStartup });
        UsrDbManager.attribution?.TrackEvent(tutorialCompleteToken);
    }

    /// <summary>The hints' way out: leaves the room and goes home.</summary>
    public void returnToHomeScene()
    {
        if (MultiConnManager.instance?.client is { IsConnected: true, InRoom: true } client) client.LeaveRoom();
        SceneManager.LoadScene("HomeLoadingScene");
    }
}
