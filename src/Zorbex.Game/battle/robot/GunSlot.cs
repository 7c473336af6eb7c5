using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// Marks a gun mount point of a robot model; the last character of the object's name is the slot
/// number, from 1.
/// </summary>
public sealed class GunSlot : Component
{
    /// <summary>The slots under <paramref name="model"/>, slot 1 first; a name not ending in 1..4 is skipped.</summary>
    public static Transform?[] orderedSlots(GameObject model)
    {
        var into = new Transform?[model.GetComponentsInChildren<GunSlot>(true).Length];
        fillOrderedSlots(model, into);
        return into;
    }

    /// <summary>
    /// As <see cref="orderedSlots"/>, written into <paramref name="into"/> (its entries past the slots found set to
    /// none), so that a robot coming back makes no array of them.
    /// </summary>
    public static void fillOrderedSlots(GameObject model, Transform?[] into)
    {
        var slots = t_slots ??= new List<GunSlot>(8);
        slots.Clear();
        model.GetComponentsInChildren(slots, true);
        Array.Clear(into);
        foreach (var slot in slots)
        {
            var name = slot.GameObject.Name;
            var n = name.Length > 0 ? name[^1] - '0' : 0;
            if (n < 1 || n > slots.Count || n > 4)
            {
                Zorbex.Game.Core.CsDebug.LogWarning($"gun slot '{name}' has no slot number in 1..{Math.Min(slots.Count, 4)}");
                continue;
            }
            if (n <= into.Length) into[n - 1] = slot.Transform;
        }
        slots.Clear();
    }

    [ThreadStatic] private static List<GunSlot>? t_slots;
}
