using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The paint-job textures by content address. Each is made by its registered builder on first load
/// and kept; a load finishes at the start of the next frame, on the game thread, like a catalogue load.
/// </summary>
public sealed class PaintTextureCatalog : IPaintTextureSource
{
    private readonly Dictionary<string, Func<Texture2D>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);

    /// <summary>The catalogue the robots load from unless told otherwise.</summary>
    public static PaintTextureCatalog shared { get; } = new();

    /// <summary>Registers (or keeps) the builder of one address.</summary>
    public void register(string address, Func<Texture2D> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        lock (_builders) _builders.TryAdd(address, build);
    }

    public bool hasLocation(string address)
    {
        lock (_builders) return _builders.ContainsKey(address);
    }

    public Task<Texture2D?> loadTexture(string address)
    {
        var done = new TaskCompletionSource<Texture2D?>();
        GameThread.Post(() =>
        {
            try
            {
                done.SetResult(build(address));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    private Texture2D? build(string address)
    {
        Func<Texture2D>? builder;
        lock (_builders)
        {
            if (_loaded.TryGetValue(address, out var texture)) return texture;
            builder = _builders.GetValueOrDefault(address);
        }
        if (builder is null)
        {
            CsDebug.LogError("[ZORBEX] PaintTextureCatalog: no texture at \"" + address + "\"");
            return null;
        }
        var made = builder();
        made.Name = address;
        lock (_builders) _loaded[address] = made;
        return made;
    }
}
