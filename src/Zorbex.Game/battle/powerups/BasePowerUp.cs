using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>
/// One use of a power-up on one client: bound to the robot that used it, it lives out its duration
/// (or until its kind ends it) and switches its effect off when destroyed. Every client times its own copy.
/// </summary>
public class BasePowerUp : Behaviour
{
    /// <summary>Bots within this distance of an area shield hold still with its user.</summary>
    public const float AreaShieldHoldRadius = 70f;

    /// <summary>An optional effect shown on the power-up while it lives and where it ends.</summary>
    public GameObject? psObj;
    public PowerUpCardType type;
    public PlayerControl? pControl;
    public PowerUpTable? meta;
    public int level = 1;
    public int playerId = -1;
    public int robotInstanceId = -1;
    public bool isInfinity;

    /// <summary>Seconds of life from <see cref="init"/>; 0 or less keeps it until its kind ends it.</summary>
    public float lifeTime;

    /// <summary>Brought from the arena's kept copies of its kind: it is kept again when it ends, for the next.</summary>
    public bool fromKeptCopies;

    /// <summary>The design rows by kind; the design data manager's by default.</summary>
    public static Func<PowerUpCardType, PowerUpTable?> metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);

    /// <summary>The battle camera switched between first and third person; the looks that hide in first person listen.</summary>
    public static event Action? cameraTypeChanged;

    /// <summary>Tells the power-up looks that the camera type changed (the match info panel calls it).</summary>
    public static void notifyCameraTypeChanged()
    {
        cameraTypeChanged?.Invoke();
        if (t_cameraLooks is not { } looks) return;
        for (var i = 0; i < looks.Count; i++) looks[i].cameraChanged();
    }

    // The power-ups on now whose looks follow the camera type, in a kept list of the thread's own (battles run side by
    // side in tests): each adding itself to the event would make a delegate and the event's list anew as it comes.
    [ThreadStatic] private static List<BasePowerUp>? t_cameraLooks;

    /// <summary>From now until <see cref="stopFollowingCamera"/>, <see cref="cameraChanged"/> runs at each change of camera type.</summary>
    protected void followCamera() => (t_cameraLooks ??= new List<BasePowerUp>(CameraLooksRoom)).Add(this);

    /// <summary>Makes the thread's list of looks that follow the camera, before a battle.</summary>
    public static void readyCameraLooks() => t_cameraLooks ??= new List<BasePowerUp>(CameraLooksRoom);

    // An armour and a mobile shield on each of twelve robots at once.
    private const int CameraLooksRoom = 32;

    protected void stopFollowingCamera() => t_cameraLooks?.RemoveSame(this);

    /// <summary>The camera type changed while this power-up follows it.</summary>
    protected virtual void cameraChanged()
    {
    }

    /// <summary>A value that grows with the level: x + xUpg × (level − 1).</summary>
    public static float byLevel(float x, float xUpg, int level) => x + xUpg * (level - 1);

    /// <summary>
    /// The owner robot while it still exists: gone for good once its robot went, even when the robot's body comes back
    /// as another robot (with a new instance id).
    /// </summary>
    protected PlayerControl? robot => pControl is { IsDestroyed: false } pc && pc.InstanceId == _robotId ? pc : null;

    private int _robotId;

    public void init(PlayerControl pControl, PowerUpCardType type, int level, int playerId, int robotInstanceId, bool isInfinity)
    {
        this.pControl = pControl;
        _robotId = pControl.InstanceId;
        this.type = type;
        this.level = level;
        this.playerId = playerId;
        this.robotInstanceId = robotInstanceId;
        this.isInfinity = isInfinity;
        meta = metaLookup(type);
        lifeTime = meta is null ? 0f : byLevel(meta.duration, meta.durationUpg, level);

        var holds = type == PowerUpCardType.AREA_SHIELD || (type == PowerUpCardType.AREA_HEALTH && pControl.usedHealth > 0f);
        if (pControl.isMine && holds)
        {
            var until = Time.GameTime + lifeTime;
            pControl.movableAITime = until;
            if (type == PowerUpCardType.AREA_SHIELD) holdOwnBotsAround(pControl, until);
        }

        if (psObj is not null) Instantiate(psObj, Transform, false).SetActive(true);
        if (lifeTime > 0f && !isInfinity) Invoke(nameof(doDestroy), lifeTime);
        onInit();
    }

    /// <summary>What a kind does once it is bound, in the same frame.</summary>
    protected virtual void onInit() { }

    // The robots' colliders around an area shield, in a kept buffer: each robot the area holds gets the same time
    // however often and in whatever order its colliders come, and only a full buffer asks for them all anew.
    [ThreadStatic] private static Collider[]? t_around;

    /// <summary>Makes the thread's buffer of the colliders around an area shield, before a battle.</summary>
    public static void readyAreaHolds() => t_around ??= new Collider[AroundRoom];

    private const int AroundRoom = 256;

    private static void holdOwnBotsAround(PlayerControl user, float until)
    {
        var around = t_around ??= new Collider[AroundRoom];
        var at = user.Transform.Position;
        var n = Physics.OverlapSphereNonAlloc(at, AreaShieldHoldRadius, around, 1 << GameLayers.Robot);
        if (n < around.Length)
        {
            for (var i = 0; i < n; i++) hold(around[i], user, until);
            Array.Clear(around, 0, n);
            return;
        }
        Array.Clear(around);
        foreach (var c in Physics.OverlapSphere(at, AreaShieldHoldRadius, 1 << GameLayers.Robot)) hold(c, user, until);
    }

    private static void hold(Collider c, PlayerControl user, float until)
    {
        var r = c.GameObject.GetComponentInParent<PlayerControl>();
        if (r is not null && r != user && r.isAI && r.isMine) r.movableAITime = until;
    }

    /// <summary>Ends the power-up now.</summary>
    public void doDestroy()
    {
        CancelInvoke(nameof(doDestroy));
        if (psObj is not null) Instantiate(psObj, Transform.Position, Quaternion.Identity).SetActive(true);
        endCopy();
    }

    /// <summary>
    /// A copy of the power-up at <paramref name="address"/>: one of the arena's kept copies of it when the arena keeps
    /// them, else a new one; null without content there.
    /// </summary>
    public static GameObject? make(string address, Vector3 position, Quaternion rotation)
    {
        if (SpawnManager.instance is not { } spawner || !spawner.keepsPickup(address))
            return Zorbex.Engine.Content.Instantiate(address, position, rotation);
        var go = spawner.takePickup(address, position, rotation);
        if (go?.GetComponent<BasePowerUp>() is { } pu) pu.fromKeptCopies = true;
        return go;
    }

    /// <summary>
    /// A kept copy riding on its robot ends once the robot went, rather than go with its wreck: from then on it does
    /// nothing but wait for its time, and the wreck's body comes back as another robot's without it.
    /// </summary>
    protected void endWithRobot()
    {
        if (fromKeptCopies && robot is null) endCopy();
    }

    /// <summary>Takes the power-up out of the battle at the end of the frame: kept for the next when it came from the arena's kept copies.</summary>
    public void endCopy()
    {
        if (fromKeptCopies) Keep(GameObject);
        else Destroy(GameObject);
    }

    /// <summary>Moves the object onto the ground below <paramref name="from"/>, if there is ground within reach.</summary>
    protected void placeOnGround(Vector3 from)
    {
        var mask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default);
        if (Physics.Raycast(from + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 1000f, mask)) Transform.Position = hit.Point;
    }

    /// <summary>Rides on <paramref name="parent"/> at its origin.</summary>
    protected void attachTo(Transform? parent)
    {
        if (parent is null) return;
        Transform.SetParent(parent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
