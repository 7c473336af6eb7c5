using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Zorbex.Server.Hosting;

/// <summary>
/// The room server's thread and the time responder's loop: a service that stopped makes the server not
/// ready; one left out by a degraded start the operator asked for makes it degraded, saying which.
/// </summary>
public sealed class UdpServicesHealthCheck(UdpServiceState state, bool rooms) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var (wanted, running, problem, name) = rooms
            ? (state.RoomsWanted, state.Rooms?.IsRunning == true, state.RoomProblem, "the room server")
            : (state.TimeWanted, state.Time?.IsRunning == true, state.TimeProblem, "the time service");
        return Task.FromResult(!wanted
            ? HealthCheckResult.Healthy($"{name} is switched off")
            : running
                ? HealthCheckResult.Healthy($"{name} runs")
                : problem is not null
                    ? HealthCheckResult.Degraded($"degraded start: {problem}")
                    : HealthCheckResult.Unhealthy($"{name} has stopped"));
    }
}
