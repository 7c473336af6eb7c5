/*
 * Asks a time server for its clock in one UDP exchange and works out how far the local clock is
 * off it. QueryAsync runs QueryCoreAsync and passes its result to the game thread through the
 * context. The core looks up the host, sends one request and waits for one reply; a timeout, a
 * cancellation or a socket error becomes a failed result.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;

namespace Zorbex.Services.Time;

/// <summary>Sends the 48-byte client request over IPv4 UDP and reads the server's transmit time.</summary>
public sealed class SntpClient : INetworkTime
{
    private readonly ServiceContext _context;

    public SntpClient(ServiceContext context, string host = BackendDefaults.Host, int port = BackendDefaults.SntpPort)
    {
        _context = context;
        Host = host;
        Port = port;
    }

    public string Host { get; set; }

    public int Port { get; set; }

    public TimeSpan ReceiveTimeout { get; set; } = TimeSpan.FromMilliseconds(5000);

    public Task<NetworkTimeResult> QueryAsync(CancellationToken cancellationToken = default) =>
        _context.Deliver(QueryCoreAsync(cancellationToken));

    /// <summary>
    /// Awaits without the caller's context, so it may complete on a pool thread.
    /// </summary>
    public async Task<NetworkTimeResult> QueryCoreAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(Host, AddressFamily.InterNetwork, cancellationToken).ConfigureAwait(false);
            if (addresses.Length == 0)
            {
                return Fail($"{Host} has no IPv4 address");
            }
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // Connecting a UDP socket sends nothing; it fixes the peer, so datagrams from other
            // addresses are not received.
            await socket.ConnectAsync(new IPEndPoint(addresses[0], Port), cancellationToken).ConfigureAwait(false);

            var request = NtpPacket.CreateRequest();
            var reply = new byte[NtpPacket.Size];
            var watch = Stopwatch.StartNew();
            await socket.SendAsync(request, SocketFlags.None, cancellationToken).ConfigureAwait(false);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            // The limit runs from here and covers the receive alone; the lookup before it ends
            // early only through the caller's token.
            timeout.CancelAfter(ReceiveTimeout);
            int received;
            try
            {
                received = await socket.ReceiveAsync(reply, SocketFlags.None, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                // The filter leaves the caller's own cancellation to the outer catch.
                return Fail($"no answer within {ReceiveTimeout.TotalMilliseconds:0} ms");
            }
            var roundTrip = watch.Elapsed;
            var localNow = DateTime.UtcNow;
            if (received < NtpPacket.Size || NtpPacket.ModeOf(reply) != NtpPacket.ModeServer)
            {
                return Fail("the reply is not a time server's answer");
            }
            // Half the round trip passed since the server stamped its transmit time.
            var serverNow = NtpPacket.ReadTransmitTime(reply) + roundTrip / 2;
            // A stamp of 12:00:10.000 with an 80 ms round trip gives 12:00:10.040; if the local
            // clock reads 12:00:09.000, the offset is +1.040 s, the amount to add to local time.
            return new NetworkTimeResult(true, serverNow, serverNow - localNow, roundTrip, null);
        }
        catch (OperationCanceledException)
        {
            return Fail("canceled");
        }
        catch (SocketException exception)
        {
            return Fail(exception.Message);
        }
    }

    /// <summary>
    /// A failure carries the local time and a zero offset, so check IsSuccess first.
    /// </summary>
    private static NetworkTimeResult Fail(string error) => new(false, DateTime.UtcNow, TimeSpan.Zero, TimeSpan.Zero, error);
}
