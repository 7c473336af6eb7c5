using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>
/// The missile storm: its user picks a point on the arena map and a square grid of rockets falls
/// around it; each impact damages the enemy robots nearby, less with distance. Every client drops
/// the same rockets and applies the damage to the robots it owns.
/// </summary>
public class MissileStorm_PU : BasePowerUp
{
    public ParticleSystem? rocketPs;
    public float damageAreaRadius = 50f;
    public float damageValue = 100f;
    public int robotLayerMask;
    public bool isRocketsSent;
    public bool isDestroySetted;

    /// <summary>Opens the arena map for the local player's storm; the battle interface plugs in here.</summary>
    public static Action<MissileStorm_PU>? showMapPanel;

    private bool _subscribed;

    /// <summary>Whether the local player used this storm.</summary>
    public bool isLocalUsers => RobotMatch.current?.myPlayer is { } me && me.id == playerId;

    protected override void Start()
    {
        Transform.LocalPosition = Vector3.Zero;
        robotLayerMask = 1 << GameLayers.Robot;
        PlayerControl.OnMissileStormStart += stormStarted;
        Ui.MapSelectionControl.OnSelected += onMapSelected;
        Ui.MapSelectionControl.OnCancel += onMapCancel;
        _subscribed = true;
        if (isLocalUsers) showMapPanel?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        PlayerControl.OnMissileStormStart -= stormStarted;
        Ui.MapSelectionControl.OnSelected -= onMapSelected;
        Ui.MapSelectionControl.OnCancel -= onMapCancel;
        _subscribed = false;
    }

    /// <summary>The map's answer: a point on the arena.</summary>
    public void onMapSelected(Vector3 p)
    {
        if (!isLocalUsers) return;
        robot?.SendMissileStorm(new Vector3(p.X, 600f, p.Z), false);
    }

    /// <summary>The map was closed without a point.</summary>
    public void onMapCancel(Vector3 _ = default)
    {
        if (!isLocalUsers) return;
        robot?.SendMissileStorm(Vector3.Zero, true);
    }

    private void stormStarted(int id, Vector3 position, bool isCanceled)
    {
        if (id != robotInstanceId || isRocketsSent) return;
        if (isCanceled)
        {
            Destroy(GameObject);
            return;
        }
        isRocketsSent = true;
        foreach (var at in rocketDrops(position, gridSize()))
        {
            if (rocketPs is null) break;
            rocketPs.Transform.Position = at;
            rocketPs.Emit(1);
        }
    }

    public float gridSize() => meta is null ? 10f : byLevel(meta.val, meta.valUpg, level);

    /// <summary>
    /// Where each rocket starts, in order: a grid of step (2h)/5 over [−h, h) around the point, h = floor(v/2),
    /// from 400 up by 25 per rocket, with x and z swapping at every rocket. A grid too small for a step of 1
    /// drops one rocket on the point.
    /// </summary>
    public static List<Vector3> rocketDrops(Vector3 p, float v)
    {
        var drops = new List<Vector3>();
        var h = (int)MathF.Floor(v * 0.5f);
        var s = (2 * h) / 5;
        if (s < 1)
        {
            drops.Add(new Vector3(p.X, 400f, p.Z));
            return drops;
        }
        var height = 400f;
        var f = true;
        for (var a = -h; a < h; a += s)
        {
            for (var b = -h; b < h; b += s)
            {
                var (x, z) = f ? (a, b) : (b, a);
                drops.Add(new Vector3(p.X + x, height, p.Z + z));
                height += 25f;
                f = !f;
            }
        }
        return drops;
    }

    /// <summary>One rocket's impact at <paramref name="point"/>.</summary>
    public void applyAreaDamage(Vector3 point)
    {
        if (!isDestroySetted)
        {
            isDestroySetted = true;
            Destroy(GameObject, 15f);
        }
        var user = robot;
        var match = RobotMatch.current;
        var userTeam = user?.owner?.team ?? (match?.getPlayerById(playerId)?.team ?? 0);
        // Each robot once per impact, however many colliders it has in reach.
        var hit = new HashSet<PlayerControl>();
        foreach (var c in Physics.OverlapSphere(point, damageAreaRadius, robotLayerMask))
        {
            var v = rootRobot(c.Transform);
            if (v is null || !hit.Add(v)) continue;
            if (!v.isMine && !v.IsOfflink) continue;
            if ((v.owner?.team ?? 0) == userTeam || v.hasShield_PU) continue;
            v.LastHittedPlayerId = playerId;
            v.offlineLastHittedPlayerId = playerId;
            var d = Vector3.Distance(point, (v.targetTrans ?? v.Transform).Position);
            // Beyond the radius the falloff would turn negative and heal: it stops at 0.
            var damage = (int)MathF.Floor(MathF.Max(0f, 1f - d / damageAreaRadius) * damageValue);
            if (user is not null && user.hasEnhanced_PU) damage = BaseGunControl.applyCoef(damage, user.enhanced_Pu_Coef);
            if (v.hasArmor_PU) damage = BaseGunControl.applyCoef(damage, v.armor_Pu_Coef);
            if (damage <= 0) continue;
            v.AddUsedHealth(damage);
            if (v.IsOfflink) v.offlineUsedHealth += damage;
            if (v.isPlayerRobot) CameraControl.setPulseFactor(0.1f, 10f);
            if (v.owner?.roomPlayer?.IsLocal == true || v.IsOfflink)
            {
                if (match?.getPlayerById(playerId) is { } attacker) attacker.damage += damage;
            }
        }
    }

    internal static PlayerControl? rootRobot(Transform t)
    {
        var root = t;
        while (root.Parent is not null) root = root.Parent;
        return root.GameObject.GetComponent<PlayerControl>();
    }
}
