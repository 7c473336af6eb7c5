using Zorbex.Game.Core;
using Zorbex.Game.Match;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

// What the lobby does with the squad commands, the clan reloads and the room connection while shown.
public sealed partial class SquadMatchPanelControl
{
    private static bool isOwnSquad(string[] args) => squad?.matchLeaderUid is { Length: > 0 } l && args.Length > 0 && args[0] == l;

    /// <summary>An answer, a leave or a presence change: the rows again, and the leader tells the squad.</summary>
    private void onSlotAnswer(SquadMember? member, string[] args) => refreshAndShare();

    private void onInvitation(SquadMember? member, string[] args)
    {
        if (isOwnSquad(args)) refreshAndShare();
    }

    internal void refreshAndShare()
    {
        prepareSquadRows();
        if (squad is { isMeLeader: true })
        {
            CancelInvoke(nameof(sendSquadMembersToOhers));
            Invoke(nameof(sendSquadMembersToOhers), 0.1f);
        }
    }

    // The command layer already answered the asker; the list is shown as it stands.
    private void onSquadListAsked(SquadMember? member, string[] args) => prepareSquadRows();

    private void onSquadMembersReceived(SquadMember? member, string[] args) => prepareSquadRows();

    private void onKickOutFromMatch(SquadMember? member, string[] args)
    {
        if (!isOwnSquad(args)) return;
        if (member?.uid == ownUid)
        {
            close();
            message("squadKickedDesc");
        }
        prepareSquadRows();
    }

    private void onLeaderChanged(SquadMember? member, string[] args)
    {
        prepareFriendList();
        // The new leader's first press opens the pre-battle settings, as the first leader's did.
        firstStep();
        setBattleButton(squad is { isMeLeader: true }, "CONTINUE");
        prepareSquadRows();
    }

    private void onMatchStart(SquadMember? member, string[] args)
    {
        if (squad is not { } s || member?.uid is not { Length: > 0 } uid || uid != s.matchLeaderUid || args.Length < 4) return;
        CsDebug.Log("[ZORBEX] SquadMatchPanelControl ->  onMatchStart");
        MakeMatchSceneControl.roomNameToJoin = args[0];
        s.squadMatchAIEnabled = args[1] == "1";
        s.squadMatchRegion = args[2];
        s.squadMatchCluster = args[3];
        goToMatch(s);
    }

    private void onDisconnected(SquadMember? member, string[] args)
    {
        startLeaveMatch(false);
        message("squadLeftDesc");
    }

    public void OnConnectedToServer() => progressPanel?.SetActive(false);

    /// <summary>One more try after the first failure; the second closes the lobby.</summary>
    public void OnFailedToConnectedToServer()
    {
        retryCount++;
        if (retryCount >= 2)
        {
            progressPanel?.SetActive(false);
            message("CONNERROR");
            close();
            return;
        }
        CsDebug.Log("[ZORBEX]  MakeMatchSceneControl-> OnFailedToConnectedToServer = Retrying to connect...");
        connectMultiplayer();
    }
}
