using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>One clan chat line: who sent it (with rank and role), the text and when; its name opens the sender's profile.</summary>
public sealed class MessageRowControl : Behaviour
{
    /// <summary>The title colour of the player's own lines.</summary>
    public static readonly Color OwnName = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Text? titleText, roleText, msgText, timeText;
    public Image? levelImg, bgImg;
    public GameObject? newMsgImg, playerProfileDisplayPanelControl;
    public long msgTime;
    public ClanMember selectedMember = new();

    protected override void OnEnable() => ChatPanelControl.onNewMessageAdded += onNewMessageAdded;

    protected override void OnDisable()
    {
        ChatPanelControl.onNewMessageAdded -= onNewMessageAdded;
        newMsgImg?.SetActive(false);
    }

    // A line arriving while the panel shows means the player is looking: the earlier marks go.
    private void onNewMessageAdded(int shown)
    {
        if (shown == 1) newMsgImg?.SetActive(false);
    }

    public void showProfile()
    {
        if (selectedMember.uid.Length == 0) return;
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl, selectedMember.uid, selectedMember.nickname,
            selectedMember.flagId < 0 ? Content.FlagSprites.MissingFlag : selectedMember.flagId, Math.Max(selectedMember.level, 0), true);
    }
}
