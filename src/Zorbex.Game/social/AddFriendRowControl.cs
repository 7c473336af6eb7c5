using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>A player found by the friends tab's search, with the button that asks for the friendship.</summary>
public sealed class AddFriendRowControl : MemberRowControl
{
    public ChatPanelControl? chatPanelControl;
    public User? user;
    public Image? rankImg;
    public Button? button;

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        if (user is not { } u) return;
        PlayerProfileDisplayPanelControl.levelFromProfile = true;
        PlayerProfileDisplayPanelControl.open(chatPanelControl?.playerProfileDisplayPanelControl, u.uid, u.nickname, u.flagId, u.level, true);
    }

    /// <summary>The add button: a full friend list is told so at once, without asking.</summary>
    public void AddAsFriend()
    {
        if ((Core.Record.UsrDbManager.instance?.usrTable.friends.Count ?? 0) >= MaxFriends)
        {
            MessageDialog.instance?.show(Progress.LeaderboardPanelControl.localized("maxFriendLimit"), MessageDialog.Type.MESSAGE);
            return;
        }
        if (user is { } u) chatPanelControl?.AddAsFriend(u);
    }
}
