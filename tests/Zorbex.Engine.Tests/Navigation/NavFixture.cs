using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Tests.Physics;

namespace Zorbex.Engine.Tests.Navigation;

/// <summary>
/// A 40 m floor with walls that make paths bend: a long wall across the middle open at both ends,
/// two staggered walls on the far side, and a closed pen whose inside no path can reach.
/// </summary>
internal static class NavFixture
{
    public static readonly NavMeshBuildSettings Settings = new()
    {
        Min = new Vector3(-20f, -5f, -20f),
        Max = new Vector3(20f, 20f, 20f),
        GroundMask = 1 << TestLayers.Ground,
        ObstacleMask = ~(1 << TestLayers.Ground),
    };

    /// <summary>The middle of the pen.</summary>
    public static readonly Vector3 InsidePen = new(-12f, 0f, 12f);

    public static NavGrid Build()
    {
        Shapes.Floor();
        Wall(new Vector3(0f, 1.5f, 0f), new Vector3(16f, 3f, 1f));
        Wall(new Vector3(6f, 1.5f, 8f), new Vector3(1f, 3f, 12f));
        Wall(new Vector3(12f, 1.5f, 12f), new Vector3(1f, 3f, 12f));
        // The pen: 8 m outside, walls 1 m thick, its inside walkable but shut in.
        Wall(new Vector3(-12f, 1.5f, 8.5f), new Vector3(8f, 3f, 1f));
        Wall(new Vector3(-12f, 1.5f, 15.5f), new Vector3(8f, 3f, 1f));
        Wall(new Vector3(-15.5f, 1.5f, 12f), new Vector3(1f, 3f, 8f));
        Wall(new Vector3(-8.5f, 1.5f, 12f), new Vector3(1f, 3f, 8f));
        return NavMesh.Build(Settings);
    }

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    public static Vector3 CellCentre(NavGrid grid, int k)
    {
        var s = grid.Settings;
        return new Vector3(s.Min.X + (k % grid.Width + 0.5f) * s.CellSize, 0f, s.Min.Z + (k / grid.Width + 0.5f) * s.CellSize);
    }
}
