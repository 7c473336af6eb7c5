using Zorbex.Engine.Core;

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

    private float _enableAt = float.MaxValue;

    /// <summary>Closed now, open again in 3 s.</summary>
    public void SpawnDisable() => SpawnEnDis(true);

    /// <summary>Open again in 3 s.</summary>
    public void SpawnEnable() => SpawnEnDis(false);

    // Kept as a due time, not a routine object: a node is closed at every car it gets.
    public void SpawnEnDis(bool disableFirst)
    {
        if (disableFirst) isSpawningEnable = false;
        _enableAt = MathF.Min(_enableAt, Time.GameTime + SpawnBlockSeconds);
    }

    protected override void Update()
    {
        if (Time.GameTime < _enableAt) return;
        _enableAt = float.MaxValue;
        isSpawningEnable = true;
    }

    protected override void OnDisable() => _enableAt = float.MaxValue;
}
