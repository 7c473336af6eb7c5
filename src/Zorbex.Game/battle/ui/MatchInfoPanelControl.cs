/*
 * Keeps the battle's status strip current by two routes. Kill counts and collected blueprints
 * arrive through static events, subscribed only while the panel is enabled, whereas bases and
 * robot figures are polled by frame from Update. The robot shown is the one camControl currently
 * holds, so a respawn is noticed by comparing it with shownRobot. Everything tied to a side waits
 * until the player has a team above 0. The buttons switch the saved camera type and show or hide
 * the score board.
 */
using System.Globalization;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The battle's strip of match and robot state: the teams' kills, both bases' capture, the player's
/// name, health, armour and stacked damage, the blueprints picked up; with the camera-type and
/// score-board buttons.
/// </summary>
public sealed class MatchInfoPanelControl : Behaviour
{
    public delegate void MatchInfoPanelActions();

    /// <summary>Raised after the camera type was switched.</summary>
    public static MatchInfoPanelActions? onCameraTypeChanged;

    public CameraControl? camControl;
    /// <summary>
    /// The arena's two stations by letter; the friend and opponent fields below point to the same
    /// two as seen from the player's team, and are filled in by updateBases.
    /// </summary>
    public BaseStationControl? stationAControl, stationBControl;
    public BaseStationControl? friendStationControl, opponentStationControl;

    public Text? usernameText, heathText, friendBaseTimeText, opponentBaseTimeText;
    public Text? friendKillCountText, opponentKillCountText, bpCollectedText, stackDamageText;
    public Image? healthFill, armorHealthFill, opponentBaseFill, friendBaseFill;
    public GameObject? armorHealth, stackHealth, friendBaseCapturingObj, opponentBaseCapturingObj;
    public GameObject? skirmishPanel, bpCollectedPObj, ScoreBoardPanel;
    public Animator? friendBaseAnim, opponentBaseAnim, bpCollecedAnim;

    /// <summary>
    /// Seconds since the robot figures were last written; frame resets it at each refresh.
    /// </summary>
    public float delay;
    /// <summary>
    /// The robot whose figures are on display. Null makes the next living robot refresh at once.
    /// </summary>
    private PlayerControl? shownRobot;
    /// <summary>
    /// One flag per base, true while its capture animation has been started, so that updateBase
    /// plays it once per capture and not every frame.
    /// </summary>
    public bool isopponentAnimActive, isFriendAnimActive;

    /// <summary>Seconds of capture time over which a base's fill runs from empty to full.</summary>
    public const float FillCaptureTime = 60f;

    private static CultureInfo s_c => CultureInfo.InvariantCulture;

    /// <summary>
    /// Without a session the battle counts as a skirmish.
    /// </summary>
    private static GameMode gameMode => SessionManager.instance?.gameMode ?? GameMode.SKIRMISH;

    private static SessionPlayerManager.SessionPlayer? myPlayer => RobotMatch.current?.myPlayer;

    /// <summary>
    /// The session's counts come first, then those of a SimpleRobotMatch; with neither, both are 0.
    /// </summary>
    private static (int a, int b) teamKills => SessionManager.instance is { } s
        ? (s.teamAKillCount, s.teamBKillCount)
        : RobotMatch.current is SimpleRobotMatch m ? (m.teamAKillCount, m.teamBKillCount) : (0, 0);

    /// <summary>
    /// An empty network nickname counts as missing and falls back to the match player's name, then
    /// to an empty text.
    /// </summary>
    private static string nickname =>
        MultiConnManager.instance?.client.NickName is { Length: > 0 } n ? n : myPlayer?.name ?? "";

    protected override void OnEnable()
    {
        // These events are static and outlive the panel, so each subscription needs its
        // counterpart in OnDisable. Otherwise a disabled panel would still be called, and enabling
        // it again would run its handlers twice.
        SpawnManager.onRobotSpawn += onRobotSpawn;
        SpawnManager.onRobotDestroy += onRobotDestroy;
        SpawnManager.onBpCollected += onBpCollected;
        SessionManager.onRoomPropertiesChanged += updateKillCounts;
    }

    protected override void OnDisable()
    {
        SpawnManager.onRobotSpawn -= onRobotSpawn;
        SpawnManager.onRobotDestroy -= onRobotDestroy;
        SpawnManager.onBpCollected -= onBpCollected;
        SessionManager.onRoomPropertiesChanged -= updateKillCounts;
    }

    protected override void Start()
    {
        // References already set are kept. The camera control must be found first, because the
        // stations are looked up through it.
        camControl ??= GameObject.FindObjectOfType<CameraControl>();
        // The rig made the bases when the arena loaded.
        stationAControl ??= camControl?.stationA?.GetComponent<BaseStationControl>();
        stationBControl ??= camControl?.stationB?.GetComponent<BaseStationControl>();
        if (usernameText is not null) usernameText.Value = nickname;
        skirmishPanel?.SetActive(gameMode == GameMode.SKIRMISH);
        // The counts stand at the room's values until they next change.
        updateKillCounts();
    }

    private void onRobotSpawn() { }

    private void onRobotDestroy() { }

    public void updateKillCounts()
    {
        // Before a team is assigned the texts are left as they are, since it is not yet known
        // which count is the player's.
        if (myPlayer is not { team: > 0 } me) return;
        var (a, b) = teamKills;
        // Team 1 owns the first count and any other positive team the second: with counts (3, 5),
        // a player of team 2 sees 5 as friendly and 3 as the opponent's.
        var mine = me.team == 1 ? a : b;
        var theirs = me.team == 1 ? b : a;
        if (friendKillCountText is not null) friendKillCountText.Value = BattleNumberTexts.whole(mine);
        if (opponentKillCountText is not null) opponentKillCountText.Value = BattleNumberTexts.whole(theirs);
    }

    protected override void Update() => frame(Time.DeltaTime);

    public void frame(float dt)
    {
        // Runs before the robot check, so the bases keep updating while the player has no living
        // robot.
        updateBases();
        var r = camControl?.pControl;
        if (r is null || r.IsDestroyed)
        {
            // Forgetting the robot lets the next one skip the refresh delay.
            shownRobot = null;
            if (heathText is not null) heathText.Value = "0";
            if (healthFill is not null) healthFill.FillAmount = 0f;
            return;
        }
        // A robot just spawned shows its figures at once, not an empty bar for the first tenth of a second.
        delay += dt;
        // Limits the text and fill updates to about ten a second. At 0.03 s a frame the sum passes
        // 0.1 on the fourth frame, at 0.12; a change of robot skips the wait.
        if (delay <= 0.1f && r == shownRobot) return;
        delay = 0f;
        shownRobot = r;
        var armor = r.robotTable.armorHealth;
        // Armour below 1 hides the bar, which also keeps the division below away from zero.
        if (armor >= 1)
        {
            armorHealth?.SetActive(true);
            if (armorHealthFill is not null) armorHealthFill.FillAmount = 1f - r.usedArmorHealth / armor;
        }
        else
        {
            armorHealth?.SetActive(false);
        }
        // Damage can exceed the capacity, so the text stops at 0: 1200 used of 1000 shows 0, not
        // -200.
        if (heathText is not null) heathText.Value = BattleNumberTexts.whole(MathF.Max(r.healthCapacity - r.usedHealth, 0f));
        if (healthFill is not null) healthFill.FillAmount = 1f - r.usedHealth / r.healthCapacity;
        // The stacked damage figure is shown only while there is a bonus to report.
        if (r.stackDamageCoef > 0f)
        {
            if (stackDamageText is not null) stackDamageText.Value = BattleNumberTexts.percent(r.stackDamageCoef);
            stackHealth?.SetActive(true);
        }
        else
        {
            stackHealth?.SetActive(false);
        }
    }

    private void updateBases()
    {
        if (myPlayer is not { team: > 0 } me) return;
        // Pairs the stations with the sides once. While both are still null it tries again each
        // frame, which covers a team that is assigned after Start.
        if (friendStationControl is null && opponentStationControl is null)
        {
            var aIsMine = stationAControl is not null && stationAControl.teamCode == me.team;
            // Only station A's team is checked; if it is not the player's, or A is missing, B is
            // taken as the friendly one.
            friendStationControl = aIsMine ? stationAControl : stationBControl;
            opponentStationControl = aIsMine ? stationBControl : stationAControl;
        }
        if (opponentStationControl is { } opponent)
            updateBase(opponent, opponentBaseTimeText, opponentBaseFill, opponentBaseCapturingObj, opponentBaseAnim, ref isopponentAnimActive);
        if (friendStationControl is { } friend)
            updateBase(friend, friendBaseTimeText, friendBaseFill, friendBaseCapturingObj, friendBaseAnim, ref isFriendAnimActive);
    }

    private static void updateBase(BaseStationControl station, Text? time, Image? fill, GameObject? capturing, Animator? anim, ref bool animActive)
    {
        // A base counts as under capture while at least one opposing robot is on it. The flag is
        // passed by ref so that both bases share this code but keep their own animation state.
        if (station.opponentRobotCount >= 1)
        {
            // The fill grows as the time runs down: 30 s left gives 0.5 and 0 s gives 1.
            if (time is not null) time.Value = BattleNumberTexts.seconds(MathF.Max(station.captureTime, 0f));
            // Full capture time is 100 s: the fill stays empty until a minute is left.
            if (fill is not null) fill.FillAmount = 1f - station.captureTime / FillCaptureTime;
            if (!animActive)
            {
                capturing?.SetActive(true);
                animActive = true;
                anim?.Play("BaseCapturingStart");
            }
        }
        else if (animActive)
        {
            // Runs once when the last opponent leaves. The time and fill keep their last values,
            // and the capturing object is not switched off here.
            animActive = false;
            anim?.Play("BaseCapturingPauseStart");
        }
    }

    public void onBpCollected()
    {
        // A pickup while the panel is already up only replays the animation, with its own start
        // arguments; otherwise the panel is activated before its animator is asked to play.
        if (bpCollectedPObj is { ActiveSelf: true })
        {
            bpCollecedAnim?.Play("BpCollectedItemOpen", -1, 0.25f);
        }
        else
        {
            bpCollectedPObj?.SetActive(true);
            bpCollecedAnim?.Play("BpCollectedItemOpen");
        }
        // The total is read from the spawn manager on each pickup and not counted here, so a
        // missed event cannot make it drift.
        if (bpCollectedText is not null) bpCollectedText.Value = BattleNumberTexts.whole(SpawnManager.instance?.collectBpCountForDisplay ?? 0);
    }

    public void cameraButtonClick()
    {
        if (GLUtils.instance?.gamePrefs is not { } prefs) return;
        // Switched and saved before anyone is told, so listeners that read the preference see the
        // new value. Without preferences nothing is switched or raised.
        prefs.isFpsCamera = !prefs.isFpsCamera;
        prefs.save();
        onCameraTypeChanged?.Invoke();
        // The power-up looks and the robot's stealth look hear it through their own relays.
        BasePowerUp.notifyCameraTypeChanged();
        // A destroyed robot is skipped; the preference is already saved by then.
        if (camControl?.pControl is { IsDestroyed: false } robot) robot.onCameraTypeChanged();
    }

    /// <summary>
    /// The board shows only while the button is held, so press and release must both be bound.
    /// </summary>
    public void OnScoreBoardButtonPressed() => ScoreBoardPanel?.SetActive(true);

    public void OnScoreBoardButtonReleased() => ScoreBoardPanel?.SetActive(false);
}
