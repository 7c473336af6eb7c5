using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The loot scene on a prepared record: "LootFillDemo" counts a match's scrap into a box that stays
/// short of full, "LootOpenDemo" opens a box filled on an earlier visit onto its cards.
/// </summary>
public static class LootBoxDemo
{
    public static void build(bool open)
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        u.tutorialLevel = 30;
        u.level = 8;
        u.earnedGold = Math.Max(u.earnedGold, 120);
        u.lootCount = open ? 1000 : 420;
        u.sessionLootCount = open ? 0 : 95;
        LootScene.Build();
    }
}
