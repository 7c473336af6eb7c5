using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Progress;

// The rows' rewarded videos: the double reward after a claim and the video mission's own video. What a
// video pays is kept with its mission until the video's result arrives, so a panel hidden (or built
// again) while the video plays loses nothing.
public sealed partial class MissionListControl
{
    public GameObject? doubleRewardDialog;
    public Text? doubleRewardText;

    /// <summary>The row whose reward the offered video doubles.</summary>
    public MissionRowControl? missionForDoubleReward;

    /// <summary>The panel on the screen, if any.</summary>
    public static MissionListControl? shown;

    // A video asked for by a row, by the row's instance id: the mission it pays for and whether it is the
    // video mission's own (claimed with a point) or a doubled award (paid again, no point).
    private static readonly Dictionary<int, (UsrMissionTable mission, bool watch)> s_pending = new();

    /// <summary>Whether a row's video has not reported back yet.</summary>
    public static bool hasPendingVideo => s_pending.Count > 0;

    /// <summary>The award of a claim: the mission marked claimed, its gold paid, the claim reported.</summary>
    public static void payAward(UsrMissionTable mission)
    {
        mission.isClaimed = true;
        UsrDbManager.instance?.setEarnedGold(mission.award, "mission");
        LogEventHelper.LogEvent("DailyMissionClaimed", new Dictionary<string, object> { ["type"] = (int)mission.mission });
    }

    public void showDoubleRewardDialog(MissionRowControl row)
    {
        missionForDoubleReward = row;
        if (doubleRewardText is not null && row.mission is { } m)
        {
            var f = MultiLangManager.getMultiStr("DOUBLE REWARD DESC");
            doubleRewardText.Value = f.Replace("{0}", m.award.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        doubleRewardDialog?.SetActive(true);
    }

    /// <summary>Accept: a video for the row when one is ready; the dialog closes either way.</summary>
    public void OnDoubleRewardOkButtonClick()
    {
        doubleRewardDialog?.SetActive(false);
        var row = missionForDoubleReward;
        missionForDoubleReward = null;
        if (row is not null && !row.IsDestroyed) requestVideo(row);
    }

    public void OnDoubleRewardCancelButtonClick()
    {
        doubleRewardDialog?.SetActive(false);
        missionForDoubleReward = null;
    }

    /// <summary>Shows a video for the row when one is ready and keeps what it will pay; false when none is ready.</summary>
    public static bool requestVideo(MissionRowControl row)
    {
        if (row.mission is not { } mission || RewardedAdHelper.instance is not { IsDestroyed: false } helper || !helper.isRewardedVideoAvailable()) return false;
        var watch = mission.mission == MissionTypes.WATCH_VIDEO;
        if (watch ? mission.isClaimed : !mission.isClaimed) return false;
        s_pending[row.InstanceId] = (mission, watch);
        // Listening from the request on, not from the panel's showing: the result pays even with the panel gone.
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        helper.ShowRewardedVideo(row.InstanceId);
        return true;
    }

    /// <summary>A completed video: pays the row's mission it was asked for; a video of any other screen changes nothing.</summary>
    public static void applyRewardedVideo(int instanceId, string company)
    {
        if (!s_pending.Remove(instanceId, out var asked)) return;
        if (s_pending.Count == 0) RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        if (UsrDbManager.instance is not { } d) return;
        var panel = shown;
        var row = panel?.missionList.Find(r => r.InstanceId == instanceId && !r.IsDestroyed);
        if (row is not null) row.isVideoWatched = true;
        if (asked.watch)
        {
            d.addMissionValue(MissionTypes.WATCH_VIDEO, 1);
            d.addTaskValue(TaskType.WATCH_VIDEO, 1, -2);
            // The day may have turned meanwhile: the video mission of the list held now is the one that advanced.
            var mission = d.usrTable.missions.Contains(asked.mission) ? asked.mission : d.usrTable.missions.Find(m => m.mission == MissionTypes.WATCH_VIDEO);
            if (mission is not null && !mission.isClaimed && mission.currentValue >= mission.targetValue)
            {
                if (row is not null && row.mission == mission) row.claim(true);
                else
                {
                    payAward(mission);
                    addMissionPoint(d);
                }
            }
            else d.Save();
        }
        else
        {
            if (row is not null) row.claim(false);
            else
            {
                payAward(asked.mission);
                d.Save();
            }
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("DOUBLE REWARD SUCCESS"), MessageDialog.Type.MESSAGE, null);
        }
        if (panel is not null)
        {
            // A row of an earlier showing asked: the rows shown now are redrawn from the record.
            if (row is null) foreach (var r in panel.missionList) r.refresh();
            panel.prepareChestStatus();
        }
        RewardedAdHelper.countRewardedVideo("daily_mission", company, isGift: "n");
    }
}
