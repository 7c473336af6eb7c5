/*
 * Queries SntpClient against an in-process responder and against a port where none was started. In
 * both tests a ManualGameThread receives the client's posted callbacks, and PumpAsync drives it
 * until the query's task is done.
 */
using System.Net;
using Zorbex.Server.Time;
using Zorbex.Services.Time;
using Zorbex.Testing;

namespace Zorbex.Services.Tests.Time;

public sealed class SntpClientTests
{
    [Trait("Category", "Server")]
    [Fact]
    public async Task The_responders_time_is_decoded_within_50_ms_of_the_system_clock()
    {
        // Port 0 lets the system pick a free port, which is then read back from responder.Port.
        await using var responder = SntpResponder.Start(IPAddress.Loopback, 0);
        var thread = new ManualGameThread();
        var client = new SntpClient(new ServiceContext(thread.Post, Path.GetTempPath()), "127.0.0.1", responder.Port);

        // As any time client does, keep the answer with the shortest round trip of a few: on a busy
        // machine one query can wait in a queue long enough to skew its own reading.
        NetworkTimeResult? best = null;
        for (var i = 0; i < 5; i++)
        {
            var result = await thread.PumpAsync(client.QueryAsync());
            Assert.True(result.IsSuccess, result.Error);
            if (best is null || result.RoundTrip < best.RoundTrip) best = result;
        }

        // Duration() drops the sign, so an offset of -20 ms counts as 20 ms.
        Assert.InRange(best!.Offset.Duration(), TimeSpan.Zero, TimeSpan.FromMilliseconds(50));
        // Half the round trip approximates the reply's travel time. The limit is wider here
        // because the best answer may be the first of five, with four more queries run before
        // UtcNow is read.
        Assert.InRange((best.ServerTimeUtc + best.RoundTrip / 2 - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public async Task No_responder_is_a_failure_within_the_receive_timeout()
    {
        var thread = new ManualGameThread();
        var client = new SntpClient(new ServiceContext(thread.Post, Path.GetTempPath()), "127.0.0.1", LoopbackPorts.Free())
        {
            ReceiveTimeout = TimeSpan.FromMilliseconds(300),
        };
        var started = DateTime.UtcNow;
        var result = await thread.PumpAsync(client.QueryAsync());
        Assert.False(result.IsSuccess);
        Assert.NotNull(result.Error);
        // Ten times the 300 ms timeout, which leaves room for a slow machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3));
    }
}
