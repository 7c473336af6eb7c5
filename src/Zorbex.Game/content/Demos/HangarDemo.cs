/*
 * Builds a hangar scene by hand, without the start scene. It first makes sure the managers exist,
 * reusing any that are already there, then fills an empty player record with robots and guns, and
 * last builds the canvas, the hangar and the driver that drags across it. The record is filled
 * before the hangar is built and switched on, so the hangar has a current robot from the start.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Engine;
using Zorbex.Engine.Data;

namespace Zorbex.Game.Content.Demos;

/// <summary>"HangarDemo": the hangar on its own, with three robots in the record and the current one armed.</summary>
public static class HangarDemo
{
    /// <summary>The hangar demo; a drag across the bay soon after the start sets the camera orbiting.</summary>
    public static void build()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // Robot 1 serves as the probe for loaded design tables: if it is found, the tables in
        // place are left alone.
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        u.tutorialLevel = 30;
        // Only a record with no robots is seeded; otherwise its own robots, guns and current robot
        // stay. The tutorial level above is set either way.
        if (u.robots.Count == 0)
        {
            u.robots.Add(new UsrRobotTable(1, 1, 0) { speedUpgrade = 2 });
            u.robots.Add(new UsrRobotTable(2, 6, 1) { healthUpgrade = 4, heatUpgrade = 3 });
            u.robots.Add(new UsrRobotTable(3, 2, 2) { fuelUpgrade = 1 });
            // The third argument matches a robot id added above: guns 1 and 2 go with robot 2, gun
            // 3 with robot 1, guns 4 to 6 with robot 3.
            u.guns.Add(new UsrGunTable(1, 2, 2, 0, 5, false));
            u.guns.Add(new UsrGunTable(2, 5, 2, 1, 3, false));
            u.guns.Add(new UsrGunTable(3, 1, 1, 0, 1, false));
            u.guns.Add(new UsrGunTable(4, 1, 3, 0, 2, false));
            u.guns.Add(new UsrGunTable(5, 4, 3, 1, 2, false));
            u.guns.Add(new UsrGunTable(6, 7, 3, 2, 1, false));
            u.currentRobotId = 2;
        }
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.Panel("Header", h => h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(72f).Color(new Color(0.05f, 0.07f, 0.11f, 0.9f))
            .Text("Title", "HANGAR", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(300f, 40f).Align(TextAnchor.MiddleLeft).Bold()));
        var hangar = HangarUiBuilder.build(canvas);
        hangar.GameObject.SetActive(true);
        new GameObject("HangarDemoDriver").AddComponent<HangarDemoDriver>();
    }
}
