using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

/// <summary>
/// A robot's picture for lists: its menu model drawn once, three-quarter front, flat shaded, into a
/// small texture. Kept per design and paint job for the life of the game.
/// </summary>
public static class RobotPicture
{
    public const int Width = 200, Height = 120;

    // Kept per runtime: drawing builds a model whose parts take seeds from the runtime, so every run
    // in a fresh runtime draws (and takes) the same and plays the same.
    private static readonly Dictionary<(int Design, int Skin), Sprite> s_pictures = new();
    private static Runtime? s_picturesOf;

    // Seen from the front left and a little above; the light comes from above, over the viewer's shoulder.
    private static readonly Quaternion s_view = Quaternion.CreateFromYawPitchRoll(-35f * Mathx.Deg2Rad, 0f, 0f);
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.45f));

    /// <summary>The picture of design <paramref name="row"/> in paint job <paramref name="skinId"/>.</summary>
    public static Sprite of(RobotTable row, int skinId)
    {
        if (!ReferenceEquals(s_picturesOf, Runtime.Current))
        {
            s_pictures.Clear();
            s_picturesOf = Runtime.Current;
        }
        if (s_pictures.TryGetValue((row.id, skinId), out var sprite)) return sprite;
        var model = RobotModelBuilder.buildMenu(row);
        try
        {
            var body = Battle.Robot.RobotPaint.colorOf(row.id, skinId);
            sprite = Sprite.Create(draw(model, body));
        }
        finally
        {
            EngineObject.DestroyImmediate(model);
        }
        s_pictures[(row.id, skinId)] = sprite;
        return sprite;
    }

    private readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Color Color);

    internal static Texture2D draw(GameObject model, Color body)
    {
        var tris = new List<Tri>();
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18f * Mathx.Deg2Rad);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.GameObject.ActiveInHierarchy || r.GameObject.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
            var color = r.GameObject.Name.StartsWith("robot", StringComparison.Ordinal) ? body : r.SharedMaterial.Color;
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                tris.Add(new Tri(toView(v[t[i]], m, pitch), toView(v[t[i + 1]], m, pitch), toView(v[t[i + 2]], m, pitch), color));
            }
        }
        var tex = new Texture2D(Width, Height) { Name = "robot-picture" };
        tex.Fill(new Color(0f, 0f, 0f, 0f));
        if (tris.Count == 0)
        {
            tex.Apply();
            return tex;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var tri in tris)
            foreach (var p in new[] { tri.A, tri.B, tri.C })
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        var scale = MathF.Min((Width - 12f) / MathF.Max(maxX - minX, 1e-3f), (Height - 10f) / MathF.Max(maxY - minY, 1e-3f));
        var ox = Width / 2f + (minX + maxX) / 2f * scale;
        var oy = Height / 2f - (minY + maxY) / 2f * scale;
        var depth = new float[Width * Height];
        Array.Fill(depth, float.MaxValue);
        foreach (var tri in tris)
        {
            var n = Vector3.Cross(tri.B - tri.A, tri.C - tri.A);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // Either winding: the side towards the viewer (at +z, looking back along -z) is the lit one.
            if (n.Z < 0f) n = -n;
            var lit = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(n, s_light));
            var c = new Color(MathF.Min(1f, tri.Color.R * lit), MathF.Min(1f, tri.Color.G * lit), MathF.Min(1f, tri.Color.B * lit), 1f);
            fill(tex, depth, Screen(tri.A, scale, ox, oy), Screen(tri.B, scale, ox, oy), Screen(tri.C, scale, ox, oy), c);
        }
        tex.Apply();
        return tex;
    }

    private static Vector3 toView(Vector3 local, Matrix4x4 m, Quaternion pitch)
    {
        // The model faces +z, towards the viewer: turned about up, then tipped so its top shows.
        var w = Vector3.Transform(local, m);
        return Vector3.Transform(Vector3.Transform(w, s_view), pitch);
    }

    // Looking back along -z the view's right is -x; the texture's rows run top down.
    private static Vector3 Screen(Vector3 p, float scale, float ox, float oy) => new(-p.X * scale + ox, Height - (p.Y * scale + oy), p.Z);

    private static void fill(Texture2D tex, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var w0 = edge(b, c, px, py) / area;
                var w1 = edge(c, a, px, py) / area;
                var w2 = edge(a, b, px, py) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // Nearer is larger z.
                var z = -(w0 * a.Z + w1 * b.Z + w2 * c.Z);
                var i = y * Width + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                tex.SetPixel(x, y, color);
            }
    }

    private static float edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
