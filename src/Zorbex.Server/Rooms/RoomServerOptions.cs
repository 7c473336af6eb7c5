using System.Net;

namespace Zorbex.Server.Rooms;

/// <summary>Settings of the room server. The defaults suit one machine; tests shorten the time limits.</summary>
public sealed record RoomServerOptions
{
    /// <summary>Address to listen on; loopback unless the operator opens it to a LAN.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 picks a free one (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Application id a client must present.</summary>
    public string AppId { get; init; } = "zorbex";

    /// <summary>Application version a client must present; null accepts any.</summary>
    public string? AppVersion { get; init; }

    /// <summary>The region this server serves.</summary>
    public string Region { get; init; } = "eu";

    public IRoomAuthenticator Authenticator { get; init; } = AcceptAnyAuthenticator.Instance;

    /// <summary>Where the room server reports rooms opened and closed, dropped peers and faults.</summary>
    public ILogger Log { get; init; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public int MaxPeers { get; init; } = 4000;

    public int MaxRooms { get; init; } = 1000;

    /// <summary>Upper bound and default for a room's max players.</summary>
    public int MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>Caps on the time-to-live values a room may ask for, so no room is held for ever.</summary>
    public int MaxPlayerTtlMs { get; init; } = 300_000;

    public int MaxEmptyRoomTtlMs { get; init; } = 300_000;

    /// <summary>Largest packet accepted from a client, in bytes.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    public int MaxRoomProperties { get; init; } = 256;

    public int MaxPlayerProperties { get; init; } = 32;

    /// <summary>Largest encoded property value, in bytes.</summary>
    public int MaxPropertyValueBytes { get; init; } = 2048;

    public int MaxKeyLength { get; init; } = 64;

    public int MaxMethodNameLength { get; init; } = 64;

    /// <summary>Buffered calls and cached events one room may hold.</summary>
    public int MaxCachedMessagesPerRoom { get; init; } = 4096;

    /// <summary>Bytes of buffered calls and cached events one room may hold; every joiner is sent all of them.</summary>
    public long MaxCachedBytesPerRoom { get; init; } = 1024 * 1024;

    /// <summary>
    /// Rooms one user created that nobody else is playing in (left, lingering for their time-to-live) it may
    /// have at once; creating one more closes the oldest.
    /// </summary>
    public int MaxRoomsPerUser { get; init; } = 4;

    /// <summary>
    /// Rooms opened from one network address that are still held. Players behind one router share an address,
    /// so it is generous, but one machine cannot hold the whole server with many accounts. Past it, the
    /// address's rooms nobody plays in go first; when all are played in, opening one more is refused.
    /// </summary>
    public int MaxRoomsPerAddress { get; init; } = 100;

    /// <summary>
    /// Once this share of <see cref="MaxRooms"/> is held, a room left with nobody in it goes after
    /// <see cref="EmptyRoomTtlUnderPressureMs"/> whatever time-to-live it asked for; at the cap itself, the room empty
    /// the longest makes way at once for a new one.
    /// </summary>
    public double RoomPressureShare { get; init; } = 0.75;

    public int EmptyRoomTtlUnderPressureMs { get; init; } = 10_000;

    /// <summary>Room properties a room may show in the lobby's list.</summary>
    public int MaxLobbyProperties { get; init; } = 8;

    /// <summary>Largest encoded value of a property shown in the lobby's list, in bytes; room for a long name.</summary>
    public int MaxLobbyValueBytes { get; init; } = 256;

    /// <summary>Bytes of room-list entries in one message; a longer list is sent in pages.</summary>
    public int RoomListPageBytes { get; init; } = 4096;

    /// <summary>
    /// Shortest gap between two full room lists to one connection: joining the lobby again sooner is answered at
    /// once and its list follows when the gap has passed.
    /// </summary>
    public TimeSpan FullRoomListInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Reliable packets one connection may have waiting to go out (not yet taken by its reader). A peer past it
    /// is not reading what it is sent: it is dropped, so what it is owed never fills the server's memory (at the
    /// transport's 1 KB packets, some 8 MB a peer at most). Room for the largest burst a player is sent, the room
    /// and its full cache on joining: up to 4096 cached messages, or 1 MB in some 1,100 packets.
    /// </summary>
    public int MaxQueuedPacketsPerPeer { get; init; } = 8192;

    /// <summary>Views of one room whose owner was moved from the default; every joiner is sent the table.</summary>
    public int MaxMovedViewsPerRoom { get; init; } = 256;

    /// <summary>Moved views one player may hold: its bots and those of players who left, with plenty to spare.</summary>
    public int MaxMovedViewsPerPlayer { get; init; } = 64;

    /// <summary>Prefixes of room keys that end in a participant id: a player's count, written by its own client.</summary>
    public IReadOnlyList<string> ParticipantKeyPrefixes { get; init; } = ["kc_", "kac_", "d_", "ct_", "di_"];

    /// <summary>Keys of another player's properties the master client may set (it deals the teams).</summary>
    public IReadOnlySet<string> MasterWritablePlayerKeys { get; init; } = new HashSet<string>(StringComparer.Ordinal) { "_pt" };

    /// <summary>
    /// The call that spawns a participant's robot, with the view id, the participant id and whether it is a
    /// bot first: the client that spawns a bot is taken as the one that drives it (and writes its keys).
    /// </summary>
    public string BotSpawnMethod { get; init; } = "SpawnRobotOnNet";

    /// <summary>Messages a peer may send per second (with a burst of as many); the rest are dropped.</summary>
    public int MaxMessagesPerSecond { get; init; } = 600;

    /// <summary>Calls only the master client may send.</summary>
    public IReadOnlySet<string> MasterOnlyMethods { get; init; } =
        new HashSet<string>(StringComparer.Ordinal) { "synchTimes", "loadGameSceneOnNet", "addDummyPlayerOnNet" };

    /// <summary>
    /// The longest the network thread waits for a datagram before it runs a round of the transport anyway: resends,
    /// pings, time-outs, and what an operator's call queued. Relays never wait for it: the round right after a read
    /// sends what its datagrams asked for, and sign-ins let in and the lobby's lists wake the thread.
    /// </summary>
    public TimeSpan SendInterval { get; init; } = TimeSpan.FromMilliseconds(3);

    /// <summary>How often time-to-live and lobby updates are processed.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Shortest gap between two room-list updates to one lobby.</summary>
    public TimeSpan LobbyUpdateInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>A peer silent for this long is dropped (and so becomes inactive in its room).</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
