namespace Zorbex.Engine.Physics;

/// <summary>
/// The names of the 32 object layers and masks made from them. The game's layers have fixed numbers:
/// 8 "ground" (gravel), 9 "robot", 10 "invisibleObject" (unseen walls the camera still meets),
/// 11 "metalground", 16 and 18 scenery culled near and far, 22 wrecks, 25 "shield", 26 "armor", 27 guns.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ground = 8;
    public const int Robot = 9;
    public const int MetalGround = 11;
    public const int SceneryNear = 16;
    public const int SceneryFar = 18;
    public const int Passive = 22;
    public const int Shield = 25;
    public const int Armor = 26;
    public const int InvisibleObject = 10;
    public const int Gun = 27;

    private static readonly string[] s_names = Build();

    private static string[] Build()
    {
        var names = new string[32];
        for (var i = 0; i < 32; i++) names[i] = "";
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[Ground] = "ground";
        names[Robot] = "robot";
        names[MetalGround] = "metalground";
        names[SceneryNear] = "sceneryNear";
        names[SceneryFar] = "sceneryFar";
        names[Passive] = "passive";
        names[Shield] = "shield";
        names[Armor] = "armor";
        names[InvisibleObject] = "invisibleObject";
        names[Gun] = "gun";
        return names;
    }

    /// <summary>The layer's number, or −1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
            if (s_names[i].Length > 0 && string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range number.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
