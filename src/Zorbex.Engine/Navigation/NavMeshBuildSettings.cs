using System.Numerics;

namespace Zorbex.Engine.Navigation;

/// <summary>What the walkable grid is built over and for which agent size.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Corner of the area (x, z used; y is the top the ground is probed down from).</summary>
    public Vector3 Min { get; init; } = new(-50f, -10f, -50f);

    public Vector3 Max { get; init; } = new(50f, 50f, 50f);

    public float CellSize { get; init; } = 0.5f;

    public float AgentRadius { get; init; } = 0.5f;

    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest ground walked on, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Highest ledge stepped up between neighbouring cells.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Layers that are ground.</summary>
    public int GroundMask { get; init; } = ~0;

    /// <summary>Layers that block the way.</summary>
    public int ObstacleMask { get; init; } = ~0;
}
