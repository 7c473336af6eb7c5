using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Navigation;

/// <summary>The current runtime's walkable area: build it once an arena stands, then sample points and find paths on it.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationSystem Nav => Runtime.Current.GetSystem<NavigationSystem>();

    /// <summary>Builds the walkable grid from the colliders now in the world and makes it current.</summary>
    public static NavGrid Build(NavMeshBuildSettings settings)
    {
        var grid = NavGrid.Build(Runtime.Current.GetSystem<PhysicsWorld>(), settings);
        Nav.Grid = grid;
        return grid;
    }

    public static void Clear() => Nav.Grid = null;

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>. Every walkable cell is area 1.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit(sourcePosition, float.PositiveInfinity, false);
        if ((areaMask & 1) == 0 || Nav.Grid is not { } grid) return false;
        return grid.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>Whether <see cref="CalculatePath"/> from the one point to the other would give a complete path, found without a search.</summary>
    public static bool PathConnects(Vector3 sourcePosition, Vector3 targetPosition, int areaMask) =>
        (areaMask & 1) != 0 && Nav.Grid is { } grid && grid.Connects(sourcePosition, targetPosition);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if ((areaMask & 1) == 0 || Nav.Grid is not { } grid) return false;
        return grid.CalculatePath(sourcePosition, targetPosition, path);
    }
}
