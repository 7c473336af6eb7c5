using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.Guns;

/// <summary>
/// The colours of the gun size classes, set in the scene, and the label every gun screen shows for a
/// class. A medium or heavy gun made only for humanoids reads "PRIME"; a light one never does.
/// </summary>
public sealed class GunTypeColors
{
    public const string Prime = "PRIME";

    public Color primeColor = new(0.85f, 0.35f, 1f);
    public Color heavyColor = new(0.95f, 0.3f, 0.25f);
    public Color mediumColor = new(1f, 0.65f, 0.15f);
    public Color lightColor = new(0.35f, 0.8f, 1f);

    /// <summary>The colours the game uses unless a scene sets its own; a fresh set each time, so no one changes another's.</summary>
    public static GunTypeColors Default => new();

    public (string text, Color color) label(GunTable.GunType type, bool onlyForHumanoids) => type switch
    {
        GunTable.GunType.LIGHT => (MultiLangManager.getMultiStr("LIGHT"), lightColor),
        _ when onlyForHumanoids => (Prime, primeColor),
        GunTable.GunType.MEDIUM => (MultiLangManager.getMultiStr("MEDIUM"), mediumColor),
        _ => (MultiLangManager.getMultiStr("HEAVY"), heavyColor),
    };

    public (string text, Color color) label(GunTable gun) => label(gun.gunType, gun.onlyForHumanoids);

    /// <summary>A slot's own label, by its class alone.</summary>
    public (string text, Color color) slotLabel(GunTable.GunType type) => label(type, false);
}
