namespace Zorbex.Engine.Physics;

/// <summary>
/// The names of the 32 object layers and masks made from them. The engine names only its built-in
/// layers (0–7); the game names the others with <see cref="SetLayerName"/> when it starts.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Layers below this number are the engine's own and keep their names.</summary>
    public const int FirstUserLayer = 8;

    private static readonly string[] s_names = BuiltInNames();

    private static string[] BuiltInNames()
    {
        var names = new string[32];
        for (var i = 0; i < 32; i++) names[i] = "";
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>
    /// Names a layer from 8 to 31. Naming a layer again with its own name does nothing; a name that
    /// another layer holds, or a second name for a layer, is refused, so two parts of a program cannot
    /// disagree on what a number means.
    /// </summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer is < FirstUserLayer or >= 32)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Only layers {FirstUserLayer} to 31 can be named.");
        if (s_names[layer] == name) return;
        if (s_names[layer].Length > 0)
            throw new ArgumentException($"Layer {layer} is already named \"{s_names[layer]}\".", nameof(layer));
        var holder = NameToLayer(name);
        if (holder >= 0)
            throw new ArgumentException($"The name \"{name}\" already belongs to layer {holder}.", nameof(name));
        s_names[layer] = name;
    }

    /// <summary>Forgets every name but the built-in ones (for the engine's own tests).</summary>
    internal static void ResetToBuiltIn()
    {
        var builtIn = BuiltInNames();
        Array.Copy(builtIn, s_names, s_names.Length);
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
