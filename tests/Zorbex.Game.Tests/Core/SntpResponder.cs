/*
 * Runs a receive loop on the thread pool from construction until Dispose cancels the token and
 * closes the socket. Binding to port 0 lets the system choose a free port, which Port then
 * reports. Each request is counted before the silence and length checks, so a test can see
 * requests that got no reply.
 */
using System.Net;
using System.Net.Sockets;

namespace Zorbex.Game.Tests.Core;

/// <summary>A time server on a loopback port: answers each request with a server reply, or stays silent.</summary>
internal sealed class SntpResponder : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();

    public SntpResponder(bool silent = false)
    {
        Silent = silent;
        _ = Task.Run(ServeAsync);
    }

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    public bool Silent { get; set; }

    public int Requests;

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await _udp.ReceiveAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref Requests);
            if (Silent || request.Buffer.Length < 48) continue;
            var reply = new byte[48];
            reply[0] = 0x24; // version 4, mode 4: server
            reply[1] = 1;
            var seconds = (ulong)(DateTime.UtcNow - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
            // Writes the seconds since 1900 big-endian into bytes 40 to 43: k = 0 shifts by 24 for
            // the highest byte, k = 3 by 0 for the lowest. The fraction bytes after them stay 0,
            // so the time is exact to a second.
            for (var k = 0; k < 4; k++) reply[40 + k] = (byte)(seconds >> (24 - 8 * k));
            try
            {
                await _udp.SendAsync(reply, request.RemoteEndPoint);
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
    }
}
