using System.Net;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Time;

/// <summary>
/// Answers network time requests from this machine's clock. Only well-formed client requests get a
/// reply, and a reply is never larger than its request, so the port cannot amplify traffic.
/// </summary>
public sealed class SntpResponder : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly TimeProvider _clock;

    private SntpResponder(Socket socket, TimeProvider clock)
    {
        _socket = socket;
        _clock = clock;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        _loop = Task.Run(RunAsync);
    }

    public int Port { get; }

    /// <summary>Whether the answering loop still runs (the ready check asks).</summary>
    public bool IsRunning => !_loop.IsCompleted;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>Reports to the host's log from now on; the responder starts before the host's services exist.</summary>
    public void UseLog(ILogger log)
    {
        _log = log;
        var port = Port;
        _log.LogInformation("Time service on UDP port {Port}", port);
    }

    /// <summary>Binds the UDP port (0 picks a free one) and starts answering.</summary>
    public static SntpResponder Start(IPAddress address, int port, TimeProvider? clock = null)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (address.Equals(IPAddress.IPv6Any))
            {
                // "::" serves IPv4 clients too.
                socket.DualMode = true;
            }
            socket.Bind(new IPEndPoint(address, port));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new SntpResponder(socket, clock ?? TimeProvider.System);
    }

    private async Task RunAsync()
    {
        var request = new byte[512];
        var reply = new byte[NtpPacket.Size];
        EndPoint any = new IPEndPoint(_socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await _socket.ReceiveFromAsync(request, SocketFlags.None, any, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (SocketException exception)
            {
                // A client's port that went away reports here on some systems; keep serving the others.
                var error = exception.SocketErrorCode;
                _log.LogDebug("Time service: {Error} on receive", error);
                continue;
            }

            var arrived = _clock.GetUtcNow().UtcDateTime;
            if (received.ReceivedBytes < NtpPacket.Size || NtpPacket.ModeOf(request) != NtpPacket.ModeClient)
            {
                continue;
            }
            NtpPacket.WriteReply(request, reply, arrived, _clock.GetUtcNow().UtcDateTime);
            try
            {
                await _socket.SendToAsync(reply, SocketFlags.None, received.RemoteEndPoint, _stop.Token);
            }
            catch (Exception exception) when (exception is SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _socket.Dispose();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }
}
