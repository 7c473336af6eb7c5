using System.Net;
using System.Net.Sockets;

namespace Zorbex.App.Tests;

internal static class BackendPorts
{
    /// <summary>A TCP port free on loopback now.</summary>
    public static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
