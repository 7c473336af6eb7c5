using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib.Input;

namespace Zorbex.Engine.Raylib.UI;

/// <summary>Connects the UI and input of the engine to a window host.</summary>
public static class UiHost
{
    /// <summary>Adds the canvas layer and the input hook to <paramref name="host"/>.</summary>
    public static UiDrawLayer Install(RaylibHost host)
    {
        var layer = new UiDrawLayer();
        host.AddLayer(layer);
        host.AddHook(new RaylibInputHook());
        host.AddHook(new DisposeHook(layer));
        return layer;
    }

    private sealed class DisposeHook(UiDrawLayer layer) : IHostHook
    {
        public void BeforeFrame(Runtime runtime) { }

        public void Shutdown() => layer.Dispose();
    }
}
