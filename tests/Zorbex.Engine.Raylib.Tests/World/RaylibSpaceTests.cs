/*
 * Checks the conversions from engine space to Raylib's mirrored space: points, model matrices,
 * triangle winding and colours. Each test compares a converted value with one worked out
 * separately, and none opens a window.
 */
using System.Numerics;
using Zorbex.Engine.Raylib.World;

namespace Zorbex.Engine.Raylib.Tests.World;

public class RaylibSpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-80f, 200f, 5f)]
    public void A_mirrored_model_matrix_moves_mirrored_points_where_the_engine_moves_them(float x, float y, float z)
    {
        // Row-vector order: scale first, then rotation, then translation. Unequal scales and
        // offsets make a swapped axis or order show up.
        var engine = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(x, y, z)) * Matrix4x4.CreateTranslation(3f, -1f, 7f);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        // Raylib's matrices are column-major: transposing back gives one System.Numerics can apply.
        var inRaylib = Vector3.Transform(RaylibSpace.Point(p), Matrix4x4.Transpose(RaylibSpace.Model(engine)));
        // Moving in the engine and then mirroring must equal mirroring first and then applying the
        // converted matrix.
        var expected = RaylibSpace.Point(Vector3.Transform(p, engine));
        Assert.True(Vector3.Distance(expected, inRaylib) < 1e-4f, $"{expected} vs {inRaylib}");
    }

    [Fact]
    public void Mirroring_a_triangle_and_swapping_two_corners_keeps_it_facing_out()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 1, 0);
        var outward = Vector3.Cross(b - a, c - a);
        var ra = RaylibSpace.Point(a);
        var rb = RaylibSpace.Point(b);
        var rc = RaylibSpace.Point(c);
        // Mirroring one axis reverses the winding, and taking c before b reverses it back, so the
        // face agrees with the mirrored outward normal.
        var face = Vector3.Cross(rc - ra, rb - ra);
        Assert.True(Vector3.Dot(face, RaylibSpace.Point(outward)) > 0f);
    }

    [Fact]
    public void Colours_convert_to_bytes_with_rounding_and_clamping()
    {
        // 0.5 x 255 is 127.5, which must round to 128 rather than truncate to 127; -1 and 2 must
        // clamp instead of wrapping.
        var c = RaylibSpace.Color(new Color(1f, 0.5f, -1f, 2f));
        Assert.Equal((byte)255, c.R);
        Assert.Equal((byte)128, c.G);
        Assert.Equal((byte)0, c.B);
        Assert.Equal((byte)255, c.A);
    }
}
