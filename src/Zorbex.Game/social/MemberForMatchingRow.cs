using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// One clan mate or friend in the lobby's invitation lists: presence, and for the leader the invite
/// buttons (team mate, and in a friendly match the other side). An invited row folds until its member
/// leaves, declines or is removed.
/// </summary>
public sealed class MemberForMatchingRow : Behaviour
{
    public const string ExpandState = "MemberForMatchingRowExpand";
    public const string CollabState = "MemberForMatchingRowCollab";

    /// <summary>Game time in which a second press of the row counts for nothing.</summary>
    public const float PressGuard = 0.5f;

    public static readonly Color Orange = new(1f, 0.5f, 0f, 1f);

    public Image? flagImg, statusImg;
    public Text? nameText;
    public string uid = "";
    public CanvasGroup? inviteButtonCg, inviteEnemyButtonCg;
    public GameObject? statusTextObj, invitedObj, buttonsObj;
    public bool needCollab;
    public SquadMember? member;
    public bool isOnline;
    public bool isNotifSent;
    public float lastClickTime = float.NegativeInfinity;
    public SquadMatchPanelControl? smPControl;

    /// <summary>The row's look: open with its buttons, or folded with the invited mark.</summary>
    public string state { get; private set; } = ExpandState;

    private bool _listening;

    /// <summary>The row takes its first look at once.</summary>
    public void created() => play(needCollab ? CollabState : ExpandState);

    public void play(string look)
    {
        state = look;
        var folded = look == CollabState;
        buttonsObj?.SetActive(!folded);
        invitedObj?.SetActive(folded);
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        ChatManager.onStatusChanged += onStatusChanged;
        ChatManager.onMatchLeaved += onFreed;
        ChatManager.onKickOutFromMatch += onFreed;
        ChatManager.onMatchInviteDeclined += onFreed;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        ChatManager.onStatusChanged -= onStatusChanged;
        ChatManager.onMatchLeaved -= onFreed;
        ChatManager.onKickOutFromMatch -= onFreed;
        ChatManager.onMatchInviteDeclined -= onFreed;
    }

    private static bool busy(SquadMember m) => m.isOnline && m.state != MemberState.READY;

    public void setStatusChange(SquadMember m)
    {
        isOnline = m.isOnline;
        if (statusImg) statusImg!.Color = !m.isOnline ? SquadMemberRowControl.Red : busy(m) ? Orange : SquadMemberRowControl.Green;
        statusTextObj?.SetActive(busy(m));
    }

    public void setInviteButtons(SquadMember m)
    {
        if (busy(m))
        {
            disableInviteButtons();
            return;
        }
        enableInviteButtons();
        if (!m.isOnline) play(ExpandState);
    }

    public void enableInviteButtons() => setButtons(true);

    public void disableInviteButtons() => setButtons(false);

    private void setButtons(bool on)
    {
        foreach (var cg in new[] { inviteButtonCg, inviteEnemyButtonCg })
        {
            if (!cg) continue;
            cg!.Alpha = on ? 1f : 0.25f;
            cg.Interactable = on;
        }
    }

    private void onStatusChanged(SquadMember? m, string[] args)
    {
        if (m is null || m.uid != uid || uid.Length == 0) return;
        setStatusChange(m);
        setInviteButtons(m);
    }

    // The member is free again in the player's squad: the row opens to invite again.
    private void onFreed(SquadMember? m, string[] args)
    {
        if (m is null || m.uid != uid || SquadMatchManager.instance?.matchLeaderUid is not { Length: > 0 } l || args.Length == 0 || args[0] != l) return;
        play(ExpandState);
    }

    /// <summary>
    /// The invite buttons. Presses closer than <see cref="PressGuard"/> of game time, and presses on a
    /// folded row, send nothing; every press restarts the guard.
    /// </summary>
    public void inviteButtonClick(bool isEnemy) => inviteButtonClick(isEnemy, Time.GameTime);

    public void inviteButtonClick(bool isEnemy, float now)
    {
        var last = lastClickTime;
        lastClickTime = now;
        if (now - last <= PressGuard || state == CollabState) return;
        if (member is null || SquadMatchManager.instance is not { isMeLeader: true }) return;
        if (isEnemy && SquadMatchManager.instance.matchType != SquadMatchType.FRIENDLY) return;
        play(CollabState);
        // An offline member hears of it once per row; the back end sends its own notice.
        if (!member.isOnline && !isNotifSent && member.uid is { Length: > 0 } to && ClanDataManager.instance is { } clans)
        {
            var desc = SquadMatchManager.instance.matchType == SquadMatchType.FRIENDLY ? "friendlyMatchInviteDialogDesc" : "squadMatchInviteDialogDesc";
            clans.SendPushNotifToUser(to, UsrDbManager.instance?.usrTable.userName ?? "", MultiLangManager.getMultiStr(desc));
            isNotifSent = true;
        }
        ChatManager.sendMatchInvite(member, isEnemy, SquadMatchPanelControl.multiplayerRegion(), "");
    }
}
