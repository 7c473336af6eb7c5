using System.Reflection;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Room in the runtime's registry of objects and of those at the top of the scene, made before the battle for the shots
/// made ready then: they add some hundreds of objects to the arena's few thousand, and a registry that grows past its room
/// doubles it in the middle of the battle (64 KB in the frame a robot comes back, listed again). The runtime has no way
/// to ask for room, so its lists are reached by their fields; where they are not found, nothing is made.
/// </summary>
internal static class RegistryRoom
{
    private static readonly FieldInfo? s_objects = listField("_objects");
    private static readonly FieldInfo? s_roots = listField("_roots");

    private static FieldInfo? listField(string name) =>
        typeof(Runtime).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { FieldType: var t } f && t == typeof(List<GameObject>) ? f : null;

    /// <summary>Room for twice the objects listed now, in both lists.</summary>
    public static void makeForTwiceAsMany()
    {
        var runtime = Runtime.Current;
        foreach (var field in (ReadOnlySpan<FieldInfo?>)[s_objects, s_roots])
            if (field?.GetValue(runtime) is List<GameObject> list) list.EnsureCapacity(2 * list.Count);
    }
}
