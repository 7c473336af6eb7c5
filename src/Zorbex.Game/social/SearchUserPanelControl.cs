/*
 * Searches the back end for players by name, flag and minimum level, and lists them with a detail
 * area for the one picked. Enabling the panel starts a search; searchUsers empties the list, sends
 * the filters and passes a readable reply to onSearchUserSuccess, which builds the rows and picks
 * the first. A pick arrives in OnSelected as a row index, and showDetail stores that player in
 * selectedUser, which showProfile and InviteUser act on. Row indices must match places in
 * userList, so the rows are cleared and rebuilt together.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>The clan screen's player search tab: players found by name, and the clan invitations.</summary>
public sealed partial class SearchUserPanelControl : Behaviour, ClanToggleSelectInterface, FlagSelectionInterface
{
    public const string SearchUsersFunction = "searchUsers";

    public MainMenuManager? home;
    public GameObject? flagList, inviteButtonObj, profileButtonObj, playerProfileDisplayPanelControl, detailPanel;
    public RectTransform? flagContent, contentTrans;
    public ToggleGroup? toggleGroup;
    public InputField? searchNameText;
    public Text? userNameText, flagText, noPlayersText;
    public Image? flagImg, levelImg;
    public LeagueImageControl? lic;

    public Func<RectTransform, RectTransform>? flagRowPrefab;
    public Func<RectTransform, FlagButtonControl>? flagButtonPrefab;
    public Func<RectTransform, UserToggleRowControl>? userRowPrefab;

    public Color regularRowColor = new(0.13f, 0.16f, 0.23f, 0.95f);
    public Color regularRow2Color = new(0.1f, 0.12f, 0.18f, 0.95f);

    /// <summary>
    /// Sent as the flag filter; it is -1 until a flag is picked.
    /// </summary>
    public int flagIndex = -1;
    public readonly JoinToClanContentControl.LevelStepper stepper = new();
    public readonly List<UserToggleRowControl> userList = [];
    public User? selectedUser;

    private bool _flagsPrepared, _gridMade;

    // Only the reply to the latest search fills the list.
    private int _asked;

    public int minLevel => stepper.minLevel;

    /// <summary>
    /// Whether the invite button shows for a found player: the player has a clan with a role that invites
    /// (leader, co-leader, wiser) and the found player is neither the player nor a member. The back end decides.
    /// </summary>
    public static bool inviteVisible(ClanDataManager? clans, string uid) => clans?.canInvite(uid) ?? false;

    protected override void OnEnable()
    {
        // The event is static, so OnDisable must take this handler off again, or a disabled panel
        // would go on answering it.
        ClanDataManager.onSentInvite += onSentInvite;
        prepareFlagList();
        searchUsers();
    }

    protected override void OnDisable() => ClanDataManager.onSentInvite -= onSentInvite;

    protected override void Update() => stepper.tick(Time.DeltaTime);

    public void searchUsers()
    {
        clearRows();
        showDetail(null);
        // The number is taken before the back end is looked up, so even a search that cannot be
        // sent outdates the earlier ones. If search 1 is still out when search 2 starts, its reply
        // finds 1 against 2 and is dropped.
        var asked = ++_asked;
        if (GLUtils.Functions is not { } functions) return;
        var payload = new Dictionary<string, object?>
        {
            ["nickname"] = searchNameText?.Text ?? "",
            ["flagId"] = flagIndex.ToString(CultureInfo.InvariantCulture),
            ["minLevel"] = minLevel.ToString(CultureInfo.InvariantCulture),
            ["minLeague"] = "0",
        };
        LeaderboardPanelControl.onReply(functions.CallAsync(SearchUsersFunction, payload), result =>
        {
            // This check comes before the failure check, so an outdated search that failed shows
            // no message over the newer one.
            if (asked != _asked) return;
            if (result is not { IsSuccess: true })
            {
                CsDebug.LogError("[ZORBEX] searchUsers was canceled or failed: " + (result?.ErrorCode ?? "no reply") + " " + (result?.ErrorMessage ?? ""));
                MessageDialog.instance?.show(ClanToggleRowControl.localized("csSearchFailed"), MessageDialog.Type.MESSAGE);
                return;
            }
            // Null means an unreadable reply; an empty list is a valid one and goes on to show
            // noPlayersText.
            if (readUsers(result.Data) is { } users) onSearchUserSuccess(users);
            else
            {
                CsDebug.LogError("[ZORBEX] searchUsers answered what cannot be read");
                MessageDialog.instance?.show(ClanToggleRowControl.localized("csSearchFailed"), MessageDialog.Type.MESSAGE);
            }
        });
    }

    /// <summary>The players of a search reply in reply order; none when any of it cannot be read.</summary>
    public static List<User>? readUsers(object? data)
    {
        if (data is not IReadOnlyList<object?> list) return null;
        try
        {
            // The spread runs the lazy Select inside the try, so a FormatException from any entry
            // is caught here and rejects the whole list.
            return [.. list.Select(e => readUser(e as IReadOnlyDictionary<string, object?> ?? throw new FormatException("a player is not a map")))];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private void clearRows()
    {
        foreach (var row in userList) Destroy(row.GameObject);
        userList.Clear();
    }

    public void onSearchUserSuccess(List<User>? users)
    {
        clearRows();
        noPlayersText?.GameObject.SetActive(users is not { Count: > 0 });
        if (users is null || contentTrans is null || userRowPrefab is null) return;
        for (var i = 0; i < users.Count; i++)
        {
            var row = userRowPrefab(contentTrans);
            row.GameObject.Name = "UserRow" + (i + 1).ToString(CultureInfo.InvariantCulture);
            userList.Add(row);
            // The index given to the row is its place in userList, since OnSelected finds the
            // player by it.
            row.init(users[i], this, i, MainMenuManager.flagSprite(users[i].flagId));
            if (row.bgImg) row.bgImg!.Color = i % 2 == 1 ? regularRow2Color : regularRowColor;
            if (row.toggle is { } t)
            {
                // Switched off silently before joining the group, so building the rows selects
                // nobody.
                t.SetIsOnWithoutNotify(false);
                t.Group = toggleGroup;
            }
        }
        // IsOn is set with notification so that the toggle's listeners run as for a tap; a first
        // row without a toggle is selected directly.
        if (userList.Count > 0 && userList[0].toggle is { } first) first.IsOn = true;
        else if (userList.Count > 0) OnSelected(0);
    }

    public void OnSelected(int listIndex)
    {
        // With three rows only 0 to 2 pass; any other index leaves the detail as it was.
        if (listIndex < 0 || listIndex >= userList.Count) return;
        showDetail(userList[listIndex].user);
    }

    // While a search runs nothing is shown: no name, no badges, no buttons.
    private void showDetail(User? user)
    {
        selectedUser = user;
        detailPanel?.SetActive(user is not null);
        levelImg?.GameObject.SetActive(user is not null);
        profileButtonObj?.SetActive(user is not null);
        inviteButtonObj?.SetActive(user is not null && inviteVisible(ClanDataManager.instance, user.uid));
        lic?.GameObject.SetActive(user is not null);
        if (userNameText) userNameText!.Value = user?.nickname ?? "";
        if (user is null) return;
        lic?.prepare(user.leagueId, true, true);
        // Picture numbers run one ahead of levels: level 0 takes rankAtlas_1.
        if (levelImg) levelImg!.Sprite = LeaderboardRowControl.rankPicture("Ranks/rankAtlas_" + (user.level + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void showProfile()
    {
        if (selectedUser is not { } u) return;
        // The panel assigned here is preferred; the hangar's is used only when that is null.
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl ?? home?.hangarPanel?.GetComponent<Home.Hangar.HangarControl>()?.playerProfilePanel,
            u.uid, u.nickname, u.flagId, u.level, true);
    }

    public void InviteUser()
    {
        // The player and clan are held from the moment of asking, so a new selection before the
        // answer does not change who is invited.
        if (selectedUser is not { } u || ClanDataManager.instance is not { myClan: { } clan } clans) return;
        MessageDialog.instance?.show(ClanToggleRowControl.localized("INVITEASK"), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) clans.InviteUser(clan.clanId, u.uid);
        });
    }

    public void onSentInvite() => MessageDialog.instance?.show(ClanToggleRowControl.localized("Invite sent to user"), MessageDialog.Type.MESSAGE);

    // The grid of every flag is made when the chooser first opens.
    public void onFlagButtonClick()
    {
        // The flag keeps the builder's result, so when that is false the next opening tries again.
        if (!_gridMade) _gridMade = JoinToClanContentControl.buildFlagChooser(flagContent, flagRowPrefab, flagButtonPrefab, this);
        flagList?.SetActive(true);
    }

    public void onFlagSelected(int index)
    {
        // Picking a flag only stores the filter; the list stays until searchUsers runs again.
        flagIndex = index;
        JoinToClanContentControl.showFlagFilter(flagImg, flagText, index);
        flagList?.SetActive(false);
    }

    public void prepareFlagList()
    {
        // Runs once, so a flag picked earlier survives the panel being disabled and enabled.
        if (_flagsPrepared) return;
        _flagsPrepared = true;
        flagIndex = -1;
        JoinToClanContentControl.showFlagFilter(flagImg, flagText, -1);
    }
}
