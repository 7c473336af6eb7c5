/*
 * Works out the figures behind the attribute bars and writes them to the panel's images and texts.
 * calcMaxValues raises the five shared maxima, and displaySpecs then measures the current robot
 * against them, so the maxima must be filled first or the bars stay empty. displaySpecs combines
 * the robot's counters with its metadata and passes the results through bar, nextBar and write,
 * which skip a null image or text. The rest of the class calls it again after a job starts or
 * ends.
 */
using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home.Upgrades;

// The five attributes as bars against the best robot, now and at the next level.
public sealed partial class RobotUpgradePanelControl
{
    public int maxHealth;
    public float maxSpeed, maxFuel, maxHeat, maxRepair;

    public Image? healthProc, speedProc, fuelProc, coolingProc, repairProc;
    public Text? healthProcText, speedProcText, fuelProcText, coolingProcText, repairProcText;
    public Image? healthUpProc, speedUpProc, fuelUpProc, coolingUpProc, repairUpProc;
    public Text? healthUpProcText, speedUpProcText, fuelUpProcText, coolingUpProcText, repairUpProcText;

    /// <summary>The best values over every design robot at the top level, with this robot's steps; they only ever grow.</summary>
    public void calcMaxValues()
    {
        if (robotMeta is not { } m || meta is null) return;
        foreach (var r in meta.robots)
        {
            maxHealth = Math.Max(maxHealth, (int)MathF.Floor(r.health + m.step_health * 10f));
            // The speed step is divided by 3.6 before it joins the base speed, so a step_speed of
            // 3.6 adds 1 a level, or 10 over ten levels. displaySpecs must keep the same formula,
            // or its bars would drift from this scale.
            maxSpeed = Math.Max(maxSpeed, r.runSpeed / 0.75f * r.baseRunSpeed + m.step_speed / 3.6f * 10f);
            maxFuel = Math.Max(maxFuel, MathF.Floor(r.fuelCapacity + m.step_fuel * 10f));
            maxHeat = Math.Max(maxHeat, MathF.Floor(r.heatCapacity + m.step_heat * 10f));
            // Upgrades shorten the repair time, so the longest time is the one without steps and
            // no step is added here.
            maxRepair = Math.Max(maxRepair, r.repairTime);
        }
    }

    public void displaySpecs()
    {
        if (robot is not { } u || robotMeta is not { } m) return;
        var health = m.health + m.step_health * u.healthUpgrade;
        var speed = m.runSpeed / 0.75f * m.baseRunSpeed;
        if (u.speedUpgrade > 0) speed += m.step_speed * u.speedUpgrade / 3.6f;
        var fuel = m.fuelCapacity + m.step_fuel * u.fuelUpgrade;
        var heat = m.heatCapacity + m.step_heat * u.heatUpgrade;
        var repair = m.repairTime - m.step_repair * u.repairUpgrade;

        var top = (int kind) => UpgradeJobs.counter(u, kind) >= UpgradeJobs.MaxLevel;
        var healthStep = top(0) ? 0 : m.step_health;
        var speedStep = top(1) ? 0f : m.step_speed / 3.6f;
        var fuelStep = top(2) ? 0f : m.step_fuel;
        var heatStep = top(3) ? 0f : m.step_heat;
        var repairStep = top(4) ? 0f : m.step_repair;
        for (var kind = 0; kind < 5; kind++) okImgs[kind]?.GameObject.SetActive(top(kind));

        var c = CultureInfo.InvariantCulture;
        bar(healthProc, health, maxHealth);
        bar(speedProc, speed, maxSpeed);
        bar(fuelProc, fuel, maxFuel);
        bar(coolingProc, heat, maxHeat);
        // Repair runs the other way: the main bar takes the shorter next time and the second bar
        // the current one. With repair 12 and a step of 0.5 they measure 11.5 and 12, while the
        // text shows 12.0.
        bar(repairProc, repair - repairStep, maxRepair);
        nextBar(healthUpProc, healthUpProcText, top(0), health + healthStep, maxHealth, "+" + GLUtils.getKString(healthStep));
        nextBar(speedUpProc, speedUpProcText, top(1), speed + speedStep, maxSpeed, "+" + GLUtils.GetSpeedString2(speedStep * 3.6f));
        nextBar(fuelUpProc, fuelUpProcText, top(2), fuel + fuelStep, maxFuel, "+" + fuelStep.ToString("0", c));
        nextBar(coolingUpProc, coolingUpProcText, top(3), heat + heatStep, maxHeat, "+" + heatStep.ToString("0", c));
        nextBar(repairUpProc, repairUpProcText, top(4), repair, maxRepair, "-" + repairStep.ToString("0.0", c) + shortSecondStr);
        write(healthProcText, GLUtils.getKString(health));
        write(speedProcText, GLUtils.GetSpeedString2(speed * 3.6f));
        write(fuelProcText, fuel.ToString("0", c));
        write(coolingProcText, heat.ToString("0", c));
        write(repairProcText, repair.ToString("0.0", c) + shortSecondStr);
    }

    private static void bar(Image? image, float value, float max)
    {
        // A maximum of 0 gives an empty bar in place of a division by zero; 150 of 200 fills 0.75,
        // and values past the maximum stop at 1.
        if (image is not null) image.FillAmount = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
    }

    private static void nextBar(Image? image, Text? text, bool off, float value, float max, string label)
    {
        image?.GameObject.SetActive(!off);
        text?.GameObject.SetActive(!off);
        bar(image, value, max);
        write(text, label);
    }

    private static void write(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
