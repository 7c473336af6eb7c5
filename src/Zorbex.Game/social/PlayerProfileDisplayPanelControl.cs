using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Social;

/// <summary>
/// Another player's public profile, fetched from the back end each time it opens: statistics, level,
/// flag, league, trophies and the robots with their guns, the player's clan, the report of a cheater,
/// the invitation into one's own clan, and the friend request, its cancel and unfriending.
/// </summary>
public sealed partial class PlayerProfileDisplayPanelControl : Behaviour
{
    public const string GetProfileFunction = "getProfile";
    public const string UnknownProfile = "userProfile undefined";

    /// <summary>Guns shown on one robot entry.</summary>
    public const int ShownGuns = 4;

    // Set by whoever opens the panel, read when it shows.
    public static string uid = "";
    public static string nickname = "";
    public static int flagId;
    public static int levelId;
    public static bool isFromTournamendList;
    public static bool levelFromProfile;

    /// <summary>Whether the player may invite <c>uid</c> into their clan: the clan client's answer.</summary>
    public static Func<string, bool> canInvite = id => ClanDataManager.instance?.canInvite(id) ?? false;

    /// <summary>The friendship with a player: none, a request pending (0) or friends (1), from the saved friend list.</summary>
    public static Func<string, int?> friendState = id => UsrDbManager.instance?.GetFriendByUid(id)?.state;

    /// <summary>Friend requests can be sent.</summary>
    public static bool canAddFriends = true;

    public GameObject? parnerImage, loadingPanel, trophiestPanel, inviteButton, reportButton, opsContainer;
    public GameObject? addFriendButton, unFriendButton, cancelFriendRequestButton, clanButton;

    /// <summary>The button that opens the action menu; shown only while the menu holds an action.</summary>
    public GameObject? opsButton;
    public RobotSwitchToggleControl? RobotTogglePrefab;
    public RectTransform? robotListContent;
    public Image? rankImg, flagImg;
    public LeagueImageControl? lic;
    public Text? usrNameText, uidText, lvlText, battleCountText, victoriesText, killText, maxDamageText, maxKillText, dieText;
    public Text? trophiesCountText, clanTagText;
    public readonly Text?[] cupTexts = new Text?[6];

    public readonly int[] cups = new int[6];
    public string clanId = "", clanEmblem = "", clanTag = "";
    public readonly List<RobotSwitchToggleControl> robotList = [];

    /// <summary>The league id of the last reply shown.</summary>
    public int leagueId;

    /// <summary>Pictures of a robot design in a paint job and of a gun design; the builder gives them.</summary>
    public static Func<RobotTable, int, Sprite?>? robotPicture;
    public static Func<GunTable, Sprite?>? gunPicture;
    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);
    public static Func<int, GunTable?> gunLookup = id => MetaDataManager.instance?.getGunMetadata(id);

    private int _asked;

    /// <summary>A player of a battle's team list: the statics the panel reads, the league badge allowed.</summary>
    public static void showFromTeamRow(string rowUid, string name, int flag, int level)
    {
        (uid, nickname, flagId, levelId) = (rowUid, name, flag, level);
        isFromTournamendList = true;
    }

    /// <summary>Shows the panel for one player (a tapped list row); when it shows already, it fetches again.</summary>
    public static void open(GameObject? panel, string uid, string name, int flagId, int levelId, bool fromTournamentList)
    {
        PlayerProfileDisplayPanelControl.uid = uid;
        nickname = name;
        PlayerProfileDisplayPanelControl.flagId = flagId;
        PlayerProfileDisplayPanelControl.levelId = levelId;
        isFromTournamendList = fromTournamentList;
        open(panel);
    }

    /// <summary>Shows the panel for the statics just set; when it shows already, it fetches again.</summary>
    public static void open(GameObject? panel)
    {
        if (panel is null) return;
        if (panel.ActiveSelf) panel.SetActive(false);
        panel.SetActive(true);
    }

    protected override void OnEnable()
    {
        ClanDataManager.onSentInvite += onSentInvite;
        ClanDataManager.onAddFriendOperationSuccess += onAddFriendOperationSuccess;
        ClanDataManager.onAddFriendOperationFailed += onAddFriendOperationFailed;
        foreach (var g in new[] { opsButton, opsContainer, reportButton, inviteButton, lic?.GameObject, clanButton, parnerImage, trophiestPanel, addFriendButton, unFriendButton, cancelFriendRequestButton })
            g?.SetActive(false);
        if (rankImg) rankImg!.Enabled = false;
        if (flagImg) flagImg!.Enabled = false;
        foreach (var t in new[] { usrNameText, uidText, lvlText, battleCountText, victoriesText, killText, maxDamageText, maxKillText, dieText, trophiesCountText })
            set(t, "");
        clearRobotList();
        loadingPanel?.SetActive(true);
        var asked = ++_asked;
        var started = Time.RealtimeSinceStartup;
        if (GLUtils.Functions is not { } functions)
        {
            loadingPanel?.SetActive(false);
            return;
        }
        LeaderboardPanelControl.onReply(functions.CallAsync(GetProfileFunction, new Dictionary<string, object?> { ["uid"] = uid }), result =>
        {
            // A reply for an earlier showing is not shown over the later one.
            if (asked != _asked) return;
            onProfile(result, Time.RealtimeSinceStartup - started);
        });
    }

    protected override void OnDisable()
    {
        ClanDataManager.onSentInvite -= onSentInvite;
        ClanDataManager.onAddFriendOperationSuccess -= onAddFriendOperationSuccess;
        ClanDataManager.onAddFriendOperationFailed -= onAddFriendOperationFailed;
        clearRobotList();
    }

    private void onSentInvite() => MessageDialog.instance?.show(LeaderboardPanelControl.localized("Invite sent to user"), MessageDialog.Type.MESSAGE);

    public void onProfile(Zorbex.Services.Functions.FunctionResult? result, float duration)
    {
        LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = GetProfileFunction, ["duration"] = duration });
        loadingPanel?.SetActive(false);
        if (result is null || !result.IsSuccess)
        {
            if (result is { IsFaulted: true }) CsDebug.LogError("[ZORBEX] getProfile Failed " + result.ErrorCode + "  " + result.ErrorMessage);
            return;
        }
        if (result.Text == UnknownProfile)
        {
            // A player the back end does not know (or not now): said so and closed; nothing saved is touched.
            CsDebug.Log("[ZORBEX] getProfile failed :" + result.Text);
            MessageDialog.instance?.show(LeaderboardPanelControl.localized("User not found"), MessageDialog.Type.MESSAGE);
            GameObject.SetActive(false);
            return;
        }
        if (result.Map is not { } map) return;
        try
        {
            show(map);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or FormatException or OverflowException)
        {
            CsDebug.LogError("[ZORBEX] getProfile EXCEPTION :" + e.Message);
        }
        CsDebug.Log("[ZORBEX] getProfile response :" + string.Join(", ", map.Keys));
    }

    /// <summary>The reply in its order; a missing key or a value of another kind stops it where it is.</summary>
    public void show(IReadOnlyDictionary<string, object?> map)
    {
        if (rankImg) rankImg!.Enabled = true;
        if (flagImg) flagImg!.Enabled = true;
        set(usrNameText, nickname);
        set(uidText, "#" + uid);
        if (levelFromProfile) levelId = integer(map, "level");
        levelFromProfile = false;
        if (rankImg) rankImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/rankAtlas_" + (levelId + 1).ToString(CultureInfo.InvariantCulture));
        set(lvlText, levelId.ToString(CultureInfo.InvariantCulture));
        if (flagId is < 0 or >= Content.FlagSprites.Count) flagId = Content.FlagSprites.MissingFlag;
        if (flagImg) flagImg!.Sprite = MainMenuManager.flagSprite(flagId);
        set(battleCountText, plain(integer(map, "totalPlayCount")));
        set(victoriesText, plain(integer(map, "totalWinCount")));
        set(killText, plain(integer(map, "totalKillCount")));
        set(maxDamageText, GLUtils.getKString(integer(map, "maxDamageCount")));
        set(maxKillText, plain(integer(map, "maxKillCount")));
        set(dieText, plain(integer(map, "dieCount")));
        var partner = int.Parse(textOf(map, "isPartner"), NumberStyles.Integer, CultureInfo.InvariantCulture);
        parnerImage?.SetActive(partner == 1);
        leagueId = integer(map, "leagueId");
        clanId = textOf(map, "clanId");
        if (clanId.Length > 5)
        {
            clanTag = textOf(map, "clanTag");
            clanEmblem = textOf(map, "clanEmblem");
            set(clanTagText, clanTag);
            clanButton?.SetActive(true);
        }
        else
        {
            clanButton?.SetActive(false);
        }
        string[] cupKeys = ["cupsL3", "cupsL2", "cupsL1", "cupsT3", "cupsT2", "cupsT1"];
        for (var i = 0; i < cupKeys.Length; i++) cups[i] = integer(map, cupKeys[i]);
        set(trophiesCountText, plain(integer(map, "totalCupPoints")));
        if (leagueId > 0 && isFromTournamendList)
        {
            lic?.prepare(leagueId, true, true);
            lic?.GameObject.SetActive(true);
        }
        else
        {
            lic?.GameObject.SetActive(false);
        }
        prepareRobotList(profileOf(map));
        var own = isOwn(uid);
        inviteButton?.SetActive(!own && canInvite(uid));
        reportButton?.SetActive(!own);
        showFriendButtons();
    }

    /// <summary>The friend buttons for the shown player: add, cancel the pending request, or unfriend.</summary>
    public void showFriendButtons()
    {
        var own = isOwn(uid);
        var friend = own ? null : friendState(uid);
        addFriendButton?.SetActive(friend is null && !own && canAddFriends);
        unFriendButton?.SetActive(friend is not null and not 0);
        cancelFriendRequestButton?.SetActive(friend is 0);
        opsButton?.SetActive(new[] { inviteButton, reportButton, addFriendButton, unFriendButton, cancelFriendRequestButton }.Any(b => b is { ActiveSelf: true }));
    }

    /// <summary>The robots and guns of a reply as a profile record.</summary>
    public static UsrProfileTable profileOf(IReadOnlyDictionary<string, object?> map)
    {
        var p = new UsrProfileTable();
        foreach (var g in listOf(map, "guns"))
        {
            var e = (IReadOnlyDictionary<string, object?>)g!;
            p.guns.Add(new UsrGunTable(integer(e, "i"), integer(e, "gI"), integer(e, "rI"), integer(e, "mI"), integer(e, "uV"), e.GetValueOrDefault("ib") is true));
        }
        foreach (var r in listOf(map, "robots"))
        {
            var e = (IReadOnlyDictionary<string, object?>)r!;
            p.robots.Add(new UsrProfileRobotTable(integer(e, "Id"), integer(e, "rId"), integer(e, "sId"), integer(e, "uV")));
        }
        return p;
    }

    public static bool isOwn(string id) => id.Length > 0 && id == (UsrDbManager.instance?.usrTable.userNameKey ?? "");

    public void close() => GameObject.SetActive(false);

    public void showOpsContainer() => opsContainer?.SetActive(!(opsContainer?.ActiveSelf ?? true));

    public void showTrophies()
    {
        for (var i = 0; i < cupTexts.Length; i++)
            set(cupTexts[i], cups[i].ToString(CultureInfo.InvariantCulture) + " <color=#82CEFD>(x" + (i + 1).ToString(CultureInfo.InvariantCulture) + ")</color>");
        trophiesCountText?.GameObject.SetActive(true);
        trophiestPanel?.SetActive(true);
    }

    public void closeTrophies() => trophiestPanel?.SetActive(false);

    /// <summary>Asks, then reports the shown player as a cheater; the report goes to the analytics only.</summary>
    public void reportButtonClick()
    {
        opsContainer?.SetActive(false);
        var (reportedUid, reportedName) = (uid, nickname);
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("CheaterReportAskDesc"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            var u = UsrDbManager.instance?.usrTable;
            LogEventHelper.LogEvent("CheaterReported", new Dictionary<string, object>
            {
                ["reporterUid"] = u?.userNameKey ?? "",
                ["reporterNickName"] = u?.userName ?? "",
                ["reportedUid"] = reportedUid,
                ["reportedNickName"] = reportedName,
                ["reportTime"] = NistDate.DeviceNow.Ticks,
            });
            MessageDialog.instance?.show(LeaderboardPanelControl.localized("cheaterReportSuccess"), MessageDialog.Type.MESSAGE);
        });
    }

    /// <summary>Asks, then invites the shown player into the player's clan; the back end checks the right.</summary>
    public void InviteUser()
    {
        opsContainer?.SetActive(false);
        var invited = uid;
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("INVITEASK"), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok && ClanDataManager.instance is { myClan: { } clan } clans) clans.InviteUser(clan.clanId, invited);
        });
    }

    /// <summary>Asks, then sends the shown player a friend request; a full list of 100 only says so.</summary>
    public void AddAsFriend()
    {
        if (UsrDbManager.instance?.usrTable is not { } u) return;
        if (u.friends.Count >= ClanDataManager.MaxFriends)
        {
            MessageDialog.instance?.show(LeaderboardPanelControl.localized("maxFriendLimit"), MessageDialog.Type.MESSAGE);
            return;
        }
        opsContainer?.SetActive(false);
        var (asked, name, flag, level) = (uid, nickname, flagId, levelId);
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("friendRequestAsk"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok || u.friends.Exists(f => f.uid == asked) || ClanDataManager.instance is not { } clans) return;
            loadingPanel?.SetActive(true);
            clans.AddAsFriend(new UsrFriendTable { uid = asked, name = name, flagId = flag, level = level, state = 0 }, name);
        });
    }

    /// <summary>Asks, then takes back the request still waiting for the shown player's answer.</summary>
    public void CancelFriendRequest() => removeFriend("friendRequestCancel", "friendRequestCanceled");

    /// <summary>Asks, then ends the friendship with the shown player.</summary>
    public void Unfriend() => removeFriend("unfriendAsk", "unfriendSuccess");

    private void removeFriend(string askKey, string doneKey)
    {
        opsContainer?.SetActive(false);
        if (UsrDbManager.instance?.GetFriendByUid(uid) is not { } friend) return;
        MessageDialog.instance?.show(LeaderboardPanelControl.localized(askKey), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok || ClanDataManager.instance is not { } clans) return;
            loadingPanel?.SetActive(true);
            clans.removeFriend(friend, done =>
            {
                loadingPanel?.SetActive(false);
                if (!done) return;
                showFriendButtons();
                MessageDialog.instance?.show(LeaderboardPanelControl.localized(doneKey), MessageDialog.Type.MESSAGE);
            });
        });
    }

    private void onAddFriendOperationSuccess()
    {
        loadingPanel?.SetActive(false);
        showFriendButtons();
        MessageDialog.instance?.show(LeaderboardPanelControl.localized("friendRequestSent"), MessageDialog.Type.MESSAGE);
    }

    private void onAddFriendOperationFailed()
    {
        loadingPanel?.SetActive(false);
        if (ClanDataManager.instance is { lastRefusal.Length: > 0 } clans) MessageDialog.instance?.show(clans.lastRefusal, MessageDialog.Type.MESSAGE);
    }

    /// <summary>Opens the profile of the player's clan over this one.</summary>
    public void clanButtonClick()
    {
        // The clan profile lies under this panel: this one makes way for it.
        if (MainMenuManager.instance?.clanProfilePanel is not { } panel) return;
        close();
        ClanProfileDisplayControl.open(panel, clanId);
    }

    private static string plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static IReadOnlyList<object?> listOf(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? v as IReadOnlyList<object?> ?? throw new InvalidCastException("\"" + key + "\" is not a list") : throw new KeyNotFoundException("no \"" + key + "\"");

    private static string textOf(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? v as string ?? throw new InvalidCastException("\"" + key + "\" is not a text") : throw new KeyNotFoundException("no \"" + key + "\"");

    // Integers arrive as 64-bit numbers; they are narrowed to 32 bits.
    private static int integer(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v)
            ? v switch
            {
                long l => unchecked((int)l),
                int i => i,
                _ => throw new InvalidCastException("\"" + key + "\" is not an integer"),
            }
            : throw new KeyNotFoundException("no \"" + key + "\"");

    private static void set(Text? text, string value)
    {
        if (text) text!.Value = value;
    }
}
