using System.Numerics;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// The blast of an energy shot or rocket: every enemy robot with a collider in reach is struck once,
/// however many of its colliders are inside, and the fall-off never turns into healing.
/// </summary>
internal static class AreaBlast
{
    // One game thread, and a blast never starts another while it runs.
    private static readonly Collider[] s_overlap = new Collider[64];
    private static readonly PlayerControl?[] s_struck = new PlayerControl?[64];

    /// <summary>How the amount falls off with the distance from the blast to the robot's centre.</summary>
    public enum Falloff
    {
        /// <summary>floor((1 − d/R) × (design + upgrade damage)).</summary>
        BaseDamageLinear,

        /// <summary>The gun damage scaled by 1 − d′/R, d′ = d − 2 beyond 2 m (a full-damage core).</summary>
        GunDamageWithCore,
    }

    public static void apply(BaseGunControl gun, Vector3 pos, Falloff falloff)
    {
        var s = gun.pControl;
        if (s is null || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        var r = gun.gunTable.areaDamageDist;
        var n = Physics.OverlapSphereNonAlloc(pos, r, s_overlap, 1 << GameLayers.Robot, QueryTriggerInteraction.Ignore);
        var struck = 0;
        for (var k = 0; k < n; k++)
        {
            var v = s_overlap[k].Transform.Root.GameObject.GetComponent<PlayerControl>();
            s_overlap[k] = null!;
            if (v is null || Array.IndexOf(s_struck, v, 0, struck) >= 0) continue;
            s_struck[struck++] = v;
            if ((v.owner?.team ?? 0) == (s.owner?.team ?? 0)) continue;
            if (v.hasShield_PU)
            {
                gun.sendShieldHitEvent(v, gun.damage);
                continue;
            }
            if (v.isMine || v.IsOfflink)
            {
                v.LastHittedPlayerId = s.owner?.id ?? -1;
                v.offlineLastHittedPlayerId = v.lastHittedPlayerId;
                var d = amountAt(gun, v, pos, falloff);
                if (s.hasEnhanced_PU) d = BaseGunControl.applyCoef(d, s.enhanced_Pu_Coef);
                if (v.hasArmor_PU) d = BaseGunControl.applyCoef(d, v.armor_Pu_Coef);
                v.AddUsedHealth(d, gun.gunTable, 0f);
                if (v.IsOfflink) v.offlineUsedHealth += d;
                if (v.isPlayerRobot) BaseGunControl.setPulseFactor(0.05f, 10f);
                if ((v.owner?.roomPlayer?.IsLocal == true || v.IsOfflink) && s.owner is { } attacker) attacker.damage += d;
            }
            gun.sendDamageEvent(gun.damage);
        }
        Array.Clear(s_struck, 0, struck);
    }

    /// <summary>The amount before power-ups for a robot whose centre is where it is; never below 0.</summary>
    public static int amountAt(BaseGunControl gun, PlayerControl v, Vector3 pos, Falloff falloff)
    {
        var r = gun.gunTable.areaDamageDist;
        if (r <= 0f) return 0;
        var d = Vector3.Distance(pos, (v.targetTrans ?? v.Transform).Position);
        int amount;
        if (falloff == Falloff.BaseDamageLinear)
        {
            var baseDamage = gun.gunTable.damage + (gun.usrGunTable?.uD ?? 0);
            amount = (int)Math.Floor((1.0 - d / (double)r) * baseDamage);
        }
        else
        {
            var dd = d > 2f ? d - 2f : d;
            amount = BaseGunControl.scaleDamage(gun.damage, 1.0 - dd / (double)r);
        }
        return Math.Max(0, amount);
    }
}
