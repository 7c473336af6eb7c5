/*
 * Draws one squad slot with the answer to show, and lets the leader empty it. init does the
 * drawing and keeps the slot and its answer in member and status; refresh replays those two, so it
 * shows an empty row until init has been given a player. The remove button drops the member from
 * the shared SquadMatchManager, empties the row here and then has the panel refresh and share.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

/// <summary>One slot of the squad lobby: who holds it, whether they lead, and their answer; the leader may remove them.</summary>
public sealed class SquadMemberRowControl : Behaviour
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public Text? nameText, statusText;
    public Image? statusImg, flagImg;
    public GameObject? leaderTextObj, content, noContent;
    public CanvasGroup? removeButtonCg;
    public SquadMatchPanelControl? smPControl;
    public SquadMember? member;
    public SquadMemberRowStatus status;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    public void init(SquadMember slot, SquadMemberRowStatus shown)
    {
        // A slot without a uid counts as empty whatever answer comes with it; the NONE kept in
        // status sends a later refresh down this branch again.
        if (shown == NONE || string.IsNullOrEmpty(slot.uid))
        {
            content?.SetActive(false);
            noContent?.SetActive(true);
            status = NONE;
            return;
        }
        member = slot;
        content?.SetActive(true);
        noContent?.SetActive(false);
        var s = SquadMatchManager.instance;
        leaderTextObj?.SetActive(s?.matchLeaderUid is { Length: > 0 } l && l == slot.uid);
        // Leaders cannot remove themselves; where removal is not allowed the button stays visible,
        // dimmed to a quarter, and takes no clicks.
        var removable = s is { isMeLeader: true } && slot.uid != ownUid;
        if (removeButtonCg)
        {
            removeButtonCg!.Alpha = removable ? 1f : 0.25f;
            removeButtonCg.Interactable = removable;
        }
        if (nameText) nameText!.Value = slot.name;
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(slot.flagId);
        // The player is where the lobby is; presence reports only ever speak of the others.
        var online = slot.isOnline || slot.uid == ownUid;
        switch (shown)
        {
            case DECLINE: paint("squadStatusDeclined", Red, Red); break;
            case LEAVE: paint("squadStatusLeft", Red, Red); break;
            case OFFLINE: paint("squadStatusOffline", Red, Red); break;
            case WAITING: paint("squadStatusWaiting", Grey, Color.White); break;
            // Has to stand before the plain ACCEPT: another player who accepted but has isOnline
            // false fails this guard and shows red as offline.
            case ACCEPT when online: paint("squadStatusReady", Green, Green); break;
            case ACCEPT: paint("squadStatusOffline", Red, Red); break;
        }
        // Keeps the answer passed in, not the look chosen: an ACCEPT painted as offline stays
        // ACCEPT, so refresh weighs online again.
        status = shown;
    }

    private void paint(string key, Color image, Color label)
    {
        if (statusImg) statusImg!.Color = image;
        if (statusText)
        {
            statusText!.Value = text(key);
            statusText.Color = label;
        }
    }

    public void refresh()
    {
        if (member is { } m) init(m, status);
        else init(new SquadMember(), NONE);
    }

    /// <summary>The leader sends the member home; the row is empty at once.</summary>
    public void removeMemberButtonClick()
    {
        // Checked again at the click, since leadership may have changed after init drew the
        // button.
        if (SquadMatchManager.instance is not { isMeLeader: true } s || member?.uid is not { Length: > 0 } uid || uid == ownUid) return;
        ChatManager.KickOutFromMatch(uid, s.matchLeaderUid!);
        s.clearSquadMember(uid);
        member = null;
        status = NONE;
        content?.SetActive(false);
        noContent?.SetActive(true);
        smPControl?.refreshAndShare();
    }
}
