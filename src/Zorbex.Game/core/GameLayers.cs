using Zorbex.Engine.Physics;

namespace Zorbex.Game.Core;

/// <summary>
/// The game's object layers. Their numbers are fixed (collision masks, cameras and the network all
/// use them): 8 "ground" (gravel), 9 "robot", 10 "invisibleObject" (unseen walls the camera still
/// meets), 11 "metalground", 16 and 18 scenery culled near and far, 22 wrecks, 25 "shield",
/// 26 "armor", 27 guns.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Robot = 9;
    public const int InvisibleObject = 10;
    public const int MetalGround = 11;
    public const int SceneryNear = 16;
    public const int SceneryFar = 18;
    public const int Passive = 22;
    public const int Shield = 25;
    public const int Armor = 26;
    public const int Gun = 27;

    /// <summary>Every game layer by number, with the name code looks it up by.</summary>
    public static readonly IReadOnlyList<(int layer, string name)> All =
    [
        (Ground, "ground"),
        (Robot, "robot"),
        (InvisibleObject, "invisibleObject"),
        (MetalGround, "metalground"),
        (SceneryNear, "sceneryNear"),
        (SceneryFar, "sceneryFar"),
        (Passive, "passive"),
        (Shield, "shield"),
        (Armor, "armor"),
        (Gun, "gun"),
    ];

    /// <summary>Names the game's layers in the engine; safe to call again.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in All) LayerMask.SetLayerName(layer, name);
    }
}
