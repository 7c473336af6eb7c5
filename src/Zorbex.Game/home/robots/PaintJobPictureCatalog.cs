using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// The paint-job pictures by content address, each drawn by its registered builder on first load and
/// kept. Answers come at the start of the next frame, on the game thread, like the catalogue's.
/// </summary>
public sealed class PaintJobPictureCatalog : IPaintJobPictureSource
{
    private readonly Dictionary<string, Func<Sprite>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _loaded = new(StringComparer.Ordinal);

    public static PaintJobPictureCatalog shared { get; } = new();

    /// <summary>Registers (or keeps) the builder of one address.</summary>
    public void register(string address, Func<Sprite> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        lock (_builders) _builders.TryAdd(address, build);
    }

    public bool has(string address)
    {
        lock (_builders) return _builders.ContainsKey(address);
    }

    public Task<bool> locate(string address)
    {
        var done = new TaskCompletionSource<bool>();
        GameThread.Post(() => done.SetResult(has(address)));
        return done.Task;
    }

    public Task<Sprite?> loadSprite(string address)
    {
        var done = new TaskCompletionSource<Sprite?>();
        GameThread.Post(() =>
        {
            try
            {
                done.SetResult(build(address));
            }
            catch (Exception e)
            {
                CsDebug.LogException(e);
                done.SetResult(null);
            }
        });
        return done.Task;
    }

    private Sprite? build(string address)
    {
        Func<Sprite>? builder;
        lock (_builders)
        {
            if (_loaded.TryGetValue(address, out var sprite)) return sprite;
            builder = _builders.GetValueOrDefault(address);
        }
        if (builder is null) return null;
        var made = builder();
        lock (_builders) _loaded[address] = made;
        return made;
    }
}
