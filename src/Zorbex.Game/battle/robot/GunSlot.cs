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
        var slots = model.GetComponentsInChildren<GunSlot>(true);
        var result = new Transform?[slots.Length];
        foreach (var slot in slots)
        {
            var name = slot.GameObject.Name;
            var n = name.Length > 0 ? name[^1] - '0' : 0;
            if (n < 1 || n > slots.Length || n > 4)
            {
                Zorbex.Game.Core.CsDebug.LogWarning($"gun slot '{name}' has no slot number in 1..{Math.Min(slots.Length, 4)}");
                continue;
            }
            result[n - 1] = slot.Transform;
        }
        return result;
    }
}
