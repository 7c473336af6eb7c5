/*
 * Starts the full game and waits in Update until the home is ready, then seeds robot and gun 900
 * with one running job each and shows the hangar. The data goes in before onLoadSuccess and
 * showHangar are called, so both run against the seeded tables.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Upgrades;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Content.Demos;

/// <summary>"HangarUpgradesDemo": the real game's hangar with two upgrades running, the header counting them.</summary>
public sealed class UpgradeHomeDemo : Behaviour
{
    private bool _opened;

    public static void build()
    {
        var go = new GameObject("UpgradeHomeDemo");
        // The object has to outlive scene changes, as its Update does the work after the start
        // scene is built.
        DontDestroyOnLoad(go);
        go.AddComponent<UpgradeHomeDemo>();
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        // Polls each frame until both singletons exist and the home is ready; _opened then makes
        // the rest run once.
        if (_opened || MainMenuManager.instance is not { isReady: true } home || UsrDbManager.instance is not { } db) return;
        _opened = true;
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        // Guards against adding the 900 rows twice when the user's data already holds them.
        if (db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0) { healthUpgrade = 2 });
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        }
        u.currentRobotId = 900;
        u.timedJobs.Clear();
        var now = UpgradeJobs.utcNow();
        u.timedJobs.Add(new UsrTimedJobTable(JobType.ROBOT, 900, (int)RobotUpgradeType.SPEED, now.AddMinutes(40).Ticks, 49f, 4));
        u.timedJobs.Add(new UsrTimedJobTable(JobType.GUN, 900, 0, now.AddMinutes(70).Ticks, 88f, 84));
        home.hangarPanel?.GetComponent<HangarControl>()?.onLoadSuccess();
        home.showHangar();
    }
}
