/*
 * Shows one clan's profile, fetched from the back end at each opening, with its member rows and a
 * join button. Callers go through open, which sets clanId before activating the panel; OnEnable
 * then blanks the panel and getClan sends the request. readReply turns the answer into a Clan,
 * which prepare keeps in selectedClan and draws, ending with the member rows and the join button.
 * When the call fails or its answer gives no clan, the panel stays blank and selectedClan stays
 * null, so selecting a row or joining does nothing.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>A clan's full profile: its emblem, description and members, and joining it.</summary>
public sealed partial class ClanProfileDisplayControl : Behaviour, ClanToggleSelectInterface
{
    public const string GetClanFunction = "getClan";

    /// <summary>One member's row of the list.</summary>
    public sealed class MemberRow
    {
        public GameObject? root;
        public Toggle? toggle;
        public Image? bgImg, flagImg, levelImg;
        public Text? nameText, roleText, scoreText;
    }

    /// <summary>The clan to show; set by the opener before it shows the panel.</summary>
    public string clanId = "";

    public MainMenuManager? home;
    public GameObject? playerProfileDisplayPanelControl, loadingPanel, joinButtonObj, discordButton;
    public RectTransform? contentTrans;
    public ToggleGroup? toggleGroup;
    public Image? innerEmblem, innerBgEmblem, outerEmblem, clanLevelImg, clanFlagImg;
    public Text? clanNameText, clanScoreText, anonsText, joinButtonText, levelText, memberCountText;

    /// <summary>Makes a member row under the list's content.</summary>
    public Func<RectTransform, MemberRow>? memberRowPrefab;

    public Color regularRowColor = new(0.13f, 0.16f, 0.23f, 0.95f);
    public Color regularRow2Color = new(0.1f, 0.12f, 0.18f, 0.95f);

    /// <summary>
    /// Runs parallel to selectedClan.members: row i shows member i, and OnSelected uses the same
    /// index for both lists.
    /// </summary>
    public readonly List<MemberRow> memberList = [];
    /// <summary>
    /// Null from the moment a request starts until a readable reply arrives, so the handlers must
    /// check it.
    /// </summary>
    public Clan? selectedClan;
    /// <summary>
    /// The link found in the clan's description; empty when there is none, which also hides
    /// discordButton.
    /// </summary>
    public string discordUrlStr = "";
    public ClanMember? selectedMember;

    // Only the reply to the latest opening fills the panel.
    private int _asked;

    /// <summary>Shows the profile of <paramref name="cid"/>, fetched anew even when it shows already.</summary>
    public static void open(GameObject? panel, string cid)
    {
        if (panel?.GetComponent<ClanProfileDisplayControl>() is not { } c || cid.Length == 0) return;
        c.clanId = cid;
        // An already active panel is switched off first so that activating it runs OnEnable again,
        // which does the clearing and the fetch. clanId must be set by then, as getClan reads it.
        if (panel.ActiveSelf) panel.SetActive(false);
        panel.SetActive(true);
    }

    protected override void OnEnable()
    {
        // prepareMemberList only appends, so the old rows have to go here; otherwise the new
        // clan's rows would follow them and the row indices would no longer match the members.
        foreach (var row in memberList) Destroy(row.root);
        memberList.Clear();
        foreach (var img in new[] { clanLevelImg, clanFlagImg, innerEmblem, innerBgEmblem, outerEmblem })
            img?.GameObject.SetActive(false);
        foreach (var t in new[] { clanNameText, clanScoreText, anonsText, levelText, memberCountText })
            if (t) t!.Value = "";
        joinButtonObj?.SetActive(false);
        discordButton?.SetActive(false);
        discordUrlStr = "";
        getClan();
    }

    public void getClan()
    {
        selectedClan = null;
        // Taken before any early return, so that a reply still under way for an earlier clan is
        // outdated even if no new call can be sent.
        var asked = ++_asked;
        if (GLUtils.Functions is not { } functions) return;
        loadingPanel?.SetActive(true);
        LeaderboardPanelControl.onReply(functions.CallAsync(GetClanFunction, new Dictionary<string, object?> { ["cid"] = clanId }), result =>
        {
            // If the panel is opened twice, the first reply holds 1 while _asked is 2 and is
            // dropped. It returns before hiding loadingPanel, because the second request is still
            // waiting.
            if (asked != _asked) return;
            loadingPanel?.SetActive(false);
            if (result is not { IsSuccess: true })
            {
                CsDebug.LogError("[ZORBEX] getClan was canceled or failed: " + (result?.ErrorCode ?? "no reply") + " " + (result?.ErrorMessage ?? ""));
                return;
            }
            if (readReply(result.Data) is { } clan) prepare(clan);
        });
    }

    /// <summary>The clan of a "getClan" reply; none for no such clan and for a reply that does not read in full.</summary>
    public static Clan? readReply(object? data)
    {
        if (data is not IReadOnlyDictionary<string, object?> map)
        {
            CsDebug.LogError("[ZORBEX] getClan answered what is no map");
            return null;
        }
        // An empty map is the answer for no such clan, so it is not logged as an error, unlike an
        // unreadable reply.
        if (map.Count == 0) return null;
        try
        {
            // Asks for the members but not the chat: "users" and "levelScore" must be in the
            // reply, while chatMessages stays null.
            return readClan(map, withMembers: true);
        }
        catch (FormatException e)
        {
            CsDebug.LogError("[ZORBEX] getClan answered what cannot be read: " + e.Message);
            return null;
        }
    }

    public void prepare(Clan clan)
    {
        selectedClan = clan;
        foreach (var img in new[] { clanLevelImg, clanFlagImg, innerEmblem, innerBgEmblem, outerEmblem })
            img?.GameObject.SetActive(true);
        // Levels count from 0 in the record and from 1 in the picture names and on screen:
        // clanLevel 4 shows as 5.
        if (clanLevelImg) clanLevelImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/rankAtlas_" + n(clan.clanLevel + 1));
        if (clanFlagImg) clanFlagImg!.Sprite = MainMenuManager.flagSprite(clan.flagId);
        if (clanNameText) clanNameText!.Value = "[" + clan.clanTag + "] " + clan.clanName;
        if (levelText) levelText!.Value = n(clan.clanLevel + 1);
        if (memberCountText) memberCountText!.Value = n(clan.totalMembers) + "/" + n(JoinToClanContentControl.Capacity);
        discordUrlStr = JoinToClanContentControl.linkIn(clan.clanDesc);
        discordButton?.SetActive(discordUrlStr.Length > 0);
        if (anonsText) anonsText!.Value = JoinToClanContentControl.withLinkColoured(clan.clanDesc, discordUrlStr);
        // Only plain digits that fit an int pass. An empty text, a sign, a space or a larger
        // number is replaced by "00000", in the record itself, before the emblem is drawn.
        if (!int.TryParse(clan.emblem, NumberStyles.None, CultureInfo.InvariantCulture, out _)) clan.emblem = "00000";
        ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, clan.emblem);
        if (clanScoreText) clanScoreText!.Value = n(clan.totalScore);
        prepareMemberList();
        // The key depends on the clan and on whether the player already has one; a null key means
        // no join button.
        var key = JoinToClanContentControl.joinButtonKey(clan, ClanDataManager.instance?.myClan is not null);
        joinButtonObj?.SetActive(key is not null);
        if (key is not null && joinButtonText) joinButtonText!.Value = ClanToggleRowControl.localized(key);
    }

    public void prepareMemberList()
    {
        if (selectedClan?.members is not { } members || contentTrans is null || memberRowPrefab is null) return;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var row = memberRowPrefab(contentTrans);
            memberList.Add(row);
            if (row.root) row.root!.Name = "MemberRow" + n(i + 1);
            if (row.bgImg) row.bgImg!.Color = i % 2 == 1 ? regularRow2Color : regularRowColor;
            // readMember keeps a negative flagId as it came, unlike readUser, so the no-flag
            // picture is chosen here and again in showProfile.
            if (row.flagImg) row.flagImg!.Sprite = MainMenuManager.flagSprite(m.flagId < 0 ? FlagSprites.MissingFlag : m.flagId);
            if (row.levelImg) row.levelImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/smalls/rankAtlas_" + n(m.level + 1));
            if (row.nameText) row.nameText!.Value = m.nickname;
            // A role number outside CLAN_ROLE has no key and is shown as a plain member.
            if (row.roleText) row.roleText!.Value = ClanToggleRowControl.localized(ClanMemberToggleRowControl.roleKey(m.role) ?? "MEMBER");
            if (row.scoreText) row.scoreText!.Value = n(m.score);
            // A row without a toggle is still shown but cannot be selected; only the toggle's
            // wiring may follow this line.
            if (row.toggle is not { } t) continue;
            t.SetIsOnWithoutNotify(false);
            t.Group = toggleGroup;
            // The listener needs its own copy, since a for loop's variable is shared by its
            // closures. With three members, every row would otherwise pass 3, which OnSelected
            // rejects as out of range.
            var index = i;
            t.OnValueChanged.AddListener(on => { if (on) OnSelected(index); });
        }
    }

    public void OnSelected(int listIndex)
    {
        if (selectedClan?.members is not { } members || listIndex < 0 || listIndex >= members.Count) return;
        selectedMember = members[listIndex];
        showProfile();
        // The row is a button here: the next tap on it opens the profile again.
        if (listIndex < memberList.Count) memberList[listIndex].toggle?.SetIsOnWithoutNotify(false);
    }

    public void showProfile()
    {
        if (selectedMember is not { } m) return;
        // The panel set on this control comes first; without one, the profile panel of the home's
        // hangar is used.
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl ?? home?.hangarPanel?.GetComponent<Home.Hangar.HangarControl>()?.playerProfilePanel,
            m.uid, m.nickname, m.flagId < 0 ? FlagSprites.MissingFlag : m.flagId, m.level, true);
    }

    public void joinToClanButtonClick()
    {
        if (selectedClan is not { } clan) return;
        JoinToClanContentControl.askAndJoin(clan, close);
    }

    public void showAvgScoreTip() => MessageDialog.instance?.show(ClanToggleRowControl.localized("csAvgScoreTip"), MessageDialog.Type.MESSAGE);

    public void close() => GameObject.SetActive(false);

    public void discordButtonClick() => JoinToClanContentControl.openLinkAsked(discordUrlStr);

    private static string n(int v) => v.ToString(CultureInfo.InvariantCulture);
}
