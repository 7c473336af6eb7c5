using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Core.Record;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The own-clan tab: the clan's badge, level bar, flag, name, emblem, score and member count, its member
/// list, and by the player's role the clan's management: role changes, kicks, editing the clan and the
/// leader's message, and leaving. The buttons follow the role; the back end decides every right.
/// </summary>
public sealed class MyClanPanelControl : Behaviour, ClanToggleSelectInterface
{
    public const int MaxMembers = 40;
    public const float LevelScoreFull = 2500f;
    public const int DefaultFlag = 247;

    /// <summary>Makes one member row under the given parent.</summary>
    public Func<RectTransform, ClanMemberToggleRowControl>? memberRowPrefab;
    public RectTransform? contentTrans;
    public ToggleGroup? toggleGroup;

    public GameObject? changeRolePanel, editButtonObj, sendMsgButtonObj, sendMessageDialog, kickButtonObj, changeRoleButtonObj;
    public Image? innerEmblem, innerBgEmblem, outerEmblem, clanLevelImg, clanFlagImg, playerLevelImg, clanLevelProcImg;
    public Text? clanNameText, clanScoreText, playerNameText, newRoleNameText, memberCountText, levelText;
    public Dropdown? newRoleDropDown;
    public CanvasGroup? changeRoleButtonCg, kickOutButtonCg;
    public InputField? sendMsgInputField;

    /// <summary>The home's panels this tab opens, looked up when tapped: they are built after this one.</summary>
    public Func<GameObject?> playerProfilePanel = () => null, createClanPanel = () => null;

    public readonly List<ClanMemberToggleRowControl> memberList = [];

    /// <summary>From the second showing on, showing the tab reloads the clan.</summary>
    public bool isNeedRefresh;

    public ClanMember? selectedMember;
    public readonly Dictionary<int, CLAN_ROLE> generatedRoles = [];

    private static ClanDataManager? clans => ClanDataManager.instance;
    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";
    private static string str(string key) => MultiLangManager.getMultiStr(key);

    protected override void OnEnable()
    {
        ClanDataManager.onGetClanDataSuccess += onGetClanDataSuccess;
        prepare();
        if (isNeedRefresh && clans is { isClanInfoLoadInProgress: false } c) c.getUserClan();
        isNeedRefresh = true;
    }

    protected override void OnDisable() => ClanDataManager.onGetClanDataSuccess -= onGetClanDataSuccess;

    public void onGetClanDataSuccess() => prepare();

    /// <summary>Fills the tab from the player's clan; leaves it as it is without one.</summary>
    public void prepare()
    {
        if (clans?.myClan is not { } clan) return;
        if (clanLevelImg) clanLevelImg!.Sprite = Progress.LeaderboardRowControl.rankPicture("Ranks/rankAtlas_" + n(clan.clanLevel + 1));
        if (levelText) levelText!.Value = n(clan.clanLevel + 1);
        if (clanLevelProcImg) clanLevelProcImg!.FillAmount = levelFill(clan.levelScore);
        if (clanFlagImg) clanFlagImg!.Sprite = MainMenuManager.flagSprite(clan.flagId < 0 ? DefaultFlag : clan.flagId);
        if (clanNameText) clanNameText!.Value = "[" + clan.clanTag + "] " + clan.clanName;
        Content.Clans.ClanEmblems.draw(innerEmblem, innerBgEmblem, outerEmblem, clan.emblem);
        if (clanScoreText) clanScoreText!.Value = n(clan.totalScore);
        if (memberCountText) memberCountText!.Value = memberCount(clan.totalMembers);
        prepareMemberList();
        var officer = isOfficer(clans.myMember?.role);
        foreach (var o in new[] { editButtonObj, sendMsgButtonObj, kickButtonObj, changeRoleButtonObj }) o?.SetActive(officer);
    }

    public static float levelFill(int levelScore) => levelScore / LevelScoreFull;

    public static string memberCount(int totalMembers) => n(totalMembers) + "/" + n(MaxMembers);

    public static bool isOfficer(CLAN_ROLE? role) => role is CLAN_ROLE.LEADER or CLAN_ROLE.CO_LEADER;

    private static string n(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the rows from the clan's members, in reply order; the first row ends selected.</summary>
    public void prepareMemberList()
    {
        foreach (var row in memberList) Destroy(row.GameObject);
        memberList.Clear();
        selectedMember = null;
        if (clans?.myClan?.members is not { } members || memberRowPrefab is null || contentTrans is null) return;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var row = memberRowPrefab(contentTrans);
            memberList.Add(row);
            row.init(this, i, MainMenuManager.flagSprite(m.flagId < 0 ? DefaultFlag : m.flagId), m.uid, m.leagueId, m.nickname, m.lastMatch, m.level, m.role, n(m.score));
            if (row.bgImg) row.bgImg!.Color = i % 2 == 1 ? RowColors.odd : RowColors.even;
            if (row.toggle is { } t)
            {
                t.Group = toggleGroup;
                t.SetIsOnWithoutNotify(false);
            }
        }
        // Turning the first row on selects its member.
        if (memberList.Count > 0 && memberList[0].toggle is { } first) first.IsOn = true;
        if (memberList.Count > 0 && selectedMember is null) OnSelected(0);
    }

    public void OnSelected(int listIndex)
    {
        if (clans?.myClan?.members is not { } members || listIndex < 0 || listIndex >= members.Count) return;
        selectedMember = members[listIndex];
        if (playerNameText) playerNameText!.Value = selectedMember.nickname;
        if (playerLevelImg) playerLevelImg!.Sprite = Progress.LeaderboardRowControl.rankPicture("Ranks/rankAtlas_" + n(selectedMember.level + 1));
        prepateOpButtonForSelected();
    }

    /// <summary>
    /// Whether the change-role and kick buttons are offered for a member: a leader for anyone but
    /// themselves, a co-leader for members and wisers; none for other roles (their buttons are hidden).
    /// </summary>
    public static bool? opsEnabled(CLAN_ROLE ownRole, ClanMember selected, string ownUid) => ownRole switch
    {
        CLAN_ROLE.LEADER => selected.uid != ownUid,
        CLAN_ROLE.CO_LEADER => selected.uid != ownUid && selected.role is not (CLAN_ROLE.LEADER or CLAN_ROLE.CO_LEADER),
        _ => null,
    };

    public void prepateOpButtonForSelected()
    {
        if (selectedMember is null || clans?.myMember is not { } me) return;
        if (opsEnabled(me.role, selectedMember, ownUid) is not { } enabled) return;
        foreach (var cg in new[] { changeRoleButtonCg, kickOutButtonCg })
        {
            if (!cg) continue;
            cg!.Interactable = enabled;
            cg.Alpha = enabled ? 1f : 0.25f;
        }
    }

    /// <summary>The roles a player may give, in the order the change-role list offers them.</summary>
    public static IReadOnlyList<CLAN_ROLE> roleOptions(CLAN_ROLE? ownRole) => ownRole switch
    {
        CLAN_ROLE.LEADER => [CLAN_ROLE.MEMBER, CLAN_ROLE.WISER, CLAN_ROLE.CO_LEADER, CLAN_ROLE.LEADER],
        CLAN_ROLE.CO_LEADER => [CLAN_ROLE.MEMBER, CLAN_ROLE.WISER],
        _ => [],
    };

    public void showProfile()
    {
        if (selectedMember is not { } m) return;
        PlayerProfileDisplayPanelControl.open(playerProfilePanel(), m.uid, m.nickname, m.flagId < 0 ? DefaultFlag : m.flagId, m.level, true);
    }

    public void editClanInfo()
    {
        CreateClanControl.isEditMode = true;
        createClanPanel()?.SetActive(true);
    }

    public void showChangeRole()
    {
        if (selectedMember is not { } m) return;
        generatedRoles.Clear();
        var options = roleOptions(clans?.myMember?.role);
        for (var i = 0; i < options.Count; i++) generatedRoles[i] = options[i];
        if (newRoleDropDown is { } dd)
        {
            dd.ClearOptions();
            dd.AddOptions(options.Select(r => str(ClanMemberToggleRowControl.roleKey(r)!)));
            var current = generatedRoles.Where(kv => kv.Value == m.role).Select(kv => kv.Key).DefaultIfEmpty(0).Min();
            dd.SetValueWithoutNotify(current);
            dd.RefreshShownValue();
        }
        if (newRoleNameText) newRoleNameText!.Value = m.nickname;
        changeRolePanel?.SetActive(true);
    }

    public void closeChangeRole() => changeRolePanel?.SetActive(false);

    public void applyChangeRole()
    {
        changeRolePanel?.SetActive(false);
        if (selectedMember is not { } m || newRoleDropDown is null) return;
        if (!generatedRoles.TryGetValue(newRoleDropDown.Value, out var role) || role == m.role) return;
        clans?.changeUserClanRole(m.uid, role);
    }

    public void KickOutMember()
    {
        if (selectedMember is not { } m) return;
        var uid = m.uid;
        MessageDialog.instance?.show(string.Format(CultureInfo.InvariantCulture, str("kickMemberDesc"), m.nickname), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) clans?.LeaveUserFromClan(uid, false);
        });
    }

    /// <summary>A leader with others in the clan hands the lead over first; anyone else leaves after confirming.</summary>
    public static bool mustHandOverFirst(CLAN_ROLE? ownRole, int totalMembers) => ownRole == CLAN_ROLE.LEADER && totalMembers > 1;

    public void leaveClan()
    {
        if (clans?.myClan is not { } clan) return;
        if (mustHandOverFirst(clans.myMember?.role, clan.totalMembers))
        {
            MessageDialog.instance?.show(str("promoteLeaderToLeaveDesc"), MessageDialog.Type.MESSAGE);
            return;
        }
        MessageDialog.instance?.show(str("leaveClanDesc"), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) clans?.LeaveUserFromClan(ownUid, true);
        });
    }

    public void showSendMessage()
    {
        sendMsgInputField?.SetTextWithoutNotify("");
        sendMessageDialog?.SetActive(true);
    }

    public void closeSendMessage() => sendMessageDialog?.SetActive(false);

    /// <summary>
    /// The leader message's body: the sender's uid, one bar, then the text without bars, trimmed; none
    /// when nothing is left to send (the back end takes no empty message).
    /// </summary>
    public static string? leaderMessage(string uid, string input)
    {
        var text = input.Replace("|", "", StringComparison.Ordinal).Trim();
        return text.Length == 0 ? null : uid + "|" + text;
    }

    public void sendMessage()
    {
        sendMessageDialog?.SetActive(false);
        if (clans is not { myClan: { } clan } c) return;
        if (leaderMessage(c.myMember?.uid ?? ownUid, sendMsgInputField?.Text ?? "") is not { } body) return;
        c.submitClanLeaderMessage(clan.clanId, body, NistDate.DeviceUtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    public void showAvgScoreTip() => MessageDialog.instance?.show(str("AVGSCORETIP"), MessageDialog.Type.MESSAGE);

    /// <summary>The list's two alternating row colours.</summary>
    public static class RowColors
    {
        public static readonly Engine.Color even = new(0.13f, 0.16f, 0.23f, 0.95f);
        public static readonly Engine.Color odd = new(0.1f, 0.12f, 0.18f, 0.95f);
    }
}
