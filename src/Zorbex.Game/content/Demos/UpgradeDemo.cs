/*
 * Seeds the user's tables with robots, guns and timed upgrade jobs, then builds one upgrade screen
 * over that data. Each entry from scenes() leads either to build(Stage) or to
 * UpgradeHomeDemo.build. Inside build(Stage) the order matters: the singletons must exist before
 * the tables are filled, and the tables are filled before a panel is built or opened. The job
 * helper writes the timed jobs, and DemoShell answers the robot screen in place of the home.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.RobotScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Content.Upgrades;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The upgrade screens on their own: "RobotUpgradeDemo" (the robot upgrade panel with a running job),
/// "PendingUpgradesDemo" (the pending list, one job just finished) and "GunUpgradeDemo" (the gun
/// upgrade dialog with its job running).
/// </summary>
public static class UpgradeDemo
{
    public enum Stage
    {
        Robot,
        Pending,
        Gun,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        ("RobotUpgradeDemo", () => build(Stage.Robot)),
        ("PendingUpgradesDemo", () => build(Stage.Pending)),
        ("GunUpgradeDemo", () => build(Stage.Gun)),
        ("HangarUpgradesDemo", UpgradeHomeDemo.build),
    ];

    public static void build(Stage stage)
    {
        // Each singleton is made only when it is missing, so building a second scene in the same
        // run reuses the ones already there.
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // The lack of robot 1 is taken as the sign that no design tables are loaded; tables
        // already loaded are kept as they are.
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        // The lists are emptied before the rows below go in, so running a scene again does not add
        // robots 1 and 2 or guns 1 to 3 twice.
        u.tutorialLevel = 30;
        u.robots.Clear();
        u.guns.Clear();
        u.timedJobs.Clear();
        u.robots.Add(new UsrRobotTable(1, 5, 0) { healthUpgrade = 3, speedUpgrade = 1, fuelUpgrade = 10, heatUpgrade = 2 });
        u.robots.Add(new UsrRobotTable(2, 1, 0) { speedUpgrade = 4 });
        u.guns.Add(new UsrGunTable(1, 2, 1, 0, 4, false));
        u.guns.Add(new UsrGunTable(2, 1, 1, 1, 10, false));
        u.guns.Add(new UsrGunTable(3, 1, 1, 2, 2, false));
        // Needs the gun tables loaded above; a gun without metadata counts as a step of 0 and so
        // gets a product of 0 instead of failing.
        foreach (var g in u.guns) g.uD = g.uV * (meta.getGunMetadata(g.gI)?.stepDamage ?? 0);
        u.currentRobotId = 1;
        // One reading of the clock serves all the jobs, so their end times stay a fixed distance
        // apart.
        var now = UpgradeJobs.utcNow();
        job(u, JobType.ROBOT, 1, (int)RobotUpgradeType.SPEED, now.AddMinutes(37).AddSeconds(12), 49f, 4);
        job(u, JobType.GUN, 1, 0, now.AddMinutes(61).AddSeconds(40), 88f, 84);
        job(u, JobType.ROBOT, 2, (int)RobotUpgradeType.HEALTH, now.AddMinutes(12).AddSeconds(5), 35f, 2);
        // The end lies one minute in the past, so this job has already run out when the list is
        // built, beside the three that still run.
        if (stage == Stage.Pending) job(u, JobType.ROBOT, 1, (int)RobotUpgradeType.HEAT, now.AddMinutes(-1), 49f, 4);

        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        if (stage != Stage.Robot) canvas.Panel("Backdrop", b => b.Fill().Color(new Color(0.07f, 0.08f, 0.11f)));
        // The 84 units of height are matched by the inset of the robot list root below; change
        // both together.
        canvas.Panel("Header", h => h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(new Color(0.04f, 0.06f, 0.1f, 0.92f))
            .Text("Title", stage == Stage.Robot ? "ROBOTS" : "HANGAR", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(300f, 40f).Align(TextAnchor.MiddleLeft).Bold()));
        ContentUi.AddMessageDialog(canvas);
        switch (stage)
        {
            case Stage.Robot:
                // The robot screen as the home has it, opened on its upgrade panel.
                RobotContent.registerAll();
                foreach (var row in RobotModelBuilder.designRows()) RobotModelBuilder.registerPaintTextures(row);
                MenuRobotSpawnControl.dressModel = HangarBay.dress;
                // The shell must exist before the screen because the builder takes it as an
                // argument; its screen field is filled from the builder's result, and is null
                // until then.
                var shell = new DemoShell();
                canvas.Panel("RobotList2Root", r =>
                {
                    r.Fill(0f, 0f, 0f, 84f);
                    shell.screen = RobotScreenBuilder.build(r, shell);
                });
                RobotUpgradePanelBuilder.fill(shell.screen!);
                // Set before the screen is switched on, so the flag already stands when activation
                // runs the screen's own code.
                RobotList2Control.forceOpenUpgrade = true;
                shell.screen!.GameObject.SetActive(true);
                break;
            case Stage.Pending:
                var list = PendingUpgradesBuilder.build(canvas);
                list.prepare();
                list.content?.SetActive(true);
                break;
            case Stage.Gun:
                UpgradeGunPanelBuilder.build(canvas);
                // The 1 matches the gun id of the running GUN job seeded above.
                UpgradeGunPanelControl.open(1);
                break;
        }
    }

    /// <summary>
    /// Only the call that shows the robot list does anything here, and it does nothing while screen
    /// is null; the other two calls are accepted and ignored.
    /// </summary>
    private sealed class DemoShell : IHangarShell
    {
        public RobotList2Control? screen;

        public void showRobotList2() => screen?.GameObject.SetActive(true);

        public void doSmallButtonJobs() { }

        public void hideGifts() { }
    }

    /// <summary>
    /// Stores the end as DateTime ticks. The id is a robot's or a gun's depending on type, and
    /// typeId is a RobotUpgradeType cast to int for robots and 0 for guns.
    /// </summary>
    private static void job(UsrTable u, JobType type, int id, int typeId, DateTime end, float minutes, int price) =>
        u.timedJobs.Add(new UsrTimedJobTable(type, id, typeId, end.Ticks, minutes, price));
}
