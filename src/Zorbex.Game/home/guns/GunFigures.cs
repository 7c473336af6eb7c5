using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Guns;

/// <summary>
/// A gun's figures as the gun screens show them, and the bar maxima over the design guns. Everything
/// is worked out here from the design row; the rows themselves are never written.
/// </summary>
public sealed class GunFigures
{
    public float maxDpm, maxDamage, maxRange, maxReload, maxFireRate, maxHeat, maxAreaDamage;

    /// <summary>Seconds between shots; 0 for a gun that gives no rate.</summary>
    public static float fireInterval(GunTable g) => g.fireRatePerMin > 0f ? 60f / g.fireRatePerMin : 0f;

    /// <summary>The damage of one trigger pull at upgrade level 10.</summary>
    public static int fullDamage(GunTable g) => g.fireCountInSameTime * (g.damage + 10 * g.stepDamage);

    /// <summary>The damage of one trigger pull, with the owned gun's upgrades when one is given.</summary>
    public static int damage(GunTable g, UsrGunTable? owned) => g.damage * g.fireCountInSameTime + (owned is null ? 0 : owned.uD * g.fireCountInSameTime);

    public static float heat(GunTable g) => g.fireRatePerMin * g.heatFactor;

    /// <summary>Raises each maximum to the gun's value where that is larger; they never come down.</summary>
    public void raise(GunTable g)
    {
        var full = fullDamage(g);
        maxDpm = MathF.Max(maxDpm, g.fireRatePerMin * full);
        maxDamage = MathF.Max(maxDamage, full);
        maxRange = MathF.Max(maxRange, g.maxDistance);
        maxReload = MathF.Max(maxReload, g.reloadDuration);
        maxFireRate = MathF.Max(maxFireRate, fireInterval(g));
        maxHeat = MathF.Max(maxHeat, heat(g));
        maxAreaDamage = MathF.Max(maxAreaDamage, g.areaDamageDist);
    }

    public void raiseAll(IEnumerable<GunTable> guns)
    {
        foreach (var g in guns) raise(g);
    }

    /// <summary>The shown texts of one gun.</summary>
    public readonly record struct Texts(string damage, string dpm, string range, string reload, string fireRate, string heat, string area)
    {
        /// <summary>Writes the texts into a panel's value texts; a panel may lack any of them.</summary>
        public void showIn(Text? damageText, Text? dpmText, Text? rangeText, Text? reloadText, Text? fireRateText, Text? heatText, Text? areaText)
        {
            set(damageText, damage);
            set(dpmText, dpm);
            set(rangeText, range);
            set(reloadText, reload);
            set(fireRateText, fireRate);
            set(heatText, heat);
            set(areaText, area);
        }

        private static void set(Text? text, string value)
        {
            if (text) text!.Value = value;
        }
    }

    /// <summary>The bars' fills, each from 0 to 1.</summary>
    public readonly record struct Bars(float dpm, float damage, float range, float reload, float fireRate, float heat, float area)
    {
        /// <summary>Fills a panel's bars; a panel may lack any of them.</summary>
        public void showIn(Image? dpmBar, Image? damageBar, Image? rangeBar, Image? reloadBar, Image? fireRateBar, Image? heatBar, Image? areaBar)
        {
            fill(dpmBar, dpm);
            fill(damageBar, damage);
            fill(rangeBar, range);
            fill(reloadBar, reload);
            fill(fireRateBar, fireRate);
            fill(heatBar, heat);
            fill(areaBar, area);
        }

        private static void fill(Image? image, float amount)
        {
            if (image) image!.FillAmount = amount;
        }
    }

    /// <summary>The texts; <paramref name="intervalFormat"/> is the fire interval's number format (null: its shortest form).</summary>
    public static Texts texts(GunTable g, UsrGunTable? owned, string? intervalFormat)
    {
        var c = CultureInfo.InvariantCulture;
        var d = damage(g, owned);
        var interval = fireInterval(g);
        return new Texts(
            d.ToString(c),
            ((long)MathF.Floor(g.fireRatePerMin * d)).ToString(c),
            GLUtils.GetDistanceString(g.maxDistance),
            g.reloadDuration.ToString(c) + "s",
            (intervalFormat is null ? interval.ToString(c) : interval.ToString(intervalFormat, c)) + "s",
            heat(g).ToString("0.0", c) + "/m",
            GLUtils.GetDistanceString(g.areaDamageDist));
    }

    public Bars bars(GunTable g, UsrGunTable? owned)
    {
        var d = damage(g, owned);
        return new Bars(
            part(g.fireRatePerMin * d, maxDpm),
            part(d, maxDamage),
            part(g.maxDistance, maxRange),
            part(g.reloadDuration, maxReload),
            part(fireInterval(g), maxFireRate),
            part(heat(g), maxHeat),
            part(g.areaDamageDist, maxAreaDamage));
    }

    // An upgraded gun may pass the strongest design gun's level-10 figure only by a broken row; the bar stops full.
    private static float part(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
}
