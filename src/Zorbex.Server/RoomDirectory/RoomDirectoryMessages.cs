using System.Text.Json.Nodes;

namespace Zorbex.Server.RoomDirectory;

/// <summary>The routes a registered room server calls on its back end, each with the shared secret.</summary>
public static class RoomServerRoutes
{
    /// <summary>The header that carries the shared secret.</summary>
    public const string SecretHeader = "X-Room-Server-Secret";

    /// <summary>POST a <see cref="RoomServerHeartbeat"/>: registers the server, or tells the directory it is still there.</summary>
    public const string Heartbeat = "/room-servers/heartbeat";

    /// <summary>POST a <see cref="RoomSignInCheck"/>: the account a connecting player's token names, unless refused.</summary>
    public const string SignIn = "/room-servers/sign-in";

    /// <summary>POST a <see cref="RoomMatchReport"/>: a match as the room server saw it end for a player.</summary>
    public const string Matches = "/room-servers/matches";
}

/// <summary>One room a player may join, as its server sees it.</summary>
/// <param name="Players">Who holds or is kept a place in it.</param>
/// <param name="Lobby">Its lobby properties, what a random join matches on.</param>
public sealed record OpenRoom(string Name, bool Visible, int MaxPlayers, IReadOnlyList<string> Players, JsonObject Lobby);

/// <summary>A room server's registration and heartbeat: where players reach it, its load and its open rooms.</summary>
/// <param name="Seated">The players in its other rooms (full or closed ones), which are not listed.</param>
public sealed record RoomServerHeartbeat(string Id, string Host, int Port, int Peers, int RoomCount, IReadOnlyList<OpenRoom> Rooms, IReadOnlyList<string>? Seated = null);

/// <summary>The back end's answer to a heartbeat: its beat and drop times, and the players the server lists who are banned now.</summary>
public sealed record RoomServerBeatAnswer(long HeartbeatMs, long DropAfterMs, IReadOnlyList<string> Drop);

public sealed record RoomSignInCheck(string Token);

/// <summary>The account a checked token names.</summary>
public sealed record RoomSignInAnswer(string PlayerId);

public sealed record RoomMatchReport(string MatchId, IReadOnlyList<string> Members, long LengthMs);
