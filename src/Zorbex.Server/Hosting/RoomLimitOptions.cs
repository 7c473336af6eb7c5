/*
 * Lays the operator's room limits over a RoomServerOptions that the caller supplies. Each setting
 * is nullable, so null means "not configured" and stays distinct from a configured zero. Problems
 * reports bad values but ApplyTo does not call it, so a caller has to check before applying.
 */
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Hosting;

/// <summary>
/// The "Rooms" section: the room server's limits an operator may change. Unset keys keep the room
/// server's own defaults.
/// </summary>
public sealed class RoomLimitOptions
{
    public const string Section = "Rooms";

    public string? AppVersion { get; set; }

    public string? Region { get; set; }

    public int? MaxPeers { get; set; }

    public int? MaxRooms { get; set; }

    public int? MaxPlayersPerRoom { get; set; }

    public int? MaxRoomsPerUser { get; set; }

    public int? MaxRoomsPerAddress { get; set; }

    public int? MaxMessagesPerSecond { get; set; }

    public int? MaxMessageBytes { get; set; }

    public TimeSpan? DisconnectTimeout { get; set; }

    /// <summary>
    /// Returns a copy and leaves the given options unchanged. With MaxRooms 50 and the rest unset,
    /// only MaxRooms differs from what came in. A new setting needs its own line here, or its
    /// configured value is ignored.
    /// </summary>
    public RoomServerOptions ApplyTo(RoomServerOptions options) => options with
    {
        AppVersion = AppVersion ?? options.AppVersion,
        Region = Region ?? options.Region,
        MaxPeers = MaxPeers ?? options.MaxPeers,
        MaxRooms = MaxRooms ?? options.MaxRooms,
        MaxPlayersPerRoom = MaxPlayersPerRoom ?? options.MaxPlayersPerRoom,
        MaxRoomsPerUser = MaxRoomsPerUser ?? options.MaxRoomsPerUser,
        MaxRoomsPerAddress = MaxRoomsPerAddress ?? options.MaxRoomsPerAddress,
        MaxMessagesPerSecond = MaxMessagesPerSecond ?? options.MaxMessagesPerSecond,
        MaxMessageBytes = MaxMessageBytes ?? options.MaxMessageBytes,
        DisconnectTimeout = DisconnectTimeout ?? options.DisconnectTimeout,
    };

    public IEnumerable<string> Problems()
    {
        foreach (var (name, value) in new[] { ("MaxPeers", MaxPeers), ("MaxRooms", MaxRooms), ("MaxPlayersPerRoom", MaxPlayersPerRoom),
            ("MaxRoomsPerUser", MaxRoomsPerUser), ("MaxRoomsPerAddress", MaxRoomsPerAddress), ("MaxMessagesPerSecond", MaxMessagesPerSecond), ("MaxMessageBytes", MaxMessageBytes) })
        {
            // Null does not match this pattern, so an unset limit passes while 0 or -5 is
            // reported.
            if (value is < 1)
            {
                yield return $"Rooms:{name} must be at least 1.";
            }
        }
        // Unset is skipped here too; a configured 00:00:00 is reported.
        if (DisconnectTimeout is { } timeout && timeout <= TimeSpan.Zero)
        {
            yield return "Rooms:DisconnectTimeout must be above zero.";
        }
    }
}
