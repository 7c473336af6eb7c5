/*
 * Sets up a working chest screen for the tests and offers short ways to hold, open, step and
 * inspect chests. The constructor clears the static state, then prepares the record, analytics,
 * design data, language and clock, and builds the screen last on top of them. Tests add a row with
 * Hold, pass it to Open and advance time with Frames.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Chests;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Cards;

/// <summary>The chest screen as the home builds it, over a record in a fresh data folder, with the design data shipped.</summary>
internal sealed class ChestScreenFixture : IDisposable
{
    public readonly RecordManagerFixture Record;
    public readonly MetaDataManager Meta;
    public readonly ChestOpenPanelControl Screen;
    public readonly FakeAnalytics Analytics = new();

    public ChestScreenFixture()
    {
        GameStatics.Reset();
        Record = new RecordManagerFixture(1f / 60f);
        Record.Manager.usrTable = new UsrTable { usrChestTable = new UsrChestTable(), level = 3 };
        LogEventHelper.cloudAnalytics = Analytics;
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        // The panel's clock follows the record's, so time moves only as the test drives it.
        ChestPanelControl.now = () => Record.Now;
        ChestPanelControl.synced = () => true;
        var canvas = UiNode.Canvas("Canvas", 1280f, 720f, 0.5f);
        Screen = ChestScreenBuilder.build(canvas, null);
    }

    /// <summary>
    /// Read through the record on each access, so tests see its current table.
    /// </summary>
    public UsrTable T => Record.Table;

    public SelectChestPanelControl Select => Screen.selectChestPanelControl!;

    public UsrEarnedChestTable Hold(ChestType type, int quantity = 1)
    {
        // Each call appends a row with a new id, even for a kind already held, so the order of
        // calls is the order of the rows.
        var row = new UsrEarnedChestTable(T.lastChestTableId++, type, quantity);
        T.earnedChests.Add(row);
        return row;
    }

    /// <summary>Opens a held row as the given chest.</summary>
    public void Open(Chest chest, UsrEarnedChestTable row, float startTime = 0.3f)
    {
        // The contents must be in place first, because openChest receives only the row.
        Screen.chest = chest;
        Screen.openChest(row, startTime);
    }

    public BluePrintCardControl[] Shown => Screen.bpCards.Where(c => c.GameObject.ActiveSelf).ToArray();

    /// <summary>The record as the progress file holds it once the delayed write has gone out.</summary>
    public UsrTable Saved()
    {
        // Thirty frames are half a second, which lets the delayed write finish before the file is
        // read.
        Frames(30);
        return Record.ReadFile();
    }

    public int Events(string name) => Analytics.Events.Count(e => e.Name == name);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Record.Host.Step();
    }

    public void Dispose()
    {
        Record.Dispose();
        GameStatics.Reset();
    }
}
