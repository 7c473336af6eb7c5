using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Particles;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

/// <summary>Registers the robot models, their menu variants, the gun models and the robot explosion.</summary>
public static class RobotContent
{
    public const string ExplosionAddress = "RobotExplosionPrefab";

    public static void registerAll()
    {
        foreach (var row in RobotModelBuilder.designRows())
        {
            var r = row;
            if (!Zorbex.Engine.Content.Exists(r.ModelAddress)) Zorbex.Engine.Content.Register(r.ModelAddress, () => RobotModelBuilder.build(r), "RobotModels");
            if (!Zorbex.Engine.Content.Exists(r.MenuModelAddress)) Zorbex.Engine.Content.Register(r.MenuModelAddress, () => RobotModelBuilder.buildMenu(r), "RobotModels");
        }
        // A gun's own model, when the guns bring none: a barrel on a block.
        foreach (var gun in DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>))
        {
            var g = gun;
            if (!Zorbex.Engine.Content.Exists(g.ModelAddress)) Zorbex.Engine.Content.Register(g.ModelAddress, () => Guns.GunModels.build(g));
        }
        if (!Zorbex.Engine.Content.Exists(ExplosionAddress)) Zorbex.Engine.Content.Register(ExplosionAddress, buildExplosion);
    }

    private static GameObject buildExplosion()
    {
        var root = new GameObject("RobotExplosion");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        ps.StartColor = new Color(1f, 0.75f, 0.25f);
        ps.EndColor = new Color(0.3f, 0.1f, 0.05f, 0f);
        ps.StartSpeed = 9f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.8f;
        ps.ShapeAngle = 180f;
        // The burst is emitted by the robot that explodes, where it stands (PlayerControl.explode): a template's
        // particles stay with the template.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.PlayOnAwake = false;
        root.AddComponent<AutoDestroyControl>().destroyTime = 3f;
        return root;
    }
}
