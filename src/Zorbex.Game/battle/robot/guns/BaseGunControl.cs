using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// What every gun kind shares: its design row and damage per hit, its mounting on a robot slot, the
/// fire and reload states of its animation, and the hit rules all kinds apply alike.
/// </summary>
public abstract class BaseGunControl : Behaviour, IReadyAhead
{
    /// <summary>A gun of the local player's robot hit an enemy robot without a shield; the gun damage.</summary>
    public static event Action<int>? onCollectDamage;

    /// <summary>A hit landed on the local player's robot while it carried a shield; the gun damage.</summary>
    public static event Action<int>? onHittedToShield;

    public GunTable gunTable = new();
    public GameObject? gunExraMeshesObj;
    public Transform? leftHandPos, rightHandPos;
    public int damage;
    public float aiDamageCoef = 1f;
    public SpawnedRobotTable? srt;
    public bool isInFireState, isInReloadState;
    public UsrGunTable? usrGunTable;
    public int mounthIndex;
    public Vector2 mounthOffset;
    public float pulseFactor;
    public float hitPulseFactor;
    public float fpsZCoef = 1f;
    public float sqrtMaxDistance, sqrtMinDistance;
    public PlayerControl? pControl;
    public bool disableSoundEffect;
    public int fireCount;
    public GameObject[] fxObjects = [];
    public Material?[] materials = new Material?[2];
    public Transform trans = null!;
    public Animator? anim;
    public float gunSpeed;
    public int fireEmitCount = 1, kovanEmitCount = 1, sideMuzzleEmitCount = 1;
    public bool isColliding;
    public bool isAsyncLoadSuccess;
    public bool verticalAimIsEnabled = true;
    public float reloadStateTime;

    /// <summary>The gun's own renderers (objects named "Gun..." or "gun...").</summary>
    public readonly List<Renderer> gunMeshRenderers = new();

    /// <summary>The hit-marker target of the battle controls; the gun control panel sets it.</summary>
    public static Func<int> lockedInstanceId = () => Ui.GunControlPanel.lockedInstanceId;

    /// <summary>The hand aiming of humanoid robots; found on the gun's third ancestor.</summary>
    public static Func<Transform?, object?> handIkLookup = _ => null;

    /// <summary>Hands the grip points and the gun to a humanoid's hand aiming.</summary>
    public static Action<object, Transform?, Transform?, BaseGunControl>? giveGripPoints;

    /// <summary>Camera shake on the local screen.</summary>
    public static Action<float, float> setPulseFactor = CameraControl.setPulseFactor;

    /// <summary>An integer damage times a real factor, rounded to the nearest, halves to even.</summary>
    public static int scaleDamage(int d, double factor) => (int)Math.Round(d * factor, MidpointRounding.ToEven);

    /// <summary>A power-up coefficient applied to a damage, rounded down.</summary>
    public static int applyCoef(int d, float coef) => (int)Math.Floor((double)coef * d);

    /// <summary>
    /// The damage of one hit before power-ups: design and upgrade damage by the bot factor, then the
    /// participant's bot factor and each damage booster in turn.
    /// </summary>
    public static int computeDamage(GunTable row, UsrGunTable? usr, float aiDamageCoef, float? botCoef,
        SpawnedRobotTable? srt, Func<EquipCardType, EquipmentTable?> equipLookup)
    {
        var d = (int)Math.Floor((double)aiDamageCoef * (row.damage + (usr?.uD ?? 0)));
        if (botCoef is { } c) d = scaleDamage(d, c);
        if (srt is null) return d;
        foreach (var booster in srt.boosters)
        {
            var e = equipLookup(booster.type);
            if (e is null || e.Damage == 0f) continue;
            double p = e.Damage;
            var s = p >= 0 ? 1 : -1;
            d = scaleDamage(d, 1.0 + (p + s * Math.Max(booster.level - 1, 0)) / 100.0);
        }
        return d;
    }

    /// <summary>The shared set-up; each kind calls it from its own <c>initAfterAsync</c>.</summary>
    public void init()
    {
        trans = Transform;
        pControl = rootController(trans);

        gunMeshRenderers.Clear();
        // Into a kept list: a gun coming back makes no array of its renderers.
        var all = t_meshRenderers ??= new List<MeshRenderer>(16);
        all.Clear();
        GameObject.GetComponentsInChildren(all, true);
        foreach (var r in all)
        {
            var name = r.GameObject.Name;
            if (!name.StartsWith("Gun", StringComparison.Ordinal) && !name.StartsWith("gun", StringComparison.Ordinal)) continue;
            gunMeshRenderers.Add(r);
            var level = GLUtils.instance?.gamePrefs?.robotShadingQualityLevel ?? 2;
            var m = level switch { 2 => materials.Length > 0 ? materials[0] : null, 0 or 1 => materials.Length > 1 ? materials[1] : null, _ => null };
            if (m is not null) r.SharedMaterial = m;
        }

        all.Clear();
        setMounth();

        if (gunExraMeshesObj is not null)
        {
            var ik = handIkLookup(thirdAncestor());
            var show = gunTable.isHumanoidSupport && ik is not null && mounthIndex == 1;
            gunExraMeshesObj.SetActive(show);
            if (show) giveGripPoints?.Invoke(ik!, rightHandPos, leftHandPos, this);
        }

        anim = GetComponent<Animator>();
        sqrtMaxDistance = gunTable.maxDistance * gunTable.maxDistance;
        sqrtMinDistance = gunTable.minDistance * gunTable.minDistance;

        var pc = pControl;
        float? botCoef = pc?.owner is { isDummy: true } o ? o.AIDCoef : null;
        damage = computeDamage(gunTable, pc is null ? null : usrGunTable, aiDamageCoef, botCoef,
            pc is null ? null : srt, PlayerControl.equipmentLookup);

        if (pc is null) return;
        if (gunTable.hasBluePrints) pc.bpGunTableList.Add(gunTable);
        pc.dpmCapacity += damage * gunTable.fireCountInSameTime * gunTable.fireRatePerMin;
        // A bot's gun keeps its trigger so it senses the arena by contact.
        if (!pc.isAI && GetComponent<Engine.Physics.Collider>() is { } col) col.IsTrigger = false;
        pc.gunRenderers.AddRange(gunMeshRenderers);
        pc.gunFxObjects.AddRange(fxObjects);
    }

    [ThreadStatic] private static List<MeshRenderer>? t_meshRenderers;

    /// <summary>A gun kept ahead makes the room of its first mount: the list of its own renderers.</summary>
    public virtual void readyAhead(SpareShots? keptShots)
    {
        var all = t_meshRenderers ??= new List<MeshRenderer>(16);
        all.Clear();
        GameObject.GetComponentsInChildren(all, true);
        gunMeshRenderers.EnsureCapacity(all.Count);
        all.Clear();
    }

    /// <summary>Places the model on its slot (named with its digit last) and registers the slot.</summary>
    public void setMounth()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var name = parent.GameObject.Name;
        var n = name.Length > 0 ? name[^1] - '0' : 0;
        mounthIndex = n - 1;
        switch (n)
        {
            case 1:
                Transform.LocalPosition = new Vector3(mounthOffset.X, 0f, 0f);
                break;
            case 2:
                Transform.LocalPosition = handIkLookup(thirdAncestor()) is not null && gunTable.isHumanoidSupport
                    ? new Vector3(0f, -gunTable.aimPosOffset, 0f)
                    : new Vector3(-mounthOffset.X, 0f, 0f);
                break;
            case 3:
            case 4:
                Transform.LocalPosition = new Vector3(0f, 0f, mounthOffset.Y);
                break;
        }
        // A slot outside 1..4 registers nothing: the robot's slot arrays have four entries.
        if (pControl is null || mounthIndex < 0 || mounthIndex > 3) return;
        pControl.gunAvailables[mounthIndex] = true;
        pControl.fpsZCoef[mounthIndex] = fpsZCoef;
        pControl.gunCanAutoFire[mounthIndex] = gunTable.canAutoFire;
        pControl.gunReady++;
    }

    public void sendDamageEvent(int d)
    {
        if (pControl is { isPlayerRobot: true }) onCollectDamage?.Invoke(d);
    }

    public void sendShieldHitEvent(PlayerControl pc, int hit)
    {
        if (pc.isPlayerRobot) onHittedToShield?.Invoke(damage);
    }

    /// <summary>What differs between the kinds in the standard direct hit.</summary>
    public readonly record struct HitOptions(bool markerInsideOwnerCheck, float speedFactor, bool victimHeat, bool hitPulse);

    /// <summary>
    /// The standard direct hit on robot <paramref name="v"/>: only in play and on enemies; a shield takes
    /// it whole; the victim's health changes only where it is owned or while its owner is away.
    /// </summary>
    public void applyDirectHit(PlayerControl v, HitOptions o)
    {
        var s = pControl;
        if (s is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        if ((v.owner?.team ?? 0) == (s.owner?.team ?? 0)) return;
        if (v.hasShield_PU)
        {
            if (v.isPlayerRobot) onHittedToShield?.Invoke(damage);
            return;
        }
        if (!o.markerInsideOwnerCheck) hitMarker(v);
        if (v.isMine || v.IsOfflink)
        {
            if (o.markerInsideOwnerCheck) hitMarker(v);
            v.LastHittedPlayerId = s.owner?.id ?? -1;
            v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
            var d = poweredDamage(s, v);
            v.AddUsedHealth(d, gunTable, o.speedFactor);
            if (o.victimHeat && gunTable.targetHeatFactor > 0f) v.AddHeat(gunTable.heatFactor * gunTable.targetHeatFactor);
            if (v.IsOfflink) v.offlineUsedHealth += d;
            if (o.hitPulse && v.isPlayerRobot) setPulseFactor(hitPulseFactor, 10f);
            if (v.owner?.roomPlayer?.IsLocal == true || v.IsOfflink)
            {
                if (s.owner is { } attacker) attacker.damage += d;
            }
        }
        if (s.isPlayerRobot) onCollectDamage?.Invoke(damage);
    }

    /// <summary>
    /// The standard armor-part hit: only in play, only on the client that owns the armor's robot and only
    /// for an enemy; the shooter's enhance power-up applies, nothing else.
    /// </summary>
    public void applyArmorHit(Abilities.RobotArmorControl a)
    {
        var s = pControl;
        if (s is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        var v = a.pc;
        if (v is not null) hitMarker(v);
        if (v is null || !v.isMine || (v.owner?.team ?? 0) == (s.owner?.team ?? 0)) return;
        v.LastHittedPlayerId = s.owner?.id ?? -1;
        v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
        var d = damage;
        if (s.hasEnhanced_PU) d = applyCoef(d, s.enhanced_Pu_Coef);
        a.applyArmorDamage(d);
    }

    /// <summary>A shot on an area-shield dome: any team, any owner, the gun damage.</summary>
    public void applyDomeHit(PowerUps.BaseShieldControl dome, Vector3 point) => dome.setHitValue(point, damage);

    /// <summary>A shot on breakable scenery: the design damage, and a gun hit never breaks a rigid prop.</summary>
    public void applyDestructableHit(Arena.DestructableControl prop, Vector3 point) => prop.applyDestroy(gunTable.damage, point, false);

    /// <summary>
    /// What a shot that met collider <paramref name="c"/> struck: an armor part (hit here), a dome (hit
    /// here) or breakable scenery (hit here), else the robot on the collider's own object, if any.
    /// </summary>
    public PlayerControl? hitSurface(Engine.Physics.Collider c, Vector3 point)
    {
        var go = c.GameObject;
        switch (go.Layer)
        {
            case GameLayers.Robot:
                return go.GetComponentInParent<PlayerControl>();
            case GameLayers.Armor:
                if (go.GetComponentInParent<Abilities.RobotArmorControl>() is { } a) applyArmorHit(a);
                return null;
            case GameLayers.Shield:
                if (go.GetComponent<PowerUps.BaseShieldControl>() is { } dome) applyDomeHit(dome, point);
                return null;
        }
        if (go.CompareTag("destructable") && go.GetComponent<Arena.DestructableControl>() is { } prop) applyDestructableHit(prop, point);
        return null;
    }

    /// <summary>The gun damage with the shooter's enhanced and the victim's armor power-ups, each floored.</summary>
    public int poweredDamage(PlayerControl s, PlayerControl v)
    {
        var d = damage;
        if (s.hasEnhanced_PU) d = applyCoef(d, s.enhanced_Pu_Coef);
        if (v.hasArmor_PU) d = applyCoef(d, v.armor_Pu_Coef);
        return d;
    }

    /// <summary>
    /// Turns the barrel (the model's up axis) toward the robot's target: precisely, with lead, for a
    /// player whose aim is on it; otherwise following the head and pitching to the target.
    /// </summary>
    public void aimToTarget(bool aimVertical)
    {
        var r = pControl;
        if (r is null) return;
        if (gunTable.isHumanoidSupport && r.robotTable.isHumanoid && mounthIndex == 1) return;
        var t = r.targetRobot;
        if (t is null || !r.isTargetLocked || r.targetAimValue > 15f || (r.robotTable.isHumanoid && !r.isAimModeOn))
        {
            trans.LocalRotation = Quaternion.Identity;
            return;
        }
        var targetPos = (t.targetTrans ?? t.Transform).Position;
        var assist = MetaDataManager.instance?.aimAssistLocalCoef ?? 3f;
        if (!r.isAI && (r.isAimOnTarget || r.targetAimValue <= assist))
        {
            var p = targetPos;
            if (verticalAimIsEnabled && gunSpeed > 1f) p += r.targetVelocity * (r.targetDistance / gunSpeed);
            var e = Mathx.ToEuler(lookAt(p));
            // The barrel lies along the model's up axis: tilt the look rotation so up points at the target.
            trans.Rotation = Mathx.Euler(e.X + 90f, e.Y, e.Z);
            return;
        }
        // Follow where the robot looks, pitched to the target's height: the barrel (up axis) is turned
        // from straight down by the angle between down and the target.
        var head = r.headTrans ?? r.Transform;
        var q = head.Position + r.viewDirection() * r.targetDistance;
        var look = lookAt(q);
        var down = -Vector3.Transform(Vector3.UnitY, look);
        var toTarget = targetPos - trans.Position;
        var a = toTarget.Length() * down.Length() < 1e-15f ? 0f : Mathx.Angle(toTarget, down);
        var le = Mathx.ToEuler(look);
        trans.Rotation = Mathx.Euler(le.X + 180f - a, le.Y, le.Z);
    }

    /// <summary>Kept for the kinds that call it; aiming with follow does nothing.</summary>
    public void aimToTargetWithFollow() { }

    private Quaternion lookAt(Vector3 p)
    {
        var dir = p - trans.Position;
        return dir.LengthSquared() < 1e-12f ? trans.Rotation : Mathx.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The gun's robot, or none: a gun whose robot is gone stops its frames and its fire.</summary>
    protected PlayerControl? robotOrStop()
    {
        var r = pControl;
        if (r is not null) return r;
        Enabled = false;
        anim?.SetBool("isFire", false);
        return null;
    }

    /// <summary>
    /// On the other clients a magazine gun plays its owner's fire flag; a copy stuck in its reload while
    /// the owner fires is put back in step, its magazine full.
    /// </summary>
    protected void followOwnersFire(PlayerControl r, ref int available, int capacity)
    {
        if (r.isMine) return;
        var m = mounthIndex;
        if (r.isGunFiredNet[m] && isInReloadState && Time.GameTime - reloadStateTime > 0.5f)
        {
            anim?.Play("Fire", 0, 0f);
            available = capacity;
        }
        else
        {
            anim?.SetBool("isFire", r.isGunFiredNet[m]);
        }
    }

    /// <summary>Touching the arena's ground stops the gun firing (bots keep a trigger for this).</summary>
    protected override void OnTriggerEnter(Engine.Physics.Collider other)
    {
        var l = other.GameObject.Layer;
        if (l == 8 || l == 11) isColliding = true;
    }

    protected override void OnTriggerExit(Engine.Physics.Collider other) => isColliding = false;

    /// <summary>The owner's fire gate: fire asked for, not overheated, not inside the ground.</summary>
    public bool ownerFireGate(PlayerControl r) => r.isGunFired[mounthIndex] && !r.isOverheated && !isColliding;

    /// <summary>Whether the robot's target lies inside this gun's range band.</summary>
    public bool targetInRange(PlayerControl r) => sqrtMinDistance <= r.targetSqrtDistance && r.targetSqrtDistance <= sqrtMaxDistance;

    private void hitMarker(PlayerControl v)
    {
        if (v.instanceId == lockedInstanceId() && pControl is { } s) s.bulletHit = 0.025f;
    }

    private Transform? thirdAncestor() => Transform.Parent?.Parent?.Parent;

    private static PlayerControl? rootController(Transform t)
    {
        var root = t;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.GetComponent<PlayerControl>();
    }
}
