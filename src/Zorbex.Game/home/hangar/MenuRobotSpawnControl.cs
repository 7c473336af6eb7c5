using System.Collections;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// Builds the hangar's robot model with its fitted guns and stands it on the spawn point. A model is
/// rebuilt only when the robot or its paint job changes, or when asked to.
/// </summary>
public sealed class MenuRobotSpawnControl : Behaviour
{
    public static MenuRobotSpawnControl? instance;

    /// <summary>Where a model and its guns are put together over the frames it takes, far from every menu camera.</summary>
    public static readonly Vector3 BuildPosition = new(1000f);

    /// <summary>The content's finishing of a freshly loaded model (its rotor, its damage look); set by the hangar's builder.</summary>
    public static Action<GameObject, RobotTable>? dressModel;

    public Transform? spawnPoint;
    public GameObject? currentRobot;
    public bool forceToRespawn;
    public int oldRobotId = -1;
    public int oldSkinId = -1;
    public readonly Queue<GameObject> createdRobots = new();

    /// <summary>Design rows of guns; tests point it at their own.</summary>
    public static Func<int, GunTable?> gunLookup = id => MetaDataManager.instance?.getGunMetadata(id);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public IEnumerator SpawnRobotForMenu(UsrRobotTable? r, RobotTable robotMetaData, int skinId)
    {
        if (r is null)
        {
            destroyCurrentRobot();
            if (currentRobot) Destroy(currentRobot!);
            currentRobot = null;
            oldRobotId = oldSkinId = -1;
            yield break;
        }
        if (r.id == oldRobotId && skinId == oldSkinId && !forceToRespawn) yield break;
        forceToRespawn = false;
        oldRobotId = r.id;
        oldSkinId = skinId;
        GLUtils.onRobotSpawn?.Invoke(true);

        var model = Zorbex.Engine.Content.Instantiate(robotMetaData.MenuModelAddress, BuildPosition, Mathx.Euler(0f, 200f, 0f));
        yield return null;
        if (model is null)
        {
            CsDebug.LogError("[ZORBEX] MenuRobotSpawnControl: no menu model at \"" + robotMetaData.MenuModelAddress + "\"");
            GLUtils.onRobotSpawn?.Invoke(false);
            yield break;
        }
        dressModel?.Invoke(model, robotMetaData);
        destroyCurrentRobot();
        currentRobot = model;
        var gui = model.GetComponent<RobotGuiControl>() ?? model.AddComponent<RobotGuiControl>();
        gui.loadTextures(skinId, robotMetaData);

        var slots = GunSlot.orderedSlots(model);
        var pending = new List<(int mount, GameObject gun, UsrGunTable row, GunTable design)>();
        var db = UsrDbManager.instance;
        var guns = db?.getUsrGunListByRobotId(r.id) ?? [];
        for (var i = 0; i < guns.Count; i++)
        {
            var g = guns[i];
            var design = gunLookup(g.gI);
            var mountType = robotMetaData.gunSlots is { } types && g.mI >= 0 && g.mI < types.Length ? types[g.mI] : (GunTable.GunType?)null;
            // Two guns recorded on one mount: the first keeps it, the second is shown nowhere but stays fitted.
            var taken = pending.Exists(p => p.mount == g.mI);
            if (i <= 3 && design is not null && mountType == design.gunType)
            {
                if (taken) continue;
                // Beside the unfinished model until it is mounted: at the origin it would stand on the bay's pad.
                var gun = Zorbex.Engine.Content.Instantiate(design.ModelAddress, BuildPosition, Quaternion.Identity);
                if (gun is not null) pending.Add((g.mI, gun, g, design));
            }
            else
            {
                db!.setUnMounthGun(g.i);
                db.saveLocal();
            }
        }
        foreach (var (mount, gun, row, design) in pending)
        {
            yield return null;
            var slot = mount < slots.Length ? slots[mount] : null;
            if (slot is null)
            {
                Destroy(gun);
                continue;
            }
            gun.Transform.SetParent(slot, true);
            if (gun.GetComponent<BaseGunControl>() is { } control)
            {
                control.usrGunTable = row;
                if (control is IAsyncInitObject init) init.initAfterAsync();
            }
        }

        model.GetComponent<RobotIKHandler>()?.init();
        foreach (var rend in model.GetComponentsInChildren<Renderer>(true)) rend.GameObject.Layer = 0;
        if (spawnPoint is not null) model.Transform.SetParent(spawnPoint, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
        model.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);

        destroyCurrentRobot();
        if (model.GetComponent<Animator>() is { } anim)
        {
            anim.Enabled = true;
            var state = robotMetaData.isHumanoid ? "LandHangar" : "land";
            if (anim.HasState(0, state)) anim.Play(state);
        }
        gui.setLookRotations();
        createdRobots.Enqueue(model);
        GLUtils.onRobotSpawn?.Invoke(false);
    }

    /// <summary>Destroys every model built before; the one being built is not in the queue yet.</summary>
    public void destroyCurrentRobot()
    {
        while (createdRobots.Count > 0)
        {
            var old = createdRobots.Dequeue();
            if (old) Destroy(old);
        }
    }

    public void showDamagedEffect() => setDamaged(true);

    public void hideDamagedEffect() => setDamaged(false);

    private void setDamaged(bool show)
    {
        if (currentRobot?.GetComponent<RobotGuiControl>()?.damagedObj is { } d) d.SetActive(show);
    }

    public void enableRotorRotation()
    {
        if (currentRobot?.GetComponentInChildren<RamdomRotorRotateControl>(true) is { } rotor) rotor.Enabled = true;
    }
}
