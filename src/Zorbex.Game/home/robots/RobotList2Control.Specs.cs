/*
 * Fills the detail area for the selected robot. displayRobotSpecs does the gun slots first, then
 * texts, badges and bars, and ends with the store block or the sell block, as listType says. The
 * bars divide what valuesOf returns by the maxima that calcMaxValues gathers in the screen's
 * fields, so the maxima must be gathered before a robot is displayed, or the bars stay empty. The
 * spec dialog shares valuesOf and the static calcMaxValues, so a change to either formula shows in
 * both places.
 */
using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Robots;

// The detail area: attribute bars against the best of all robots, the gun slots, and the store's buy
// and claim block or the inventory's sell block.
public sealed partial class RobotList2Control
{
    /// <summary>A robot's attributes, base or with an owned robot's upgrades.</summary>
    public readonly record struct RobotValues(float health, float speed, float fuel, float heat, float repair);

    /// <summary>The best values of all design robots at upgrade level 10; they only ever grow.</summary>
    public static void calcMaxValues(IEnumerable<RobotTable> robots, ref int maxHealth, ref float maxSpeed, ref float maxFuel, ref float maxHeat, ref float maxRepair)
    {
        // Starts from the values passed in, so a repeated run or an empty list never lowers a
        // maximum.
        foreach (var r in robots)
        {
            // Ten upgrade steps on top of the base: health 1000 with a step of 50 gives 1500, so
            // without upgrades that robot fills at most two thirds of the bar.
            maxHealth = Math.Max(maxHealth, (int)MathF.Floor(r.health + r.step_health * 10f));
            // Has to keep the speed formula of valuesOf, with the step divided by 3.6, or the
            // speed bar would compare two different scales.
            maxSpeed = Math.Max(maxSpeed, r.step_speed / 3.6f * 10f + r.runSpeed / 0.75f * r.baseRunSpeed);
            maxFuel = Math.Max(maxFuel, (int)MathF.Floor(r.fuelCapacity + r.step_fuel * 10f));
            maxHeat = Math.Max(maxHeat, (int)MathF.Floor(r.heatCapacity + r.step_heat * 10f));
            // valuesOf subtracts repair upgrades instead of adding them, so the base time, with no
            // steps applied, serves as the maximum.
            maxRepair = Math.Max(maxRepair, r.repairTime);
        }
    }

    public void calcMaxValues() => calcMaxValues(allRobots(), ref maxHealth, ref maxSpeed, ref maxFuel, ref maxHeat, ref maxRepair);

    /// <summary>The values shown for a robot: its design row's, plus an owned robot's upgrades.</summary>
    public static RobotValues valuesOf(RobotTable robot, UsrRobotTable? owned)
    {
        float health = robot.health, speed = robot.runSpeed / 0.75f * robot.baseRunSpeed, fuel = robot.fuelCapacity, heat = robot.heatCapacity, repair = robot.repairTime;
        if (owned is not null)
        {
            health += owned.healthUpgrade * robot.step_health;
            // A step is divided by 3.6 before it joins the base speed: a step of 1.8 at level 2
            // adds 1.
            if (owned.speedUpgrade >= 1) speed += robot.step_speed * owned.speedUpgrade / 3.6f;
            fuel += robot.step_fuel * owned.fuelUpgrade;
            heat += robot.step_heat * owned.heatUpgrade;
            // Lower is better here, so the repair bar gets shorter as the robot is upgraded.
            repair -= robot.step_repair * owned.repairUpgrade;
        }
        return new RobotValues(health, speed, fuel, heat, repair);
    }

    /// <summary>The class text: "PRIME" (never translated) for a humanoid heavy robot.</summary>
    public static string classTextOf(RobotTable robot) => robot.robotType switch
    {
        RobotTable.RobotType.HEAVY when robot.isHumanoid => "PRIME",
        RobotTable.RobotType.HEAVY => MultiLangManager.getMultiStr("HEAVY"),
        RobotTable.RobotType.MEDIUM => MultiLangManager.getMultiStr("MEDIUM"),
        _ => MultiLangManager.getMultiStr("LIGHT"),
    };

    /// <summary>
    /// The bar's fill from 0 to 1: 750 of 1500 gives 0.5. A maximum still at zero gives an empty
    /// bar instead of a division by zero, and a value above the maximum gives a full one.
    /// </summary>
    private static float ratio(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;

    /// <summary>
    /// Pass the owned row to include its upgrades, or null for the design's base values. A null
    /// robot leaves the area as it was.
    /// </summary>
    public void displayRobotSpecs(UsrRobotTable? owned, RobotTable? robot)
    {
        if (robot is null) return;
        var fromInventory = listType == ListType.INVENTORY;
        for (var s = 0; s < 4; s++)
        {
            // Hidden before the checks, so a slot this robot lacks does not keep showing the
            // previous robot's gun.
            gunSlotContents[s]?.SetActive(false);
            var gun = robot.defaultGuns is { } guns && s < guns.Length ? guns[s] : null;
            // A slot needs a mount, a default gun and a scene object. With two mounts, slots 2 and
            // 3 stay hidden. fillGunSlot relies on the first two checks when it indexes the
            // arrays.
            if (robot.gunSlots is null || s >= robot.gunSlots.Length || gun is null || gunSlots[s] is not { } slot) continue;
            gunSlotContents[s]?.SetActive(true);
            if (prepareGunSlot is not null) prepareGunSlot(slot, s, robot, owned, fromInventory);
            else fillGunSlot(s, robot, owned, fromInventory);
        }

        var c = CultureInfo.InvariantCulture;
        if (nameText is not null) nameText.Value = robot.displayName;
        if (armorText is not null) armorText.Value = GLUtils.getKString(robot.armorHealth);
        if (classText is not null) classText.Value = classTextOf(robot);
        var v = valuesOf(robot, owned);
        // All badges go off first, since the loop below only switches on. Kinds without a badge in
        // the array are skipped.
        foreach (var badge in abilities) badge?.SetActive(false);
        foreach (var kind in robot.abilities ?? [])
            if ((int)kind >= 0 && (int)kind < abilities.Length) abilities[(int)kind]?.SetActive(true);
        bodyShield?.SetActive(robot.armorHealth > 0 && robot.isBodyArmor);
        if (healthBar is not null) healthBar.FillAmount = ratio(v.health, maxHealth);
        if (healthText is not null) healthText.Value = GLUtils.getKString((int)v.health);
        if (speedBar is not null) speedBar.FillAmount = ratio(v.speed, maxSpeed);
        // Multiplying by 3.6 undoes the division in valuesOf, so the text is in the unit of
        // step_speed while the bar uses the smaller value.
        if (speedText is not null) speedText.Value = GLUtils.GetSpeedString2(v.speed * 3.6f);
        if (fuelBar is not null) fuelBar.FillAmount = ratio(v.fuel, maxFuel);
        if (fuelText is not null) fuelText.Value = v.fuel.ToString("0", c);
        if (coolingBar is not null) coolingBar.FillAmount = ratio(v.heat, maxHeat);
        if (coolingText is not null) coolingText.Value = v.heat.ToString("0", c);
        if (repairBar is not null) repairBar.FillAmount = ratio(v.repair, maxRepair);
        if (repairText is not null) repairText.Value = v.repair.ToString("0.0", c) + shortSecondStr;

        if (listType == ListType.STORE) displayStoreBlock(robot);
        else displaySellBlock(robot);
        onRobotSpecsDisplayed();
    }

    /// <summary>The slot's own look while no gun slot control fills it: the mount's class and the gun in it.</summary>
    private void fillGunSlot(int s, RobotTable robot, UsrRobotTable? owned, bool fromInventory)
    {
        if (gunSlotContents[s] is not { } content) return;
        if (content.Transform.Find("Title")?.GameObject.GetComponent<Zorbex.Engine.UI.Text>() is { } title)
            title.Value = MultiLangManager.getMultiStr(robot.gunSlots![s].ToString());
        // The design's default gun is the name for the store. An owned robot shows the gun its
        // record has mounted instead, and an empty name when the slot has none or the gun is not
        // found.
        var gunName = robot.defaultGuns![s]!.displayName;
        if (fromInventory && owned is not null)
        {
            var mounted = UsrDbManager.instance?.getGunByIdSlotIndex(owned.id, s);
            gunName = mounted is null ? "" : Hangar.MenuRobotSpawnControl.gunLookup(mounted.gI)?.displayName ?? "";
        }
        if (content.Transform.Find("GunName")?.GameObject.GetComponent<Zorbex.Engine.UI.Text>() is { } name) name.Value = gunName;
    }

    // ---- Store block ------------------------------------------------------------------------

    /// <summary>The claim progress text: toward the next copy only.</summary>
    public static string claimCountText(int total, int needed, int claimed, int target) =>
        (total - needed * claimed).ToString(CultureInfo.InvariantCulture) + "/" + (target - needed * claimed).ToString(CultureInfo.InvariantCulture);

    private void displayStoreBlock(RobotTable robot)
    {
        // Without a database the level counts as 0, so robots that need level 1 or more show as
        // locked.
        var level = UsrDbManager.instance?.usrTable.level ?? 0;
        var enabled = level >= robot.level;
        levelButton?.SetActive(!enabled);
        if (!enabled && levelText is not null) levelText.Value = MultiLangManager.getMultiStr("LEVEL") + " " + robot.level.ToString(CultureInfo.InvariantCulture);
        // Blueprint robots are claimed and the others bought; each branch hides the other's
        // button, because the same objects serve every selected robot.
        if (robot.hasBluePrints)
        {
            bpButton?.SetActive(true);
            buyButton?.SetActive(false);
            var type = robot.robotCardType;
            var needed = RobotCardsManager.getMaxFootPrintCount(type);
            var claimed = RobotCardsManager.getBpClainCount(type);
            var total = RobotCardsManager.getConsumedFootPrintCount(type);
            // Prints already spent on earlier claims come off both numbers: with 10 needed, 2
            // claimed, 25 in total and a target of 30, the text is "5/10".
            if (bpCountText is not null) bpCountText.Value = claimCountText(total, needed, claimed, RobotCardsManager.getMaxBpPrintCountForBuy(type));
            if (bpText is not null) bpText.Value = MultiLangManager.getMultiStr("CLAIM");
            setGroup(bpGroup, enabled);
        }
        else
        {
            bpButton?.SetActive(false);
            buyButton?.SetActive(true);
            if (priceText is not null) priceText.Value = GLUtils.getKString(robot.price);
            priceGoldIcon?.SetActive(robot.priceType == PriceType.GOLD);
            priceSilverIcon?.SetActive(robot.priceType == PriceType.CREDIT);
            setGroup(buyGroup, enabled);
        }
    }

    /// <summary>
    /// A locked block stays visible at half opacity but takes no input, so the player still sees
    /// the price or the claim progress.
    /// </summary>
    private static void setGroup(Zorbex.Engine.UI.CanvasGroup? group, bool enabled)
    {
        if (group is null) return;
        group.Interactable = enabled;
        group.Alpha = enabled ? 1f : 0.5f;
    }

    // ---- Sell block -------------------------------------------------------------------------

    /// <summary>What an owned robot sells for: a fifth of its price, gold capped at 1000.</summary>
    public static int saleValue(RobotTable robot)
    {
        // Rounded down: a price of 999 gives 199. The cap applies to gold alone, so a gold price
        // of 8000 gives 1000 while the same price in credits gives 1600.
        var v = (int)MathF.Floor(robot.price * 0.2f);
        if (robot.priceType == PriceType.GOLD && v > 1000) v = 1000;
        return v;
    }

    /// <summary>The payout of a sale: the sale value, times a running sell bonus.</summary>
    public static int salePayout(RobotTable robot, UsrGiftTable? sellBonus)
    {
        var v = saleValue(robot);
        // The bonus multiplies the value after the cap, so a capped 1000 gold with a bonus of 2
        // pays 2000.
        return sellBonus is null ? v : (int)MathF.Floor(sellBonus.value * v);
    }

    private void displaySellBlock(RobotTable robot)
    {
        var d = UsrDbManager.instance;
        var bonus = d?.GetActiveGiftByType(UsrGiftTable.GiftType.SELL_BONUS);
        var v = saleValue(robot);
        if (sellPriceText is not null)
        {
            // With a bonus running, the payout comes first and the plain sale value follows on a
            // smaller grey line, which goes with the strike image enabled below.
            sellPriceText.Value = bonus is null
                ? GLUtils.getKString(v)
                : GLUtils.getKString(salePayout(robot, bonus)) + "\n<color=#AAAAAA><size=10>" + GLUtils.getKString(v) + "</size></color>";
        }
        if (sellStrikeImage is not null) sellStrikeImage.Enabled = bonus is not null;
        // Any price type other than credits gets the gold icon, whereas the store block tests each
        // icon against its own type.
        sellGoldIcon?.SetActive(robot.priceType != PriceType.CREDIT);
        sellSilverIcon?.SetActive(robot.priceType == PriceType.CREDIT);
        // The button shows from two owned robots up, so the last one cannot be sold from here.
        // Without a database the count is 0 and it stays hidden.
        sellButton?.SetActive((d?.usrTable.robots.Count ?? 0) > 1);
    }
}
