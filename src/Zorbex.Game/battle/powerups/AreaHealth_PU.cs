using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>A healing zone on the ground: each robot of the user's team inside it gets a heal of its own while it stays.</summary>
public class AreaHealth_PU : BasePowerUp, IReadyAhead
{
    public const string HealResource = "health_PU";

    /// <summary>
    /// The heal given to each robot inside, by robot instance id, with the heal's own instance id when it was given: a
    /// heal that ended by itself (its robot died) may be back as another robot's, and is then no longer this zone's.
    /// </summary>
    public Dictionary<int, (GameObject Heal, int Id)> healths => _healths ??= new();

    // The zone's own table, made as it first wakes; a zone brought back keeps its own. (A table made with the field
    // would be the template's, which a copy is given: every zone would share one, and one's end would end the others'
    // heals.)
    [KeptOnReuse] private Dictionary<int, (GameObject Heal, int Id)>? _healths;

    protected override void Awake() => _healths ??= new();

    /// <summary>A zone kept before the battle never woke: its table is made then, as its first waking would.</summary>
    public void readyAhead(SpareShots? keptShots) => _healths ??= new();

    protected override void Start()
    {
        if (robot is { } pc) placeOnGround(pc.Transform.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (robot is not { } user) return;
        var pc = other.GameObject.GetComponent<PlayerControl>();
        if (pc is null || pc.isDead || (pc.owner?.team ?? 0) != (user.owner?.team ?? 0)) return;
        // A robot with several colliders still gets one heal.
        if (healths.ContainsKey(pc.instanceId)) return;
        var go = make(HealResource, pc.Transform.Position, Quaternion.Identity);
        if (go?.GetComponent<BasePowerUp>() is not { } heal)
        {
            if (go is not null) Destroy(go);
            return;
        }
        healths[pc.instanceId] = (go, go.InstanceId);
        heal.init(pc, PowerUpCardType.AREA_HEALTH, level, pc.owner?.id ?? -1, pc.instanceId, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var pc = other.GameObject.GetComponent<PlayerControl>();
        if (pc is null || !healths.Remove(pc.instanceId, out var heal)) return;
        end(heal);
    }

    protected override void OnDestroy()
    {
        foreach (var heal in healths.Values) end(heal);
        healths.Clear();
    }

    private static void end((GameObject Heal, int Id) heal)
    {
        if (heal.Heal.IsDestroyed || heal.Heal.InstanceId != heal.Id) return;
        if (heal.Heal.GetComponent<BasePowerUp>() is { } pu) pu.endCopy();
        else Destroy(heal.Heal);
    }
}
