using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>Size of the open lock ring; it closes to 0 while the target stays in sight.</summary>
    public const float LockRingSize = 250f;

    /// <summary>How fast the lock ring closes, per second (about 1.7 s from open to closed).</summary>
    public const float LockRingSpeed = 150f;

    /// <summary>Seconds a locked target counts as visible after the line of sight is lost.</summary>
    public const float VisibleGrace = 2f;

    public int targetInstanceId = -1, oldInstanceId = -1;
    public float lockSize = LockRingSize;
    public bool isTargetRealVisible, isTargetVisible;
    public float setToInvisibleDelay;
    public bool isAimOverTheTarget, isAimLocked, canUnlockAim = true;
    public bool skipAimValidation;
    public float skipAimValidationDelay;

    /// <summary>0 or more while the player asked for a switch: the id of the target at the time of the request.</summary>
    public int ExtrudedTargetId = -1;

    public readonly List<SessionPlayerManager.SessionPlayer> choiseListForExpPlayer = new();
    public int choiseListIndexForExpPlayer = -1;
    public float setGunTargetDelay, setGunTargetDelay2, setGunTargetDelay3;
    public float setGunTargetMaxDelay = 0.15f;

    // The robot whose lockedOpponentCount this robot's lock is counted in, so that every fall of a count
    // matches an earlier rise (a lock taken in the countdown is counted once play starts).
    private PlayerControl? lockCountedOn;

    /// <summary>Whether a robot is hidden by its stealth ability; the abilities plug in here.</summary>
    public static Func<PlayerControl, bool> stealthOf = pc => pc.isStealthAbility;

    /// <summary>Whether a robot is inside a dark cloud; the ability objects plug in here.</summary>
    public static Func<PlayerControl, bool> darkCloudOf = pc => pc.isInDarkCloud;

    /// <summary>The robot a bot's brain has chosen to fight; the bot brain plugs in here.</summary>
    public static Func<PlayerControl, PlayerControl?> aiTargetOf = pc => pc.aiStateController?.targetPlayer?.pControl;

    /// <summary>The aim-assist angle in degrees, from the design data.</summary>
    public static Func<float> aimAssistAngle = () => MetaDataManager.instance?.aimAssistLocalCoef ?? 3f;

    /// <summary>The hidden-enemies mode of the design data (on unless the design data says otherwise).</summary>
    public static Func<bool> hiddenEnemies = () => MetaDataManager.instance?.isHiddenEnemies ?? true;

    /// <summary>The player's manual-pitch setting.</summary>
    public static Func<bool> yAxisManual = () => GLUtils.instance?.gamePrefs?.isYAxisManuel ?? false;

    /// <summary>Chooses and keeps the robot's target (owner) and measures the aim on it.</summary>
    protected virtual void setGunTarget() => setGunTarget(Time.DeltaTime);

    /// <summary>Whether the target is really in sight of the robot's guns.</summary>
    protected virtual void checkTargetRealVisible() => checkTargetRealVisible(Time.DeltaTime);

    /// <summary>The target as a live robot; a removed robot is no target.</summary>
    private PlayerControl? liveTarget()
    {
        if (targetRobot is { IsDestroyed: true }) targetRobot = null;
        return targetRobot;
    }

    private static bool inPlay => RobotMatch.current?.currentGameState == RobotMatchState.PLAY;

    /// <summary>One frame of the target choice, on every client; the choice itself only on the owner.</summary>
    public void setGunTarget(float dt)
    {
        var mine = isMine;
        if (lockCountedOn is { IsDestroyed: true }) lockCountedOn = null;
        // A destroyed robot chooses nothing more; its destruction took its lock off the count.
        if (isDead) return;
        var t = liveTarget();
        if (t is null && !mine && isTargetLocked && oldTargetRobotId >= 0) t = readoptStreamedTarget();
        if (t is not null) targetVelocity = t.isMine ? t._rigidbody?.Velocity ?? Vector3.Zero : t.lastVelocity;
        setGunTargetDelay += dt;
        setGunTargetDelay2 += dt;
        if (t is not null && setGunTargetDelay2 > 0.1f)
        {
            setGunTargetDelay2 = 0f;
            targetSqrtDistance = Vector3.DistanceSquared(trans.Position, (t.headTrans ?? t.trans).Position);
        }
        updateLockRing(t, dt);

        if (skipAimValidation)
        {
            skipAimValidationDelay -= dt;
            if (skipAimValidationDelay <= 0f || ExtrudedTargetId >= 0) skipAimValidation = false;
        }

        if (setGunTargetDelay <= setGunTargetMaxDelay && ExtrudedTargetId < 0) return;
        setGunTargetDelay = 0f;

        if (mine && (!isAimLocked || ExtrudedTargetId >= 0) && !skipAimValidation) chooseTarget();

        t = liveTarget();
        if (t is null)
        {
            if (mine)
            {
                isAimOverTheTarget = false;
                skipAimValidation = false;
                isAimLocked = false;
                isTargetLocked = false;
                targetRobotIdForNet = -1;
                oldInstanceId = -1;
                countLockOn(null);
            }
            return;
        }

        targetDistance = MathF.Sqrt(targetSqrtDistance);
        calcTargetAimValue();
        if (skipAimValidation) return;

        var q = 1f - MathF.Min(targetSqrtDistance, 10000f) / 10000f;
        if (mine && (targetAimValue > 25f + 20f * q || stealthOf(t) || darkCloudOf(this)))
        {
            if (isTargetLocked)
            {
                countLockOn(null);
                if (hiddenEnemies()) targetRobotIdForNet = -1;
            }
            isAimOverTheTarget = false;
            isAimLocked = false;
            isTargetLocked = false;
            oldInstanceId = -1;
            return;
        }

        if (targetAimValue <= 20f + 20f * q)
        {
            canUnlockAim = true;
            isAimOverTheTarget = targetAimValue < 5f + 10f * q;
        }
        else
        {
            if (canUnlockAim) isAimLocked = false;
            isAimOverTheTarget = false;
        }
    }

    private void updateLockRing(PlayerControl? t, float dt)
    {
        if (t is null || !isTargetLocked)
        {
            isRocketTargetLocked = false;
            isTargetVisible = false;
            lockSize = LockRingSize;
            return;
        }
        if (isTargetRealVisible)
        {
            setToInvisibleDelay = 0f;
            isTargetVisible = true;
        }
        else
        {
            setToInvisibleDelay += dt;
            if (setToInvisibleDelay >= VisibleGrace) isTargetVisible = false;
            if (!isTargetVisible)
            {
                isRocketTargetLocked = false;
                lockSize = LockRingSize;
                return;
            }
        }
        lockSize = Mathx.MoveTowards(lockSize, 0f, LockRingSpeed * dt);
        isRocketTargetLocked = lockSize <= 0f;
    }

    private void chooseTarget()
    {
        var switching = ExtrudedTargetId >= 0;
        var c = findTarget(ExtrudedTargetId);
        if (c is null)
        {
            // A switch press with nobody to switch to is spent, so the automatic choice goes on.
            if (switching) ExtrudedTargetId = -1;
            return;
        }
        targetInstanceId = c.instanceId;
        if (targetInstanceId != oldInstanceId)
        {
            if (switching)
            {
                setGunTargetDelay = -1f;
                skipAimValidation = true;
                skipAimValidationDelay = 1f;
            }
            else
            {
                setGunTargetDelay = -0.25f;
            }
            targetRobot = c;
            oldInstanceId = targetInstanceId;
            countLockOn(inPlay ? c : null);
            lockSize = LockRingSize;
            isRocketTargetLocked = false;
            isTargetVisible = false;
        }
        else if (inPlay)
        {
            countLockOn(c);
        }
        ExtrudedTargetId = -1;
        isTargetLocked = true;
        targetRobotIdForNet = c.owner?.id ?? -1;
    }

    /// <summary>
    /// The target this robot would take: a bot's is its brain's; otherwise the nearest enemy in front
    /// (extrudedId &lt; 0), or the next visible enemy of a switch (extrudedId ≥ 0), nearest first.
    /// </summary>
    public PlayerControl? findTarget(int extrudedId)
    {
        if (darkCloudOf(this)) return null;
        if (isAI) return aiTargetOf(this);
        var auto = extrudedId < 0;
        if (auto)
        {
            if (liveTarget() is { } current && isTargetLocked && isAimOverTheTarget) return current;
            choiseListIndexForExpPlayer = -1;
        }
        choiseListForExpPlayer.Clear();
        // Without a side of its own a robot cannot tell enemies from allies.
        if (owner is null || RobotMatch.current is not { } match) return null;
        var myTeam = owner.team;
        var hidden = hiddenEnemies();
        var manual = isPlayerRobot && yAxisManual();
        PlayerControl? best = null;
        var bestD2 = 9000000f;
        foreach (var p in match.sessionPlayers)
        {
            if (p.team == myTeam || p.pControl is not { IsDestroyed: false } e || e == this || stealthOf(e)) continue;
            var f = facing(e, manual);
            var d2 = Vector3.DistanceSquared(trans.Position, e.trans.Position);
            if (f <= coneThreshold(d2, auto)) continue;
            var aimPoint = (e.targetTrans ?? e.trans).Position;
            if (auto)
            {
                if (d2 < bestD2 && (!hidden || isTargetNotBehingObstacle(aimPoint)))
                {
                    best = e;
                    bestD2 = d2;
                }
            }
            else if (isTargetNotBehingObstacle(aimPoint))
            {
                choiseListForExpPlayer.Add(p);
            }
        }
        if (auto) return best;
        if (choiseListForExpPlayer.Count == 0) return null;
        sortNearestFirst();
        choiseListIndexForExpPlayer++;
        if (choiseListIndexForExpPlayer >= choiseListForExpPlayer.Count) choiseListIndexForExpPlayer = 0;
        return choiseListForExpPlayer[choiseListIndexForExpPlayer].pControl;
    }

    /// <summary>
    /// The cosine an enemy must exceed to count as in front: any enemy ahead within 10 m; beyond that
    /// a cone that narrows with distance (automatic choice), or a fixed 60 degrees (switch).
    /// </summary>
    public static float coneThreshold(float d2, bool auto)
    {
        if (d2 < 100f) return 0f;
        if (!auto) return 0.5f;
        var c = 1f - MathF.Min(d2, 1000000f) / 1000000f;
        var k = d2 < 625f ? 0.15f : d2 >= 10000f ? 0.01f : MathF.Max(0.1f * (1f - d2 / 10000f), 0.01f);
        return 1f - c * k;
    }

    private float facing(PlayerControl e, bool manual)
    {
        if (manual && camTrans is not null) return Vector3.Dot(camTrans.Forward, unit(e.trans.Position - camTrans.Position));
        return Vector3.Dot(viewDirection(), unit(horizontal(e.trans.Position - trans.Position)));
    }

    /// <summary>
    /// Where the robot looks: the camera head for the local player's robot, otherwise the turning head
    /// without its model's rest turn (the head's own forward once <see cref="headRestRotation"/> is undone).
    /// </summary>
    public Vector3 viewDirection()
    {
        if (isPlayerRobot && camHeadTrans is not null) return camHeadTrans.Forward;
        var head = headTrans ?? trans;
        return Vector3.Transform(Vector3.UnitZ, head.Rotation * Quaternion.Inverse(headRestRotation));
    }

    private static Vector3 horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 unit(Vector3 v) => v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    // Stable: equal distances keep the match's order.
    private void sortNearestFirst()
    {
        var list = choiseListForExpPlayer;
        var from = trans.Position;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var d = Vector3.DistanceSquared(from, item.pControl!.trans.Position);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(from, list[j].pControl!.trans.Position) > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Sets <see cref="targetAimValue"/>: degrees between where the robot looks and the target, on the ground plane.</summary>
    public void calcTargetAimValue()
    {
        if (liveTarget() is not { } t) return;
        var w = horizontal(t.trans.Position - trans.Position);
        targetAimValue = Mathx.Angle(viewDirection(), w);
        if (isMine) isAimOnTarget = targetAimValue <= aimAssistAngle();
    }

    /// <summary>The line-of-sight test to a locked target, every quarter second on the owner.</summary>
    public void checkTargetRealVisible(float dt)
    {
        setGunTargetDelay3 += dt;
        if (!isMine || setGunTargetDelay3 <= 0.25f || liveTarget() is not { } t || !isTargetLocked) return;
        setGunTargetDelay3 = 0f;
        isTargetRealVisible = isTargetNotBehingObstacle((t.targetTrans ?? t.trans).Position);
    }

    /// <summary>
    /// Where this robot's line of sight starts: the camera rig for the local player's robot (the player
    /// sees what the camera sees), the gun mounts for any other robot this client drives.
    /// </summary>
    public Vector3 sightOrigin()
    {
        if (isPlayerRobot && camTrans is not null) return camTrans.Position;
        foreach (var slot in gunSlotTransforms)
            if (slot is not null) return slot.Position;
        return (targetTrans ?? trans).Position;
    }

    /// <summary>
    /// Whether <paramref name="p"/> is in sight: the line's first hit must be a robot. Meeting any
    /// robot but this one counts as clear; meeting this one (the line starts over or inside it) is
    /// tested again from its aim point.
    /// </summary>
    public bool isTargetNotBehingObstacle(Vector3 p)
    {
        if (!Physics.Linecast(sightOrigin(), p, out var hit, groundMask, QueryTriggerInteraction.Ignore)) return false;
        var robot = hitRobot(hit);
        if (robot is null) return false;
        if (robot != this) return true;
        if (!Physics.Linecast((targetTrans ?? trans).Position, p, out hit, groundMask, QueryTriggerInteraction.Ignore)) return false;
        var layer = hit.GameObject.Layer;
        return layer == GameLayers.Armor || layer == GameLayers.Robot;
    }

    private static PlayerControl? hitRobot(RaycastHit hit)
    {
        var go = hit.GameObject;
        return go.Layer switch
        {
            GameLayers.Armor => go.GetComponentInParent<RobotArmorControl>()?.pc,
            GameLayers.Robot => go.GetComponentInParent<PlayerControl>(),
            _ => null,
        };
    }

    /// <summary>
    /// The aim-lock button: the first press holds the current target; a press while held asks for a
    /// switch to the next visible enemy in front, served on the next frame.
    /// </summary>
    public void applyAimLock()
    {
        if (liveTarget() is { } t && isAimLocked)
        {
            ExtrudedTargetId = t.owner?.id ?? 0;
            setGunTargetDelay = 1f;
        }
        isAimLocked = true;
        canUnlockAim = false;
    }

    /// <summary>Takes another client's stream value: the robot the owner has locked, or none (id below 0).</summary>
    public void adoptTargetFromNet(int targetId)
    {
        if (targetId >= 0)
        {
            if (RobotMatch.current?.getPlayerById(targetId)?.pControl is not { IsDestroyed: false } robot) return;
            countLockOn(robot);
            targetRobot = robot;
            isTargetLocked = true;
            calcTargetAimValue();
            targetSqrtDistance = Vector3.DistanceSquared(trans.Position, (robot.headTrans ?? robot.trans).Position);
            targetDistance = MathF.Sqrt(targetSqrtDistance);
        }
        else
        {
            // The stream's flags have already cleared isTargetLocked, so the count goes by what was counted.
            isTargetLocked = false;
            countLockOn(null);
        }
    }

    // The stream names a participant, not a robot: when the streamed target's robot is gone and the
    // participant has a new one, the owner's lock is on that one, though the id did not change.
    private PlayerControl? readoptStreamedTarget()
    {
        if (RobotMatch.current?.getPlayerById(oldTargetRobotId)?.pControl is not { IsDestroyed: false, isDead: false }) return null;
        adoptTargetFromNet(oldTargetRobotId);
        return targetRobot;
    }

    /// <summary>The destruction of this robot takes its lock off its target's count.</summary>
    public void releaseLockCount() => countLockOn(null);

    private void countLockOn(PlayerControl? robot)
    {
        if (lockCountedOn == robot) return;
        lockCountedOn?.DecLockedOpponentCount();
        lockCountedOn = robot;
        robot?.IncLockedOpponentCount();
    }

    public void DecLockedOpponentCount() => lockedOpponentCount = Math.Max(0, lockedOpponentCount - 1);

    public void IncLockedOpponentCount() => lockedOpponentCount++;
}
