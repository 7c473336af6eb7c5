using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// What one camera draws of the meshes, in order: opaque meshes grouped by material and texture (so a
/// host sets each surface's values once per group), then see-through ones far to near. The static
/// parts of models with a <see cref="MeshBatch"/> come as one mesh per set of alike parts.
/// </summary>
public sealed class MeshDrawList
{
    private static int s_stamp;
    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _transparent = new();
    // Each draw's place in the order, kept beside it: the draws are sorted by these small keys, which
    // compare without copying the draws.
    private readonly List<Order> _opaqueOrder = new();
    private readonly List<float> _transparentOrder = new();
    // The opaque draws as they came, and their places: the keys sort with the places, and the draws are
    // copied out in that order once, not moved about at every step of the sort.
    private readonly List<MeshDraw> _opaqueAdded = new();
    private readonly List<int> _places = new();

    public IReadOnlyList<MeshDraw> Opaque => _opaque;

    /// <summary>See-through meshes, far to near.</summary>
    public IReadOnlyList<MeshDraw> Transparent => _transparent;

    public int Count => _opaque.Count + _transparent.Count;

    /// <summary>Fills the list with what <paramref name="camera"/> sees of <paramref name="world"/>.</summary>
    public void Fill(RenderWorld world, Camera camera)
    {
        _opaque.Clear();
        _opaqueAdded.Clear();
        _transparent.Clear();
        _opaqueOrder.Clear();
        _transparentOrder.Clear();
        var stamp = ++s_stamp;
        var scenery = world.Scenery;
        for (var i = scenery.Count - 1; i >= 0; i--)
        {
            scenery[i].Collect(camera, this, stamp);
            if (scenery[i].Gone) scenery.RemoveAt(i);
        }
        var batches = world.Batches;
        for (var i = 0; i < batches.Count; i++)
            if (batches[i].IsActiveAndEnabled) batches[i].Collect(camera, this, stamp);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr.DrawnInFrame == stamp || !mr.IsActiveAndEnabled || mr.Mesh is not { } mesh) continue;
            var bounds = mr.Bounds;
            if (!camera.CanSee(bounds, mr.GameObject.Layer)) continue;
            Add(mesh, mr, mr.Transform.LocalToWorldMatrix, bounds, camera);
        }
        // Within one material and texture, near to far: hidden pixels fail the depth test before shading. Floors
        // under the camera go last, after what stands on them has hidden much of them.
        var keys = CollectionsMarshal.AsSpan(_opaqueOrder);
        CollectionsMarshal.SetCount(_places, keys.Length);
        var places = CollectionsMarshal.AsSpan(_places);
        for (var i = 0; i < places.Length; i++) places[i] = i;
        keys.Sort(places);
        CollectionsMarshal.SetCount(_opaque, places.Length);
        var added = CollectionsMarshal.AsSpan(_opaqueAdded);
        var sorted = CollectionsMarshal.AsSpan(_opaque);
        for (var i = 0; i < places.Length; i++) sorted[i] = added[places[i]];
        // Far to near: the nearer, the larger its key.
        CollectionsMarshal.AsSpan(_transparentOrder).Sort(CollectionsMarshal.AsSpan(_transparent));
    }

    /// <summary>Where an opaque draw goes: floors under the camera last, then by material and texture, then near to far.</summary>
    private readonly record struct Order(bool Beneath, ulong Key, float Distance) : IComparable<Order>
    {
        public int CompareTo(Order b) =>
            Beneath != b.Beneath ? Beneath.CompareTo(b.Beneath) : Key != b.Key ? Key.CompareTo(b.Key) : Distance.CompareTo(b.Distance);
    }

    internal void Add(Mesh mesh, Renderer renderer, Matrix4x4 matrix, Bounds bounds, Camera camera) =>
        Add(mesh, renderer.SharedMaterial, renderer.Block, matrix, bounds, camera);

    internal void Add(Mesh mesh, Material material, MaterialPropertyBlock? block, Matrix4x4 matrix, Bounds bounds, Camera camera)
    {
        if (block is not null && block.IsEmpty) block = null;
        var eye = camera.Transform.Position;
        var distance = Vector3.DistanceSquared(bounds.Center, eye);
        var reach = (Vector3.Abs(bounds.Center - eye) + Vector3.Abs(bounds.Extents)).Length();
        var texture = block is null ? material.Surface.MainTexture : block.GetTexture(Material.BaseMapProperty) ?? block.GetTexture(Material.MainTexProperty) ?? material.MainTexture;
        var key = ((ulong)(uint)RuntimeHelpers.GetHashCode(material) << 32) | (uint)(texture is null ? 0 : RuntimeHelpers.GetHashCode(texture));
        var beneath = eye.Y > bounds.Max.Y && eye.X > bounds.Min.X && eye.X < bounds.Max.X && eye.Z > bounds.Min.Z && eye.Z < bounds.Max.Z;
        var draw = new MeshDraw(Detail(mesh, matrix, bounds, camera), material, block, matrix, distance, key, reach, beneath);
        if (IsTransparent(material))
        {
            _transparent.Add(draw);
            _transparentOrder.Add(-distance);
        }
        else
        {
            _opaqueAdded.Add(draw);
            _opaqueOrder.Add(new Order(beneath, key, distance));
        }
    }

    /// <summary>How many pixels, at most, a coarse copy may stray from the full mesh on screen before the full mesh is drawn (at a quarter, hardly a pixel of its outline turns).</summary>
    public const float CoarsePixels = 0.25f;

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> placed by <paramref name="matrix"/> within
    /// <paramref name="bounds"/>: the coarsest of its coarse copies (each hung on the one before) that strays
    /// from it by under <see cref="CoarsePixels"/> at the bounds' nearest to <paramref name="camera"/>, else
    /// the mesh itself. A copy's error is taken against the full mesh (the factory's copies give how far
    /// they get from the true round surface, which the finer ones lie between).
    /// </summary>
    public static Mesh Detail(Mesh mesh, Matrix4x4 matrix, Bounds bounds, Camera camera)
    {
        if (mesh.Coarse is null) return mesh;
        var nearest = Vector3.Distance(bounds.Center, camera.Transform.Position) - bounds.Extents.Length();
        if (nearest <= camera.NearClipPlane) return mesh;
        var pixelsPerUnit = camera.PixelRect.Height / (2f * nearest * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        var allowed = CoarsePixels / (LargestScale(matrix) * pixelsPerUnit);
        var chosen = mesh;
        while (chosen.Coarse is { } coarse && chosen.CoarseError < allowed) chosen = coarse;
        return chosen;
    }

    /// <summary>The most <paramref name="m"/> stretches any direction (the longest of its axes).</summary>
    public static float LargestScale(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Drawn after opaque surfaces, blended and without writing depth.</summary>
    public static bool IsTransparent(Material m) =>
        m.RenderQueue > 2500 || m.Shader is "Transparent" or "Stealth" || m.Surface.Color.A < 0.999f;
}
