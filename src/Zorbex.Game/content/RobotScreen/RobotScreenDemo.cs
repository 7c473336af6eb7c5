/*
 * Sets up the robot screen as a self-contained scene: `build` creates whichever singletons and
 * design data are absent, registers the models, seeds a player, lays out the canvas and finally
 * opens the requested stage. Data and models come before the UI, and the stage is applied last
 * because it acts on the finished screen and dialog. DemoShell and the screen refer to each other,
 * so the shell is made first and handed its screen afterwards.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>
/// The robot screen on its own, with two owned robots: "RobotListInventory", "RobotListStore",
/// "RobotModelView" (zoomed in on the model) and "RobotSpecDialog" (a robot above the player's level).
/// </summary>
public static class RobotScreenDemo
{
    public enum Stage
    {
        Inventory,
        Store,
        ModelView,
        SpecDialog,
    }

    public static void build(Stage stage)
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // Robot 1 serves as the probe for loaded design data: when it is found, the tables already
        // in place are kept.
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        foreach (var row in RobotModelBuilder.designRows()) RobotModelBuilder.registerPaintTextures(row);
        MenuRobotSpawnControl.dressModel = Hangar.HangarBay.dress;
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        u.tutorialLevel = 30;
        u.level = 9;
        u.usrChestTable ??= new UsrChestTable();
        // Seeds only an empty garage, so a repeated build adds no further robots. The second
        // robot, with its upgrades, becomes the current one.
        if (u.robots.Count == 0)
        {
            RobotList2Control.addRobot(db, meta.getRobotMetadata(6)!);
            var second = RobotList2Control.addRobot(db, meta.getRobotMetadata(2)!);
            second.speedUpgrade = 3;
            second.healthUpgrade = 2;
            u.currentRobotId = second.id;
            RobotCardsManager.incrementConsumedFootPrintCount(meta.getRobotMetadata(5)!.robotCardType, 120, "demo");
        }
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.Panel("Header", h => h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(new Color(0.04f, 0.06f, 0.1f, 0.92f))
            .Text("Title", "ROBOTS", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(300f, 40f).Align(TextAnchor.MiddleLeft).Bold()));
        var shell = new DemoShell();
        RobotList2Control? screen = null;
        canvas.Panel("RobotList2Root", r =>
        {
            // The 84 matches the header's height, so the list begins just beneath it; change both
            // together.
            r.Fill(0f, 0f, 0f, 84f);
            screen = RobotScreenBuilder.build(r, shell);
        });
        ContentUi.AddMessageDialog(canvas);
        var dialog = RobotSpecDialogBuilder.build(canvas, null);
        shell.screen = screen;
        // Both store values are static and are set before activation, so they are already in place
        // when the screen turns on.
        if (stage == Stage.Store) RobotList2Control.forceShowStore = true;
        if (stage == Stage.Store) RobotList2Control.selectedRobotIdForStore = 5;
        screen!.GameObject.SetActive(true);
        if (stage == Stage.ModelView) screen.zoominButtonClick();
        if (stage == Stage.SpecDialog) RobotSpecDialogPanelControl.show(meta.getRobotMetadata(14)!);
        _ = dialog;
    }

    private sealed class DemoShell : IHangarShell
    {
        public RobotList2Control? screen;

        /// <summary>
        /// Does nothing until `build` has assigned `screen`.
        /// </summary>
        public void showRobotList2() => screen?.GameObject.SetActive(true);

        public void doSmallButtonJobs() { }

        public void hideGifts() { }
    }
}
