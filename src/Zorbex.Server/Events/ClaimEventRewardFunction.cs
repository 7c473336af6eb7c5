using System.Globalization;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;
using Zorbex.Server.Leagues;

namespace Zorbex.Server.Events;

/// <summary>
/// "claimEventReward" {"eventId"}: the caller's reward of an ended leaderboard event. The rank is the
/// back end's (the caller's summed scores in the event's window); ranks 1 to the event's top_lba win.
/// The first granted claim is recorded, and every later claim answers it again, so the game grants the
/// reward once whatever it asks. Refused, with the reason, before the end, for a task event (its goal
/// is counted by the game), and for a caller without a winning rank.
/// </summary>
public sealed class ClaimEventRewardFunction : ICloudFunction
{
    private readonly EventStore _events;

    public ClaimEventRewardFunction(EventStore events) => _events = events;

    public string Name => "claimEventReward";

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        if (LeaguePayload.OtherPlayer(call, "Event rewards are claimed") is { } refused)
        {
            return refused;
        }
        if (LeaguePayload.Text(call, "eventId", SubmitScoreFunction.MaxIdLength) is not { Length: > 0 } eventId)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"eventId\" must be a text of 1 to {SubmitScoreFunction.MaxIdLength} characters.");
        }
        if (await _events.FindAsync(eventId, cancellationToken).ConfigureAwait(false) is not { } e)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no event \"{eventId}\".");
        }
        if (!e.IsLeaderboard)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "Only a leaderboard event's reward is claimed here; a task event's goal is counted by the game.");
        }
        var now = _events.NowMs;
        if (now <= e.EndMs)
        {
            var end = DateTimeOffset.FromUnixTimeMilliseconds(e.EndMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            return FunctionResult.Fail(ErrorCodes.PermissionDenied, $"The event ends at {end} UTC; its ranks are final only after that.");
        }
        if (await _events.ClaimOfAsync(eventId, call.PlayerId, cancellationToken).ConfigureAwait(false) is { } paid)
        {
            return FunctionResult.Map(Reply(paid));
        }

        // The window is closed, so the ranks no longer change.
        var ranked = Standing.RankAll(await _events.StandingsAsync(e, cancellationToken).ConfigureAwait(false));
        var own = ranked.Find(s => string.Equals(s.PlayerId, call.PlayerId, StringComparison.Ordinal));
        if (own is null)
        {
            return FunctionResult.Fail(ErrorCodes.PermissionDenied, "This account has no rank in the event: no score of it counted in the event's window.");
        }
        if (own.Rank > e.TopLba)
        {
            return FunctionResult.Fail(ErrorCodes.PermissionDenied,
                string.Create(CultureInfo.InvariantCulture, $"Rank {own.Rank} does not win: the event pays ranks 1 to {e.TopLba}."));
        }
        var claim = await _events.ClaimAsync(call.PlayerId, new EventClaim(eventId, own.Rank, e.AwardType, e.AwardCount, e.VipDay, now), cancellationToken)
            .ConfigureAwait(false);
        return FunctionResult.Map(Reply(claim));
    }

    private static JsonObject Reply(EventClaim c) => new()
    {
        ["eventId"] = c.EventId,
        ["rank"] = c.Rank,
        ["award_type"] = c.AwardType,
        ["award_count"] = c.AwardCount,
        ["vip_day"] = c.VipDay,
    };
}
