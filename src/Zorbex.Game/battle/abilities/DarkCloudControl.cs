using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// A dark cloud on the ground at its target for a while: the robots owned here that stand in it are
/// marked, which blinds their target choice. Every client has its own cloud and marks only its own robots.
/// </summary>
public class DarkCloudControl : Behaviour, IReadyAhead
{
    public float destroyTime = 10f;

    /// <summary>The robots owned here inside the cloud, by robot instance id.</summary>
    public Dictionary<int, PlayerControl> pcs => _pcs ??= new(16);

    // The cloud's own table, made as it first wakes, with room for a full match's robots in it at once, so the first
    // one in allocates nothing in battle; a cloud brought back keeps its own. (A table made with the field would be the
    // template's, which a copy is given: every cloud would share one, and one's end would let the others' robots go.)
    [KeptOnReuse] private Dictionary<int, PlayerControl>? _pcs;

    protected override void Awake() => _pcs ??= new(16);

    /// <summary>A cloud kept before the battle never woke: its table is made then, as its first waking would.</summary>
    public void readyAhead(SpareShots? keptShots) => _pcs ??= new(16);

    /// <summary>Kept rather than destroyed at its end, for the arena to bring back (set by the robot that casts it).</summary>
    public bool keep;

    /// <summary>Settles the cloud on the ground below <paramref name="targetPos"/> and starts its life.</summary>
    public void init(Vector3 targetPos)
    {
        var mask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default);
        // Over no ground the cloud stays where it was made.
        if (Physics.Raycast(targetPos + 10f * Vector3.UnitY, -Vector3.UnitY, out var hit, 1000f, mask, QueryTriggerInteraction.Ignore))
            Transform.Position = hit.Point;
        if (keep) Keep(GameObject, destroyTime);
        else Destroy(GameObject, destroyTime);
    }

    private static PlayerControl? ownRobot(Collider other)
    {
        if (other.Layer != GameLayers.Robot) return null;
        var pc = other.GetComponent<PlayerControl>();
        return pc is not null && pc.isMine ? pc : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ownRobot(other) is not { } pc) return;
        pc.isInDarkCloud = true;
        pcs.TryAdd(pc.instanceId, pc);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ownRobot(other) is not { } pc) return;
        pc.isInDarkCloud = false;
        pcs.Remove(pc.instanceId);
    }

    protected override void OnDestroy()
    {
        // Over the pairs: the table's first list of values would be made here, in the frame a cloud is kept.
        foreach (var (_, pc) in pcs)
            if (pc) pc.isInDarkCloud = false;
        pcs.Clear();
    }
}
