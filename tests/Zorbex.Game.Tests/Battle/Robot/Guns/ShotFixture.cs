using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>Robots, the arena's shot pools and guns built by their real model builders, for the shot tests.</summary>
internal static class ShotFixture
{
    /// <summary>The arena's scene object with both shared pools.</summary>
    public static (EnergyTraceTracker energy, RocketTraceTracker rockets) Pools()
    {
        var sc = new GameObject("SceneControl") { Tag = "scenecontrolobj" };
        TracePools.attach(sc);
        return (sc.GetComponent<EnergyTraceTracker>()!, sc.GetComponent<RocketTraceTracker>()!);
    }

    /// <summary>A gun model mounted on slot 1 of <paramref name="pc"/> and set up as the spawner does.</summary>
    public static T Mount<T>(PlayerControl pc, GameObject model) where T : BaseGunControl
    {
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(pc.Transform, false);
        slot.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        model.Transform.SetParent(slot.Transform, false);
        model.Transform.LocalRotation = Quaternion.Identity;
        var g = model.GetComponent<T>()!;
        ((IAsyncInitObject)g).initAfterAsync();
        return g;
    }

    /// <summary>A shooter of team 1 that stays where it is put.</summary>
    public static TestRobot Shooter(RobotFixture f, Vector3 at = default)
    {
        var pc = f.Robot(owner: f.Player(1, 1), at: at);
        pin(pc);
        return pc;
    }

    /// <summary>A robot of <paramref name="team"/> held in place, with extra robot colliders on children.</summary>
    public static TestRobot Victim(RobotFixture f, int id, int team, Vector3 at, int extraColliders = 0)
    {
        var v = f.Robot(owner: f.Player(id, team), at: at);
        v.isPlayerRobot = false;
        for (var k = 0; k < extraColliders; k++)
        {
            var part = new GameObject("part" + k) { Layer = GameLayers.Robot };
            part.Transform.SetParent(v.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 0.4f * k, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.6f;
        }
        v.targetTrans = v.Transform;
        pin(v);
        return v;
    }

    private static void pin(PlayerControl pc)
    {
        var body = pc.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    public static GunTable EnergyRow(int damage = 1000, float range = 200f, bool area = false, float areaDist = 0f) => new()
    {
        ResName = "energy_l_pulse", damage = damage, maxDistance = range, minDistance = 0f, areaDamage = area,
        areaDamageDist = areaDist, fireRatePerMin = 100f, heatFactor = 3f, targetSpeedFactor = 0.1f,
    };

    public static GunTable RocketRow(string resName = "rocket_m_hydra", int damage = 1000, float range = 600f, bool area = false, float areaDist = 0f,
        int bullets = 4, float reload = 2f, int salvo = 1) => new()
    {
        ResName = resName, damage = damage, maxDistance = range, minDistance = 0f, areaDamage = area, areaDamageDist = areaDist,
        fireRatePerMin = 60f, heatFactor = 2f, bulletCount = bullets, reloadDuration = reload, fireCountInSameTime = salvo,
    };
}
