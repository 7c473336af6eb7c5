/*
 * Handles a tap on a saved friend's row by opening the profile panel with the friend's name, flag
 * and level. These come from the squad manager's member when it has one for the uid, otherwise
 * from the saved friend.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

/// <summary>A saved friend in the friends tab: presence once the friendship stands, "awaiting approval" while asked.</summary>
public sealed class FriendListRowControl : MemberRowControl
{
    public GameObject? AwaitingApprovalText;
    public ChatPanelControl? chatPanelControl;
    public Button? button;

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        var squad = SquadMatchManager.instance?.getMemberFromUid(uid);
        var saved = Core.Record.UsrDbManager.instance?.GetFriendByUid(uid);
        // With neither source there is nothing to show; past this line saved is not null whenever
        // squad is null.
        if (squad is null && saved is null) return;
        // All three values come from the same source, never a mix of both. A negative flag is
        // replaced by MissingFlag in the call below.
        var (name, flag, level) = squad is not null ? (squad.name, squad.flagId, squad.level) : (saved!.name, saved.flagId, saved.level);
        PlayerProfileDisplayPanelControl.levelFromProfile = true;
        PlayerProfileDisplayPanelControl.open(chatPanelControl?.playerProfileDisplayPanelControl, uid, name, flag < 0 ? Content.FlagSprites.MissingFlag : flag, level, true);
    }
}
