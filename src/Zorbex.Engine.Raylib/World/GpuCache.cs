using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EngineMesh = Zorbex.Engine.Rendering.Mesh;
using EngineTexture = Zorbex.Engine.Rendering.Texture2D;

namespace Zorbex.Engine.Raylib.World;

/// <summary>The GPU copies of engine meshes and textures, uploaded again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures = new();

    /// <summary>One mesh's GPU copy, the version it was made from, and its faces; hung on the mesh too (<see cref="EngineMesh.HostCopy"/>).</summary>
    private sealed class Entry(GpuCache owner)
    {
        public readonly GpuCache Owner = owner;
        public Mesh Gpu;
        public int Version;
        public Faces Faces;
    }

    public Mesh Get(EngineMesh mesh) => Get(mesh, out _);

    /// <summary>The mesh's GPU copy, and what each of its triangles has the same at its three corners.</summary>
    public Mesh Get(EngineMesh mesh, out Faces faces)
    {
        // Hung on the mesh by this cache; another window's cache finds its own through the table.
        if (mesh.HostCopy is not Entry entry || entry.Owner != this)
        {
            if (!_meshes.TryGetValue(mesh, out var known)) _meshes[mesh] = known = new Entry(this) { Version = mesh.Version - 1 };
            entry = known;
            mesh.HostCopy = entry;
        }
        if (entry.Version != mesh.Version)
        {
            if (entry.Gpu.VaoId != 0) Rl.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Faces = FacesOf(mesh);
            entry.Version = mesh.Version;
        }
        faces = entry.Faces;
        return entry.Gpu;
    }

    /// <summary>
    /// What every triangle of the mesh has the same at its three corners: a box, or boxes merged into
    /// one mesh, has both its normal and its colour; a smooth shape has neither normal. Also whether
    /// every corner's colour is fully opaque (as a mesh without colours is).
    /// </summary>
    public static Faces FacesOf(EngineMesh mesh)
    {
        var tris = mesh.Triangles;
        var normals = mesh.Normals;
        var colors = mesh.Colors.Length == mesh.VertexCount ? mesh.Colors : null;
        var faces = Faces.OneNormal | Faces.OneColor;
        var opaque = true;
        if (colors is not null)
            foreach (var c in colors)
                opaque &= RaylibSpace.Color(c).A == 255;
        if (opaque) faces |= Faces.OpaqueCorners;
        for (var t = 0; t + 2 < tris.Length && (faces & (Faces.OneNormal | Faces.OneColor)) != 0; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (Normal(normals, a) != Normal(normals, b) || Normal(normals, a) != Normal(normals, c)) faces &= ~Faces.OneNormal;
            if (colors is not null && (colors[a] != colors[b] || colors[a] != colors[c])) faces &= ~Faces.OneColor;
        }
        return faces;
    }

    // As Upload reads them: a corner past the normals gets the up axis.
    private static System.Numerics.Vector3 Normal(System.Numerics.Vector3[] normals, int i) =>
        i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;

    public bool TryGet(EngineTexture texture, out Texture2D gpu)
    {
        gpu = _textures.Get(texture);
        return gpu.Id != 0;
    }

    private static Mesh Upload(EngineMesh source)
    {
        var tris = source.Triangles;
        var n = source.VertexCount;
        // Raylib indexes with 16 bits; bigger meshes (large terrain) go up unindexed.
        var indexed = n <= ushort.MaxValue;
        var count = indexed ? n : tris.Length;
        var mesh = new Mesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Rl.MemAlloc((uint)(count * 2 * sizeof(float)));
        var colors = source.Colors.Length == n;
        if (colors) mesh.Colors = (byte*)Rl.MemAlloc((uint)(count * 4));
        for (var k = 0; k < count; k++)
        {
            // Unindexed: walk the triangles with the winding flipped (a, c, b).
            var i = indexed ? k : tris[k - k % 3 + (k % 3 == 1 ? 2 : k % 3 == 2 ? 1 : 0)];
            var v = source.Vertices[i];
            mesh.Vertices[k * 3] = v.X;
            mesh.Vertices[k * 3 + 1] = v.Y;
            mesh.Vertices[k * 3 + 2] = -v.Z;
            var nn = i < source.Normals.Length ? source.Normals[i] : System.Numerics.Vector3.UnitY;
            mesh.Normals[k * 3] = nn.X;
            mesh.Normals[k * 3 + 1] = nn.Y;
            mesh.Normals[k * 3 + 2] = -nn.Z;
            var uv = i < source.Uv.Length ? source.Uv[i] : default;
            mesh.TexCoords[k * 2] = uv.X;
            mesh.TexCoords[k * 2 + 1] = 1f - uv.Y;
            if (colors)
            {
                var c = RaylibSpace.Color(source.Colors[i]);
                mesh.Colors[k * 4] = c.R;
                mesh.Colors[k * 4 + 1] = c.G;
                mesh.Colors[k * 4 + 2] = c.B;
                mesh.Colors[k * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Rl.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                mesh.Indices[t] = (ushort)tris[t];
                mesh.Indices[t + 1] = (ushort)tris[t + 2];
                mesh.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (mesh, entry) in _meshes)
        {
            Rl.UnloadMesh(entry.Gpu);
            if (mesh.HostCopy == entry) mesh.HostCopy = null;
        }
        _textures.Dispose();
        _meshes.Clear();
    }
}

/// <summary>What each triangle of a mesh has the same at its three corners.</summary>
[Flags]
internal enum Faces
{
    None = 0,
    OneNormal = 1,
    OneColor = 2,

    /// <summary>Every corner's colour has full alpha.</summary>
    OpaqueCorners = 4,
}
