using System.Numerics;

namespace Zorbex.Engine.Rendering;

/// <summary>
/// Standing scenery (cover, walls) drawn as one mesh, for drawing only: its objects keep their colliders,
/// layers and everything else, and each frame they are checked to be as they were merged (enabled, in
/// place, the same mesh, material and layer, no look of their own). While they are, the chunk draws them
/// as one where the camera's layer rules (mask and cull distance) keep all of them and the view takes in
/// any of them; the ones it leaves out of the view lie off the screen and draw nothing there. Where those
/// rules keep some and not others, or any object has changed, they draw one by one as before. An object
/// destroyed lets its chunk go for good. See <see cref="RenderWorld.MergeScenery"/>.
/// </summary>
internal sealed class SceneryChunk
{
    private readonly MeshRenderer[] _members;
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _placed;
    private readonly Material _material;
    private readonly int _layer;
    private Mesh? _merged;
    private Bounds _bounds;

    public SceneryChunk(MeshRenderer[] members)
    {
        _members = members;
        _meshes = members.Select(m => m.Mesh!).ToArray();
        _placed = members.Select(m => m.Transform.LocalToWorldMatrix).ToArray();
        _material = members[0].SharedMaterial;
        _layer = members[0].GameObject.Layer;
    }

    /// <summary>Whether an object of the chunk was destroyed: it draws no more.</summary>
    public bool Gone { get; private set; }

    /// <summary>Whether <paramref name="r"/> can join a chunk: one material, a mesh and no look of its own.</summary>
    public static bool Fits(MeshRenderer r) =>
        r.Mesh is not null && r.SharedMaterials.Length == 1 && !r.HasPropertyBlock && !MeshDrawList.IsTransparent(r.SharedMaterial);

    /// <summary>
    /// Adds the chunk's mesh to <paramref name="list"/> when it draws for its objects this frame, and marks
    /// them drawn in frame <paramref name="stamp"/> (also when the camera keeps none of them).
    /// </summary>
    public void Collect(Camera camera, MeshDrawList list, int stamp)
    {
        var kept = 0;
        var seen = false;
        for (var i = 0; i < _members.Length; i++)
        {
            var r = _members[i];
            if (r.IsDestroyed)
            {
                Gone = true;
                return;
            }
            if (!r.IsActiveAndEnabled || r.DrawnInFrame == stamp || r.Mesh != _meshes[i] || r.MaterialCount != 1
                || !ReferenceEquals(r.SharedMaterial, _material) || r.HasPropertyBlock || r.GameObject.Layer != _layer
                || r.Transform.LocalToWorldMatrix != _placed[i])
                return;
            var bounds = r.Bounds;
            if (!camera.Keeps(bounds, _layer)) continue;
            kept++;
            seen = seen || camera.CanSee(bounds, _layer);
        }
        if (kept != 0 && kept != _members.Length) return;
        for (var i = 0; i < _members.Length; i++) _members[i].DrawnInFrame = stamp;
        if (!seen) return;
        if (_merged is null)
        {
            // Merged on first draw, in world space, where the objects stand.
            var parts = new List<(Mesh Mesh, Matrix4x4 Local)>(_members.Length);
            for (var i = 0; i < _members.Length; i++) parts.Add((_meshes[i], _placed[i]));
            _merged = MeshBatch.Merge(parts, solid: true);
            _bounds = _merged.Bounds;
        }
        list.Add(_merged, _material, null, Matrix4x4.Identity, _bounds, camera);
    }
}
