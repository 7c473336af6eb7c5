using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, then the daily missions panel over it with
/// a day's list: missions under way, one finished to claim, one claimed ("MissionsPanel"); the double
/// reward's question after a claim ("MissionsDouble"); a full point bar whose chest waits ("MissionsChest"), or
/// what that chest holds ("MissionsChestInfo").
/// Run it on a data folder of its own: the record it changes is saved like any other.
/// </summary>
public sealed class MissionsDemo : HomeStageDemo<MissionsDemo.Stage>
{
    public enum Stage
    {
        Panel,
        Double,
        Chest,
        ChestInfo,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Missions" + s, (Action)(() => build(s))));


    public static void build(Stage stage) => start<MissionsDemo>(stage);

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.totalPlayCount = 12;
        u.totalWinCount = 7;
        // Past the levels whose free reward ladder opens by itself over the home.
        u.level = Math.Max(u.level, 12);
        if (db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0));
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        }
        u.currentRobotId = 900;
        u.missions = missions();
        u.missionPointCnt = stage is Stage.Chest or Stage.ChestInfo ? 50 : 23;
        home.hangarPanel?.GetComponent<HangarControl>()?.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        framesToOpen = 20;
    }

    /// <summary>A day's list as the roll-over draws it, part played.</summary>
    public static List<UsrMissionTable> missions() =>
    [
        mission(MissionTypes.WATCH_VIDEO, 10, 1, 0),
        mission(MissionTypes.COMPLETE_X_BATTLE, 20, 5, 3),
        mission(MissionTypes.WIN_X_BATTLE, 30, 3, 3),
        mission(MissionTypes.DEAL_X_DAMAGE, 25, 5000, 1850),
        mission(MissionTypes.UPGRADE_X_ROBOT, 15, 2, 2, claimed: true),
        mission(MissionTypes.WALK_X, 20, 1500, 420),
        mission(MissionTypes.SINGLE_BATTLE_DESTROY_X_ROBOT, 40, 4, 1),
    ];

    private static UsrMissionTable mission(MissionTypes type, int award, int target, int current, bool claimed = false) =>
        new() { mission = type, award = award, targetValue = target, currentValue = current, isClaimed = claimed };

    protected override void open(MainMenuManager home)
    {
        if (home.GameObject.GetComponentsInChildren<MissionListControl>(true).FirstOrDefault() is not { } list) return;
        list.show();
        if (stage == Stage.ChestInfo) list.showChestDetail();
        if (stage != Stage.Double) return;
        // The finished mission claimed: its gold is paid and the double reward is offered.
        list.missionList.Find(r => r.canClaim)?.OnClaimButtonClick();
    }
}
