using Zorbex.Engine;

namespace Zorbex.Game.Content.Arenas;

/// <summary>The look of one arena: colours, light, fog and the layout seed.</summary>
public sealed record ArenaStyle(
    string name,
    Color ground,
    Color metal,
    Color cover,
    Color scenery,
    Color sky,
    Color sun,
    float sunPitch,
    float sunYaw,
    float fogStart,
    float fogEnd,
    int seed,
    float gravity = -9.81f);
