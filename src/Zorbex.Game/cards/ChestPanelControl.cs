using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;

namespace Zorbex.Game.Cards;

/// <summary>
/// The home's chest widget: runs the win-chest track (a new window when the last one ended, chests for
/// the victories it holds), shows the victories toward the next chest, the window's countdown and the
/// chests held, and opens the chest screen; by itself when exactly one chest waits.
/// </summary>
public sealed class ChestPanelControl : Behaviour
{
    public int winCount;
    public int claimedCount;
    public int targetWinCount;
    public long winChestFinishTime;

    public Text? statusText;
    public Text? timeText;
    public Text? countText;
    public Image? chestPaintImg;
    public GameObject? tipObj;
    /// <summary>The chest screen.</summary>
    public GameObject? openChestPanel;

    /// <summary>The pictures of the chests by resource path; the content points it at the game's.</summary>
    public static Func<string, Sprite?> sprite = _ => null;

    /// <summary>The clock the window runs on, and whether it is synced; the network clock's unless a test sets them.</summary>
    public static Func<DateTime> now = () => NistDate.inst?.Now ?? NistDate.FixedDate;

    public static Func<bool> synced = () => NistDate.inst?.isSynced ?? false;

    protected override void OnEnable()
    {
        NistDate.onTimeSyncSuccess += prepare;
        prepare();
    }

    protected override void OnDisable()
    {
        NistDate.onTimeSyncSuccess -= prepare;
        CancelInvoke();
    }

    /// <summary>Works the track out again and grants what it owes; the store and tournament panels call it when they close.</summary>
    public void prepare()
    {
        // Premium days won from a loot box before the clock was synced start once it is.
        if (UsrDbManager.instance is { } db && synced()) Zorbex.Game.Chests.LootBoxPrizes.applyWaitingPremiumDays(db);
        calcChestStatus();
        if (claimedCount <= 3) prepareChests();
    }

    public void calcChestStatus()
    {
        targetWinCount = claimedCount = winCount = 0;
        if (UsrDbManager.instance is not { } db) return;
        var t = db.usrTable;
        var check = WinChestTrack.check(db, now(), synced());
        // Chests the check granted are shown by the second pass of prepareChests.
        _grantedAtCheck += check.granted.Count;
        winChestFinishTime = t.winChestFinishTime;
        winCount = t.WinChestWinCount;
        claimedCount = t.winChestClaimedCount;
        if (claimedCount <= 3)
        {
            targetWinCount = WinChestTrack.targetFor(claimedCount);
            if (statusText)
            {
                statusText!.Value = MultiLangManager.getMultiStr("VICTORIES") + " (" + winCount + "/" + targetWinCount + ")";
                statusText.Alignment = MultiLangManager.AlignText(statusText.Alignment);
            }
        }
        else if (statusText) statusText!.Value = "";
        if (chestPaintImg && sprite(WinChestTrack.spriteFor(claimedCount)) is { } s) chestPaintImg!.Sprite = s;
        updateTimeText();
        var n = db.GetChestQuantity();
        var squad = SquadMatchManager.instance is { squadMatchActive: true };
        if (n == 1 && !squad)
        {
            if (openChestPanel is { ActiveSelf: false }) showChestOpenPanel();
        }
        else tipObj?.SetActive(n >= 2);
        if (countText) countText!.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private int _grantedAtCheck;

    /// <summary>The track's chests were granted (and saved once) by the check; a grant shows the status again.</summary>
    public void prepareChests()
    {
        if (_grantedAtCheck == 0) return;
        _grantedAtCheck = 0;
        calcChestStatus();
    }

    public void updateTimeText()
    {
        CancelInvoke(nameof(updateTimeText));
        if (!synced())
        {
            // The window waits for the network clock; so does its countdown.
            if (timeText) timeText!.Value = "--:--:--";
            Invoke(nameof(updateTimeText), 0.5f);
            return;
        }
        var left = new TimeSpan(winChestFinishTime) - new TimeSpan(now().Ticks);
        if (left < TimeSpan.Zero)
        {
            calcChestStatus();
            return;
        }
        if (timeText) timeText!.Value = GLUtils.getLongTimeStr(left);
        Invoke(nameof(updateTimeText), 0.5f);
    }

    public void showChestOpenPanel()
    {
        if (openChestPanel is null) return;
        if (openChestPanel.GetComponent<ChestOpenPanelControl>() is { } screen) screen.show();
        else openChestPanel.SetActive(true);
    }
}
