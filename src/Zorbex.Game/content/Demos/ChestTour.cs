using Zorbex.Engine.Core;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home tour's chest views, on a record changed in memory: the widget with a few chests held, the
/// chest screen's two tabs, and a rich chest opened and claimed up to each step of its reveal.
/// </summary>
internal static class ChestTour
{
    // The reward info dialog's view, after the reveal's steps.
    private const int InfoView = 8;

    public static void open(int view)
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        var widget = GameObject.FindObjectOfType<ChestPanelControl>();
        var now = ChestPanelControl.now();
        // Part-way through a window: two wins of three toward the silver chest, the bronze one claimed.
        u.winChestFinishTime = now.AddHours(17).AddMinutes(42).Ticks;
        u.WinChestWinCount = 5;
        u.winChestClaimedCount = 2;
        u.earnedChests.Clear();
        if (view <= 1)
        {
            add(u, ChestType.WIN_BRONZE, 2);
            add(u, ChestType.WIN_SILVER, 1);
            add(u, ChestType.TASKS_SERIES, 1);
            add(u, ChestType.PAID_LEVEL1, 1);
        }
        if (view == 0)
        {
            widget?.prepare();
            return;
        }
        if (view == InfoView)
        {
            // The win tab, and the gold chest's picture tapped: what one holds.
            widget?.showChestOpenPanel();
            var select = GameObject.FindObjectOfType<SelectChestPanelControl>();
            select?.WinChestTabClick();
            select?.OnClickChest((int)ChestType.WIN_GOLD);
            return;
        }
        if (view <= 2)
        {
            widget?.showChestOpenPanel();
            var select = GameObject.FindObjectOfType<SelectChestPanelControl>();
            if (view == 2) select?.WinChestTabClick();
            return;
        }
        add(u, ChestType.TASKS_SERIES, 1);
        var screen = widget?.openChestPanel?.GetComponent<ChestOpenPanelControl>();
        if (screen is null) return;
        screen.openHeld(u.earnedChests[0], 0.3f);
        for (var i = 3; i < view; i++) screen.ClaimButtonClick();
    }

    private static void add(UsrTable u, ChestType type, int quantity) =>
        u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, type, quantity));
}
