using System.Globalization;
using System.Net;

namespace Zorbex.Server.Hosting;

/// <summary>
/// The "Server" section: where the back end listens and keeps its data. The command line's old flags
/// (--host, --http-port, --sntp-port, --room-port, --data, --offer-key) write these keys.
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>The back end itself.</summary>
    public const string BackendRole = "backend";

    /// <summary>A room server only, registered with a back end (the "RoomDirectory" section).</summary>
    public const string RoomsRole = "rooms";

    /// <summary>What this process serves: "backend" (the default) or "rooms".</summary>
    public string Role { get; set; } = BackendRole;

    /// <summary>The address of the UDP services, and of HTTP unless "urls" or Kestrel endpoints are configured.</summary>
    public string Host { get; set; } = "127.0.0.1";

    public int HttpPort { get; set; }

    /// <summary>The time responder's UDP port, or "off".</summary>
    public string SntpPort { get; set; } = "off";

    /// <summary>The room server's UDP port, or "off".</summary>
    public string RoomPort { get; set; } = "off";

    public string DataFolder { get; set; } = "";

    /// <summary>A PEM file with the key that signs offer documents; empty keeps the one made in the data folder.</summary>
    public string? OfferSigningKeyFile { get; set; }

    /// <summary>
    /// Whether a UDP port that cannot be bound leaves the back end serving without that service (the
    /// ready check then says so) instead of failing the start.
    /// </summary>
    public bool DegradedStart { get; set; }

    /// <summary>How long a stop waits for calls still running once the long polls were answered.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(2);

    public bool IsRoomsRole => Role.Equals(RoomsRole, StringComparison.OrdinalIgnoreCase);

    public IPAddress Address() => Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        ? IPAddress.Loopback
        : IPAddress.TryParse(Host, out var address)
            ? address
            : throw new InvalidOperationException($"Server:Host \"{Host}\" is not an IP address to listen on.");

    public int? SntpPortNumber() => PortOrOff(SntpPort, "SntpPort");

    public int? RoomPortNumber() => PortOrOff(RoomPort, "RoomPort");

    public string FullDataFolder() => Path.GetFullPath(DataFolder);

    /// <summary>Checks every value, so a mistyped setting stops the start with the key that is wrong.</summary>
    public IEnumerable<string> Problems()
    {
        if (!IPAddress.TryParse(Host, out _) && !Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            yield return $"Server:Host \"{Host}\" is not an IP address to listen on.";
        }
        if (HttpPort is < 0 or > 65535)
        {
            yield return $"Server:HttpPort {HttpPort} is not a port number (0 to 65535).";
        }
        foreach (var (name, value) in new[] { ("SntpPort", SntpPort), ("RoomPort", RoomPort) })
        {
            if (!TryPortOrOff(value, out _))
            {
                yield return $"Server:{name} \"{value}\" is not a port number (0 to 65535) or \"off\".";
            }
        }
        if (!Role.Equals(BackendRole, StringComparison.OrdinalIgnoreCase) && !Role.Equals(RoomsRole, StringComparison.OrdinalIgnoreCase))
        {
            yield return $"Server:Role \"{Role}\" is neither \"{BackendRole}\" nor \"{RoomsRole}\".";
        }
        if (string.IsNullOrWhiteSpace(DataFolder))
        {
            yield return "Server:DataFolder is empty.";
        }
        if (ShutdownTimeout < TimeSpan.Zero)
        {
            yield return "Server:ShutdownTimeout is negative.";
        }
    }

    private static int? PortOrOff(string value, string name) => TryPortOrOff(value, out var port)
        ? port
        : throw new InvalidOperationException($"Server:{name} \"{value}\" is not a port number (0 to 65535) or \"off\".");

    internal static bool TryPortOrOff(string? value, out int? port)
    {
        port = null;
        if (string.Equals(value, "off", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 0 and <= 65535)
        {
            port = number;
            return true;
        }
        return false;
    }
}
