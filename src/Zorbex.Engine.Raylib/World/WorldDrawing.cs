using Zorbex.Engine.Raylib.Audio;

namespace Zorbex.Engine.Raylib.World;

/// <summary>Puts the 3D world and its sound into a window host: one call where the host is made.</summary>
public static class WorldDrawing
{
    /// <summary>Adds the world's drawing and sound to <paramref name="host"/>; returns the world layer (its counters).</summary>
    public static WorldLayer Install(RaylibHost host)
    {
        var world = new WorldLayer();
        host.AddLayer(world);
        host.AddHook(world);
        host.AddHook(new AudioPlayer());
        return world;
    }
}
