using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// "getTopScores": the running week's list. "leagueId" "-1" asks for the tournament (all players of the
/// week), any other league id for the caller's own league group, whichever league the payload names.
/// The first element is the caller's own line (rank and score 0 when not ranked), then up to 100 ranked
/// players in rank order. Barred and banned accounts are left out, and may not ask.
/// </summary>
public sealed class GetTopScoresFunction : ICloudFunction
{
    public const int MaxRows = 100;

    private readonly WeekClock _clock;
    private readonly WeekRoll _roll;
    private readonly LeagueStore _leagues;

    public GetTopScoresFunction(WeekClock clock, WeekRoll roll, LeagueStore leagues)
    {
        _clock = clock;
        _roll = roll;
        _leagues = leagues;
    }

    public string Name => "getTopScores";

    public int MaxPayloadBytes => 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var (me, refusal) = await LeaguePayload.ListedCallerAsync(call, _leagues, "The leaderboards are listed", cancellationToken).ConfigureAwait(false);
        if (refusal is not null || me is null)
        {
            return refusal!;
        }
        if (LeaguePayload.Integer(call, "leagueId", -1, 99) is not { } leagueId)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "\"leagueId\" must be -1 (the tournament) or a league id.");
        }

        await _roll.EnsureRolledAsync(cancellationToken).ConfigureAwait(false);
        var week = _clock.CurrentWeek;
        var (from, _) = _clock.MillisecondsOf(week);
        List<Standing> standings;
        if (leagueId == -1)
        {
            standings = await _leagues.WeekStandingsAsync(week, null, from, long.MaxValue, cancellationToken).ConfigureAwait(false);
        }
        else if (await _leagues.PlaceOfAsync(call.PlayerId, week, cancellationToken).ConfigureAwait(false) is { } place)
        {
            standings = await _leagues.WeekStandingsAsync(week, place, from, long.MaxValue, cancellationToken).ConfigureAwait(false);
        }
        else
        {
            // Not placed this week yet: no group to list.
            standings = [];
        }
        return FunctionResult.List(Rows(call.PlayerId, me, Standing.RankAll(standings), notRanked: 0));
    }

    /// <summary>The caller's own line first, then the first <see cref="MaxRows"/> of <paramref name="ranked"/>.</summary>
    internal static JsonArray Rows(string playerId, Standing me, List<Standing> ranked, int notRanked, int maxRows = MaxRows)
    {
        var own = ranked.Find(s => string.Equals(s.PlayerId, playerId, StringComparison.Ordinal));
        var list = new JsonArray { own is null ? LeaguePayload.Row(me, notRanked, 0) : LeaguePayload.Row(own, own.Rank, own.Score) };
        foreach (var s in ranked.Take(maxRows))
        {
            list.Add(LeaguePayload.Row(s, s.Rank, s.Score));
        }
        return list;
    }
}
