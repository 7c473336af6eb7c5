using Microsoft.Extensions.Hosting;

namespace Zorbex.App.Backend;

/// <summary>
/// The lifetime of a back end inside the game: it listens to no stop signal of its own, since the
/// game stops it after saving. A console lifetime would take SIGTERM and SIGINT for itself and stop
/// the back end under a game that goes on running.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
