using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Content;
using Zorbex.Game.Match;

namespace Zorbex.Game.Home;

// The header: the counters that run towards a new balance, the player's name, flag and rank, and the badges.
public sealed partial class MainMenuManager
{
    private static Sprite?[]? s_flags;

    public void applyInitCreditValues() => setCreditValues();

    /// <summary>Shows the balances at once: current and target both take them.</summary>
    public void setCreditValues()
    {
        if (UsrDbManager.instance is not { } db) return;
        currentCredit = newCredit = db.getAvailableCredit();
        currentGold = newGold = db.getAvailableGold();
        writeCounter(creditText, currentCredit);
        writeCounter(goldText, currentGold);
    }

    /// <summary>Only the targets move; the counters run there frame by frame.</summary>
    public void OnCreditValuesChanged()
    {
        if (UsrDbManager.instance is not { } db) return;
        newCredit = db.getAvailableCredit();
        newGold = db.getAvailableGold();
    }

    public void ApplyChangedCreditValues()
    {
        if (currentCredit != newCredit)
        {
            currentCredit += getIncValue(newCredit - currentCredit);
            writeCounter(creditText, currentCredit);
        }
        if (currentGold != newGold)
        {
            currentGold += getIncValue(newGold - currentGold);
            writeCounter(goldText, currentGold);
        }
    }

    /// <summary>The step towards a target <paramref name="diff"/> away: coarse far off, one by one at the end, never past it.</summary>
    public static int getIncValue(int diff)
    {
        var d = Math.Abs((long)diff);
        var step = d switch
        {
            > 1_000_000 => 100_000,
            > 100_000 => 25_000,
            > 10_000 => 5_000,
            > 5_000 => 2_500,
            > 1_000 => 500,
            > 100 => 50,
            > 10 => 5,
            > 5 => 2,
            _ => 1,
        };
        if (d == 0) return 0;
        return Math.Sign(diff) * step;
    }

    /// <summary>Digits grouped by thousands; 0 is an empty text.</summary>
    public static string formatCounter(int value) => value.ToString("#,#", CultureInfo.InvariantCulture);

    private static void writeCounter(Text? text, int value)
    {
        if (text) text!.Value = formatCounter(value);
    }

    public void setUserValues()
    {
        if (UsrDbManager.instance is not { } db) return;
        var t = db.usrTable;
        if (usernameText) usernameText!.Value = t.userName;
        setFlagImg();
        if (levelText) levelText!.Value = MultiLangManager.getMultiStr("RANK") + " " + t.level.ToString(CultureInfo.InvariantCulture);
        if (levelProcImg) levelProcImg!.FillAmount = Math.Clamp(t.levelProc / 100f, 0f, 1f);
    }

    public void onFlagChanged() => setFlagImg();

    public void setFlagImg()
    {
        if (!flagImg || UsrDbManager.instance is not { } db) return;
        flagImg!.GameObject.SetActive(true);
        flagImg.Sprite = flagSprite(db.usrTable.flagId);
    }

    /// <summary>The flag of an id among the packed flags; the "no flag" one for a negative id.</summary>
    public static Sprite? flagSprite(int flagId)
    {
        var flags = flagSprites();
        var index = flagId < 0 ? FlagSprites.MissingFlag : flagId;
        return index < flags.Count ? flags[index] : null;
    }

    /// <summary>Every flag in flag-number order: the packed ones, else the drawn ones.</summary>
    public static IReadOnlyList<Sprite?> flagSprites() =>
        s_flags ??= SpriteSheet.LoadFolder(SessionPlayerManager.FlagsFolder) is { Count: > 0 } sheet ? [.. sheet.Sprites] : FlagSprites.draw();

    /// <summary>Booster and power-up kinds with enough blueprints for their next level.</summary>
    public static (int equip, int powerUps) readyUpgradeCounts()
    {
        var equip = Enum.GetValues<EquipCardType>().Count(t => ChestManager.getUpgradeTuple(t) is { } u && u.collected >= u.required);
        var powerUps = Enum.GetValues<PowerUpCardType>().Count(t => ChestManager.getUpgradeTuple(t) is { } u && u.collected >= u.required);
        return (equip, powerUps);
    }

    public void doSmallButtonJobs()
    {
        var (equip, powerUps) = readyUpgradeCounts();
        setBadge(equipButtonObj, equipCountText, equip);
        setBadge(powerUpButtonObj, powerUpsCountText, powerUps);
        setProgressBadges();
    }

    /// <summary>A positive count plays "newGift" and shows the number; none plays "EmptyGift".</summary>
    public static void setBadge(GameObject? button, Text? countText, int count)
    {
        if (!button) return;
        button!.GetComponent<Zorbex.Engine.Animation.Animator>()?.Play(count > 0 ? "newGift" : "EmptyGift");
        if (countText)
        {
            countText!.Value = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
            countText.GameObject.Transform.Parent?.GameObject.SetActive(count > 0);
        }
    }

    /// <summary>The pending-upgrades button shows the number of unfinished jobs, and hides with none.</summary>
    public void preparePendingUpgradeButton() => preparePendingUpgradeButton(countPendingUpgrades());

    public void preparePendingUpgradeButton(int jobs)
    {
        if (!pendingUpgradeButtonObj) return;
        pendingUpgradeButtonObj!.SetActive(jobs > 0);
        if (jobs > 0 && pendingUpgradesText) pendingUpgradesText!.Value = jobs.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unfinished timed jobs of the record; the pending-upgrades panel lists them.</summary>
    public static Func<int> pendingJobs = () => 0;
}
