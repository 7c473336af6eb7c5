using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Game.Battle.Traffic;

/// <summary>A node of an arena's road graph: cars drive from node to node and appear and leave at the ends.</summary>
public sealed class CarWayPointNode : Behaviour
{
    public enum WayPointType
    {
        BeginEnd = 0,
        Way = 1,
    }

    /// <summary>A car may appear here; cleared for 3 s after one did, so two never appear on top of each other.</summary>
    public bool isSpawningEnable = true;

    public WayPointType nodeType = WayPointType.Way;
    public List<CarWayPointNode> connections = new();

    public const float SpawnBlockSeconds = 3f;

    public void SpawnDisable() => StartCoroutine(SpawnEnDis(true));

    public void SpawnEnable() => StartCoroutine(SpawnEnDis(false));

    public IEnumerator SpawnEnDis(bool disableFirst)
    {
        if (disableFirst) isSpawningEnable = false;
        yield return new WaitForSeconds(SpawnBlockSeconds);
        isSpawningEnable = true;
    }
}
