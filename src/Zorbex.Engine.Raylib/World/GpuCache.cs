using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EngineMesh = Zorbex.Engine.Rendering.Mesh;
using EngineTexture = Zorbex.Engine.Rendering.Texture2D;

namespace Zorbex.Engine.Raylib.World;

/// <summary>The GPU copies of engine meshes and textures, uploaded again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<EngineMesh, (Mesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        if (entry.Gpu.VaoId != 0) Rl.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    public bool TryGet(EngineTexture texture, out Texture2D gpu)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            gpu = entry.Gpu;
            return gpu.Id != 0;
        }
        if (entry.Gpu.Id != 0) Rl.UnloadTexture(entry.Gpu);
        gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version);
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

    private static Texture2D Upload(EngineTexture source)
    {
        if (source.SourcePath is { } path)
            return File.Exists(path) ? Rl.LoadTexture(path) : default;
        var w = source.Width;
        var h = source.Height;
        var data = (byte*)Rl.MemAlloc((uint)(w * h * 4));
        var pixels = source.Pixels;
        for (var y = 0; y < h; y++)
        {
            // Engine rows count up from the bottom; images count down from the top.
            var row = (h - 1 - y) * w;
            for (var x = 0; x < w; x++)
            {
                var c = RaylibSpace.Color(pixels[y * w + x]);
                var o = (row + x) * 4;
                data[o] = c.R;
                data[o + 1] = c.G;
                data[o + 2] = c.B;
                data[o + 3] = c.A;
            }
        }
        var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) Rl.UnloadMesh(gpu);
        foreach (var (gpu, _) in _textures.Values)
            if (gpu.Id != 0) Rl.UnloadTexture(gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
