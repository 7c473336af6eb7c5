using System.Globalization;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Profiles;

namespace Zorbex.Server.Functions;

/// <summary>
/// "submitScore": one match's score of the caller, for the tournament and event leaderboards. The
/// player is whoever the token names; a payload uid naming anyone else is refused. The match must be
/// one the room server saw the caller play in, its kills and score must be what that match's length
/// can give (<see cref="MatchScoreLimits"/>), and each player's score of a match is stored once. A barred or
/// banned account's scores are refused. A call without a match and with nothing scored is the game
/// republishing the player's row after a rename: it is answered, and nothing is stored.
/// </summary>
public sealed class SubmitScoreFunction : ICloudFunction
{
    /// <summary>Far above any match, so an absurd number is refused before the match is looked up.</summary>
    public const int MaxKills = 10_000;
    public const int MaxScore = 1_000_000;
    public const int MaxLevel = 103;
    public const int MaxFlagId = 300;
    public const int MaxLeagueId = 99;
    public const int MaxNameLength = 32;
    public const int MaxIdLength = 64;

    /// <summary>The shortest time between two matches of one player.</summary>
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(30);

    private readonly ScoreStore _store;
    private readonly MatchLedger _matches;
    private readonly Func<bool> _goldLessMode;
    private readonly TimeProvider _time;
    private readonly TimeSpan _reportWait;
    private readonly AccessStore _access;

    /// <param name="goldLessMode">Whether a lost match scores 0 (the remote configuration can switch it).</param>
    /// <param name="reportWait">How long a score waits for the room server to report its match.</param>
    /// <param name="access">The accounts' access: barred and banned accounts submit nothing.</param>
    public SubmitScoreFunction(ScoreStore store, MatchLedger matches, Func<bool> goldLessMode, TimeProvider time, TimeSpan reportWait, AccessStore access)
    {
        _access = access;
        _store = store;
        _matches = matches;
        _goldLessMode = goldLessMode;
        _time = time;
        _reportWait = reportWait;
    }

    public string Name => "submitScore";

    public int MaxPayloadBytes => 2048;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var claimed = call.GetText("uid");
        if (!string.IsNullOrEmpty(claimed) && !string.Equals(claimed, call.PlayerId, StringComparison.Ordinal))
        {
            return FunctionResult.Fail(ErrorCodes.PermissionDenied, "A score can only be submitted for the signed-in player.");
        }
        switch (await _access.StateAsync(call.PlayerId, cancellationToken))
        {
            case AccessStore.Banned:
                return FunctionResult.Fail(ErrorCodes.Banned, AccessStore.BannedReason);
            case AccessStore.Barred:
                return FunctionResult.Fail(ErrorCodes.PermissionDenied, AccessStore.BarredReason);
        }
        if (IsRenameRefresh(call))
        {
            // The leaderboards read the name from the back end's own record, so there is nothing to store.
            return FunctionResult.Map(new JsonObject { ["stored"] = false });
        }

        var errors = new List<string>();
        var matchId = text(call, "matchId", 1, MaxIdLength, errors);
        var nickName = text(call, "nickName", 0, MaxNameLength, errors);
        var eventId = text(call, "eventId", 0, MaxIdLength, errors);
        var level = number(call, "level", 0, MaxLevel, errors);
        var flagId = number(call, "flagId", -1, MaxFlagId, errors);
        var leagueId = number(call, "leagueId", 0, MaxLeagueId, errors);
        var tournamentId = number(call, "tournamentId", 0, int.MaxValue, errors);
        var kills = number(call, "killCount", 0, MaxKills, errors);
        var score = number(call, "score", 0, MaxScore, errors);
        if (errors.Count > 0)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, string.Join(" ", errors));
        }

        if (await _matches.FindAsync(matchId, call.PlayerId, _reportWait, cancellationToken) is not { } length)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument,
                $"The room server saw no match \"{matchId}\" that this player played in; only a finished online match's score is kept.");
        }
        if (MatchScoreLimits.Check(kills, score, length, _goldLessMode()) is { } impossible)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, impossible);
        }

        var entry = new ScoreEntry(call.PlayerId, matchId, nickName, level, flagId, leagueId, tournamentId, kills, score, eventId,
            _time.GetUtcNow().ToUnixTimeMilliseconds());
        var stored = await _store.AddAsync(entry, (long)MinInterval.TotalMilliseconds, cancellationToken);
        return stored switch
        {
            ScoreStore.AddResult.Stored => FunctionResult.Map(new JsonObject { ["stored"] = true }),
            ScoreStore.AddResult.Duplicate => FunctionResult.Fail(ErrorCodes.AlreadyExists, "This match's score is already stored."),
            _ => FunctionResult.Fail(ErrorCodes.RateLimited, "Scores come at most one match at a time."),
        };
    }

    private static bool IsRenameRefresh(FunctionCall call) =>
        string.IsNullOrEmpty(call.GetText("matchId")) && IsZero(call.GetText("score")) && IsZero(call.GetText("killCount"));

    private static bool IsZero(string? raw) =>
        raw is { Length: <= 12 } && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n == 0;

    private static string text(FunctionCall call, string key, int min, int max, List<string> errors)
    {
        var value = call.Payload.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (value is null && min == 0) return "";
        if (value is null || value.Length < min || value.Length > max)
        {
            errors.Add($"\"{key}\" must be a text of {min} to {max} characters.");
            return "";
        }
        return value;
    }

    // The game sends numbers as decimal texts; plain JSON numbers are taken too.
    private static int number(FunctionCall call, string key, int min, int max, List<string> errors)
    {
        var raw = call.GetText(key);
        if (raw is null || raw.Length > 12 || !long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            errors.Add($"\"{key}\" must be a whole number from {min} to {max}.");
            return 0;
        }
        return (int)n;
    }
}
