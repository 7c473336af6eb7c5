using System.Globalization;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>Reading the league functions' payloads: the game sends numbers as decimal texts, and JSON numbers are taken too.</summary>
internal static class LeaguePayload
{
    /// <summary>A refusal when the payload's "uid" names someone other than the caller; null when it is empty, missing or the caller.</summary>
    public static FunctionResult? OtherPlayer(FunctionCall call, string what)
    {
        var claimed = call.GetText("uid");
        return string.IsNullOrEmpty(claimed) || string.Equals(claimed, call.PlayerId, StringComparison.Ordinal)
            ? null
            : FunctionResult.Fail(ErrorCodes.PermissionDenied, $"{what} only for the signed-in player.");
    }

    /// <summary>
    /// The caller as a list sees it: refused when the payload names another player, when the account is not
    /// in the store, or when it is left out of the leaderboards (barred or banned).
    /// </summary>
    public static async ValueTask<(Standing? Me, FunctionResult? Refusal)> ListedCallerAsync(FunctionCall call, LeagueStore leagues, string what, CancellationToken cancellationToken)
    {
        if (OtherPlayer(call, what) is { } refused)
        {
            return (null, refused);
        }
        if (await leagues.PlayerAsync(call.PlayerId, cancellationToken).ConfigureAwait(false) is not { } me)
        {
            return (null, FunctionResult.Fail(ErrorCodes.NotFound, "The signed-in account is not in the store."));
        }
        return me.Listed ? (me, null) : (null, FunctionResult.Fail(ErrorCodes.PermissionDenied, "This account is left out of the leaderboards."));
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or null.</summary>
    public static long? Integer(FunctionCall call, string key, long min, long max)
    {
        var raw = call.GetText(key);
        return raw is not null && raw.Length <= 20 && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : null;
    }

    /// <summary>A text of at most <paramref name="max"/> characters ("" when missing), or null when it is something else or longer.</summary>
    public static string? Text(FunctionCall call, string key, int max)
    {
        if (!call.Payload.TryGetPropertyValue(key, out var node) || node is null)
        {
            return "";
        }
        return node is JsonValue v && v.TryGetValue<string>(out var s) && s.Length <= max ? s : null;
    }

    /// <summary>One list row in the leaderboards' form.</summary>
    public static JsonObject Row(Standing s, int rank, long score) => new()
    {
        ["u"] = s.PlayerId,
        ["r"] = rank,
        ["l"] = s.Level,
        ["n"] = s.Name,
        ["s"] = score,
        ["f"] = s.FlagId,
    };
}
