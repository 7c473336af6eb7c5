using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>The clan screen's clan search tab: search by name, flag and level, the results, and joining.</summary>
public sealed partial class JoinToClanContentControl : Behaviour, ClanToggleSelectInterface, FlagSelectionInterface
{
    /// <summary>A clan's most members; the back end counts them when someone joins.</summary>
    public const int Capacity = 40;

    /// <summary>The colour of a chat-server link in a clan's description.</summary>
    public const string LinkColor = "#5EC8FF";

    public MainMenuManager? home;
    public ClanProfileDisplayControl? cpdc;
    public GameObject? flagList, joinButtonObj, createClanButtonObj, profileButtonObj, discordButton, detailPanel;
    public RectTransform? flagContent, contentTrans;
    public ToggleGroup? toggleGroup;
    public InputField? searchNameText;
    public Image? innerEmblem, innerBgEmblem, outerEmblem, flagImg;
    public Text? clanNameText, clanDescText, joinButtonText, flagText, noClansText;

    /// <summary>Makes an empty flag row under the chooser's content.</summary>
    public Func<RectTransform, RectTransform>? flagRowPrefab;

    /// <summary>Makes a flag button in a row.</summary>
    public Func<RectTransform, FlagButtonControl>? flagButtonPrefab;

    /// <summary>Makes a clan row under the list's content.</summary>
    public Func<RectTransform, ClanToggleRowControl>? clanRowPrefab;

    public Color regularRowColor = new(0.13f, 0.16f, 0.23f, 0.95f);
    public Color regularRow2Color = new(0.1f, 0.12f, 0.18f, 0.95f);

    public int flagIndex = -1;
    public readonly LevelStepper stepper = new();
    public readonly List<ClanToggleRowControl> clanList = [];
    public Clan? selectedClan;

    /// <summary>The https link found in the selected clan's description; empty when none.</summary>
    public string discordUrlStr = "";

    private bool _flagsPrepared, _gridMade;

    public int minLevel => stepper.minLevel;

    private static UsrTable? usr => UsrDbManager.instance?.usrTable;

    private static bool playerHasClan => ClanDataManager.instance?.myClan is not null;

    /// <summary>
    /// The join button's label key for <paramref name="clan"/>, or none when it is hidden: hidden for a
    /// player in a clan, for a CLOSED or full clan; "join" for an OPEN clan, "send request" for an invite-only one.
    /// </summary>
    public static string? joinButtonKey(Clan clan, bool hasClan) =>
        hasClan || clan.totalMembers >= Capacity ? null
        : clan.clanType switch
        {
            ClanJoinType.OPEN => "csJoin",
            ClanJoinType.INVITEONLY => "csSendRequest",
            _ => null,
        };

    /// <summary>
    /// The chat-server link of a description: the first https address (up to the next blank) that names a
    /// discord server. Anything else — plain http, another scheme, no such word — is no link.
    /// </summary>
    public static string linkIn(string desc)
    {
        foreach (var word in desc.Split([' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var at = word.IndexOf("https://", StringComparison.OrdinalIgnoreCase);
            if (at < 0) continue;
            var link = word[at..];
            if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
                && link.Contains("discord", StringComparison.OrdinalIgnoreCase))
                return link;
        }
        return "";
    }

    /// <summary>The description with its link coloured (the back end stores descriptions without tags).</summary>
    public static string withLinkColoured(string desc, string link) =>
        link.Length == 0 ? desc : desc.Replace(link, "<color=" + LinkColor + ">" + link + "</color>", StringComparison.Ordinal);

    /// <summary>Asks the player, then opens a link <see cref="linkIn"/> found; nothing else is ever opened.</summary>
    public static void openLinkAsked(string link)
    {
        if (link.Length == 0 || linkIn(link) != link) return;
        var ask = ClanToggleRowControl.localized("csOpenLinkAsk").Replace("{0}", link, StringComparison.Ordinal);
        MessageDialog.instance?.show(ask, MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) (MainMenuManager.openUrl ?? GLUtils.openUrl)?.Invoke(link);
        });
    }

    protected override void OnEnable()
    {
        ClanDataManager.onSearchClanSuccess += onSearchClanSuccess;
        ClanDataManager.onSentRequest += onSentRequest;
        prepareFlagList();
        joinButtonObj?.SetActive(false);
        createClanButtonObj?.SetActive(!playerHasClan);
        searchClans();
    }

    protected override void OnDisable()
    {
        ClanDataManager.onSearchClanSuccess -= onSearchClanSuccess;
        ClanDataManager.onSentRequest -= onSentRequest;
    }

    protected override void Update() => stepper.tick(Time.DeltaTime);

    public void searchClans()
    {
        clearRows();
        showDetail(null);
        ClanDataManager.instance?.SearchClans(searchNameText?.Text ?? "", flagIndex.ToString(CultureInfo.InvariantCulture), minLevel.ToString(CultureInfo.InvariantCulture));
    }

    private void clearRows()
    {
        foreach (var row in clanList) Destroy(row.GameObject);
        clanList.Clear();
    }

    public void onSearchClanSuccess(List<Clan>? clans)
    {
        clearRows();
        noClansText?.GameObject.SetActive(clans is not { Count: > 0 });
        if (clans is null || contentTrans is null || clanRowPrefab is null) return;
        for (var i = 0; i < clans.Count; i++)
        {
            var row = clanRowPrefab(contentTrans);
            row.GameObject.Name = "ClanRow" + (i + 1).ToString(CultureInfo.InvariantCulture);
            clanList.Add(row);
            row.init(clans[i], this, i, MainMenuManager.flagSprite(clans[i].flagId));
            if (row.bgImg) row.bgImg!.Color = i % 2 == 1 ? regularRow2Color : regularRowColor;
            if (row.toggle is { } t)
            {
                t.SetIsOnWithoutNotify(false);
                t.Group = toggleGroup;
            }
        }
        if (clanList.Count > 0 && clanList[0].toggle is { } first) first.IsOn = true;
        else if (clanList.Count > 0) OnSelected(0);
    }

    public void OnSelected(int listIndex)
    {
        if (listIndex < 0 || listIndex >= clanList.Count) return;
        showDetail(clanList[listIndex].clan);
    }

    private void showDetail(Clan? clan)
    {
        selectedClan = clan;
        detailPanel?.SetActive(clan is not null);
        discordUrlStr = "";
        discordButton?.SetActive(false);
        joinButtonObj?.SetActive(false);
        if (clan is null) return;
        ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, clan.emblem);
        if (clanNameText) clanNameText!.Value = clan.clanName;
        discordUrlStr = linkIn(clan.clanDesc);
        discordButton?.SetActive(discordUrlStr.Length > 0);
        if (clanDescText) clanDescText!.Value = withLinkColoured(clan.clanDesc, discordUrlStr);
        var key = joinButtonKey(clan, playerHasClan);
        joinButtonObj?.SetActive(key is not null);
        if (key is not null && joinButtonText) joinButtonText!.Value = ClanToggleRowControl.localized(key);
    }

    public void joinToClanButtonClick()
    {
        if (selectedClan is not { } clan) return;
        askAndJoin(clan, null);
    }

    /// <summary>Joins an open clan or asks to join an invite-only one, once the player said yes.</summary>
    public static void askAndJoin(Clan clan, Action? beforeCall)
    {
        var uid = usr?.userNameKey ?? "";
        var open = clan.clanType == ClanJoinType.OPEN;
        MessageDialog.instance?.show(ClanToggleRowControl.localized(open ? "csJoinAsk" : "csRequestAsk"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok || ClanDataManager.instance is not { } clans) return;
            beforeCall?.Invoke();
            if (open) clans.joinUserToClan(uid, clan.clanId, true);
            else clans.sendRequestToJoinClan(clan.clanId, uid);
        });
    }

    public void onSentRequest() => MessageDialog.instance?.show(ClanToggleRowControl.localized("csRequestSent"), MessageDialog.Type.MESSAGE);

    public void showClanProfile()
    {
        if (selectedClan is not { } clan) return;
        ClanProfileDisplayControl.open(home?.clanProfilePanel ?? cpdc?.GameObject, clan.clanId);
    }

    public void discordButtonClick() => openLinkAsked(discordUrlStr);

    public void onCreateClanButtonClick()
    {
        CreateClanControl.isEditMode = false;
        home?.createClanPanel?.SetActive(true);
    }

    // The grid of every flag is made when the chooser first opens.
    public void onFlagButtonClick()
    {
        if (!_gridMade) _gridMade = buildFlagChooser(flagContent, flagRowPrefab, flagButtonPrefab, this);
        flagList?.SetActive(true);
    }

    public void onFlagSelected(int index)
    {
        flagIndex = index;
        showFlagFilter(flagImg, flagText, index);
        flagList?.SetActive(false);
    }

    /// <summary>The filter's picture: "all" with its label, or the flag alone.</summary>
    public static void showFlagFilter(Image? img, Text? label, int index)
    {
        if (img)
        {
            img!.Sprite = index < 0 ? null : MainMenuManager.flagSprite(index);
            img.GameObject.SetActive(index >= 0);
        }
        if (label) label!.Value = index < 0 ? ClanToggleRowControl.localized("csAll") : "";
    }

    public void prepareFlagList()
    {
        if (_flagsPrepared) return;
        _flagsPrepared = true;
        flagIndex = -1;
        showFlagFilter(flagImg, flagText, -1);
    }

    /// <summary>The flag chooser: the "all" button alone in the first row, then the flags three a row, flag 230 first.</summary>
    public static bool buildFlagChooser(RectTransform? content, Func<RectTransform, RectTransform>? rowPrefab, Func<RectTransform, FlagButtonControl>? buttonPrefab, FlagSelectionInterface owner)
    {
        if (content is null || rowPrefab is null || buttonPrefab is null) return false;
        var flags = FlagPanelControl.loadFlags();
        RectTransform? row = null;
        for (var i = -1; i < flags.Count; i++)
        {
            if (i <= 0 || i % FlagPanelControl.PerRow == 0) row = rowPrefab(content);
            var button = buttonPrefab(row!);
            var n = i < 0 ? -1 : FlagPanelControl.flagAt(i, flags.Count);
            button.init(n, owner);
            if (button.flagImage)
            {
                button.flagImage!.Sprite = n < 0 ? null : flags[n];
                button.flagImage.GameObject.SetActive(n >= 0);
            }
            button.flagText?.GameObject.SetActive(n < 0);
            if (n < 0 && button.flagText) button.flagText!.Value = ClanToggleRowControl.localized("csAll");
        }
        return true;
    }
}
