/*
 * Exercises the SNTP responder over real loopback UDP, and NtpPacket's timestamp conversion on its
 * own. Each network test starts a responder on port 0, reads the port it was given from Port, and
 * connects a fresh client socket to it, so the tests share no state and can't collide on a port.
 * The round-trip test needs no socket.
 */
using System.Net;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Time;

namespace Zorbex.Server.Tests.Time;

public sealed class SntpResponderTests
{
    [Trait("Category", "Server")]
    [Fact]
    public async Task A_client_request_gets_a_server_reply_that_echoes_its_transmit_time()
    {
        await using var responder = SntpResponder.Start(IPAddress.Loopback, 0);
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        udp.Connect(IPAddress.Loopback, responder.Port);
        var request = NtpPacket.CreateRequest();
        // The 2030 time fills bytes 40 to 47, the transmit field. The reply must return those
        // bytes at 24 to 31, while its own transmit time must be near now.
        NtpPacket.WriteTimestamp(request.AsSpan(40, 8), new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        await udp.SendAsync(request);
        var reply = (await udp.ReceiveAsync().WaitAsync(TimeSpan.FromSeconds(2))).Buffer;

        Assert.Equal(NtpPacket.Size, reply.Length);
        Assert.Equal(NtpPacket.ModeServer, NtpPacket.ModeOf(reply));
        Assert.Equal(3, NtpPacket.VersionOf(reply));
        Assert.Equal(request.AsSpan(40, 8).ToArray(), reply.AsSpan(24, 8).ToArray());
        Assert.InRange(NtpPacket.ReadTransmitTime(reply), DateTime.UtcNow.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }

    /// <summary>
    /// 0x1B is version 3, mode 3, so the first case is wrong only in its length.
    /// </summary>
    [Trait("Category", "Server")]
    [Theory]
    [InlineData(47, 0x1B)] // short
    [InlineData(48, 0x1C)] // mode 4: a server's packet, not a request
    public async Task Malformed_packets_get_no_answer(int length, byte header)
    {
        await using var responder = SntpResponder.Start(IPAddress.Loopback, 0);
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        udp.Connect(IPAddress.Loopback, responder.Port);
        var packet = new byte[length];
        packet[0] = header;
        await udp.SendAsync(packet);
        // Silence shows only by waiting: any reply within 300 ms completes the receive and fails
        // the assertion.
        await Assert.ThrowsAnyAsync<TimeoutException>(() => udp.ReceiveAsync().WaitAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Theory]
    [InlineData("1990-02-03T04:05:06.5Z")]
    [InlineData("2040-07-08T09:10:11.25Z")] // after the 2036 era change
    public void Timestamps_round_trip_across_eras(string text)
    {
        var time = DateTime.Parse(text, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var field = new byte[8];
        NtpPacket.WriteTimestamp(field, time);
        Assert.Equal(time, NtpPacket.ReadTimestamp(field), TimeSpan.FromMilliseconds(1));
    }
}
