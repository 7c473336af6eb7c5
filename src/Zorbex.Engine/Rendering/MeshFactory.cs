using System.Numerics;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin unless said otherwise: the robots, guns and arenas are
/// built from these. Unit meshes are shared; sized ones are new each call.
/// </summary>
public static class MeshFactory
{
    private static Mesh? s_cube, s_sphere, s_capsule, s_cylinder, s_plane, s_cone;

    /// <summary>The shared mesh of a primitive (cube 1, sphere diameter 1, capsule 1 × 2, cylinder 1 × 2, plane 10 × 10, cone 1 × 1).</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => s_cube ??= Box(Vector3.One),
        PrimitiveType.Sphere => s_sphere ??= Sphere(0.5f),
        PrimitiveType.Capsule => s_capsule ??= Capsule(0.5f, 2f),
        PrimitiveType.Cylinder => s_cylinder ??= Cylinder(0.5f, 2f),
        PrimitiveType.Plane => s_plane ??= Plane(10f, 10f),
        _ => s_cone ??= Cone(0.5f, 1f),
    };

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var start = v.Count;
            var c = normal * h;
            var hu = u * h;
            var hw = w * h;
            v.Add(c - hu - hw); v.Add(c + hu - hw); v.Add(c + hu + hw); v.Add(c - hu + hw);
            for (var i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        // u × w = normal for each face.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return Build("Box", v, n, uv, tris);
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16) => WithCoarse("Sphere", radius, 0f, segments, rings);

    /// <summary>A capsule along y, <paramref name="height"/> overall including the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 16) =>
        WithCoarse("Capsule", radius, MathF.Max(0f, height * 0.5f - radius), segments, rings + rings % 2);

    // A round body with coarse copies hung on it, each of half the segments and rings of the one before, for when it is small on screen.
    private static Mesh WithCoarse(string name, float radius, float halfCore, int segments, int rings)
    {
        var mesh = RoundBody(name, radius, halfCore, segments, rings);
        for (var finer = mesh; ; )
        {
            int coarseSegments = segments / 2, coarseRings = rings / 2 + rings / 2 % 2;
            if (coarseSegments < 6 || coarseRings < 4) return mesh;
            var coarse = RoundBody(name, radius, halfCore, coarseSegments, coarseRings);
            finer.SetCoarse(coarse, RoundBodyError(radius, coarseSegments, coarseRings));
            (finer, segments, rings) = (coarse, coarseSegments, coarseRings);
        }
    }

    /// <summary>
    /// How far inside the true round surface a round body of <paramref name="segments"/> and
    /// <paramref name="rings"/> gets at most (the middle of a face): a finer body lies between the two.
    /// </summary>
    public static float RoundBodyError(float radius, int segments, int rings) =>
        radius * (1f - MathF.Cos(MathF.PI / segments) * MathF.Cos(MathF.PI / (2f * rings)));

    private static Mesh RoundBody(string name, float radius, float halfCore, int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        var rows = 0;
        for (var i = 0; i <= rings; i++)
        {
            // A capsule repeats the equator row, once for each half.
            var copies = halfCore > 0f && i == rings / 2 ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var theta = MathF.PI * i / rings;
                var shift = halfCore > 0f ? (i < rings / 2 || i == rings / 2 && copy == 0 ? halfCore : -halfCore) : 0f;
                for (var j = 0; j <= segments; j++)
                {
                    var phi = 2f * MathF.PI * j / segments;
                    var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    v.Add(dir * radius + new Vector3(0f, shift, 0f));
                    n.Add(dir);
                    uv.Add(new Vector2(j / (float)segments, 1f - i / (float)rings));
                }
                rows++;
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = r * stride + j;
                var b = a + stride;
                tris.AddRange(new[] { a, a + 1, b + 1, a, b + 1, b });
            }
        }
        return Build(name, v, n, uv, tris);
    }

    /// <summary>A cylinder along y, <paramref name="height"/> tall, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => TaperedWithCoarse("Cylinder", radius, radius, height, segments);

    /// <summary>A cone along y: base of <paramref name="radius"/> at −height/2, point at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) => TaperedWithCoarse("Cone", radius, 0.0001f, height, segments);

    // A tapered body with coarse copies hung on it, each of half the segments of the one before; its sides get no further in than an edge's middle.
    private static Mesh TaperedWithCoarse(string name, float bottom, float top, float height, int segments)
    {
        var mesh = Tapered(name, bottom, top, height, segments);
        for (var finer = mesh; segments / 2 >= 6; segments /= 2)
        {
            var coarse = Tapered(name, bottom, top, height, segments / 2);
            finer.SetCoarse(coarse, MathF.Max(bottom, top) * (1f - MathF.Cos(MathF.PI / (segments / 2))));
            finer = coarse;
        }
        return mesh;
    }

    private static Mesh Tapered(string name, float bottom, float top, float height, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        var h = height * 0.5f;
        var slope = (bottom - top) / height;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var normal = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            v.Add(radial * bottom - new Vector3(0f, h, 0f)); n.Add(normal); uv.Add(new(j / (float)segments, 0f));
            v.Add(radial * top + new Vector3(0f, h, 0f)); n.Add(normal); uv.Add(new(j / (float)segments, 1f));
        }
        for (var j = 0; j < segments; j++)
        {
            var a = j * 2;
            tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        foreach (var (y, r, ny) in new[] { (-h, bottom, -1f), (h, top, 1f) })
        {
            var centre = v.Count;
            v.Add(new Vector3(0f, y, 0f)); n.Add(new Vector3(0f, ny, 0f)); uv.Add(new(0.5f, 0.5f));
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                v.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r)); n.Add(new Vector3(0f, ny, 0f));
                uv.Add(new(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
            }
            for (var j = 0; j < segments; j++) tris.AddRange(new[] { centre, centre + 1 + j, centre + 2 + j });
        }
        return Build(name, v, n, uv, tris);
    }

    /// <summary>A flat rectangle in the xz plane facing up, split into cells for per-vertex lighting and fog.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int cells = 10)
    {
        var mesh = Grid("Plane", cells + 1, cells + 1, sizeX, sizeZ, (_, _) => 0f, (_, _) => Vector3.UnitY);
        foreach (ref var p in mesh.Vertices.AsSpan()) p -= new Vector3(sizeX * 0.5f, 0f, sizeZ * 0.5f);
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The surface of a height field, its corner at the origin, as the terrain collider sees it.</summary>
    public static Mesh Terrain(HeightField field) =>
        Grid("Terrain", field.SamplesX, field.SamplesZ, field.SizeX, field.SizeZ, field.HeightAt, field.NormalAt);

    private static Mesh Grid(string name, int nx, int nz, float sizeX, float sizeZ, Func<float, float, float> height, Func<float, float, Vector3> normal)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x = i * sizeX / (nx - 1);
                var z = j * sizeZ / (nz - 1);
                v.Add(new Vector3(x, height(x, z), z));
                n.Add(normal(x, z));
                uv.Add(new Vector2(i / (float)(nx - 1), j / (float)(nz - 1)));
            }
        }
        for (var j = 0; j < nz - 1; j++)
        {
            for (var i = 0; i < nx - 1; i++)
            {
                var a = j * nx + i;
                tris.AddRange(new[] { a, a + 1, a + nx + 1, a, a + nx + 1, a + nx });
            }
        }
        return Build(name, v, n, uv, tris);
    }

    // Turns every triangle to face the way its vertex normals say, so generators need not care.
    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        for (var i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f)
            {
                tris[i + 1] = c;
                tris[i + 2] = b;
            }
        }
        return new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Triangles = tris.ToArray() };
    }
}
