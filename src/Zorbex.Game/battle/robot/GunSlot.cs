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

    /// <summary>
    /// Hangs a gun made for <paramref name="row"/> of <paramref name="record"/> on its robot's slot and starts it: its
    /// rows first (and, when said, whether it stays quiet), then the slot, then its set-up, as a robot in battle and a winner
    /// on the results' stage both take their guns.
    /// </summary>
    public static void mountGun(GameObject gunModel, PlayerControl pc, Zorbex.Game.Core.Record.UsrGunTable row, Zorbex.Game.Match.SpawnedRobotTable record, bool? quiet = null)
    {
        var control = gunModel.GetComponent<Guns.BaseGunControl>();
        if (control is not null)
        {
            if (quiet is { } q) control.disableSoundEffect = q;
            control.usrGunTable = row;
            control.srt = record;
            control.aiDamageCoef = record.aD;
        }
        var slot = row.mI >= 0 && row.mI < pc.gunSlotTransforms.Length ? pc.gunSlotTransforms[row.mI] : null;
        if (slot is not null)
        {
            gunModel.Transform.SetParent(slot, false);
            gunModel.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        (control as Guns.IAsyncInitObject)?.initAfterAsync();
    }

    [ThreadStatic] private static List<GunSlot>? t_slots;
}
