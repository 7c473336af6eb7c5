using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The home's way into squads. It lives as long as the home is shown: it brings back the lobby of a
/// squad still active when the home returns from its match, shows the notice of a kick that happened
/// while the lobby was closed, and routes the invitations that reach the player to the banner. Its
/// panel, opened from the hangar, starts a squad match or a friendly match with the player as leader.
/// </summary>
public sealed class CustomMatchPanelControl : Behaviour
{
    public const float KickoutMessageDelay = 0.5f;

    /// <summary>The squad lobby.</summary>
    public SquadMatchPanelControl? squadMPControl;

    /// <summary>The invitation banner.</summary>
    public CustomMatchNotifPanel? cmnp;

    /// <summary>The panel with the squad match and friendly match buttons.</summary>
    public GameObject? content;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    protected override void OnEnable()
    {
        ChatManager.onMatchInviteRecieved += onMatchInviteRecieved;
        ChatManager.onKickOutFromMatch += onKickOutFromMatch;
        ChatManager.onLeaderChangedForNotif += onLeaderChangedForNotif;
    }

    protected override void OnDisable()
    {
        ChatManager.onMatchInviteRecieved -= onMatchInviteRecieved;
        ChatManager.onKickOutFromMatch -= onKickOutFromMatch;
        ChatManager.onLeaderChangedForNotif -= onLeaderChangedForNotif;
    }

    // Once the home is built, so the lobby it reopens is there.
    protected override void Start() => resume();

    /// <summary>The lobby of a squad still active comes back, and a pending kick notice is shown.</summary>
    public void resume()
    {
        if (isSquadMatchActive && !SquadMatchPanelControl.isActive) squadMPControl?.show();
        if (!ChatManager.isKickoutFromMatch) return;
        ChatManager.isKickoutFromMatch = false;
        Invoke(nameof(showKickoutMessage), KickoutMessageDelay);
    }

    public void showKickoutMessage() => MessageDialog.instance?.show(MultiLangManager.getMultiStr("kickoutfrommatchdesc"), MessageDialog.Type.MESSAGE);

    /// <summary>The hangar's SQUAD button: the panel, or the lobby straight away while a squad is on.</summary>
    public void showPanel()
    {
        if (isSquadMatchActive)
        {
            resume();
            return;
        }
        content?.SetActive(true);
    }

    public void closePanel() => content?.SetActive(false);

    public void startSquadMatch()
    {
        if (isSquadMatchActive) return;
        openOwnSquad(ownUid, SquadMatchType.SQUAD);
    }

    public void startFriendlyMatch()
    {
        if (isSquadMatchActive) return;
        var hasClan = ClanDataManager.instance?.myClan is not null;
        if (!hasClan && (UsrDbManager.instance?.GetActiveFriendCount() ?? 0) == 0)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("noClanFriendlyMatchDesc"), MessageDialog.Type.MESSAGE);
            return;
        }
        openOwnSquad(SquadMatchManager.instance?.myMember.uid is { Length: > 0 } own ? own : ownUid, SquadMatchType.FRIENDLY);
    }

    // A squad of the player's own: an invitation still on the banner is turned down, or its join would
    // later take the player out of the squad just made.
    private void openOwnSquad(string leader, SquadMatchType type)
    {
        if (cmnp is { isOpen: true }) cmnp.closeButtonClick();
        closePanel();
        squadMPControl?.show(leader, type);
    }

    /// <summary>
    /// An invitation to the player, while it is free: the banner opens for the first one; while the
    /// banner holds another squad's invitation, this one is declined at once. The inviter inviting again
    /// only renews what the banner keeps.
    /// </summary>
    public void onMatchInviteRecieved(SquadMember? member, string[] args)
    {
        if (member?.uid is not { Length: > 0 } invitee || invitee != ownUid || SquadMatchPanelControl.isActive || isSquadMatchActive) return;
        if (args.Length < 5 || cmnp is null || SquadMatchManager.instance?.getMemberFromUid(args[0]) is not { uid: { Length: > 0 } inviterUid } inviter) return;
        if (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var t) || !Enum.IsDefined((SquadMatchType)t)) return;
        if (cmnp.isOpen && cmnp.member!.uid != inviterUid)
        {
            ChatManager.DeclineMatchInvite(ownUid, inviterUid);
            return;
        }
        cmnp.show(inviter, (SquadMatchType)t, args[3], args[4]);
    }

    /// <summary>The inviting squad's leader took the player out: its invitation is gone at once.</summary>
    public void onKickOutFromMatch(SquadMember? member, string[] args)
    {
        if (member?.uid != ownUid || cmnp is not { isOpen: true } banner) return;
        if (args.Length > 0 && banner.member!.uid == args[0]) banner.close();
    }

    /// <summary>The inviter handed the lead over: joining goes to the new leader.</summary>
    public void onLeaderChangedForNotif(SquadMember? member, string[] args)
    {
        if (member is null || args.Length == 0 || cmnp is not { isOpen: true } banner) return;
        if (banner.member!.uid == args[0]) banner.member = member;
    }
}
