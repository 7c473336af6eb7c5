using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Loot;

/// <summary>
/// A blueprint taken from a kill, flying to the player's robot; it counts itself for the match panel
/// when it arrives. Its target gone, it vanishes without counting.
/// </summary>
public sealed class BpCollectItemControl : Behaviour
{
    public const float speed = 100f;

    public Transform? targetTrans;
    public Transform? trans;
    private bool _arrived;

    /// <summary>Brought from the arena's kept blueprints: it is kept again when it goes, for the next flight.</summary>
    public bool fromKeptCopies;

    private void end()
    {
        if (fromKeptCopies) Keep(GameObject);
        else Destroy(GameObject);
    }

    protected override void Start() => trans = Transform;

    protected override void Update()
    {
        if (_arrived) return;
        var target = targetTrans;
        if (target is null || target.GameObject.IsDestroyed)
        {
            end();
            return;
        }
        var t = trans ?? Transform;
        t.Position = Mathx.MoveTowards(t.Position, target.Position, speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Two colliders of the robot may touch in one step: the blueprint counts once.
        if (_arrived || other.GameObject.Layer != GameLayers.Robot) return;
        if (other.GameObject.GetComponent<PlayerControl>() is not { isPlayerRobot: true }) return;
        _arrived = true;
        SpawnManager.instance?.incCollectBpCountForDisplay();
        end();
    }
}
