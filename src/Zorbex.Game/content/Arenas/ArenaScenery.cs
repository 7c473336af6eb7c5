using Zorbex.Game.Battle.Traffic;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Arenas;

/// <summary>The scenery each arena adds to its layout: traffic where there are streets, and the effects everywhere.</summary>
public static class ArenaScenery
{
    /// <summary>The arenas with a ring road and its traffic.</summary>
    public static bool hasTraffic(ArenaStyle style) => style != ArenaScenes.Glacier;

    /// <summary>Builds the arena's scenery; returns its traffic spawner, or null where the arena has none.</summary>
    public static CarSpawnManager? build(ArenaStyle style, Random rnd, bool traffic = true)
    {
        var glacier = style == ArenaScenes.Glacier;
        var water = glacier ? new Color(0.35f, 0.5f, 0.62f) : style == ArenaScenes.Foundry ? new Color(0.28f, 0.36f, 0.34f) : new Color(0.25f, 0.45f, 0.5f);
        // Warm and thin: the glow of the hot air over the vents, not a sheet in front of them.
        var haze = new Color(1f, 0.78f, 0.5f, glacier ? 0.7f : 0.85f);
        ArenaEffectsContent.build(new ArenaEffectsContent.Look(style.ground, water, style.scenery, haze), rnd);
        if (!traffic || !hasTraffic(style)) return null;
        return TrafficContent.buildRoads(style.metal * 0.55f, new Color(0.92f, 0.88f, 0.7f));
    }
}
