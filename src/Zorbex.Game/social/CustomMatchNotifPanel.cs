using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The banner of an incoming squad invitation, with join and decline. It holds one invitation at a
/// time, with the squad's region and cluster as that invitation carried them: a second invitation that
/// the entry declines must not move the squad the player joins here.
/// </summary>
public sealed partial class CustomMatchNotifPanel : Behaviour
{
    public const string OpenState = "OpenCustomMatchNotif";
    public const string CloseState = "CloseCustomMatchNotif";

    /// <summary>How long the opening and the closing look play.</summary>
    public const float CloseSeconds = 0.25f;

    /// <summary>The banner's object, shown while an invitation is open.</summary>
    public GameObject? content;

    public Text? playerNameText;
    public Text? descText;
    public Image? flagImg;
    public Animator? anim;
    public Button? joinButton, declineButton;

    /// <summary>The entry to squads, whose lobby a join opens.</summary>
    public CustomMatchPanelControl? cmpc;

    /// <summary>The inviter.</summary>
    public SquadMember? member;

    public SquadMatchType matchType;

    /// <summary>Where the inviter's squad plays, as its invitation said.</summary>
    public string region = "", cluster = "";

    /// <summary>An invitation is showing: the banner is up and holds an inviter.</summary>
    public bool isOpen => content is { ActiveSelf: true } && member is not null;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    public void show(SquadMember inviter, SquadMatchType type) => show(inviter, type, "", "");

    public void show(SquadMember inviter, SquadMatchType type, string squadRegion, string squadCluster)
    {
        CancelInvoke(nameof(disableContent));
        // The buttons move while the banner drops: they take taps once it is in place, so none is lost on the way.
        setButtons(false);
        Invoke(nameof(opened), CloseSeconds);
        (matchType, region, cluster) = (type, squadRegion, squadCluster);
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(inviter.flagId);
        if (playerNameText) playerNameText!.Value = inviter.name;
        if (descText) descText!.Value = MultiLangManager.getMultiStr(type == SquadMatchType.FRIENDLY ? "friendlyMatchInviteDialogDesc" : "squadMatchInviteDialogDesc");
        content?.SetActive(true);
        play(OpenState, 0f);
        member = inviter;
    }

    /// <summary>Gone at once, with no answer: the player was kicked from that squad.</summary>
    public void close()
    {
        CancelInvoke(nameof(disableContent));
        CancelInvoke(nameof(opened));
        play(CloseState, 1f);
        member = null;
        disableContent();
    }

    /// <summary>Declines the open invitation and closes the banner.</summary>
    public void closeButtonClick()
    {
        if (member?.uid is not { Length: > 0 } inviter) return;
        ChatManager.DeclineMatchInvite(ownUid, inviter);
        closeAnimated();
    }

    /// <summary>Accepts the invitation and opens the inviter's squad in the lobby.</summary>
    public void JoinButtonClick()
    {
        if (member?.uid is not { Length: > 0 } inviter) return;
        closeAnimated();
        ChatManager.AcceptMatchInvite(ownUid, inviter);
        if (SquadMatchManager.instance is { } squad) (squad.squadMatchRegion, squad.squadMatchCluster) = (region, cluster);
        cmpc?.squadMPControl?.show(inviter, matchType);
    }

    // The banner no longer holds the invitation while its closing look plays: a new one may open it again.
    private void closeAnimated()
    {
        member = null;
        CancelInvoke(nameof(opened));
        setButtons(false);
        play(CloseState, 0f);
        Invoke(nameof(disableContent), CloseSeconds);
    }

    public void disableContent() => content?.SetActive(false);

    public void opened() => setButtons(true);

    private void setButtons(bool on)
    {
        if (joinButton) joinButton!.Interactable = on;
        if (declineButton) declineButton!.Interactable = on;
    }

    private void play(string state, float at)
    {
        if (anim is not null && anim.HasState(0, state)) anim.Play(state, 0, at);
    }
}
