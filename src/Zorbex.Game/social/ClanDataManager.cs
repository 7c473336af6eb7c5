using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Social;

/// <summary>
/// The client of the back end's clan functions: loads the player's own clan and keeps it as plain
/// records, searches clans, and performs what the clan screens offer (leave or remove a member, change
/// a role, join, turn down a request or an invitation, invite, ask to join, store chat lines and leader
/// messages). The back end decides every right; this client only asks and reports through its static
/// events. Each operation acts on the reply of its own request, and an unreadable reply is a failure.
/// </summary>
public sealed partial class ClanDataManager : Behaviour
{
    public delegate void MyClanInfoActions();

    public delegate void SearchClanActions(List<Clan>? clanList);

    public delegate void SearchUserActions(List<User>? userList);

    public delegate void SearchInboxMessageActions(List<InboxMessage>? msgList, bool forceRefresh);

    public delegate void ClanFailedActions(string operation, string reason);

    public const string TaskFailed = "taskFailed";
    public const string ServerResultFailed = "serverResultFailed";
    public const string ClanIdKey = "clanid";

    public static ClanDataManager? instance;

    public static event MyClanInfoActions? onGetClanDataStart, onGetClanDataEnd, onGetClanDataSuccess;
    public static event MyClanInfoActions? onOperationStart, onOperationEnd;
    public static event ClanFailedActions? onOperationFailed;
    public static event MyClanInfoActions? onUserLeave, onSentInvite, onSentRequest, onRejectUserSuccess;
    public static event MyClanInfoActions? onJoinUserSuccess, onJoinUserClanFull, onJoinUserClanClosed;
    public static event SearchClanActions? onSearchClanStart, onSearchClanEnd, onSearchClanSuccess;

    /// <summary>The player's clan as last loaded; none without a clan, during a reload and after a failed one.</summary>
    public Clan? myClan;

    /// <summary>The player's own member record of the last load that found them.</summary>
    public ClanMember? myMember;

    public readonly Dictionary<string, ClanMember> clanMembersDict = new(StringComparer.Ordinal);

    public bool isClanInfoLoadInProgress;

    public readonly List<string> SuggestionUIDList = [];

    /// <summary>Why the back end refused the last refused call, in its own words; empty when none was.</summary>
    public string lastRefusal = "";

    // Only the reply of the latest reload is applied: an older one answers a question no longer asked.
    private int _reload;

    // The member count of the clan the last applied reload found; -1 before any clan. A reload empties
    // myClan while it waits, so a second reload begun meanwhile cannot count the clan from it.
    private int _appliedMembers = -1;

    private static UsrTable? usr => UsrDbManager.instance?.usrTable;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public ClanMember? getMemberFromUid(string uid) => clanMembersDict.GetValueOrDefault(uid);

    public string getUserNameFromUid(string uid) => getMemberFromUid(uid)?.nickname ?? "";

    /// <summary>
    /// Whether the player may invite <paramref name="uid"/>: the player has a clan and there a role that
    /// invites, and the other is neither the player nor a member. The back end checks the same.
    /// </summary>
    public bool canInvite(string uid) =>
        myClan is not null && myMember is { role: CLAN_ROLE.LEADER or CLAN_ROLE.CO_LEADER or CLAN_ROLE.WISER }
        && uid.Length > 0 && uid != (usr?.userNameKey ?? "") && getMemberFromUid(uid) is null;

    // ---- Calls --------------------------------------------------------------------------------

    private static Dictionary<string, object?> payload(params (string key, string value)[] entries)
    {
        var p = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in entries) p[key] = value;
        return p;
    }

    private static string dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Calls a function and hands its own reply (none when it never came) to the game thread.</summary>
    private void call(string function, Dictionary<string, object?> body, Action<FunctionResult?> handle)
    {
        if (GLUtils.Functions is not { } functions)
        {
            handle(null);
            return;
        }
        var started = Time.RealtimeSinceStartup;
        Task<FunctionResult> task;
        try
        {
            task = functions.CallAsync(function, body);
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException)
        {
            CsDebug.LogError("[ZORBEX] " + function + " could not be sent: " + e.Message);
            handle(null);
            return;
        }
        Progress.LeaderboardPanelControl.onReply(task, result =>
        {
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = function, ["duration"] = Time.RealtimeSinceStartup - started });
            if (result is { IsSuccess: false }) lastRefusal = result.ErrorMessage ?? "";
            handle(result);
        });
    }

    private static bool failed(FunctionResult? result, string function)
    {
        if (result is { IsSuccess: true }) return false;
        CsDebug.LogError("[ZORBEX] ClanDataManager -> " + function + " was canceled or failed: " + (result?.ErrorCode ?? "no reply") + " " + (result?.ErrorMessage ?? ""));
        return true;
    }

    private static void clanAction(string action, string clanId, string uid) =>
        LogEventHelper.LogEvent("clan_action", new Dictionary<string, object> { ["action"] = action, ["clanid"] = clanId, ["uid"] = uid }, 1f);

    private static void setClanId(string clanId)
    {
        Prefs.SetString(ClanIdKey, clanId);
        Prefs.Save();
        LogEventHelper.setUserProperty(ClanIdKey, clanId);
    }
}
