using System.Numerics;

namespace Zorbex.Engine.Raylib.World;

/// <summary>
/// The engine is left-handed (z forward) and raylib right-handed: a point crosses over by mirroring
/// z, a transform by mirroring on both sides, and triangles flip their winding.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix as raylib takes it (its own space, column-major order).</summary>
    public static Matrix4x4 Model(Matrix4x4 engine) => Matrix4x4.Transpose(s_mirror * engine * s_mirror);

    public static Raylib_cs.Color Color(Color c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
