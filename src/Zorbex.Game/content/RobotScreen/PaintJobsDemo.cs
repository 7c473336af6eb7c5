using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>
/// The real start-up to the home, which then gives the player a robot with three paint jobs, one
/// bought, in memory only, opens the robot screen from the hangar and its paint-job tab, and picks a
/// paint job for sale. Run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class PaintJobsDemo : Behaviour
{
    /// <summary>The design robot shown: one with a gold and a real-money paint job.</summary>
    public const int DesignRobot = 10;

    /// <summary>The paint job picked once the rows are there (-1: the worn one stays).</summary>
    public int pick = 2;

    private int _stage;
    private float _wait;

    public static void build(int pick)
    {
        var go = new GameObject("PaintJobsDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<PaintJobsDemo>().pick = pick;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        switch (_stage)
        {
            case 0 when MainMenuManager.instance is { isReady: true } home && UsrDbManager.instance is { } db:
                var u = db.usrTable;
                var id = u.robots.Count == 0 ? 1 : u.robots.Max(r => r.id) + 1;
                u.robots.Add(new UsrRobotTable(id, DesignRobot, 1));
                u.boughtPaintJobs.Add(new UsrPaintJobsTable(id, 1));
                u.currentRobotId = id;
                if (u.tutorialLevel < 30) u.tutorialLevel = 30;
                home.showRobotList2();
                next(1f);
                break;
            case 1 when RobotList2Control.instance is { } screen:
                if (screen.paintJopsToggle is { } tab) tab.IsOn = true;
                else screen.showPaintJobsContainer();
                next(1.5f);
                break;
            case 2 when RobotList2Control.instance is { } screen:
                if (pick >= 0 && screen.paintJobsList.Find(r => r.skinId == pick) is { toggle: { } toggle }) toggle.IsOn = true;
                next(0f);
                break;
        }
    }

    private void next(float wait)
    {
        _stage++;
        _wait = wait;
    }
}
