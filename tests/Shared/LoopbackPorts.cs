using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zorbex.Testing;

/// <summary>
/// Loopback TCP ports for servers a test starts a moment later. A port the system hands out for a listener on port 0
/// comes from the range it also gives outgoing connections their own ports from: between the probe and the server's
/// start another test's connection can take it, and the server then cannot listen. These ports come from below that
/// range, where no connection is ever given one, and each is handed out once per process.
/// </summary>
internal static class LoopbackPorts
{
    private const int Lowest = 10000;

    private static readonly HashSet<int> Given = [];

    /// <summary>A TCP port nothing listens on now, on which a server of the test's can listen.</summary>
    public static int Free()
    {
        var below = Math.Min(OutgoingRangeStart(), 32768);
        lock (Given)
        {
            for (var attempt = 0; attempt < 1000; attempt++)
            {
                var port = Random.Shared.Next(Lowest, below);
                if (Given.Contains(port) || !CanListen(port))
                {
                    continue;
                }
                Given.Add(port);
                return port;
            }
        }
        throw new InvalidOperationException($"No free loopback port between {Lowest} and {below}.");
    }

    private static bool CanListen(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The first port of the range outgoing connections take theirs from (Linux tells it; elsewhere it starts higher).</summary>
    private static int OutgoingRangeStart()
    {
        try
        {
            var text = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range");
            var first = text.Split((char[])[' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries)[0];
            return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var start) && start > Lowest + 1000 ? start : 32768;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return 32768;
        }
    }
}
