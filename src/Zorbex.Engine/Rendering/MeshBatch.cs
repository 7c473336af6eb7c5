using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// The static parts of a model, drawn as one mesh for each set of parts under one parent that look
/// alike. A part is static when it is a leaf object holding only a mesh filter and a renderer (no
/// collider, behaviour or children of its own, which is where the game moves, animates or swaps
/// things), found when the model is built: <see cref="Build"/>, the content builder's last step.
/// Each frame a part still has to be where it was built (same parent and local pose, same mesh) to
/// join; a part that is hidden, destroyed or moved is left to draw by itself or not at all, and parts
/// join one mesh only while their material and property block are the same, so colour changes and
/// flashes show as they would unmerged. The merged geometry of a set of parts is made on its first
/// draw and shared by every copy of the model.
/// </summary>
public sealed class MeshBatch : Behaviour
{
    // Parts ordered by parent; one group per parent. Flat arrays: the object cloner points them at a copy's own parts.
    private MeshRenderer[] _parts = [];
    private Transform[] _anchors = [];
    private Mesh[] _meshes = [];
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _scales = [];
    private int[] _groupStart = [0];
    private Shapes _shapes = new();

    /// <summary>The merged meshes of one model and its copies, by group and set of parts.</summary>
    private sealed class Shapes
    {
        public readonly Dictionary<(int Group, ulong Parts), Mesh> Meshes = new();
    }

    /// <summary>Parts held, in all groups.</summary>
    public int PartCount => _parts.Length;

    /// <summary>Merged meshes made so far (shared with the model's copies).</summary>
    public int MergedMeshCount => _shapes.Meshes.Count;

    /// <summary>Whether <paramref name="renderer"/> is one of the static parts.</summary>
    public bool Holds(MeshRenderer renderer) => Array.IndexOf(_parts, renderer) >= 0;

    /// <summary>Finds the static parts under <paramref name="root"/> and adds the batch that draws them.</summary>
    public static MeshBatch Build(GameObject root)
    {
        var batch = root.GetComponent<MeshBatch>() ?? root.AddComponent<MeshBatch>();
        var parts = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var go = r.GameObject;
            if (go == root || go.Transform.Parent is null || go.Transform.ChildCount > 0) continue;
            if (go.Components.Count != 3 || go.GetComponent<MeshFilter>()?.SharedMesh is null) continue;
            if (r.SharedMaterials.Length != 1) continue;
            parts.Add(r);
        }
        // Parents in the order first met, parts in tree order within each.
        var order = new List<Transform>();
        foreach (var p in parts)
            if (!order.Contains(p.Transform.Parent!)) order.Add(p.Transform.Parent!);
        var groups = new List<int> { 0 };
        var sorted = new List<MeshRenderer>();
        foreach (var anchor in order)
        {
            var inGroup = 0;
            foreach (var p in parts)
            {
                if (p.Transform.Parent != anchor) continue;
                // A group's parts are told apart by the bits of one word.
                if (inGroup == 64) { groups.Add(sorted.Count); inGroup = 0; }
                sorted.Add(p);
                inGroup++;
            }
            groups.Add(sorted.Count);
        }
        batch._parts = sorted.ToArray();
        batch._anchors = sorted.Select(p => p.Transform.Parent!).ToArray();
        batch._meshes = sorted.Select(p => p.GetComponent<MeshFilter>()!.SharedMesh!).ToArray();
        batch._positions = sorted.Select(p => p.Transform.LocalPosition).ToArray();
        batch._rotations = sorted.Select(p => p.Transform.LocalRotation).ToArray();
        batch._scales = sorted.Select(p => p.Transform.LocalScale).ToArray();
        batch._groupStart = groups.ToArray();
        batch._shapes = new Shapes();
        return batch;
    }

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Made(this);

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<RenderWorld>().Gone(this);

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);

    /// <summary>
    /// Adds the merged draws <paramref name="camera"/> sees to <paramref name="list"/> and marks their
    /// parts as drawn in frame <paramref name="stamp"/>. Parts that cannot join are left unmarked.
    /// </summary>
    internal void Collect(Camera camera, MeshDrawList list, int stamp)
    {
        for (var g = 0; g + 1 < _groupStart.Length; g++)
        {
            int from = _groupStart[g], to = _groupStart[g + 1];
            ulong ready = 0;
            for (var i = from; i < to; i++)
                if (CanJoin(i)) ready |= 1UL << (i - from);
            while (ready != 0)
            {
                var first = from + System.Numerics.BitOperations.TrailingZeroCount(ready);
                var lead = _parts[first];
                ulong alike = 0;
                for (var i = first; i < to; i++)
                {
                    var bit = 1UL << (i - from);
                    if ((ready & bit) != 0 && LookAlike(lead, _parts[i])) alike |= bit;
                }
                ready &= ~alike;
                if ((alike & (alike - 1)) == 0) continue; // a part alone draws as itself
                var mesh = Merged(g, alike);
                var anchor = _anchors[first];
                var matrix = anchor.LocalToWorldMatrix;
                var bounds = mesh.Bounds.Transformed(matrix);
                for (var bits = alike; bits != 0; bits &= bits - 1)
                    _parts[from + System.Numerics.BitOperations.TrailingZeroCount(bits)].DrawnInFrame = stamp;
                if (!camera.CanSee(bounds, lead.GameObject.Layer)) continue;
                list.Add(mesh, lead, matrix, bounds, camera);
            }
        }
    }

    private bool CanJoin(int i)
    {
        var r = _parts[i];
        if (r.IsDestroyed || !r.IsActiveAndEnabled) return false;
        var t = r.Transform;
        return t.Parent == _anchors[i] && t.LocalPosition == _positions[i] && t.LocalRotation == _rotations[i]
            && t.LocalScale == _scales[i] && r.Mesh == _meshes[i];
    }

    private static bool LookAlike(MeshRenderer a, MeshRenderer b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (!ReferenceEquals(a.SharedMaterial, b.SharedMaterial) || a.GameObject.Layer != b.GameObject.Layer) return false;
        var ba = a.Block;
        var bb = b.Block;
        var emptyA = ba is null || ba.IsEmpty;
        var emptyB = bb is null || bb.IsEmpty;
        if (emptyA || emptyB) return emptyA == emptyB;
        return ba!.SameValues(bb!);
    }

    private Mesh Merged(int group, ulong parts)
    {
        if (_shapes.Meshes.TryGetValue((group, parts), out var mesh)) return mesh;
        var from = _groupStart[group];
        var members = new List<(Mesh Mesh, Matrix4x4 Local)>();
        for (var bits = parts; bits != 0; bits &= bits - 1)
        {
            var i = from + System.Numerics.BitOperations.TrailingZeroCount(bits);
            members.Add((_meshes[i], Matrix4x4.CreateScale(_scales[i]) * Matrix4x4.CreateFromQuaternion(_rotations[i]) * Matrix4x4.CreateTranslation(_positions[i])));
        }
        mesh = Merge(members);
        _shapes.Meshes[(group, parts)] = mesh;
        return mesh;
    }

    /// <summary>One mesh of <paramref name="members"/>, each placed by its matrix (parts without vertex colours come out white, as drawn).</summary>
    public static Mesh Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Local)> members)
    {
        int vertices = 0, indices = 0;
        var colors = false;
        foreach (var (m, _) in members)
        {
            vertices += m.VertexCount;
            indices += m.Triangles.Length;
            colors |= m.Colors.Length == m.VertexCount && m.VertexCount > 0;
        }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colors ? new Color[vertices] : [];
        var tri = new int[indices];
        int v = 0, t = 0;
        foreach (var (m, local) in members)
        {
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var k = 0; k < m.VertexCount; k++)
            {
                pos[v + k] = Vector3.Transform(m.Vertices[k], local);
                nor[v + k] = k < m.Normals.Length ? Mathx.NormalizeSafe(Vector3.TransformNormal(m.Normals[k], normalMatrix)) : Vector3.UnitY;
                uv[v + k] = k < m.Uv.Length ? m.Uv[k] : default;
                if (colors) col[v + k] = m.Colors.Length == m.VertexCount ? m.Colors[k] : Color.White;
            }
            // Triangles keep their order even under a mirroring scale: they face the way they did drawn one by one.
            var src = m.Triangles;
            for (var k = 0; k < src.Length; k++) tri[t + k] = src[k] + v;
            v += m.VertexCount;
            t += src.Length;
        }
        return new Mesh { Name = "merged", Vertices = pos, Normals = nor, Uv = uv, Colors = col, Triangles = tri };
    }
}
