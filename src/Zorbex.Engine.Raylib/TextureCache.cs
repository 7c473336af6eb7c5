using Raylib_cs;
using EngineTexture = Zorbex.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures for the world and the UI alike, uploaded on first draw and again
/// after each change; dropped once the engine texture is gone. A texture with a source file is loaded
/// from that file (id 0 when the file is missing).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _dead = new();
    private int _frames;

    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Source;
        public RlTexture Texture;
        public int Version;
        public bool Smooth;
    }

    public unsafe RlTexture Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version && texture.SourcePath is null)
            {
                Raylib_cs.Raylib.UpdateTexture(e.Texture, texture.Pixels);
                e.Version = texture.Version;
            }
            if (e.Smooth != texture.Smooth)
            {
                Raylib_cs.Raylib.SetTextureFilter(e.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = texture.Smooth;
            }
            return e.Texture;
        }
        RlTexture gpu;
        if (texture.SourcePath is { } path)
        {
            gpu = File.Exists(path) ? Raylib_cs.Raylib.LoadTexture(path) : default;
        }
        else
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id != 0) Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _entries[texture.Id] = new Entry { Source = new WeakReference<EngineTexture>(texture), Texture = gpu, Version = texture.Version, Smooth = texture.Smooth };
        return gpu;
    }

    /// <summary>Every few seconds, frees GPU copies of textures nothing refers to any more.</summary>
    public void Sweep()
    {
        if (++_frames % 600 != 0) return;
        _dead.Clear();
        foreach (var (id, e) in _entries)
            if (!e.Source.TryGetTarget(out _)) _dead.Add(id);
        foreach (var id in _dead)
        {
            if (_entries[id].Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
