using System.Numerics;

namespace Zorbex.Engine.Raylib.World;

/// <summary>
/// Which rows of a view show a floor under the camera only nearer than a distance (where linear fog
/// starts). A pixel's ray meets the floor no farther than where it leaves the floor's bounds through
/// their bottom, <c>drop</c> below the eye: a ray of unit direction d gets there within
/// <c>reach</c> when −d.y ≥ drop / reach. On the unnormalised ray r = forward + u·right + w·up that is
/// g = −r.y − k·|r| ≥ 0, and g is concave in (u, w): true at a row's two ends, it holds along the row, and
/// the rows where it holds at both edges make one band.
/// </summary>
internal static class FogFreeRows
{
    /// <summary>
    /// The band of rows, from <c>Lo</c> up to before <c>Hi</c> (counted from the bottom of a view
    /// <paramref name="height"/> pixels tall), where every pixel's ray meets the floor within
    /// <paramref name="reach"/>; empty (Hi ≤ Lo) when there is none.
    /// </summary>
    public static (int Lo, int Hi) Band(Vector3 forward, Vector3 right, Vector3 up, float tanHalfFov, float aspect, int height, float drop, float reach)
    {
        if (drop <= 0f || reach <= 0f || height <= 0) return (0, 0);
        var k = drop / reach;
        var tanX = tanHalfFov * aspect;
        bool Clear(int edge)
        {
            var w = (2f * edge / height - 1f) * tanHalfFov;
            for (var side = -1; side <= 1; side += 2)
            {
                var ray = forward + right * (side * tanX) + up * w;
                if (-ray.Y - k * ray.Length() < 0f) return false;
            }
            return true;
        }
        int lo = 0, hi = 0;
        var below = Clear(0);
        for (var row = 0; row < height; row++)
        {
            var above = Clear(row + 1);
            if (below && above)
            {
                if (hi <= lo) lo = row;
                hi = row + 1;
            }
            else if (hi > lo) break;
            below = above;
        }
        return (lo, hi);
    }
}
