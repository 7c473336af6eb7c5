using System.Collections;
using System.Numerics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Core;

// The robot screen's model: built in its paint job, handed to the screen, then given its guns.
public sealed partial class GLUtils
{
    /// <summary>
    /// Builds <paramref name="robot"/>'s menu model in paint job <paramref name="skinId"/>, hands it to
    /// <paramref name="screen"/>, then mounts the owned robot's guns, or a store robot's default guns.
    /// A build overtaken by a newer one (<paramref name="generation"/>) throws its model away.
    /// </summary>
    public static IEnumerator SpawnRobotForList(RobotTable robot, UsrRobotTable? owned, RobotList2Control screen, int skinId, int generation)
    {
        onRobotSpawn?.Invoke(true);
        try
        {
            var model = Zorbex.Engine.Content.Instantiate(robot.MenuModelAddress, new Vector3(1000f), Quaternion.Identity);
            yield return null;
            if (model is null)
            {
                CsDebug.LogError("[ZORBEX] SpawnRobotForList: no menu model at \"" + robot.MenuModelAddress + "\"");
                yield break;
            }
            if (!screen || !screen.isCurrentSpawn(generation))
            {
                Destroy(model);
                yield break;
            }
            MenuRobotSpawnControl.dressModel?.Invoke(model, robot);
            var gui = model.GetComponent<RobotGuiControl>() ?? model.AddComponent<RobotGuiControl>();
            gui.loadTextures(skinId, robot);
            foreach (var rend in model.GetComponentsInChildren<Renderer>(true)) rend.GameObject.Layer = 0;
            screen.finishSelectRobot(model);

            var slots = GunSlot.orderedSlots(model);
            foreach (var (mount, design, row) in gunsFor(robot, owned))
            {
                // A frame per gun, as a download would take; the gun is made only once its slot can take it in the
                // same frame. Made before the wait it would stand at the origin, on the hangar's pad, for good if
                // the screen closed (ending this routine) meanwhile.
                yield return null;
                if (!model || mount >= slots.Length || slots[mount] is not { } slot) continue;
                var gun = Zorbex.Engine.Content.Instantiate(design.ModelAddress, Vector3.Zero, Quaternion.Identity);
                if (gun is null) continue;
                gun.Transform.SetParent(slot, false);
                foreach (var rend in gun.GetComponentsInChildren<Renderer>(true)) rend.GameObject.Layer = 0;
                if (gun.GetComponent<BaseGunControl>() is { } control && row is not null)
                {
                    control.usrGunTable = row;
                    if (control is IAsyncInitObject init) init.initAfterAsync();
                }
            }
            if (model) model.GetComponent<RobotIKHandler>()?.init();
            if (model) gui.setLookRotations();
        }
        finally
        {
            onRobotSpawn?.Invoke(false);
        }
    }

    /// <summary>The guns a model in the robot screen carries: an owned robot's fitted ones on mounts of their class, or the design's default guns.</summary>
    public static List<(int mount, GunTable design, UsrGunTable? row)> gunsFor(RobotTable robot, UsrRobotTable? owned)
    {
        var list = new List<(int, GunTable, UsrGunTable?)>();
        if (owned is null)
        {
            var defaults = robot.defaultGuns ?? [];
            for (var i = 0; i < defaults.Length; i++)
                if (defaults[i] is { } g && !(i == 0 && robot.isHumanoid)) list.Add((i, g, null));
            return list;
        }
        foreach (var g in UsrDbManager.instance?.getUsrGunListByRobotId(owned.id) ?? [])
        {
            if (MenuRobotSpawnControl.gunLookup(g.gI) is not { } design) continue;
            var fits = robot.gunSlots is { } types && g.mI >= 0 && g.mI < types.Length && types[g.mI] == design.gunType;
            if (fits && !list.Exists(p => p.Item1 == g.mI)) list.Add((g.mI, design, g));
        }
        return list;
    }
}
