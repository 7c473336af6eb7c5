using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Leagues;

/// <summary>
/// "acknowledgeWeekResult": the game has applied a week result's chests; it is no longer sent as
/// pending. Only the caller's own results; acknowledging one again gives the same answer.
/// </summary>
public sealed class AcknowledgeWeekResultFunction : ICloudFunction
{
    private readonly LeagueStore _leagues;
    private readonly WeekClock _clock;

    public AcknowledgeWeekResultFunction(LeagueStore leagues, WeekClock clock)
    {
        _leagues = leagues;
        _clock = clock;
    }

    public string Name => "acknowledgeWeekResult";

    public int MaxPayloadBytes => 512;

    public async ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken)
    {
        if (LeaguePayload.Integer(call, "id", 1, long.MaxValue) is not { } id)
        {
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "\"id\" must be a week result's id, a whole number above 0.");
        }
        if (!await _leagues.AcknowledgeAsync(call.PlayerId, id, _clock.Now.ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false))
        {
            return FunctionResult.Fail(ErrorCodes.NotFound, $"The signed-in player has no week result {id}.");
        }
        return FunctionResult.Map(new JsonObject { ["acknowledged"] = true });
    }
}
