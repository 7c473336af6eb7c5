using Zorbex.Game.Core;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Progress;

// Claiming the row's mission, and its go button.
public sealed partial class MissionRowControl
{
    /// <summary>The claim button: the award and a mission point.</summary>
    public void OnClaimButtonClick()
    {
        if (mission is null || !canClaim || mission.isClaimed) return;
        claim(true);
    }

    /// <summary>Pays the award (again, for a doubled reward); with <paramref name="isApplyMissionClaim"/> it also gives the mission point.</summary>
    public void claim(bool isApplyMissionClaim)
    {
        if (mission is null) return;
        canClaim = false;
        MissionListControl.payAward(mission);
        claimedImg?.SetActive(true);
        claimButton?.SetActive(false);
        goButton?.SetActive(false);
        targetPanel?.SetActive(false);
        VariableFramerateControl.highFrameRateDelay = 1f;
        if (anim is not null)
        {
            anim.Enabled = true;
            anim.Play(ClaimAnimState, 0, 0f);
        }
        if (isApplyMissionClaim) lc?.applyMissionClaim(mp);
        else Core.Record.UsrDbManager.instance?.Save();
        if (mission.mission != MissionTypes.WATCH_VIDEO && !isVideoWatched) lc?.showDoubleRewardDialog(this);
    }

    /// <summary>Sends the player where the mission advances.</summary>
    public void goButtonClick()
    {
        if (mission is null || lc is null) return;
        switch (mission.mission)
        {
            case MissionTypes.WATCH_VIDEO:
                // The panel stays: the video plays over it and the row is claimed when it ends.
                MissionListControl.requestVideo(this);
                return;
            case MissionTypes.UPGRADE_X_GUN:
            case MissionTypes.UPGRADE_X_ROBOT:
                lc.mmManager?.showRobotList2();
                break;
            case MissionTypes.FREE_REWARD:
                MissionListControl.showFreeRewards?.Invoke();
                break;
            default:
                lc.mmManager?.showBattlePanel();
                break;
        }
        lc.hide();
    }

    /// <summary>Opens the free reward ladder over the panel.</summary>
    public void showFreeRewardPanel() => MissionListControl.showFreeRewards?.Invoke();
}
