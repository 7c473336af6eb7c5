/*
 * Places the arena camera once per frame, after setting up the scene's light, gravity, fog and
 * culling. LateUpdate picks one view from the match state, and that view moves the rig, trans,
 * from the followed robot's head. Shake and roll go to the child cameraTrans instead, so they
 * never disturb the rig's own placement. Static fields carry pulses, landings and the last
 * hitter's id in; vibrationEffect and landingDip ease them out. Within a view the order matters:
 * yaw first, then distance and landing dip, then position and pitch, and the wall test reads the
 * result.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The arena's camera rig: completes the arena when the scene loads (bases, light, gravity, shadows,
/// fog, culling) and after each frame places the main camera behind the player's robot, or follows
/// another robot once the player's robot is gone.
/// </summary>
public sealed partial class CameraControl : Behaviour
{
    // Arena settings.
    public Light? sceneMainLight;
    public float mainLightIntensity = 1f;
    public bool mainLightEnabled = true;
    public bool isSceneLightShadow = true;
    public bool isSceneFog = true;
    public float sceenGravity = -9.81f;
    public bool canAIJump = true;
    public Vector3 stationAPos, stationBPos;
    public Zorbex.Engine.UI.Sprite? mapSprite;
    public float mapSizeX = 500f, mapSizeY = 500f;
    public bool traceEnabled = true;
    public Camera? cam;
    public Transform? cameraTrans;

    public GameObject? stationA, stationB;

    // View state.
    public PlayerControl? pControl;
    public PlayerControl? otherPControl;
    public float distance = 10f;
    public float wantedDistance;
    public float curDistance;
    public float collidingDistance;
    public float speedDistance;
    public float dashSpeedCoef;
    /// <summary>
    /// Last frame's ability flags, kept so that applyCamForPlay reacts only in the frame an ability
    /// begins.
    /// </summary>
    public bool oldDashAbility, oldPyroblastAbility;
    /// <summary>
    /// Vertical offset of the rig, worked out by landingDip: below 0 during a dip and 0 at rest.
    /// </summary>
    public float hitGroundHeight;
    public float rotateValForTarget;
    public float currentAngle;
    public float currentYAngle;
    /// <summary>
    /// Scales touch movement to a 1280-wide screen, so a drag over the same share of the width
    /// turns the view equally: at 2560 wide it is 0.5, and a 100-pixel drag gives 100 * 0.2 * 0.5 =
    /// 10 degrees of yaw.
    /// </summary>
    public float scnCoefW = 1280f / Screen.Width;
    public bool isZoomed;
    public bool reqForShowHangar;
    public bool isGameover;
    public int startIndex;
    public int pulseState;
    /// <summary>
    /// The roll now shown, then the rates at which it fades (Rs) and builds up (Fs); a fade rate of
    /// 0 means the rates are not yet worked out for this pulse.
    /// </summary>
    public float currentPulse2Factor, pulse2FactorRs, pulse2FactorFs;
    public Transform trans = null!;
    public int groundMask;

    public static float pulseFactor;
    /// <summary>
    /// Passed to Mathx.Ease as the rate of the fade, so it is not a duration in seconds.
    /// </summary>
    public static float pulseTime;
    public static float pulse2Factor;
    /// <summary>
    /// Multiplies the roll in vibrationEffect: its sign picks the side, and 0 gives no roll.
    /// </summary>
    public static int currentLeg;
    /// <summary>
    /// Set to 1 to start a landing dip; landingDip then moves it to 2 (rising back) and to 0 (at
    /// rest).
    /// </summary>
    public static int hitGroundState;
    /// <summary>
    /// Whom to watch once the player's robot is gone; -1 means nobody, and getNextRobotToFollow
    /// resets it after using it.
    /// </summary>
    public static int lastHittedPlayerId = -1;

    /// <summary>The robot-choice panel is showing (the spawner's hangar).</summary>
    public static Func<bool> isHangarActive = () => false;

    private static GamePrefs? prefs => GLUtils.instance?.gamePrefs;

    /// <summary>
    /// Strengths add up while the latest caller's rate replaces the earlier one: three storm hits
    /// of 0.1 in one frame make 0.3, which before fading allows shifts up to 0.3 units and turns up
    /// to 13.5 degrees.
    /// </summary>
    public static void setPulseFactor(float pulse, float time)
    {
        pulseFactor += pulse;
        pulseTime = time;
    }

    protected override void Awake() => InitScene();

    /// <summary>Creates the two capture bases; the battle canvases come with the battle interface.</summary>
    public void InitScene()
    {
        // Each piece is optional: without its content the station field keeps its value and
        // nothing is created.
        if (Zorbex.Engine.Content.Exists("StationA")) stationA = Zorbex.Engine.Content.Instantiate("StationA", stationAPos, Quaternion.Identity);
        if (Zorbex.Engine.Content.Exists("StationB")) stationB = Zorbex.Engine.Content.Instantiate("StationB", stationBPos, Quaternion.Identity);
        if (Zorbex.Engine.Content.Exists("JoystickCanvas")) Zorbex.Engine.Content.Instantiate("JoystickCanvas");
        if (Zorbex.Engine.Content.Exists("Canvas")) Zorbex.Engine.Content.Instantiate("Canvas");
    }

    protected override void Start()
    {
        if (sceneMainLight is not null)
        {
            sceneMainLight.Intensity = mainLightIntensity;
            sceneMainLight.Enabled = mainLightEnabled;
        }
        Physics.Gravity = new Vector3(0f, sceenGravity, 0f);
        // What the wall test in isColliding can hit. The robot layer is left out, so robots
        // passing behind the player do not pull the view in.
        groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default) | (1 << GameLayers.InvisibleObject);
        cam ??= GetComponentInChildren<Camera>();
        cameraTrans ??= cam?.Transform;
        // Shadows need both the player's setting and the arena's; missing preferences count as on.
        // Fog below follows the same rule.
        if (cam is not null) cam.AllowShadows = (prefs?.isShadows ?? true) && isSceneLightShadow;
        RenderSettings.Fog = (prefs?.isFog ?? true) && isSceneFog;
        trans = Transform;
        // followTarget eases from this value, so starting at the base distance avoids a first
        // swing out from the robot's head.
        wantedDistance = distance;
        initPlayer();
        if (cam is not null)
        {
            // Indexed by layer number, 32 in all; the two scenery layers get a distance and the
            // rest stay 0.
            var distances = new float[32];
            distances[GameLayers.SceneryNear] = 150f;
            distances[GameLayers.SceneryFar] = 250f;
            cam.LayerCullDistances = distances;
            cam.LayerCullSpherical = true;
        }
    }

    public void initPlayer()
    {
        if (pControl?.headRotSrc is { } src) src.Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (!traceEnabled) return;
        // Start normally sets this; the fallback covers a frame drawn before it.
        trans ??= Transform;
        // Without a running match the camera behaves as in play.
        var state = RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY;
        switch (state)
        {
            case RobotMatchState.WAIT_FOR_PLAY:
                if (pControl is not null)
                {
                    // Clearing the request here lets the next loss of the robot raise it again.
                    reqForShowHangar = false;
                    followTarget(pControl);
                }
                else if (!reqForShowHangar && !isHangarActive())
                {
                    reqForShowHangar = true;
                }
                break;
            case RobotMatchState.PLAY:
                // A destroyed robot is still a non-null reference, so both tests are needed. This
                // case must come first because the ones below read the robot's state, and clearing
                // the field makes landingDip use its default depth.
                if (pControl is null || pControl.IsDestroyed)
                {
                    pControl = null;
                    withoutPlayer();
                }
                else if (pControl.isInTeleport)
                {
                    // Either view waits at the landing point, head high, until the robot arrives there.
                    trans.Position = Mathx.Ease(trans.Position, pControl.teleportPos + (pControl.camHeadTrans?.LocalPosition ?? Vector3.Zero), 10f, Time.DeltaTime);
                }
                else if (prefs?.isFpsCamera == true && !pControl.isDead && !pControl.isPyroblastAbility && !pControl.isMeleeAbility)
                {
                    applyCamForPlayFps(pControl);
                }
                else
                {
                    applyCamForPlay(pControl);
                }
                break;
            case RobotMatchState.GAMEOVER:
                // The flag schedules the change of robot once, not in every frame of this state;
                // until it runs, any robot already followed stays in view.
                if (!isGameover)
                {
                    Invoke(nameof(setOtherPlayerToFollow), 1f);
                    isGameover = true;
                }
                if (otherPControl is not null) followTarget(otherPControl);
                break;
            case RobotMatchState.SESSION_END:
                if (winnersShown()) applyCamForWinnders();
                break;
        }
    }

    private void withoutPlayer()
    {
        if (cam is not null) cam.FieldOfView = 60f;
        isZoomed = false;
        // Runs once per loss: the old target is dropped and the rig stands still for 3 seconds,
        // shaking only, before setOtherPlayerToFollow names a new one.
        if (!reqForShowHangar && !isHangarActive())
        {
            otherPControl = null;
            reqForShowHangar = true;
            Invoke(nameof(setOtherPlayerToFollow), 3f);
        }
        if (otherPControl is not null && !otherPControl.IsDestroyed) followTarget(otherPControl);
        else vibrationEffect();
        // followTarget lets touches change this angle too; zeroing it afterwards makes the next
        // robot start with a level manual pitch.
        currentYAngle = 0f;
    }

    /// <summary>
    /// Reads the id when it runs, not when it was scheduled, so a hit recorded during the delay
    /// still counts. A missing match, player or robot leaves nobody to follow.
    /// </summary>
    public void setOtherPlayerToFollow() =>
        otherPControl = RobotMatch.current?.getPlayerById(lastHittedPlayerId)?.pControl;

    /// <summary>
    /// Moves the follow view through the session's players, skipping those without a robot. The
    /// first call after a hit starts counting from the last hitter, later ones from the robot
    /// chosen before.
    /// </summary>
    public void getNextRobotToFollow(int step)
    {
        var list = RobotMatch.current?.sessionPlayers;
        if (list is null || list.Count == 0) return;
        if (lastHittedPlayerId >= 0)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].pControl is not null && list[i].id == lastHittedPlayerId)
                {
                    startIndex = i;
                    break;
                }
            }
            lastHittedPlayerId = -1;
        }
        startIndex = wrap(startIndex + step, list.Count);
        // The limit ends the search when no player has a robot; otherPControl then stays as it
        // was.
        for (var tries = 0; tries < 12; tries++)
        {
            if (list[startIndex].pControl is { } robot)
            {
                otherPControl = robot;
                return;
            }
            startIndex = wrap(startIndex + step, list.Count);
        }
    }

    /// <summary>
    /// Jumps to the opposite end rather than taking a remainder, which suits steps of 1 or -1: with
    /// 6 players, 6 becomes 0 and -1 becomes 5.
    /// </summary>
    private static int wrap(int i, int count) => i < 0 ? count - 1 : i > count - 1 ? 0 : i;

    private static Transform headOf(PlayerControl r) => r.camHeadTrans ?? r.Transform;

    /// <summary>The third-person view behind the player's robot.</summary>
    public void applyCamForPlay(PlayerControl r)
    {
        var dt = Time.DeltaTime;
        vibrationEffect();
        if (cam is not null) cam.FieldOfView = Mathx.Ease(cam.FieldOfView, isZoomed ? 30f : 60f, 8f, dt);
        // During a pyroblast the view turns with the body instead of the head.
        var yawSource = r.isPyroblastAbility ? r.Transform : headOf(r);
        var yaw = Mathx.ToEuler(yawSource.Rotation).Y;
        // Yaw alone is kept, so the head's pitch and roll never tilt the view and each frame's
        // pitch starts from level.
        trans.Rotation = Mathx.Euler(0f, yaw, 0f);

        var v = r._rigidbody?.Velocity ?? Vector3.Zero;
        var local = Vector3.Transform(v, Quaternion.Inverse(trans.Rotation));
        // The share of the speed along the view, from -1 to 1; the length test avoids dividing by
        // zero when standing still. Mostly sideways movement, below 0.25, counts as none.
        var f = local.Length() <= 1e-5f ? 0f : local.Z / local.Length();
        if (MathF.Abs(f) < 0.25f) f = 0f;
        var k = f < 0f ? 3f : 5f;
        // The boost is given at the start of an ability only. If both start together, the
        // pyroblast's 25 wins.
        if (r.isDashAbility && !oldDashAbility) dashSpeedCoef = 20f;
        if (r.isPyroblastAbility && !oldPyroblastAbility) dashSpeedCoef = 25f;
        oldDashAbility = r.isDashAbility;
        oldPyroblastAbility = r.isPyroblastAbility;
        // Firing either gun brings the camera back to its base distance. Otherwise running ahead
        // moves it away and backing up brings it closer: with distance 10 and no boost, f = 0.8
        // leads to 10 + 0.8 * 5 = 14, and f = -0.8 to 10 - 0.8 * 3 = 7.6.
        var m = !r.isGunFired[0] && !r.isGunFired[1] ? k + dashSpeedCoef : 0f;
        dashSpeedCoef = Mathx.MoveTowards(dashSpeedCoef, 0f, 16f * dt);
        speedDistance = Mathx.Ease(speedDistance, f * m, 2f, dt);
        curDistance = distance + speedDistance;
        // Has to run before the position is built, which uses the height it sets.
        landingDip();
        var head = headOf(r).Position;
        trans.Position = head - trans.Forward * curDistance + Vector3.UnitY * hitGroundHeight + Vector3.UnitY * (isZoomed ? 1.5f : 1f);
        if (prefs?.isYAxisManuel == true)
        {
            applyRotation();
            trans.Rotate(Vector3.UnitX, prefs.YAxisReverted ? currentYAngle : -currentYAngle);
        }
        else
        {
            automaticPitch(r, head, dt);
        }
        // Tested last because the cast runs back along the final view direction over curDistance;
        // the rig then slides forward by the result.
        isColliding(r);
        if (collidingDistance > 0f) trans.Position += trans.Forward * collidingDistance;
    }

    /// <summary>Tilts the third-person view down over the robot, or toward its locked target.</summary>
    private void automaticPitch(PlayerControl r, Vector3 head, float dt)
    {
        float target, rate;
        if (lockedTarget(r) is { } locked)
        {
            // Unzoomed, a target 12 degrees below the view gives 12 - 7 = 5, doubled to 10, plus
            // the usual 10 of downward tilt: 20. Zoomed, there is no dead zone, doubling or base
            // tilt, so the same target gives 12.
            var e = targetElevation(locked, isZoomed ? 0f : 7f);
            if (!isZoomed) e *= 2f;
            target = e + (isZoomed ? 0f : 10f);
            rate = 8f;
        }
        else
        {
            target = isZoomed ? 0f : 10f;
            rate = 6f;
        }
        rotateValForTarget = Mathx.Ease(rotateValForTarget, target, rate, dt);
        var rv = rotateValForTarget;
        // Aiming up, the camera circles the head for three quarters of the angle and turns in
        // place for the rest: at -20 it sinks along 15 degrees of arc yet still tilts by 20.
        if (rv < 0f)
        {
            trans.RotateAround(head, trans.Right, 0.75f * rv);
            trans.Rotate(trans.Right, 0.25f * rv, Space.World);
        }
        else
        {
            trans.RotateAround(head, trans.Right, rv);
        }
    }

    /// <summary>The robot's locked target that the automatic pitch may turn to; none inside small enclosures.</summary>
    private static PlayerControl? lockedTarget(PlayerControl r) =>
        r.isTargetLocked && !r.isInSmallInside && r.targetRobot is { } locked ? locked : null;

    /// <summary>
    /// Degrees the view must tilt to meet the target's aim point, less a dead zone of
    /// <paramref name="threshold"/>: positive below the view, negative above it.
    /// </summary>
    private float targetElevation(PlayerControl locked, float threshold)
    {
        var t = locked.targetTrans?.Position ?? locked.Transform.Position;
        var fwd = trans.Forward;
        var pos = trans.Position;
        var d = Vector3.Distance(pos, t);
        // The target's height set at its distance straight along the view's heading, so a sideways
        // offset does not count. With a level view, a distance of 50 and a target 15 lower, the
        // angle is about 16.7 degrees, or 9.7 after a threshold of 7.
        var w = new Vector3(pos.X + fwd.X * d, t.Y, pos.Z + fwd.Z * d) - pos;
        var e = MathF.Max(Mathx.Angle(w, fwd) - threshold, 0f);
        // The angle itself has no sign; the cross product's X in the rig's own axes tells above
        // from below.
        if (trans.InverseTransformDirection(Vector3.Cross(fwd, w)).X < 0f) e = -e;
        return e;
    }

    /// <summary>The follow view of one robot: beside it, orbiting, looking at its head.</summary>
    public void followTarget(PlayerControl g)
    {
        var dt = Time.DeltaTime;
        vibrationEffect();
        applyRotation();
        curDistance = distance * 1.25f;
        // isColliding reads the curDistance set just above and last frame's view direction. It
        // takes at most 0.9 of the distance, so with distance 10 the goal stays between 1.25 and
        // 12.5.
        wantedDistance = Mathx.Ease(wantedDistance, curDistance - isColliding(g), 16f, dt);
        landingDip();
        var head = headOf(g).Position;
        // Rebuilt from a fixed world axis each frame, so currentAngle below is the whole orbit
        // angle and does not pile up.
        trans.Position = head + Vector3.UnitX * wantedDistance + Vector3.UnitY * 2f + Vector3.UnitY * hitGroundHeight;
        trans.RotateAround(head, Vector3.UnitY, currentAngle);
        trans.LookAt(head);
    }

    private void landingDip()
    {
        var dt = Time.DeltaTime;
        // Without the player's robot (destroyed right after a landing) the dip uses the default depth.
        var coef = pControl?.hitGroundCamEffectCoef ?? -2f;
        // Easing only nears its goal, hence the 0.01 margins: with a depth of -2 the fall ends
        // below -1.99, and the slower rise ends above -0.01, after which the default case sets
        // exactly 0. The depth is expected to be negative.
        switch (hitGroundState)
        {
            case 1:
                hitGroundHeight = Mathx.Ease(hitGroundHeight, coef, 40f, dt);
                if (hitGroundHeight < coef + 0.01f) hitGroundState = 2;
                break;
            case 2:
                hitGroundHeight = Mathx.Ease(hitGroundHeight, 0f, 6f, dt);
                if (hitGroundHeight > -0.01f) hitGroundState = 0;
                break;
            default:
                hitGroundHeight = 0f;
                break;
        }
    }

    /// <summary>How far a wall between the robot's head and the camera pulls the view in.</summary>
    public float isColliding(PlayerControl? g)
    {
        var head = g is null ? null : headOf(g);
        if (head is null)
        {
            collidingDistance = 0f;
            if (cam is not null) cam.UseOcclusionCulling = true;
            return collidingDistance;
        }
        var origin = head.Position + head.Forward * 0.6f;
        if (Physics.SphereCast(origin, 2f, -trans.Forward, out var hit, curDistance, groundMask))
        {
            // Hits on objects with these tags leave the view at full distance.
            if (hit.GameObject.CompareTag("smallInside") || hit.GameObject.CompareTag("outside"))
            {
                collidingDistance = 0f;
                if (cam is not null) cam.UseOcclusionCulling = true;
            }
            else
            {
                // Pulls in by twice the blocked length, within 0.9 of the distance: at distance
                // 10, a hit at 7 gives 6, while a hit at 3 gives 14, cut to 9.
                collidingDistance = Math.Clamp(2f * (curDistance - hit.Distance), 0f, 0.9f * curDistance);
                if (cam is not null) cam.UseOcclusionCulling = false;
            }
        }
        else
        {
            collidingDistance = 0f;
            if (cam is not null) cam.UseOcclusionCulling = true;
        }
        return collidingDistance;
    }

    public void applyRotation()
    {
        float dx = 0f, dy = 0f;
        foreach (var touch in Input.Touches)
        {
            // Only drags on the right half of the screen turn the view. With several moving there,
            // the last in the list wins, since the values are replaced and not summed.
            if (touch.Phase == TouchPhase.Moved && touch.Position.X > Screen.Width / 2f)
            {
                dx = touch.DeltaPosition.X * 0.2f;
                dy = touch.DeltaPosition.Y * 0.3f;
            }
        }
        currentYAngle = Math.Clamp(currentYAngle + dy * scnCoefW, -60f, 90f);
        currentAngle += dx * scnCoefW;
        // Before play starts drags may orbit the robot, but the pitch is held level.
        if (RobotMatch.current?.currentGameState == RobotMatchState.WAIT_FOR_PLAY) currentYAngle = 0f;
        if (currentAngle > 180f) currentAngle = -180f;
    }

    public void vibrationEffect()
    {
        // Missing preferences count as vibration enabled. Each view calls this once per frame; a
        // second call would fade the pulses twice as fast.
        if (prefs is { vibrationEffectEnabled: false } || cameraTrans is null) return;
        var dt = Time.DeltaTime;
        if (pulseFactor <= 0.001f)
        {
            cameraTrans.LocalPosition = Vector3.Zero;
            cameraTrans.LocalRotation = Quaternion.Identity;
        }
        else
        {
            pulseFactor = Mathx.Ease(pulseFactor, 0f, pulseTime, dt);
            // Shift and turn are set anew from rest each frame, so the random shaking cannot carry
            // the camera away from the rig.
            cameraTrans.LocalPosition = GameRandom.Shared.InsideUnitSphere * pulseFactor;
            cameraTrans.LocalRotation = Mathx.Euler(GameRandom.Shared.InsideUnitSphere * pulseFactor * 45f);
        }
        if (pulseState == 0)
        {
            if (pulse2Factor > 0f)
            {
                // Rates are worked out once per pulse, and a stronger one builds faster and fades
                // slower: 1 gives a build rate of 14 and a fade rate of 12, 2 gives 28 and 9.
                // Strengths must stay below 5, where the fade rate reaches 0.
                if (pulse2FactorRs == 0f)
                {
                    pulse2FactorRs = (1f - pulse2Factor / 5f) * 15f;
                    pulse2FactorFs = pulse2Factor / 5f * 70f;
                }
                currentPulse2Factor = Mathx.Ease(currentPulse2Factor, pulse2Factor, pulse2FactorFs, dt);
                // The 0.1 margin lets the build-up finish, as easing only nears the full strength.
                if ((double)currentPulse2Factor >= (double)pulse2Factor - 0.1) pulseState = 1;
            }
        }
        else
        {
            currentPulse2Factor = Mathx.Ease(currentPulse2Factor, 0f, pulse2FactorRs, dt);
            if (currentPulse2Factor <= 0.1f)
            {
                pulseState = 0;
                // Zeroing the strength ends the pulse, and zeroing the rates makes the next one
                // work out its own.
                pulse2Factor = pulse2FactorRs = pulse2FactorFs = 0f;
            }
        }
        // Comes after the shake because both branches above overwrite the local rotation; the roll
        // is added to that fresh value and so does not build up over frames.
        if (currentLeg != 0 && currentPulse2Factor != 0f)
        {
            var e = cameraTrans.LocalEulerAngles;
            cameraTrans.LocalEulerAngles = e + new Vector3(0f, 0f, currentLeg * currentPulse2Factor);
        }
    }
}
