using Zorbex.Protocol.Backend;
using Zorbex.Server.Events;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// "getEventTopScores": an event's list, each player's score the sum of their match scores stored inside
/// the event's window on the back end's clock (the event a game named in its score is not trusted). The caller's own line first (rank −1 and score 0 when not ranked), then up to
/// "listCount" (1 to 100) ranked players. Barred and banned accounts are left out, and may not ask.
/// </summary>
public sealed class GetEventTopScoresFunction : ICloudFunction
{
    private readonly LeagueStore _leagues;
    private readonly EventStore _events;

    public GetEventTopScoresFunction(LeagueStore leagues, EventStore events)
    {
        _leagues = leagues;
        _events = events;
    }

    public string Name => "getEventTopScores";

    public int MaxPayloadBytes => 1024;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        var (me, refusal) = await LeaguePayload.ListedCallerAsync(call, _leagues, "Event lists are asked", cancellationToken).ConfigureAwait(false);
        if (refusal is not null || me is null)
        {
            return refusal!;
        }
        if (LeaguePayload.Text(call, "eventId", SubmitScoreFunction.MaxIdLength) is not { Length: > 0 } eventId)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"eventId\" must be a text of 1 to {SubmitScoreFunction.MaxIdLength} characters.");
        }
        if (LeaguePayload.Integer(call, "listCount", 1, GetTopScoresFunction.MaxRows) is not { } count)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, $"\"listCount\" must be a whole number from 1 to {GetTopScoresFunction.MaxRows}.");
        }

        if (await _events.FindAsync(eventId, cancellationToken).ConfigureAwait(false) is not { } e)
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"There is no event \"{eventId}\".");
        }

        var standings = await _events.StandingsAsync(e, cancellationToken).ConfigureAwait(false);
        return FunctionResult.List(GetTopScoresFunction.Rows(call.PlayerId, me, Standing.RankAll(standings), notRanked: -1, (int)count));
    }
}
