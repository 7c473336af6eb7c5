using System.Globalization;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Progress;

// The mission points: one a claimed mission, and 50 buy a chest of the missions' own kind.
public sealed partial class MissionListControl
{
    public const int ChestPoints = 50;

    public CanvasGroup? claimChestButtonGrp;
    public Text? fillText;
    public Image? fillImg;
    public GameObject? tipObj;
    public GameObject? openChestPanel;

    public int currentMissionPointCnt;

    /// <summary>The mission-point side of a claim: one point, the challenges' daily-task count, saved; the bar redrawn.</summary>
    public void applyMissionClaim(int mp)
    {
        if (db is not { } d) return;
        addMissionPoint(d);
        prepareChestStatus();
        playFillBar();
        _ = mp;
    }

    internal static void addMissionPoint(UsrDbManager d)
    {
        d.usrTable.missionPointCnt = Math.Max(0, d.usrTable.missionPointCnt) + 1;
        d.addTaskValue(TaskType.COMPLETE_X_DAILY_TASK, 1, -2);
        d.Save();
    }

    public void prepareChestStatus()
    {
        currentMissionPointCnt = Math.Max(0, db?.usrTable.missionPointCnt ?? 0);
        if (fillImg is not null) fillImg.FillAmount = Math.Min(1f, currentMissionPointCnt / (float)ChestPoints);
        if (fillText is not null) fillText.Value = currentMissionPointCnt.ToString(CultureInfo.InvariantCulture) + "/" + ChestPoints.ToString(CultureInfo.InvariantCulture);
        setChestButton(currentMissionPointCnt >= ChestPoints);
    }

    private void setChestButton(bool active)
    {
        if (claimChestButtonGrp is not null)
        {
            claimChestButtonGrp.Interactable = active;
            claimChestButtonGrp.Alpha = active ? 1f : 0.25f;
        }
        tipObj?.SetActive(active);
    }

    /// <summary>50 points buy a chest of the missions' kind; the first chest held opens the chest screen at once.</summary>
    public void OnClaimChestButtonClick()
    {
        if (db is not { } d) return;
        // The button is greyed below 50; a press that still arrives buys nothing.
        if (d.usrTable.missionPointCnt < ChestPoints) return;
        setChestButton(false);
        var t = d.usrTable;
        t.missionPointCnt = Math.Max(0, t.missionPointCnt - ChestPoints);
        t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId, ChestType.TASKS_SERIES, 1));
        t.lastChestTableId++;
        LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = "TASKS_SERIES", ["from"] = "mission" });
        d.Save();
        prepareChestStatus();
        if (d.GetChestQuantity() != 1 || openChestPanel is null) return;
        if (openChestPanel.GetComponent<ChestOpenPanelControl>() is { } screen) screen.show();
        else openChestPanel.SetActive(true);
        hide();
    }

    /// <summary>What a chest of the missions' kind holds, in a message.</summary>
    public void showChestDetail()
    {
        if (ChestManager.createChest(ChestType.TASKS_SERIES) is not { } chest) return;
        MessageDialog.instance?.show(chestDetailText(chest), MessageDialog.Type.MESSAGE, _ => { });
    }

    /// <summary>The chest's minimum gold, its card lists' sizes and its blueprints, a labelled line each.</summary>
    public static string chestDetailText(Chest chest)
    {
        var s = new StringBuilder();
        void label(string key) => s.Append("<color=#66aaff>").Append(text(key));
        static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (chest.gold > 0)
        {
            label("GOLD");
            s.Append(' ').Append(text("MINIMUM")).Append("</color> ").Append(n(chest.minGold)).Append('\n');
        }
        void cards(int? count, string key, string end)
        {
            if (count is not > 0) return;
            label(key);
            s.Append("</color> ").Append(n(count.Value)).Append(end);
        }
        cards(chest.powerUpCards?.Count, "POWER UPS", "\n");
        cards(chest.equipCards?.Count, "BOOSTERS", "\n");
        cards(chest.robotCards?.Count, "ROBOTS", "\n");
        cards(chest.gunCards?.Count, "GUNS", "\n\n");
        label("BLUEPRINTS");
        s.Append("</color> ").Append(n(chest.GetBluePrintCount(Chest.CardType.ALL)));
        return s.ToString();
    }

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
