/*
 * Sets up a playable gun screen without the real home: it creates the missing managers, loads
 * design data and fills an empty player record, then builds the screen that the chosen stage asks
 * for. Three stages share one canvas with the gun list, its dialog and a hand-made slot, while
 * RobotSlots branches off to robotSlots and builds its own canvas. The managers, the record and
 * the selected slot are shared static state, so the data has to be in place before any screen is
 * shown.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>
/// "GunListDemo" (the inventory of a robot's first slot), "GunStoreDemo" (the store for its empty
/// second slot) and "GunSpecDialogDemo" (the figures of a store robot's gun), on a record with a few
/// guns, some alike.
/// </summary>
public static class GunListDemo
{
    /// <summary>
    /// Picks what build shows. Inventory and Store differ in the slot index and the open tab,
    /// SpecDialog clicks a slot, and RobotSlots shows the robot screen.
    /// </summary>
    public enum Stage
    {
        Inventory,
        Store,
        SpecDialog,
        RobotSlots,
    }

    /// <summary>
    /// Managers that already exist are kept, so the demo can run on top of a loaded game; the
    /// record's level and tutorial level are overwritten either way.
    /// </summary>
    public static void build(Stage stage)
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // Robot 1 serves as the probe for loaded design data: if it is known, the tables are left
        // as they are.
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        u.tutorialLevel = 30;
        u.level = 8;
        // A record that already has robots keeps its robots and guns. Either way at least one
        // robot exists afterwards, which the robots[0] below needs.
        if (u.robots.Count == 0)
        {
            u.robots.Add(new UsrRobotTable(1, 6, 0));
            u.guns.Add(new UsrGunTable(1, 5, 1, 0, 4, true));
            u.guns.Add(new UsrGunTable(2, 2, -1, -1, 0, true));
            u.guns.Add(new UsrGunTable(3, 2, -1, -1, 0, true));
            u.guns.Add(new UsrGunTable(4, 2, -1, -1, 3, false));
            u.guns.Add(new UsrGunTable(5, 1, -1, -1, 10, true));
            u.guns.Add(new UsrGunTable(6, 3, -1, -1, 1, true));
            // Matches the highest id given out above, so that numbering can go on from there
            // without a clash.
            u.lastGunTableId = 6;
            u.currentRobotId = 1;
        }
        if (stage == Stage.RobotSlots)
        {
            robotSlots();
            return;
        }
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.Panel("Header", h => h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(new Color(0.04f, 0.06f, 0.1f, 0.92f))
            .Text("Title", "GUNS", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(300f, 40f).Align(TextAnchor.MiddleLeft).Bold()));
        // The lit bay gives the scene its light; its camera looks elsewhere.
        HangarBay.build();
        GunListPanelControl? list = null;
        // The 84 at the top leaves room for the header of that height.
        canvas.Panel("GunListRoot", g => { g.Fill(0f, 0f, 0f, 84f); list = GunScreenContent.build(g, null, null); });
        var dialog = GunScreenContent.addDialog(canvas, list);
        ContentUi.AddMessageDialog(canvas);
        var robot = u.robots[0];
        var design = meta.getRobotMetadata(robot.robotId)!;
        var slotObj = new GameObject("DemoSlot");
        var slot = slotObj.AddComponent<GunSlotControl>();
        slot.gunListPanelControl = list;
        slot.gunSpecDialog = dialog;
        if (stage == Stage.SpecDialog)
        {
            // Here the slot gets a design and no player robot, so the click works from design data
            // instead of the seeded record. The list is not activated on this path.
            slot.prepare(0, meta.getRobotMetadata(8)!, null, false);
            slot.OnClick();
            return;
        }
        // The store stage uses the second slot, index 1, and the inventory the first. The index
        // must exist in the robot design's gunSlots, which is read with it below.
        var index = stage == Stage.Store ? 1 : 0;
        slot.prepare(index, design, robot, true);
        // The array keeps the slot at its own index and null at the other, so Store gives [null,
        // slot].
        list!.gunSlots = [index == 0 ? slot : null, index == 1 ? slot : null];
        // The selection is static and is set before the list is activated, so it is already in
        // place when the list is enabled.
        GunListPanelControl.selectedSlotIndex = index;
        GunListPanelControl.selectedSlotGunType = design.gunSlots![index];
        GunListPanelControl.isHumanoidSlot = false;
        list.GameObject.SetActive(true);
        // Switching the tab on, rather than calling the list directly, goes through the tab's
        // listener, which shows the store.
        if (stage == Stage.Store) list.storeToggle!.IsOn = true;
    }

    /// <summary>The robot screen with its gun slots: the fitted Lance with its level, and the empty second slot's equip hint.</summary>
    private static void robotSlots()
    {
        // Paint textures and the model dresser are registered before the screen is built and
        // activated, so both are there when it first shows a robot.
        foreach (var row in RobotModelBuilder.designRows()) RobotModelBuilder.registerPaintTextures(row);
        Zorbex.Game.Home.Hangar.MenuRobotSpawnControl.dressModel = HangarBay.dress;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.Panel("Header", h => h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(new Color(0.04f, 0.06f, 0.1f, 0.92f))
            .Text("Title", "ROBOTS", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(300f, 40f).Align(TextAnchor.MiddleLeft).Bold()));
        Zorbex.Game.Home.Robots.RobotList2Control? screen = null;
        canvas.Panel("RobotList2Root", r => { r.Fill(0f, 0f, 0f, 84f); screen = RobotScreen.RobotScreenBuilder.build(r, new NoShell()); });
        GunListPanelControl? list = null;
        // Built after the robot screen because it takes that screen as an argument. It is not
        // activated here; the robot screen is what opens.
        canvas.Panel("GunListRoot", g => { g.Fill(0f, 0f, 0f, 84f); list = GunScreenContent.build(g, null, screen); });
        GunScreenContent.addDialog(canvas, list);
        ContentUi.AddMessageDialog(canvas);
        screen!.GameObject.SetActive(true);
    }

    /// <summary>
    /// Satisfies the shell that the robot screen's builder asks for; with no home around it, its
    /// calls have nothing to do.
    /// </summary>
    private sealed class NoShell : Zorbex.Game.Home.Hangar.IHangarShell
    {
        public void showRobotList2() { }

        public void doSmallButtonJobs() { }

        public void hideGifts() { }
    }
}
