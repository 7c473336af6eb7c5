using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// The three battle slots in the preference store ("PowerUpSlot" + index, -1 for empty), as the
/// battle's power-up buttons read them. A kind stands in at most one slot.
/// </summary>
public static class PowerUpLoadout
{
    public const string SlotKey = "PowerUpSlot";
    public const int SlotCount = 3;

    public static int read(int slotIndex) => Prefs.GetInt(SlotKey + slotIndex, -1);

    /// <summary>Whether one of the slots holds the kind; an empty slot never matches.</summary>
    public static bool isSelected(PowerUpCardType type)
    {
        for (var i = 0; i < SlotCount; i++)
        {
            if (read(i) is var v && v >= 0 && v == (int)type) return true;
        }
        return false;
    }

    /// <summary>Puts the kind in the slot and empties any other slot that held it; the caller saves the store.</summary>
    public static void put(int slotIndex, PowerUpCardType type)
    {
        if (slotIndex is < 0 or >= SlotCount) return;
        for (var i = 0; i < SlotCount; i++)
        {
            if (i != slotIndex && read(i) == (int)type) Prefs.SetInt(SlotKey + i, -1);
        }
        Prefs.SetInt(SlotKey + slotIndex, (int)type);
    }
}
