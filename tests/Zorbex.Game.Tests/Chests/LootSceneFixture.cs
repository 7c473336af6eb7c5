/*
 * Sets up the loot scene for the chest tests and gives them short ways to drive and read it. The
 * constructor points the static hooks at this object's clock, analytics and list of loaded scenes,
 * fills the player's record and builds the scene last. Tests then step Host, press buttons through
 * Press and look at the panels, the record and the events. It works on static state, so it has to
 * be disposed before another one is created.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Chests;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Chests;

/// <summary>The loot scene as the game builds it, on a record with the given scrap, stepped at 60 frames a second.</summary>
internal sealed class LootSceneFixture : IDisposable
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly FakeAnalytics Analytics = new();
    /// <summary>
    /// Both panels' loadScene hooks add to this list, so a test sees which scene was asked for and
    /// how often, without leaving the loot scene.
    /// </summary>
    public readonly List<string> Loaded = new();
    public readonly UsrDbManager Db;
    public DateTime Now = new(2026, 12, 30, 12, 0, 0);

    public LootSceneFixture(int lootCount, int sessionLootCount, int gold = 0, int boughtPremium = 0)
    {
        // Reset comes first; run later it could undo the hooks set below.
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = Analytics;
        // The lambda reads Now at each call, so a test that changes the field moves the game's
        // clock.
        RecordHooks.now = () => Now;
        RecordHooks.timeSynced = () => true;
        LootBoxFillingPanelControl.loadScene = Loaded.Add;
        LootBoxRewardsPanelControl.loadScene = Loaded.Add;
        var meta = GameStatics.NewMeta();
        meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        // The tests compare English messages, so the language is loaded before any panel shows
        // text.
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = Db.usrTable;
        u.lootCount = lootCount;
        u.sessionLootCount = sessionLootCount;
        u.earnedGold = gold;
        u.boughtPremiumLootCount = boughtPremium;
        // Level 10 puts the blueprint window at levels 4 to 16 for tests that don't set a level.
        u.level = 10;
        // Built after the record is filled, so that the scene starts from the given scrap and
        // gold.
        LootScene.Build();
    }

    public UsrTable Record => Db.usrTable;

    public LootBoxPanelControl Root => GameObject.FindObjectOfType<LootBoxPanelControl>()!;

    public LootBoxFillingPanelControl Filling => Root.fillingPanel!.GetComponent<LootBoxFillingPanelControl>()!;

    public LootBoxRewardsPanelControl Rewards => Root.rewardsPanel!.GetComponent<LootBoxRewardsPanelControl>()!;

    public MessageDialog Dialog => MessageDialog.instance!;

    /// <summary>Runs until the rewards panel shows its buttons.</summary>
    public void OpenToButtons()
    {
        // ActiveInHierarchy also requires the parents to be active, so buttons under a hidden
        // panel don't end the wait. It can be called again after a respin, which hides the buttons
        // until the new cards are dealt.
        Assert.True(Host.RunUntil(() => Rewards.buttonContainer!.ActiveInHierarchy, 30f), "the cards are dealt and the buttons come up");
    }

    public static void Press(GameObject button) => button.GetComponent<Button>()!.Click();

    public int Events(string name, string? action = null) =>
        Analytics.Events.Count(e => e.Name == name && (action is null || Equals(e.Parameters?["action"], action)));

    public void Dispose()
    {
        // The host goes first, while the statics its objects may use are still in place.
        Host.Dispose();
        GameStatics.Reset();
    }
}
