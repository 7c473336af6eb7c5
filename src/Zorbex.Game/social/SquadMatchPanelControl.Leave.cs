/*
 * Takes the player out of the squad after a confirmed button press or a lost connection.
 * startLeaveMatch first settles the succession if the player leads, leaveMatch sends the leave
 * message, and close cancels pending calls and hides the lobby. A kick or a second failed
 * connection goes straight to close, so no leave message is sent.
 */
using Zorbex.Game.Home;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

// Leaving: a leader hands the squad to a ready member, or sends home those still to answer.
public sealed partial class SquadMatchPanelControl
{
    public void leaveButtonClick()
    {
        if (MessageDialog.instance is not { } dialog)
        {
            startLeaveMatch(false);
            return;
        }
        dialog.show(text("squadLeaveDesc"), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) startLeaveMatch(false);
        });
    }

    public void startLeaveMatch(bool isPaused)
    {
        if (squad is not { } s) return;
        if (!s.isMeLeader)
        {
            leaveMatch();
            return;
        }
        var leader = s.matchLeaderUid!;
        // Because && binds tighter than ||, this picks the first other slot that is ACCEPT, or
        // WAITING with isInMatch set; a WAITING slot without that flag is passed over.
        var next = Array.Find(s.squadMembers, x => x.uid is { Length: > 0 } u && u != leader && (x.status == ACCEPT || x.status == WAITING && x.isInMatch));
        if (next is not null)
        {
            ChatManager.setMatchLeader(next.uid!, leader);
        }
        else
        {
            foreach (var slot in s.squadMembers)
                if (slot.uid is { Length: > 0 } u && u != leader && slot.status == WAITING) ChatManager.KickOutFromMatch(u, leader);
        }
        // The hand-over goes out before the leave, so the squad learns its new leader first.
        if (isPaused) leaveMatch();
        else Invoke(nameof(leaveMatch), 0.25f);
    }

    public void leaveMatch()
    {
        // Without a connected link or a leader uid only the message is skipped; close still runs.
        if (squad is { matchLeaderUid: { Length: > 0 } leader } && ChatManager.link is { isConnected: true }) ChatManager.LeaveMatch(ownUid, leader);
        close();
    }

    /// <summary>Leaves the squad and hides the lobby.</summary>
    public void close()
    {
        // Another path can close the lobby during the 0.25 s wait; left pending, leaveMatch would
        // run close a second time.
        CancelInvoke(nameof(leaveMatch));
        CancelInvoke(nameof(sendSquadMembersToOhers));
        CancelInvoke(nameof(sendRequestForSquadMembersDelayed));
        squadChatPanelControl?.clearHistory();
        squad?.leaveSquad();
        progressPanel?.SetActive(false);
        GameObject.SetActive(false);
        if (ClanDataManager.instance is { } clans)
        {
            if (clans.myClan is not null) clans.getUserClan();
            else clans.GetInbox();
        }
    }
}
