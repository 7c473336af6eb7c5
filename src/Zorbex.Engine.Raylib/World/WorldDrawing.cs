using Zorbex.Engine.Raylib.Audio;

namespace Zorbex.Engine.Raylib.World;

/// <summary>Puts the 3D world and its sound into a window host: one call where the host is made.</summary>
public static class WorldDrawing
{
    public static void Install(RaylibHost host)
    {
        var world = new WorldLayer();
        host.AddLayer(world);
        host.AddHook(world);
        host.AddHook(new AudioPlayer());
    }
}
