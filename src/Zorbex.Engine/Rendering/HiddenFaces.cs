using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// The triangles of an opaque merged set that no eye outside its boxes can see: a triangle wholly
/// inside another member that is a closed box, or lying on one of that box's faces and facing into
/// it (where two boxes touch face to face, both touching faces go). From outside, such a triangle is
/// either culled as a back face or behind the box's own near faces. A triangle on a box's face and
/// facing out, as the box's face does, stays: the two would fight for the same pixels.
/// </summary>
internal static class HiddenFaces
{
    // How far past a box's faces, in parts of its largest size, a corner still counts as on or in it.
    private const float Slack = 1e-4f;

    /// <summary>A member that hides what lies in it: a closed box, placed without a mirror.</summary>
    private readonly record struct Solid(int Member, Matrix4x4 ToBox, Vector3 Min, Vector3 Max, float Tolerance, Vector3 LowerBound, Vector3 UpperBound);

    /// <summary>
    /// Leaves out of the merged arrays (the members' corners and triangles in member order, as
    /// <paramref name="members"/> placed them) the triangles that cannot be seen, and the corners only they used.
    /// </summary>
    public static void Drop(IReadOnlyList<(Mesh Mesh, Matrix4x4 Local)> members, ref Vector3[] pos, ref Vector3[] nor, ref Vector2[] uv, ref Color[] col, ref int[] tri)
    {
        var solids = new List<Solid>();
        for (var n = 0; n < members.Count; n++)
        {
            var (m, local) = members[n];
            if (local.GetDeterminant() <= 0f || !IsClosedBox(m, out var min, out var max) || !Matrix4x4.Invert(local, out var toBox)) continue;
            var lower = new Vector3(float.MaxValue);
            var upper = new Vector3(float.MinValue);
            for (var c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z), local);
                lower = Vector3.Min(lower, p);
                upper = Vector3.Max(upper, p);
            }
            var size = max - min;
            var tolerance = Slack * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            var reach = Slack * MathF.Max((upper - lower).X, MathF.Max((upper - lower).Y, (upper - lower).Z));
            solids.Add(new Solid(n, toBox, min, max, tolerance, lower - new Vector3(reach), upper + new Vector3(reach)));
        }
        if (solids.Count == 0) return;

        var keep = new bool[tri.Length / 3];
        var kept = 0;
        int member = 0, memberEnd = members.Count > 0 ? members[0].Mesh.Triangles.Length : 0;
        for (var t = 0; t + 2 < tri.Length; t += 3)
        {
            while (t >= memberEnd && member + 1 < members.Count) memberEnd += members[++member].Mesh.Triangles.Length;
            var hidden = false;
            foreach (var s in solids)
                if (s.Member != member && Hides(s, pos[tri[t]], pos[tri[t + 1]], pos[tri[t + 2]]))
                {
                    hidden = true;
                    break;
                }
            if (hidden) continue;
            keep[t / 3] = true;
            kept++;
        }
        if (kept == keep.Length) return;

        // The corners the kept triangles use, in their old order.
        var newIndex = new int[pos.Length];
        Array.Fill(newIndex, -1);
        var corners = 0;
        for (var k = 0; k < keep.Length; k++)
        {
            if (!keep[k]) continue;
            for (var j = 0; j < 3; j++)
                if (newIndex[tri[k * 3 + j]] < 0) newIndex[tri[k * 3 + j]] = 0;
        }
        for (var i = 0; i < newIndex.Length; i++)
            if (newIndex[i] == 0) newIndex[i] = ++corners - 1;
            else newIndex[i] = -1;
        var newPos = new Vector3[corners];
        var newNor = new Vector3[corners];
        var newUv = new Vector2[corners];
        var newCol = col.Length == pos.Length ? new Color[corners] : col;
        for (var i = 0; i < pos.Length; i++)
        {
            var to = newIndex[i];
            if (to < 0) continue;
            newPos[to] = pos[i];
            newNor[to] = nor[i];
            newUv[to] = uv[i];
            if (newCol != col) newCol[to] = col[i];
        }
        var newTri = new int[kept * 3];
        var w = 0;
        for (var k = 0; k < keep.Length; k++)
        {
            if (!keep[k]) continue;
            for (var j = 0; j < 3; j++) newTri[w++] = newIndex[tri[k * 3 + j]];
        }
        (pos, nor, uv, col, tri) = (newPos, newNor, newUv, newCol, newTri);
    }

    /// <summary>Whether the triangle a, b, c lies in <paramref name="s"/> and is not one of its faces' own fellows facing out.</summary>
    private static bool Hides(in Solid s, Vector3 a, Vector3 b, Vector3 c)
    {
        if (!Within(a, s.LowerBound, s.UpperBound) || !Within(b, s.LowerBound, s.UpperBound) || !Within(c, s.LowerBound, s.UpperBound)) return false;
        var qa = Vector3.Transform(a, s.ToBox);
        var qb = Vector3.Transform(b, s.ToBox);
        var qc = Vector3.Transform(c, s.ToBox);
        var slack = new Vector3(s.Tolerance);
        var lo = s.Min - slack;
        var hi = s.Max + slack;
        if (!Within(qa, lo, hi) || !Within(qb, lo, hi) || !Within(qc, lo, hi)) return false;
        // The way the triangle faces, in the box's own space (no mirror between: the same side).
        var facing = Vector3.Cross(qb - qa, qc - qa);
        for (var axis = 0; axis < 3; axis++)
        {
            float fa = qa[axis], fb = qb[axis], fc = qc[axis], f = facing[axis];
            var onMax = fa >= s.Max[axis] - s.Tolerance && fb >= s.Max[axis] - s.Tolerance && fc >= s.Max[axis] - s.Tolerance;
            var onMin = fa <= s.Min[axis] + s.Tolerance && fb <= s.Min[axis] + s.Tolerance && fc <= s.Min[axis] + s.Tolerance;
            if ((onMax && f > 0f) || (onMin && f < 0f)) return false;
        }
        return true;
    }

    private static bool Within(Vector3 p, Vector3 lo, Vector3 hi) =>
        p.X >= lo.X && p.Y >= lo.Y && p.Z >= lo.Z && p.X <= hi.X && p.Y <= hi.Y && p.Z <= hi.Z;

    /// <summary>
    /// Whether <paramref name="mesh"/> is the closed surface of its bounds' box: twelve triangles on
    /// its corners, two to a face, covering each face and facing out.
    /// </summary>
    public static bool IsClosedBox(Mesh mesh, out Vector3 min, out Vector3 max)
    {
        var b = mesh.Bounds;
        min = b.Min;
        max = b.Max;
        var tris = mesh.Triangles;
        var v = mesh.Vertices;
        if (tris.Length != 36) return false;
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return false;
        var tolerance = Slack * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // For each face (axis * 2 + 1 for the max side): the corner bits of its two triangles.
        Span<int> first = stackalloc int[6];
        Span<int> second = stackalloc int[6];
        first.Fill(-1);
        second.Fill(-1);
        Span<int> corner = stackalloc int[3];
        for (var t = 0; t < 36; t += 3)
        {
            var bits = 0;
            for (var j = 0; j < 3; j++)
            {
                if ((uint)tris[t + j] >= (uint)v.Length) return false;
                var p = v[tris[t + j]];
                var c = 0;
                for (var axis = 0; axis < 3; axis++)
                {
                    if (MathF.Abs(p[axis] - max[axis]) <= tolerance) c |= 1 << axis;
                    else if (MathF.Abs(p[axis] - min[axis]) > tolerance) return false;
                }
                corner[j] = c;
                bits |= 1 << c;
            }
            // The face all three corners share.
            var face = -1;
            for (var axis = 0; axis < 3 && face < 0; axis++)
            {
                var m = 1 << axis;
                if ((corner[0] & m) == (corner[1] & m) && (corner[0] & m) == (corner[2] & m)) face = axis * 2 + ((corner[0] & m) != 0 ? 1 : 0);
            }
            if (face < 0 || corner[0] == corner[1] || corner[0] == corner[2] || corner[1] == corner[2]) return false;
            var facing = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]])[face / 2];
            if (face % 2 == 1 ? facing <= 0f : facing >= 0f) return false;
            if (first[face] < 0) first[face] = bits;
            else if (second[face] < 0) second[face] = bits;
            else return false;
        }
        for (var face = 0; face < 6; face++)
        {
            // Two triangles cover a square when they share only a diagonal: two corners differing on both of the face's axes.
            var shared = first[face] & second[face];
            if (second[face] < 0 || System.Numerics.BitOperations.PopCount((uint)shared) != 2) return false;
            var pair = -1;
            var other = -1;
            for (var c = 0; c < 8; c++)
                if ((shared & (1 << c)) != 0)
                {
                    if (pair < 0) pair = c;
                    else other = c;
                }
            if (System.Numerics.BitOperations.PopCount((uint)(pair ^ other)) != 2) return false;
        }
        return true;
    }
}
