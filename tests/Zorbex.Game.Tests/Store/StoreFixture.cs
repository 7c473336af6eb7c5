/*
 * Sets up a working store without a screen for the tests to drive. The constructor puts the
 * managers on one object, then builds the panel and the dialog on a canvas, and runs one frame.
 * Tests set gold or offers, call Open, and look up the buttons of a tab. Much of the store's state
 * is static, so it is reset both before the setup and after the host is disposed.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The store as the home builds it, on a canvas of its own, with the managers it reads.</summary>
public sealed class StoreFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.05f);
    public readonly UsrDbManager Db;
    public readonly MessageDialog Dialog;
    public readonly StorePanelControl Panel;
    public readonly List<string> Logged = [];

    public StoreFixture()
    {
        GameStatics.Reset();
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        go.AddComponent<MetaDataManager>().setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        Db = go.AddComponent<UsrDbManager>();
        Db.LoadLocal();
        var canvas = UiNode.Canvas("HomeCanvas");
        Panel = StorePanelBuilder.build(canvas);
        Dialog = ContentUi.AddMessageDialog(canvas);
        // Subscribed last, so Logged misses messages written during the setup above.
        CsDebug.onLogged += log;
        Host.RunFrames(1);
    }

    private void log(string message, CsDebug.LogEventType type) => Logged.Add(message);

    public int Gold => Db.getAvailableGoldSecure();

    /// <summary>
    /// setBuyedGold adds to the balance, so the difference is passed: with 200 held, a target of
    /// 500 adds 300.
    /// </summary>
    public void SetGold(int gold) => Db.setBuyedGold(gold - Gold, "test");

    /// <summary>Opens the store and lets it build its strip.</summary>
    public void Open(StoreTabType tab)
    {
        StorePanelControl.show(tab);
        Host.RunFrames(2);
    }

    /// <summary>
    /// A tab missing from the strip gives an empty array, not null.
    /// </summary>
    public T[] Buttons<T>(StoreTabType tab) where T : BaseStoreButtonControl =>
        Panel.getStoreContentByType(tab)?.content?.GetComponentsInChildren<T>() ?? [];

    public void Dispose()
    {
        // The event is static and would otherwise keep this fixture reachable and its list
        // growing.
        CsDebug.onLogged -= log;
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>An offer document of the given cards.</summary>
    public static StoreManager.StoreData Offers(params StoreManager.StoreOfferCard[] cards) => new() { ocid = "c1", offerCards = cards };
}
