using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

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

    /// <summary>The design rows by kind; the design data manager's by default.</summary>
    public static Func<PowerUpCardType, PowerUpTable?> metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);

    /// <summary>The battle camera switched between first and third person; the looks that hide in first person listen.</summary>
    public static event Action? cameraTypeChanged;

    /// <summary>Tells the power-up looks that the camera type changed (the match info panel calls it).</summary>
    public static void notifyCameraTypeChanged() => cameraTypeChanged?.Invoke();

    /// <summary>A value that grows with the level: x + xUpg × (level − 1).</summary>
    public static float byLevel(float x, float xUpg, int level) => x + xUpg * (level - 1);

    /// <summary>The owner robot while it still exists.</summary>
    protected PlayerControl? robot => pControl is { IsDestroyed: false } pc ? pc : null;

    public void init(PlayerControl pControl, PowerUpCardType type, int level, int playerId, int robotInstanceId, bool isInfinity)
    {
        this.pControl = pControl;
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

    private static void holdOwnBotsAround(PlayerControl user, float until)
    {
        var seen = new HashSet<PlayerControl>();
        foreach (var c in Physics.OverlapSphere(user.Transform.Position, AreaShieldHoldRadius, 1 << GameLayers.Robot))
        {
            var r = c.GameObject.GetComponentInParent<PlayerControl>();
            if (r is null || r == user || !seen.Add(r)) continue;
            if (r.isAI && r.isMine) r.movableAITime = until;
        }
    }

    /// <summary>Ends the power-up now.</summary>
    public void doDestroy()
    {
        CancelInvoke(nameof(doDestroy));
        if (psObj is not null) Instantiate(psObj, Transform.Position, Quaternion.Identity).SetActive(true);
        Destroy(GameObject);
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
