using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// "submitProfile": stores the caller's public profile, places them in the running week (the first
/// call of a week does), and answers their league, the week's number and time left, their ranks of the
/// last finished week, the score that reaches the group's first ten, their access and partner mark, and
/// the week results the game has not acknowledged yet. A banned caller gets access 2 and nothing else,
/// and nothing is stored.
/// </summary>
public sealed class SubmitProfileFunction : ICloudFunction
{
    private readonly WeekClock _clock;
    private readonly WeekRoll _roll;
    private readonly LeagueStore _leagues;
    private readonly ProfileStore _profiles;

    public SubmitProfileFunction(WeekClock clock, WeekRoll roll, LeagueStore leagues, ProfileStore profiles)
    {
        _clock = clock;
        _roll = roll;
        _leagues = leagues;
        _profiles = profiles;
    }

    public string Name => "submitProfile";

    // The profile inside may take 64 KB, twice that once its quotes are escaped.
    public int MaxPayloadBytes => (3 * PublicProfile.MaxBytes) + (4 * ProfileStore.MaxIdLength);

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        if (LeaguePayload.OtherPlayer(call, "A profile can be submitted") is { } refused)
        {
            return refused;
        }
        if (await _leagues.AccessAsync(call.PlayerId, cancellationToken).ConfigureAwait(false) is not { } account)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, "The signed-in account is not in the store.");
        }
        var (access, partner) = account;
        if (access == 2)
        {
            return FunctionResult.Map(Banned());
        }

        var fcmToken = LeaguePayload.Text(call, "fcmToken", ProfileStore.MaxIdLength);
        var adId = LeaguePayload.Text(call, "adId", ProfileStore.MaxIdLength);
        var adjustId = LeaguePayload.Text(call, "adjustId", ProfileStore.MaxIdLength);
        if (fcmToken is null || adId is null || adjustId is null || LeaguePayload.Text(call, "nickname", 256) is null)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"fcmToken\", \"adId\" and \"adjustId\" are texts of at most {ProfileStore.MaxIdLength} characters, \"nickname\" of 256.");
        }
        if (LeaguePayload.Text(call, "profileJSON", 2 * PublicProfile.MaxBytes) is not { Length: > 0 } text)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"profileJSON\" must be the profile as a JSON text of at most {PublicProfile.MaxBytes} bytes.");
        }
        if (PublicProfile.Read(text, out var why) is not { } profile)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, why!);
        }

        var now = _clock.Now.ToUnixTimeMilliseconds();
        await _profiles.SaveAsync(call.PlayerId, profile, fcmToken, adId, adjustId, now, cancellationToken).ConfigureAwait(false);

        // A week rolled between the two steps (only a clock set back could do it) places in the next.
        int week;
        (int LeagueId, int Group) place;
        var tries = 0;
        while (true)
        {
            await _roll.EnsureRolledAsync(cancellationToken).ConfigureAwait(false);
            if (await _leagues.PlaceAsync(call.PlayerId, _clock, cancellationToken).ConfigureAwait(false) is { } placed)
            {
                week = placed.Week;
                place = (placed.LeagueId, placed.Group);
                break;
            }
            if (++tries == 3)
            {
                return FunctionResult.Fail(ErrorCodes.Unavailable, "The week is being rolled over; try again in a moment.");
            }
        }

        var last = await _leagues.LatestResultAsync(call.PlayerId, cancellationToken).ConfigureAwait(false);
        var pending = await _leagues.PendingResultsAsync(call.PlayerId, cancellationToken).ConfigureAwait(false);
        var remaining = _clock.EndOf(week) - _clock.Now;
        return FunctionResult.Map(new JsonObject
        {
            ["leagueId"] = place.LeagueId,
            ["tournamentId"] = week,
            ["remainingSeconds"] = (long)Math.Max(0, Math.Ceiling(remaining.TotalSeconds)),
            ["leagueRank"] = last?.LeagueRank ?? -1,
            ["tournamentRank"] = last?.TournamentRank ?? -1,
            ["nextLeagueSP"] = await NextLeagueScoreAsync(call.PlayerId, week, place, cancellationToken).ConfigureAwait(false),
            ["accessState"] = access,
            ["isPartner"] = partner,
            ["weekResults"] = new JsonArray([.. pending.Select(ResultJson)]),
        });
    }

    /// <summary>
    /// What the caller needs to be among the group's first ten now: the tenth best score of the others
    /// in the group plus 1, or 1 while fewer than ten others scored.
    /// </summary>
    private async Task<long> NextLeagueScoreAsync(string playerId, int week, (int LeagueId, int Group) place, CancellationToken cancellationToken)
    {
        var (from, _) = _clock.MillisecondsOf(week);
        var group = await _leagues.WeekStandingsAsync(week, place, from, long.MaxValue, cancellationToken).ConfigureAwait(false);
        var others = Standing.RankAll(group.Where(s => !string.Equals(s.PlayerId, playerId, StringComparison.Ordinal)));
        return others.Count < LeagueLadder.Promoted ? 1 : others[LeagueLadder.Promoted - 1].Score + 1;
    }

    internal static JsonObject ResultJson(WeekResult r)
    {
        var chests = new JsonArray();
        if (r.LeagueChestCount > 0)
        {
            chests.Add(new JsonObject { ["type"] = r.LeagueChestType, ["count"] = r.LeagueChestCount, ["from"] = "league" });
        }
        if (r.TournamentChestCount > 0)
        {
            chests.Add(new JsonObject { ["type"] = r.TournamentChestType, ["count"] = r.TournamentChestCount, ["from"] = "tournament" });
        }
        return new JsonObject
        {
            ["id"] = r.Id,
            ["tournamentId"] = r.Week,
            ["oldLeagueId"] = r.OldLeagueId,
            ["newLeagueId"] = r.NewLeagueId,
            ["leagueRank"] = r.LeagueRank,
            ["tournamentRank"] = r.TournamentRank,
            ["chests"] = chests,
        };
    }

    private static JsonObject Banned() => new()
    {
        ["leagueId"] = 0,
        ["tournamentId"] = 0,
        ["remainingSeconds"] = 0,
        ["leagueRank"] = 0,
        ["tournamentRank"] = 0,
        ["nextLeagueSP"] = 0,
        ["accessState"] = 2,
        ["isPartner"] = 0,
        ["weekResults"] = new JsonArray(),
    };
}
