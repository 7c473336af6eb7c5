using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>A stop with players online: their long polls are answered as the host starts stopping.</summary>
[Trait("Category", "Server")]
public sealed class StopTests
{
    [Fact]
    public async Task A_stop_with_an_open_long_poll_takes_under_three_seconds()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, client) = await backend.SignInAsync();
        (await client.PostAsync(new Uri(BackendRoutes.PushRegister, UriKind.Relative), null)).EnsureSuccessStatusCode();
        var poll = client.GetAsync(new Uri(BackendRoutes.PushPoll + "?waitMs=25000", UriKind.Relative));
        // The poll is waiting once the server holds it for a moment without an answer.
        await Task.Delay(300);
        Assert.False(poll.IsCompleted);

        var clock = Stopwatch.StartNew();
        // What SIGTERM (systemd's stop) does: the host's own stop, not the server object's disposal.
        backend.Server.Services.GetRequiredService<IHostApplicationLifetime>().StopApplication();
        await backend.Server.WaitForShutdownAsync().WaitAsync(TimeSpan.FromSeconds(20));
        clock.Stop();

        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(3));
        using var answered = await poll.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(answered.IsSuccessStatusCode);
    }
}
