using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// The static parts of a model, drawn as one mesh for each set of parts that look alike and hang,
/// through objects that have not moved since the build, from one anchor. A part is static when it is a
/// leaf object holding only a mesh filter and a renderer (no collider, behaviour or children of its own,
/// which is where the game moves, animates or swaps things), found when the model is built:
/// <see cref="Build"/>, the content builder's last step. The model's root is the first anchor; an object
/// between a part and the root that moves (a turning head, a slot taken into the first-person view)
/// becomes an anchor of its own from the frame it first moves, so the parts below it keep merging among
/// themselves and follow it. Each frame a part still has to be where it was built (same parent and
/// local pose, same mesh) to join; a part that is hidden, destroyed or moved is left to draw by itself
/// or not at all, and parts join one mesh only while their material and property block are the same, so
/// colour changes and flashes show as they would unmerged. Parts in materials of a plain colour (nothing
/// but a colour, opaque) merge across those materials: each part's colour goes into the mesh's corners
/// and the mesh draws in white, which the shader multiplies out to the same picture; a part whose
/// material or its colour is no longer the one written leaves the mesh. The merged geometry of a set of parts is
/// made on its first draw and shared by every copy of the model. A model hung on another one (a gun
/// in a robot's slot) leaves its parts to the batch above it, which gathers them on the first frame it
/// hangs there, so alike parts of the two merge too; copies with the same models hung on them share
/// those meshes as well.
/// </summary>
public sealed class MeshBatch : Behaviour
{
    // A set of parts is told apart by the bits of one word: parts are taken in runs of this many.
    private const int RunLength = 64;

    // Flat arrays: the object cloner points them at a copy's own objects and gives a copy its own values.
    // Parts, those of one material next to each other (so they fall in one run), in tree order within it;
    // the parts of models hung on this one follow, model by model.
    private MeshRenderer[] _parts = [];
    private Mesh[] _meshes = [];
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _scales = [];
    private int[] _partParent = [];
    // Each part's material when gathered, whether it is a plain colour, and that colour.
    private Material[] _materials = [];
    private bool[] _plain = [];
    private Color[] _plainColors = [];

    // The objects between the parts and the root, parents first; 0 is the root.
    private Transform[] _nodes = [];
    private int[] _nodeParent = [];
    private Vector3[] _nodePositions = [];
    private Quaternion[] _nodeRotations = [];
    private Vector3[] _nodeScales = [];

    // This copy's anchors (an object that has moved stays one) and each part's nearest anchor this frame.
    private bool[] _anchor = [];
    private int[] _partAnchor = [];
    private Shapes _shapes = new();

    // The model's own meshes as built (the ones its copies share), and the batches of the models hung
    // on it whose parts this one holds now.
    private Shapes _ownShapes = new();
    private MeshBatch[] _guests = [];
    private int _ownParts, _ownNodes;

    // The batch above this one, looked up again only when this object's parent changes.
    private MeshBatch? _host;
    private Transform? _hostFoundUnder;

    /// <summary>The merged meshes of one model and its copies, by anchor, run and set of parts.</summary>
    private sealed class Shapes
    {
        public readonly Dictionary<(int Anchor, int Run, ulong Parts, bool Tinted, bool Solid), Mesh> Meshes = new();

        /// <summary>The meshes of this model with other models hung on it, by what hangs where.</summary>
        private readonly List<(Hung Guests, Shapes With)> _withGuests = new();

        public Shapes With(Hung guests)
        {
            foreach (var (g, with) in _withGuests)
                if (g.Same(guests)) return with;
            var made = new Shapes();
            _withGuests.Add((guests, made));
            return made;
        }
    }

    /// <summary>
    /// What decides the merged geometry of a model with others hung on it, beyond the model's own: the
    /// hung models (by their shapes), the object each hangs from, and the poses they were taken in with.
    /// </summary>
    private sealed record Hung(Shapes[] Guests, int[] Attach, float[] Poses)
    {
        public bool Same(Hung other) =>
            Guests.AsSpan().SequenceEqual(other.Guests) && Attach.AsSpan().SequenceEqual(other.Attach) && Poses.AsSpan().SequenceEqual(other.Poses);
    }

    /// <summary>Parts held.</summary>
    public int PartCount => _parts.Length;

    /// <summary>Merged meshes made so far (shared with the model's copies).</summary>
    public int MergedMeshCount => _shapes.Meshes.Count;

    /// <summary>Whether <paramref name="renderer"/> is one of the static parts.</summary>
    public bool Holds(MeshRenderer renderer) => Array.IndexOf(_parts, renderer) >= 0;

    /// <summary>Finds the static parts under <paramref name="root"/> and adds the batch that draws them.</summary>
    public static MeshBatch Build(GameObject root)
    {
        var batch = root.GetComponent<MeshBatch>() ?? root.AddComponent<MeshBatch>();
        batch.Gather();
        batch._shapes = batch._ownShapes = new Shapes();
        batch._guests = [];
        batch._ownParts = batch._parts.Length;
        batch._ownNodes = batch._nodes.Length;
        return batch;
    }

    /// <summary>
    /// Holds the model's own parts and those of every model hung below it now, each with the poses its
    /// own model was built in (those of the objects it hangs from as they are now), so copies carrying the
    /// same models in the same places share the merged meshes.
    /// </summary>
    private void TakeGuests()
    {
        var guests = GameObject.GetComponentsInChildren<MeshBatch>(true).Where(b => b != this).ToArray();
        var parts = _parts.Take(_ownParts).ToList();
        var meshes = _meshes.Take(_ownParts).ToList();
        var positions = _positions.Take(_ownParts).ToList();
        var rotations = _rotations.Take(_ownParts).ToList();
        var scales = _scales.Take(_ownParts).ToList();
        var partParent = _partParent.Take(_ownParts).ToList();
        var materials = _materials.Take(_ownParts).ToList();
        var plain = _plain.Take(_ownParts).ToList();
        var plainColors = _plainColors.Take(_ownParts).ToList();
        var nodes = _nodes.Take(_ownNodes).ToList();
        var nodeParent = _nodeParent.Take(_ownNodes).ToList();
        var nodePositions = _nodePositions.Take(_ownNodes).ToList();
        var nodeRotations = _nodeRotations.Take(_ownNodes).ToList();
        var nodeScales = _nodeScales.Take(_ownNodes).ToList();
        var attach = new List<int>();
        var poses = new List<float>();
        void AddNode(Transform t, int parent, Vector3 p, Quaternion r, Vector3 sc)
        {
            nodes.Add(t);
            nodeParent.Add(parent);
            nodePositions.Add(p);
            nodeRotations.Add(r);
            nodeScales.Add(sc);
        }
        void Note(Transform t)
        {
            var (p, r, sc) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            poses.AddRange([p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, sc.X, sc.Y, sc.Z]);
        }
        foreach (var g in guests)
        {
            // The objects between the guest and the nearest one already held, parents first, as they are now.
            var chain = new List<Transform>();
            var at = -1;
            for (var t = g.Transform.Parent; t is not null && (at = nodes.IndexOf(t)) < 0; t = t.Parent) chain.Add(t);
            if (at < 0) continue;
            for (var c = chain.Count - 1; c >= 0; c--)
            {
                AddNode(chain[c], at, chain[c].LocalPosition, chain[c].LocalRotation, chain[c].LocalScale);
                Note(chain[c]);
                at = nodes.Count - 1;
            }
            attach.Add(at);
            Note(g.Transform);
            var first = nodes.Count;
            AddNode(g.Transform, at, g.Transform.LocalPosition, g.Transform.LocalRotation, g.Transform.LocalScale);
            for (var k = 1; k < g._ownNodes; k++)
                AddNode(g._nodes[k], first + g._nodeParent[k], g._nodePositions[k], g._nodeRotations[k], g._nodeScales[k]);
            for (var i = 0; i < g._ownParts; i++)
            {
                parts.Add(g._parts[i]);
                meshes.Add(g._meshes[i]);
                positions.Add(g._positions[i]);
                rotations.Add(g._rotations[i]);
                scales.Add(g._scales[i]);
                partParent.Add(first + g._partParent[i]);
                materials.Add(g._materials[i]);
                plain.Add(g._plain[i]);
                plainColors.Add(g._plainColors[i]);
            }
        }
        var anchors = new bool[nodes.Count];
        Array.Copy(_anchor, anchors, _ownNodes);
        (_parts, _meshes, _positions, _rotations, _scales, _partParent) =
            (parts.ToArray(), meshes.ToArray(), positions.ToArray(), rotations.ToArray(), scales.ToArray(), partParent.ToArray());
        (_nodes, _nodeParent, _nodePositions, _nodeRotations, _nodeScales) =
            (nodes.ToArray(), nodeParent.ToArray(), nodePositions.ToArray(), nodeRotations.ToArray(), nodeScales.ToArray());
        (_materials, _plain, _plainColors) = (materials.ToArray(), plain.ToArray(), plainColors.ToArray());
        _anchor = anchors;
        _partAnchor = new int[_parts.Length];
        _guests = guests;
        _shapes = guests.Length == 0 ? _ownShapes : _ownShapes.With(new Hung(guests.Select(g => g._ownShapes).ToArray(), attach.ToArray(), poses.ToArray()));
    }

    private void Gather()
    {
        var root = GameObject;
        var batch = this;
        var found = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var go = r.GameObject;
            if (go == root || go.Transform.Parent is null || go.Transform.ChildCount > 0) continue;
            if (go.Components.Count != 3 || go.GetComponent<MeshFilter>()?.SharedMesh is null) continue;
            if (r.SharedMaterials.Length != 1) continue;
            found.Add(r);
        }
        // Materials in the order first met, parts in tree order within each.
        var materials = new List<Material>();
        foreach (var p in found)
            if (!materials.Contains(p.SharedMaterial)) materials.Add(p.SharedMaterial);
        var sorted = new List<MeshRenderer>(found.Count);
        foreach (var m in materials)
            foreach (var p in found)
                if (ReferenceEquals(p.SharedMaterial, m)) sorted.Add(p);

        // The objects on the way from each part up to the root, in tree order (parents before children).
        var between = new HashSet<Transform> { root.Transform };
        foreach (var p in sorted)
            for (var t = p.Transform.Parent; t is not null && t != root.Transform; t = t.Parent) between.Add(t);
        var nodes = root.GetComponentsInChildren<Transform>(true).Where(between.Contains).ToList();
        var index = new Dictionary<Transform, int>();
        for (var i = 0; i < nodes.Count; i++) index[nodes[i]] = i;

        batch._parts = sorted.ToArray();
        batch._meshes = sorted.Select(p => p.GetComponent<MeshFilter>()!.SharedMesh!).ToArray();
        batch._positions = sorted.Select(p => p.Transform.LocalPosition).ToArray();
        batch._rotations = sorted.Select(p => p.Transform.LocalRotation).ToArray();
        batch._scales = sorted.Select(p => p.Transform.LocalScale).ToArray();
        batch._partParent = sorted.Select(p => index[p.Transform.Parent!]).ToArray();
        batch._materials = sorted.Select(p => p.SharedMaterial).ToArray();
        batch._plain = batch._materials.Select(IsPlain).ToArray();
        batch._plainColors = batch._materials.Select(m => m.Color).ToArray();
        batch._nodes = nodes.ToArray();
        batch._nodeParent = nodes.Select(n => n == root.Transform ? -1 : index[n.Parent!]).ToArray();
        batch._nodePositions = nodes.Select(n => n.LocalPosition).ToArray();
        batch._nodeRotations = nodes.Select(n => n.LocalRotation).ToArray();
        batch._nodeScales = nodes.Select(n => n.LocalScale).ToArray();
        batch._anchor = new bool[nodes.Count];
        batch._anchor[0] = true;
        batch._partAnchor = new int[sorted.Count];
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
        if (Host() is { } host)
        {
            // The batch above draws these parts, and takes them in when they first hang there.
            if (Array.IndexOf(host._guests, this) < 0) host.TakeGuests();
            return;
        }
        FindAnchors();
        _recentAt = 0;
        for (var from = 0; from < _parts.Length; from += RunLength)
        {
            var to = Math.Min(from + RunLength, _parts.Length);
            // Which parts can join this frame, and which of those are still in their plain colour: each
            // asked once a part, as every set of the run is picked out of them.
            ulong ready = 0, plain = 0;
            var looks = s_looks ??= new Look[RunLength];
            for (var i = from; i < to; i++)
            {
                if (!CanJoin(i, stamp)) continue;
                var r = _parts[i];
                var block = r.Block;
                ref var look = ref looks[i - from];
                look = new Look(r.SharedMaterial, block is null || block.IsEmpty ? null : block, r.GameObject.Layer);
                ready |= 1UL << (i - from);
                if (PlainNow(i, look)) plain |= 1UL << (i - from);
            }
            while (ready != 0)
            {
                var firstBit = ready & (0UL - ready);
                var first = from + System.Numerics.BitOperations.TrailingZeroCount(ready);
                var lead = _parts[first];
                ref readonly var leadLook = ref looks[first - from];
                var anchor = _partAnchor[first];
                var tinted = (plain & firstBit) != 0;
                // Only parts of the lead's kind (plain or not) are looked at.
                var candidates = ready & (tinted ? plain : ~plain);
                ulong alike = 0;
                for (var bits = candidates; bits != 0; bits &= bits - 1)
                {
                    var i = from + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    if (_partAnchor[i] != anchor) continue;
                    if (tinted ? SameLook(leadLook, looks[i - from]) : i == first || LookAlike(leadLook, looks[i - from])) alike |= bits & (0UL - bits);
                }
                ready &= ~alike;
                if ((alike & (alike - 1)) == 0) continue; // a part alone draws as itself
                var mesh = Merged(anchor, from, alike, tinted, tinted || Solid(lead));
                var matrix = _nodes[anchor].LocalToWorldMatrix;
                var bounds = mesh.Bounds.Transformed(matrix);
                for (var bits = alike; bits != 0; bits &= bits - 1)
                    _parts[from + System.Numerics.BitOperations.TrailingZeroCount(bits)].DrawnInFrame = stamp;
                if (!camera.CanSee(bounds, lead.GameObject.Layer)) continue;
                if (tinted) list.Add(mesh, lead.SharedMaterial.Shader == "Unlit" ? s_plainUnlit : s_plainLit, null, matrix, bounds, camera);
                else list.Add(mesh, lead, matrix, bounds, camera);
            }
        }
    }

    private MeshBatch? Host()
    {
        var parent = Transform.Parent;
        if (parent != _hostFoundUnder || _host is { IsDestroyed: true })
        {
            _hostFoundUnder = parent;
            _host = null;
            // The topmost: a model hung on one that hangs on another joins the outermost one.
            for (var t = parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<MeshBatch>() is { } above) _host = above;
        }
        return _host is { IsActiveAndEnabled: true } ? _host : null;
    }

    /// <summary>Makes an anchor of every object that has moved since the build, and gives each part its nearest anchor.</summary>
    private void FindAnchors()
    {
        for (var k = 1; k < _nodes.Length; k++)
        {
            if (_anchor[k]) continue;
            var t = _nodes[k];
            if (t.IsDestroyed || t.Parent != _nodes[_nodeParent[k]] || t.LocalPosition != _nodePositions[k]
                || t.LocalRotation != _nodeRotations[k] || t.LocalScale != _nodeScales[k])
                _anchor[k] = true;
        }
        for (var i = 0; i < _parts.Length; i++)
        {
            var k = _partParent[i];
            while (!_anchor[k]) k = _nodeParent[k];
            _partAnchor[i] = k;
        }
    }

    private bool CanJoin(int i, int stamp)
    {
        var r = _parts[i];
        // Drawn already this frame: another batch holds it too.
        if (r.DrawnInFrame == stamp || r.IsDestroyed || !r.IsActiveAndEnabled) return false;
        var t = r.Transform;
        return t.Parent == _nodes[_partParent[i]] && t.LocalPosition == _positions[i] && t.LocalRotation == _rotations[i]
            && t.LocalScale == _scales[i] && r.Mesh == _meshes[i];
    }

    // What parts of plain colours draw merged with: white, so the colours baked into the mesh show as they were.
    private static readonly Material s_plainLit = new() { Name = "plainColours" };
    private static readonly Material s_plainUnlit = new("Unlit") { Name = "plainColoursUnlit" };

    /// <summary>
    /// A material that is only a colour (lit or unlit, opaque, no texture, glow or effect values): parts
    /// in such materials can merge across materials, each part's colour written into its corners.
    /// </summary>
    private static bool IsPlain(Material m) =>
        m.Shader is "Standard" or "Unlit" && m.RenderQueue <= 2500 && m.Color.A >= 0.999f && m.MainTextureScale == Vector2.One
        && m.MainTextureOffset == Vector2.Zero && m.HoldsOnlyColour();

    /// <summary>
    /// What a part that can join looks like this frame: its material, its property block (null when it has
    /// none or an empty one) and its layer, read once a part in a frame however many parts it is held against.
    /// </summary>
    private readonly record struct Look(Material Material, MaterialPropertyBlock? Block, int Layer);

    // The looks of the run being collected (battles may draw side by side on threads of their own).
    [ThreadStatic] private static Look[]? s_looks;

    /// <summary>Still in the plain colour it was gathered in, with no look of its own.</summary>
    private bool PlainNow(int i, in Look look) =>
        _plain[i] && ReferenceEquals(look.Material, _materials[i]) && look.Block is null && _materials[i].Surface.Color == _plainColors[i];

    private static bool SameLook(in Look a, in Look b) => a.Material.Shader == b.Material.Shader && a.Layer == b.Layer;

    private static bool LookAlike(in Look a, in Look b)
    {
        if (!ReferenceEquals(a.Material, b.Material) || a.Layer != b.Layer) return false;
        if (a.Block is null || b.Block is null) return a.Block is null && b.Block is null;
        return a.Block.SameValues(b.Block);
    }

    /// <summary>Drawn with nothing behind it showing through: an opaque material, its colour not made see-through by a block.</summary>
    private static bool Solid(MeshRenderer r)
    {
        if (MeshDrawList.IsTransparent(r.SharedMaterial)) return false;
        var block = r.Block;
        if (block is null) return true;
        return !(block.TryGetColor(Material.BaseColorProperty, out var c) || block.TryGetColor(Material.ColorProperty, out c)) || c.A >= 0.999f;
    }

    /// <summary>A set's merged mesh, as <see cref="Merged"/> found it in a frame: the sets come in the same order frame after frame.</summary>
    private readonly record struct Recent(Shapes Shapes, (int Anchor, int Run, ulong Parts, bool Tinted, bool Solid) Key, Mesh Mesh);

    // The sets of the last frame in the order they came, and how far this frame has got through them.
    private Recent[] _recent = [];
    private int _recentAt;

    private Mesh Merged(int anchor, int from, ulong parts, bool tinted, bool solid)
    {
        var key = (anchor, from / RunLength, parts, tinted, solid);
        var at = _recentAt++;
        if (at < _recent.Length && ReferenceEquals(_recent[at].Shapes, _shapes) && _recent[at].Key == key) return _recent[at].Mesh;
        var mesh = Find(key);
        if (at == _recent.Length) Array.Resize(ref _recent, Math.Max(8, _recent.Length * 2));
        _recent[at] = new Recent(_shapes, key, mesh);
        return mesh;
    }

    private Mesh Find((int Anchor, int Run, ulong Parts, bool Tinted, bool Solid) key)
    {
        var (anchor, run, parts, tinted, solid) = key;
        var from = run * RunLength;
        if (_shapes.Meshes.TryGetValue(key, out var mesh)) return mesh;
        var members = new List<(Mesh Mesh, Matrix4x4 Local)>();
        var tints = new List<Color>();
        for (var bits = parts; bits != 0; bits &= bits - 1)
        {
            var i = from + System.Numerics.BitOperations.TrailingZeroCount(bits);
            // The part in the anchor's space, through the poses its objects were built with (they have not moved, or they would be anchors).
            var local = Matrix4x4.CreateScale(_scales[i]) * Matrix4x4.CreateFromQuaternion(_rotations[i]) * Matrix4x4.CreateTranslation(_positions[i]);
            for (var k = _partParent[i]; k != anchor; k = _nodeParent[k])
                local *= Matrix4x4.CreateScale(_nodeScales[k]) * Matrix4x4.CreateFromQuaternion(_nodeRotations[k]) * Matrix4x4.CreateTranslation(_nodePositions[k]);
            members.Add((_meshes[i], local));
            tints.Add(_plainColors[i]);
        }
        mesh = Merge(members, tinted ? tints : null, solid);
        _shapes.Meshes[key] = mesh;
        return mesh;
    }

    /// <summary>One mesh of <paramref name="members"/>, each placed by its matrix (parts without vertex colours come out white, as drawn).</summary>
    /// <param name="solid">
    /// The mesh draws opaque: triangles that no eye outside its boxes can see are left out (those inside
    /// a box of the set, or lying on a box's face and facing into it, as where two boxes touch).
    /// </param>
    public static Mesh Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Local)> members, bool solid = false) => Merge(members, null, solid);

    /// <summary>As <see cref="Merge(IReadOnlyList{ValueTuple{Mesh, Matrix4x4}}, bool)"/>, each member's corners tinted by its colour in <paramref name="tints"/> (if given).</summary>
    private static Mesh Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Local)> members, List<Color>? tints, bool solid)
    {
        var mesh = MergeOnly(members, tints, solid);
        // With coarse copies of its members, the merged mesh has its own, level by level: theirs, merged the
        // same way (a member out of coarser copies goes on in its coarsest), off by the most any of them is.
        var level = new List<(Mesh Mesh, Matrix4x4 Local)>(members);
        var strays = new float[members.Count];
        for (var finer = mesh; ; )
        {
            var any = false;
            for (var n = 0; n < level.Count; n++)
            {
                var (m, local) = level[n];
                if (m.Coarse is not { } c) continue;
                any = true;
                strays[n] = m.CoarseError * MeshDrawList.LargestScale(local);
                level[n] = (c, local);
            }
            if (!any) return mesh;
            var coarse = MergeOnly(level, tints, solid);
            finer.SetCoarse(coarse, strays.Max());
            finer = coarse;
        }
    }

    private static Mesh MergeOnly(IReadOnlyList<(Mesh Mesh, Matrix4x4 Local)> members, List<Color>? tints, bool solid)
    {
        int vertices = 0, indices = 0;
        var colors = false;
        foreach (var (m, _) in members)
        {
            vertices += m.VertexCount;
            indices += m.Triangles.Length;
            colors |= m.Colors.Length == m.VertexCount && m.VertexCount > 0;
        }
        colors |= tints is not null;
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colors ? new Color[vertices] : [];
        var tri = new int[indices];
        int v = 0, t = 0;
        for (var n = 0; n < members.Count; n++)
        {
            var (m, local) = members[n];
            var tint = tints is null ? Color.White : tints[n];
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var k = 0; k < m.VertexCount; k++)
            {
                pos[v + k] = Vector3.Transform(m.Vertices[k], local);
                nor[v + k] = k < m.Normals.Length ? Mathx.NormalizeSafe(Vector3.TransformNormal(m.Normals[k], normalMatrix)) : Vector3.UnitY;
                uv[v + k] = k < m.Uv.Length ? m.Uv[k] : default;
                if (colors) col[v + k] = tint * (m.Colors.Length == m.VertexCount ? m.Colors[k] : Color.White);
            }
            // Triangles keep their order even under a mirroring scale: they face the way they did drawn one by one.
            var src = m.Triangles;
            for (var k = 0; k < src.Length; k++) tri[t + k] = src[k] + v;
            v += m.VertexCount;
            t += src.Length;
        }
        if (solid) HiddenFaces.Drop(members, ref pos, ref nor, ref uv, ref col, ref tri);
        return new Mesh { Name = "merged", Vertices = pos, Normals = nor, Uv = uv, Colors = col, Triangles = tri };
    }
}
