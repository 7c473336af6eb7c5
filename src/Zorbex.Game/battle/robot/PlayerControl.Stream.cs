/*
 * Sends a robot's movement, health, flags and gun target from the client that drives it to the
 * others, and moves the copies there. OnSerializeView has writeStream put the values on the
 * stream, or hands data stamped with the owner's actor number to readStream, which stores them as
 * the last known state. Between updates applyExtrapolation takes that state, with its time stamps
 * and syncTime, and steers the rigidbody toward where the robot should be by now. It assumes one
 * call per fixed step, as it counts time by FixedDeltaTime.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The robot flags of the stream's flags word.</summary>
    public enum MULTI_FLAGS
    {
        FLAG_NONE = 0,
        /// <summary>
        /// These values travel in the stream, so the writing and the reading client must agree on
        /// them; each is a single bit, so that robotFlags can OR them together.
        /// </summary>
        FLAG_OVERHEATED = 2,
        FLAG_ISFLY = 4,
        FLAG_ISINAIR = 8,
        FLAG_ROCKETTARGET = 16,
        FLAG_RUSH_ABILITY = 32,
        FLAG_DASH_ABILITY = 64,
        FLAG_IN_FPS_MODE = 128,
        FLAG_SLOWDOWN = 256,
        FLAG_DRIFT = 512,
    }

    /// <summary>The gun flags of the stream's flags word.</summary>
    public enum GUN_FIRE_FLAGS
    {
        /// <summary>
        /// The loops in gunFlags and readStream use 2 &lt;&lt; i for gun i, so index 0 gives 2 and
        /// index 3 gives 16; these four values must stay in step with that shift.
        /// </summary>
        GUN1FIRE = 2,
        GUN2FIRE = 4,
        GUN3FIRE = 8,
        GUN4FIRE = 16,
        ISTARGETLOCKED = 32,
        IS_AIM_ON_TARGET = 64,
        GUNFIRE_BUTTON_PRESSED = 128,
    }

    /// <summary>Drift of the wheeled drive; the wheels set it.</summary>
    public float driftCoef;

    /// <summary>
    /// The streamed side of driftCoef: readStream sets it from the drift flag, and only for robots
    /// with wheels.
    /// </summary>
    public bool driftingNet;

    /// <summary>The robot flags the writer sends now.</summary>
    public int robotFlags()
    {
        var f = 0;
        if (isOverheated) f |= (int)MULTI_FLAGS.FLAG_OVERHEATED;
        if (isFly) f |= (int)MULTI_FLAGS.FLAG_ISFLY;
        if (isInAir) f |= (int)MULTI_FLAGS.FLAG_ISINAIR;
        if (isRocketTargetLocked) f |= (int)MULTI_FLAGS.FLAG_ROCKETTARGET;
        if (isRushAbility) f |= (int)MULTI_FLAGS.FLAG_RUSH_ABILITY;
        if (isDashAbility) f |= (int)MULTI_FLAGS.FLAG_DASH_ABILITY;
        if (isPlayerRobot && !isAI && isFpsCamera() && !isPyroblastAbility && !isMeleeAbility && RobotMatch.current?.currentGameState == RobotMatchState.PLAY)
            f |= (int)MULTI_FLAGS.FLAG_IN_FPS_MODE;
        if (isSlowDown) f |= (int)MULTI_FLAGS.FLAG_SLOWDOWN;
        if (hasWheels && driftCoef > 0.001f) f |= (int)MULTI_FLAGS.FLAG_DRIFT;
        return f;
    }

    public int gunFlags()
    {
        var f = 0;
        for (var i = 0; i < 4; i++)
            if (isGunFiredNet[i]) f |= 2 << i;
        if (isTargetLocked) f |= (int)GUN_FIRE_FLAGS.ISTARGETLOCKED;
        if (isAimOnTarget) f |= (int)GUN_FIRE_FLAGS.IS_AIM_ON_TARGET;
        if (gunFireButtonPressed) f |= (int)GUN_FIRE_FLAGS.GUNFIRE_BUTTON_PRESSED;
        return f;
    }

    /// <summary>
    /// The animation speed goes as whole tenths, cut rather than rounded: 1.27 is sent as 12 and
    /// readStream plays it as 1.2.
    /// </summary>
    public long flagsWord() => GLUtils.PackToLong(robotFlags(), gunFlags(), (int)(remoteAnimSpeed * 10f));

    public void OnSerializeView(RoomStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            writeStream(stream);
            return;
        }
        // Only the robot's owner speaks for it; the server's sender stamp says who sent this.
        if (info.Sender is null || info.Sender.ActorNumber != info.View.OwnerActorNumber) return;
        readStream(stream, info.SentServerTime, currentNetworkTime());
    }

    /// <summary>
    /// The values carry no names, so readStream must take them in exactly this order and with these
    /// types.
    /// </summary>
    public void writeStream(RoomStream stream)
    {
        var pos = _rigidbody?.Position ?? Transform.Position;
        var yaw = Mathx.Repeat(Mathx.ToEuler(Transform.Rotation).Y, 360f);
        stream.SendNext(pos);
        stream.SendNext(new Vector2(yaw, upAngle));
        stream.SendNext(transformVelocity);
        stream.SendNext(new Vector2(usedHealth, lastHittedPlayerId));
        // An optional value: the reader tests the same table entry, and if the two sides disagreed
        // every later value would be read out of place.
        if (robotTable.armorHealth > 0) stream.SendNext((int)usedArmorHealth);
        stream.SendNext(flagsWord());
        stream.SendNext(targetRobotIdForNet);
    }

    public void readStream(RoomStream stream, double sentTime, double now)
    {
        lastTimeStamp = sentTime;
        currentTimeStamp = now;
        syncTime = 0f;
        // While the delay runs the new values are left unread, but the stamps above are already
        // renewed, so the lag measured by applyExtrapolation can drop again.
        if (readDataDelay > 0f) return;
        // The blend in extrapolatedPosition starts from where the robot is shown at this moment,
        // which avoids a jump when an update arrives.
        localPos = _rigidbody?.Position ?? Transform.Position;
        lastPos = stream.ReceiveNext<Vector3>();
        var rot = stream.ReceiveNext<Vector2>();
        // A wheeled robot keeps the pitch and roll it has on this client and takes only the yaw;
        // the others stand upright.
        lastRot = hasWheels
            ? yawKeepingTilt(Transform.Rotation, rot.X)
            : Mathx.Euler(0f, rot.X, 0f);
        oldUpAngleFromNet = upAngleFromNet;
        upAngleFromNet = rot.Y;
        lastVelocity = stream.ReceiveNext<Vector3>();
        var health = stream.ReceiveNext<Vector2>();
        lastHittedPlayerId = (int)health.Y;
        var n = (int)MathF.Floor(health.X);
        // Must come before usedHealth is overwritten. Going from 120 to 150.6 gives n = 150 and
        // credits the hitter with 30; a drop, as after healing, credits nothing.
        var d = n - (int)usedHealth;
        if (d > 0 && RobotMatch.current?.getPlayerById(lastHittedPlayerId) is { } hitter) hitter.damage += d;
        usedHealth = n;
        if (robotTable.armorHealth > 0) usedArmorHealth = stream.ReceiveNext<int>();
        GLUtils.UnpackFromLong(stream.ReceiveNext<long>(), out var rf, out var gf, out var speed);
        isOverheated = (rf & (int)MULTI_FLAGS.FLAG_OVERHEATED) != 0;
        isFly = (rf & (int)MULTI_FLAGS.FLAG_ISFLY) != 0;
        isInAir = (rf & (int)MULTI_FLAGS.FLAG_ISINAIR) != 0;
        isRocketTargetLocked = (rf & (int)MULTI_FLAGS.FLAG_ROCKETTARGET) != 0;
        isRushAbility = (rf & (int)MULTI_FLAGS.FLAG_RUSH_ABILITY) != 0;
        isDashAbility = (rf & (int)MULTI_FLAGS.FLAG_DASH_ABILITY) != 0;
        isInFpsModeNet = (rf & (int)MULTI_FLAGS.FLAG_IN_FPS_MODE) != 0;
        isSlowDown = (rf & (int)MULTI_FLAGS.FLAG_SLOWDOWN) != 0;
        if (hasWheels) driftingNet = (rf & (int)MULTI_FLAGS.FLAG_DRIFT) != 0;
        for (var i = 0; i < 4; i++) isGunFiredNet[i] = (gf & (2 << i)) != 0;
        isTargetLocked = (gf & (int)GUN_FIRE_FLAGS.ISTARGETLOCKED) != 0;
        isAimOnTarget = (gf & (int)GUN_FIRE_FLAGS.IS_AIM_ON_TARGET) != 0;
        gunFireButtonPressed = (gf & (int)GUN_FIRE_FLAGS.GUNFIRE_BUTTON_PRESSED) != 0;
        anim?.SetBool("isRush", isRushAbility);
        anim?.SetFloat("Speed", speed / 10f);
        var target = stream.ReceiveNext<int>();
        // The target comes with every update, but is adopted only when it changes.
        if (target != oldTargetRobotId)
        {
            oldTargetRobotId = target;
            setGunTargetOnNet(target);
        }
    }

    private static Quaternion yawKeepingTilt(Quaternion current, float yaw)
    {
        var e = Mathx.ToEuler(current);
        return Mathx.Euler(e.X, yaw, e.Z);
    }

    public void setGunTargetOnNet(int targetId) => adoptTargetFromNet(targetId);

    /// <summary>The room's network clock, seconds.</summary>
    protected virtual double currentNetworkTime() => _photonView?.View?.Client.Time ?? 0d;

    /// <summary>
    /// Follows the stream between updates on the clients that do not own the robot; a stream that
    /// stalls past half a second marks the robot cut off until its data comes back.
    /// </summary>
    protected virtual void applyExtrapolation()
    {
        // A stamp of zero means no update has been read yet, so there is nothing to follow.
        if (lastTimeStamp == 0d || _rigidbody is null) return;
        var dt = Time.FixedDeltaTime;
        syncTime += dt;
        var client = _photonView?.View?.Client;
        var lag = (client?.Ping ?? 0) / 1000f + (float)(currentNetworkTime() - lastTimeStamp);
        extrapolatedUpAngle = predictUpAngle(upAngleFromNet, oldUpAngleFromNet, lag);
        if (lag >= 0.5f)
        {
            anim?.SetFloat("Speed", 0f);
            lastVelocity = Vector3.Zero;
            // Only the horizontal motion stops; the vertical speed is kept, so a robot cut off in
            // mid-air goes on falling.
            _rigidbody.Velocity = new Vector3(0f, _rigidbody.Velocity.Y, 0f);
            isOfflink = true;
            isFly = false;
            readDataDelay = 0.25f;
            return;
        }
        var ownerAway = _photonView?.Owner is { IsInactive: true };
        // Beyond 50 units (2500 squared) the robot is placed straight at the last position read
        // instead of gliding there.
        if (ownerAway || isOfflink || Vector3.DistanceSquared(lastPos, _rigidbody.Position) > 2500f)
        {
            localPos = lastPos;
            _rigidbody.Position = lastPos;
            lastVelocity = Vector3.Zero;
            if (ownerAway || isOfflink)
            {
                // Damage gathered while the robot was cut off is reported to its owner, then
                // zeroed below so that it is not sent twice.
                if (offlineUsedHealth > 0f && _photonView?.View?.Owner is { } ownerPlayer)
                    _photonView.Rpc("updateHeatlthOnOffline", ownerPlayer, _photonView.ViewId, offlineUsedHealth, offlineLastHittedPlayerId);
                isOfflink = false;
                offlineUsedHealth = 0f;
            }
        }
        lastLerpVelocity = Vector3.Lerp(lastLerpVelocity, lastVelocity, Mathx.Clamp01(8f * dt));
        targetPosition = lastPos + lag * lastVelocity;
        var before = _rigidbody.Position;
        // The speed up to which extrapolatedPosition blends rather than chases; it is higher while
        // the match waits to start.
        var limit = RobotMatch.current?.currentGameState == RobotMatchState.WAIT_FOR_PLAY ? 30f : 3f;
        var next = extrapolatedPosition(localPos, before, targetPosition, lastVelocity.Length(), limit, syncTime, lag, dt);
        if (_rigidbody.UseGravity)
        {
            // With gravity on, height belongs to the physics body, so only X and Z follow the
            // stream.
            next.Y = before.Y;
            if (isInAir) _rigidbody.Velocity += Vector3.UnitY * (2.5f * Engine.Physics.Physics.Gravity.Y * dt);
        }
        _rigidbody.Position = next;

        headRotDot = Quaternion.Dot(_rigidbody.Rotation, lastRot);
        // Near zero when the two rotations match. A dot of 0.95 leaves 0.05, which becomes a full
        // 1 at the faster rate; 0.995 leaves 0.005, and the turn eases out.
        var target = sign(headRotDot) - headRotDot;
        var rate = 6f;
        if (MathF.Abs(target) > 0.01f)
        {
            target = sign(target);
            rate = 12f;
        }
        turnSpeed = Mathx.Lerp(turnSpeed, target, rate * dt);
        if (anim is not null)
        {
            if (!robotTable.isHumanoid) anim.SetFloat("TurnSpeed", turnSpeed);
            else if (!isAimModeOn)
            {
                anim.SetFloat("VerticalInput", 1f);
                anim.SetFloat("HorizontalInput", 0f);
            }
            else
            {
                // Normalizing a vector of no length would give NaN, so a standing robot uses zero.
                var u = lastLerpVelocity.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(lastLerpVelocity);
                // Turns the world direction into the robot's own axes, so that Z drives the
                // forward animation and X the sideways one.
                var local = Vector3.Transform(u, Quaternion.Inverse(_rigidbody.Rotation));
                anim.SetFloat("VerticalInput", MathF.Abs(local.Z) < 0.1f ? 0f : local.Z);
                anim.SetFloat("HorizontalInput", local.X);
            }
        }
        _rigidbody.Rotation = Mathx.Slerp(_rigidbody.Rotation, lastRot, 8f * dt);
    }

    /// <summary>The head's yaw ahead of the stream: it keeps turning by its last step per second of lag.</summary>
    public static float predictUpAngle(float upAngleFromNet, float oldUpAngleFromNet, float lag)
    {
        // The wrapped step back to the older angle, hence the subtraction below: from 350 to 10 it
        // is -20, and a lag of 0.1 gives 12.
        var delta = Mathx.DeltaAngle(upAngleFromNet, oldUpAngleFromNet);
        return upAngleFromNet - lag * delta;
    }

    /// <summary>
    /// The next shown position: a slow robot is blended from where it was when the update came toward
    /// the prediction; a fast one chases the prediction at its own speed. With no lag at all (a room on
    /// this machine) the blend is already complete.
    /// </summary>
    public static Vector3 extrapolatedPosition(Vector3 localPos, Vector3 current, Vector3 target, float speed, float limit, float syncTime, float lag, float dt) =>
        speed <= limit
            ? Vector3.Lerp(localPos, target, lag > 0f ? Math.Clamp(syncTime / lag, 0f, 1f) : 1f)
            : Mathx.MoveTowards(current, target, speed * dt);
}
