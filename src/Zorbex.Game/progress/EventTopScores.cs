using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Progress;

/// <summary>
/// "getEventTopScores": an event's leaderboard from the back end, asked by the running event's panel and
/// by the event list for an ended event's final rank. The reply's first element is the caller's own
/// standing ("r" rank, negative when unranked; "s"; "l"), then one element per row from rank 1.
/// </summary>
public static class EventTopScores
{
    public const string Function = "getEventTopScores";

    public static Dictionary<string, object?> payload(EventTable e, UsrTable u) => new()
    {
        ["eventId"] = e.event_id,
        ["listCount"] = e.top_lba.ToString(CultureInfo.InvariantCulture),
        ["uid"] = u.userNameKey,
    };

    /// <summary>
    /// Asks for the event's list; <paramref name="handle"/> runs on the game thread with the reply, or none
    /// when the call did not complete. The analytics "fbSyncTime" is sent with the call's duration.
    /// </summary>
    public static bool ask(EventTable e, Action<FunctionResult?> handle)
    {
        if (UsrDbManager.instance is not { } db || GLUtils.Functions is not { } functions) return false;
        var started = Time.RealtimeSinceStartup;
        LeaderboardPanelControl.onReply(functions.CallAsync(Function, payload(e, db.usrTable)), result =>
        {
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = Function, ["duration"] = Time.RealtimeSinceStartup - started });
            if (result is { IsFaulted: true }) CsDebug.LogError("[ZORBEX] getEventTopScores Failed " + result.ErrorCode + "  " + result.ErrorMessage);
            handle(result);
        });
        return true;
    }

    /// <summary>The caller's rank: the first element's "r", or -1 when the list is empty.</summary>
    public static int ownRank(IReadOnlyList<object?> list) =>
        list.Count > 0 && list[0] is IReadOnlyDictionary<string, object?> own ? LeaderboardPanelControl.number(own, "r") : -1;

    /// <summary>Ranks 1 to top_lba win (0 means not fetched, negative not ranked).</summary>
    public static bool isWinningRank(int rank, int topLba) => rank >= 1 && rank <= topLba;
}
