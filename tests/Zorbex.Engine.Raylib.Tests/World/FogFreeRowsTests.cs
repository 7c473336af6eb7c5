using System.Numerics;
using Zorbex.Engine.Raylib.World;

namespace Zorbex.Engine.Raylib.Tests.World;

public class FogFreeRowsTests
{
    private const float TanHalfFov = 0.57735f; // 60 degrees
    private const float Aspect = 16f / 9f;
    private const int Height = 180;

    // Camera poses over a floor 8 m below the bottom of its bounds: (pitch down, roll) in degrees, and the reach.
    public static TheoryData<float, float, float> Poses => new()
    {
        { 10f, 0f, 70f },   // behind a robot, as in battle
        { 40f, 0f, 30f },   // looking down steeply: the band reaches the bottom row and past the middle
        { 10f, 12f, 70f },  // rolled: the rows' ends differ
        { -20f, 0f, 70f },  // looking up: the floor's band is small or gone
        { 89f, 0f, 200f },  // straight down, all of it near
    };

    private static (Vector3 Forward, Vector3 Right, Vector3 Up) Axes(float pitch, float roll)
    {
        const float yaw = 0.3f;
        var p = pitch * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(yaw) * MathF.Cos(p));
        var right = Vector3.Transform(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)), Quaternion.CreateFromAxisAngle(forward, roll * MathF.PI / 180f));
        return (forward, right, Vector3.Cross(forward, right));
    }

    // Where a pixel's ray (column fx and row height fy in 0..1, from the bottom left) meets the plane 8 m down, or infinity.
    private static float Hit(Vector3 f, Vector3 r, Vector3 u, float fx, float fy)
    {
        var ray = Vector3.Normalize(f + r * ((2f * fx - 1f) * TanHalfFov * Aspect) + u * ((2f * fy - 1f) * TanHalfFov));
        return ray.Y < 0f ? 8f / -ray.Y : float.PositiveInfinity;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_pixel_in_the_band_meets_the_floor_within_the_reach_and_the_band_misses_few_rows_that_do(float pitch, float roll, float reach)
    {
        var (f, r, u) = Axes(pitch, roll);
        var (lo, hi) = FogFreeRows.Band(f, r, u, TanHalfFov, Aspect, Height, 8f, reach);

        bool RowNear(int row)
        {
            for (var i = 0; i <= 64; i++)
                if (Hit(f, r, u, i / 64f, (row + 0.5f) / Height) > reach) return false;
            return true;
        }
        for (var row = lo; row < hi; row++) Assert.True(RowNear(row), $"row {row} of the band {lo}..{hi} shows the floor beyond {reach} m");
        // The band is every row whose pixels are all near, give or take the one a row's edges take from it.
        var near = Enumerable.Range(0, Height).Where(RowNear).ToList();
        var band = Math.Max(0, hi - lo);
        Assert.InRange(band, Math.Max(0, near.Count - 2), near.Count);
        if (band > 0) Assert.All(near, row => Assert.InRange(row, lo - 1, hi));
    }

    [Fact]
    public void A_camera_below_the_floor_or_no_reach_gives_no_band()
    {
        var (f, r, u) = Axes(10f, 0f);
        Assert.Equal((0, 0), FogFreeRows.Band(f, r, u, TanHalfFov, Aspect, Height, -1f, 70f));
        Assert.Equal((0, 0), FogFreeRows.Band(f, r, u, TanHalfFov, Aspect, Height, 8f, 0f));
    }
}
