using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.RoomDirectory;

/// <summary>
/// The registered room servers, kept in the store so that every back-end node sees the same ones, and the
/// choice of where a player plays. A server is live while its last heartbeat is younger than
/// <see cref="DropAfter"/>; an older one is dropped at the next look.
/// </summary>
/// <remarks>
/// Players who ask for the same match one after the other, faster than the servers' heartbeats show where
/// they went, must still meet: each answer is remembered (the match, the player, the server) until the
/// server's heartbeat lists the player in one of its rooms or <see cref="DropAfter"/> passes, and counts as
/// one of the places of that server's forming room. The choice reads and writes under the store's write
/// lock, so answers given on several nodes at once take turns.
/// </remarks>
public sealed class RoomDirectoryStore
{
    /// <summary>The most rooms a heartbeat may list.</summary>
    public const int MaxRooms = 5000;

    /// <summary>The most players a listed room may hold.</summary>
    public const int MaxPlayersPerRoom = 64;

    public const int MaxIdLength = 64;

    /// <summary>The most players in full or closed rooms a heartbeat may list.</summary>
    public const int MaxSeated = 50_000;

    public const int MaxHostLength = 253;

    public const int MaxRoomNameLength = 128;

    /// <summary>The most properties a search may match on, and a listed room may list.</summary>
    public const int MaxMatchKeys = 16;

    public const int MaxValueLength = 256;

    private readonly DataStore _store;
    private readonly TimeProvider _time;

    public RoomDirectoryStore(DataStore store, TimeSpan dropAfter, TimeSpan heartbeatInterval, TimeProvider? time = null)
    {
        _store = store;
        DropAfter = dropAfter;
        HeartbeatInterval = heartbeatInterval;
        _time = time ?? TimeProvider.System;
    }

    public TimeSpan DropAfter { get; }

    public TimeSpan HeartbeatInterval { get; }

    /// <summary>Why a heartbeat cannot be taken, or null when it can.</summary>
    public static string? Problem(RoomServerHeartbeat? beat)
    {
        if (beat is null)
        {
            return "The heartbeat is empty.";
        }
        if (string.IsNullOrWhiteSpace(beat.Id) || beat.Id.Length > MaxIdLength)
        {
            return $"\"id\" of 1 to {MaxIdLength} characters is required.";
        }
        if (string.IsNullOrWhiteSpace(beat.Host) || beat.Host.Length > MaxHostLength || Uri.CheckHostName(beat.Host.Trim('[', ']')) == UriHostNameType.Unknown)
        {
            return "\"host\" must be a host name or an IP address.";
        }
        if (beat.Port is < 1 or > 65535)
        {
            return "\"port\" must be a port number (1 to 65535).";
        }
        if (beat.Peers < 0 || beat.RoomCount < 0)
        {
            return "\"peers\" and \"roomCount\" cannot be negative.";
        }
        if (beat.Rooms is null || beat.Rooms.Count > MaxRooms)
        {
            return $"\"rooms\" must list at most {MaxRooms} rooms.";
        }
        if (beat.Seated is { } seated && (seated.Count > MaxSeated || seated.Any(p => p is null || p.Length > MaxIdLength)))
        {
            return $"\"seated\" must list at most {MaxSeated} players.";
        }
        foreach (var room in beat.Rooms)
        {
            if (room is null || string.IsNullOrEmpty(room.Name) || room.Name.Length > MaxRoomNameLength
                || room.MaxPlayers is < 1 or > MaxPlayersPerRoom || room.Players is null || room.Players.Count > MaxPlayersPerRoom
                || room.Players.Any(p => p is null || p.Length > MaxIdLength)
                || room.Lobby is null || room.Lobby.Count > MaxMatchKeys || room.Lobby.Any(p => p.Key.Length > MaxValueLength || !IsScalar(p.Value)))
            {
                return "A listed room needs a name, a size of 1 to 64, its players and at most 16 lobby values, each a number, text or flag.";
            }
        }
        return null;
    }

    /// <summary>Whether a value is one a search may match on: a number, a text of at most <see cref="MaxValueLength"/> characters or a flag.</summary>
    public static bool IsScalar(JsonNode? node) => node is JsonValue value && value.GetValueKind() switch
    {
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => true,
        JsonValueKind.String => value.GetValue<string>().Length <= MaxValueLength,
        _ => false,
    };

    /// <summary>Takes a checked heartbeat: the server is registered, or its load and rooms replaced. True when it was not registered.</summary>
    public async Task<bool> BeatAsync(RoomServerHeartbeat beat, CancellationToken cancellationToken = default)
    {
        var now = Now();
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await DropStaleAsync(connection, transaction, now, cancellationToken).ConfigureAwait(false);
        bool known;
        await using (var find = Command(connection, transaction, "SELECT COUNT(*) FROM room_servers WHERE id = @id;"))
        {
            find.Parameters.AddWithValue("@id", beat.Id);
            known = Convert.ToInt64(await find.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0;
        }
        await using (var write = Command(connection, transaction, known
            ? "UPDATE room_servers SET host = @host, port = @port, peers = @peers, room_count = @count, rooms = @rooms, seen_at = @now WHERE id = @id;"
            : "INSERT INTO room_servers (id, host, port, peers, room_count, rooms, registered_at, seen_at) VALUES (@id, @host, @port, @peers, @count, @rooms, @now, @now);"))
        {
            write.Parameters.AddWithValue("@id", beat.Id);
            write.Parameters.AddWithValue("@host", beat.Host);
            write.Parameters.AddWithValue("@port", (long)beat.Port);
            write.Parameters.AddWithValue("@peers", (long)beat.Peers);
            write.Parameters.AddWithValue("@count", (long)beat.RoomCount);
            write.Parameters.AddWithValue("@rooms", JsonSerializer.Serialize(beat.Rooms, BackendJson.Options));
            write.Parameters.AddWithValue("@now", now);
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        // What the heartbeat shows is known now: the answers it shows are no longer counted apart.
        var shown = beat.Rooms.SelectMany(r => r.Players).Concat(beat.Seated ?? []).ToHashSet(StringComparer.Ordinal);
        if (shown.Count > 0)
        {
            var sends = new List<(string Key, string Player)>();
            await using (var read = Command(connection, transaction, "SELECT match_key, player_id FROM room_server_sends WHERE server_id = @id;"))
            {
                read.Parameters.AddWithValue("@id", beat.Id);
                await using var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    sends.Add((reader.GetString(0), reader.GetString(1)));
                }
            }
            foreach (var (key, player) in sends.Where(s => shown.Contains(s.Player)))
            {
                await using var delete = Command(connection, transaction, "DELETE FROM room_server_sends WHERE match_key = @key AND player_id = @player;");
                delete.Parameters.AddWithValue("@key", key);
                delete.Parameters.AddWithValue("@player", player);
                await delete.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return !known;
    }

    /// <summary>The live servers, by id.</summary>
    public async Task<IReadOnlyList<RegisteredRoomServer>> ListAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginRead();
        return await ReadServersAsync(connection, transaction, Now(), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Where <paramref name="playerId"/> plays: the live server holding <paramref name="roomName"/> when one is
    /// named, else one holding an open room that matches <paramref name="match"/> with a place left (the fullest
    /// first), else the least loaded. Null when no server is registered, or a named room is on none.
    /// </summary>
    /// <param name="match">The lobby values the player's random join matches on; empty matches any visible room.</param>
    /// <param name="roomSize">The size of the room the player makes when none fits.</param>
    /// <remarks>Without <paramref name="match"/> nor a room (a player not joining yet) it is the least loaded, and nothing is remembered.</remarks>
    public async Task<RegisteredRoomServer?> ChooseAsync(string playerId, JsonObject? match, int roomSize, string? roomName, CancellationToken cancellationToken = default)
    {
        var now = Now();
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        if (roomName is not null)
        {
            await using var read = connection.BeginRead();
            var servers = await ReadServersAsync(connection, read, now, cancellationToken).ConfigureAwait(false);
            return servers.FirstOrDefault(s => s.Rooms.Any(r => r.Name == roomName));
        }

        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await DropStaleAsync(connection, transaction, now, cancellationToken).ConfigureAwait(false);
        var live = await ReadServersAsync(connection, transaction, now, cancellationToken).ConfigureAwait(false);
        if (live.Count == 0)
        {
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return null;
        }

        if (match is null)
        {
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return live.OrderBy(s => s.Peers).ThenBy(s => s.RoomCount).ThenBy(s => s.Id, StringComparer.Ordinal).First();
        }

        var key = MatchKey(match, roomSize);
        var sends = new List<(string Key, string Player, string Server)>();
        await using (var read = Command(connection, transaction, "SELECT match_key, player_id, server_id FROM room_server_sends;"))
        {
            await using var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                sends.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
            }
        }

        var chosen = live.FirstOrDefault(s => sends.Any(x => x.Key == key && x.Player == playerId && x.Server == s.Id))
            ?? live.Select(s => (Server: s, Free: FreePlaces(s, sends.Count(x => x.Key == key && x.Server == s.Id), match, roomSize, playerId)))
                .Where(c => c.Free > 0)
                .OrderBy(c => c.Free).ThenBy(c => c.Server.Id, StringComparer.Ordinal)
                .Select(c => c.Server).FirstOrDefault()
            ?? live.OrderBy(s => s.Peers + sends.Count(x => x.Server == s.Id)).ThenBy(s => s.RoomCount).ThenBy(s => s.Id, StringComparer.Ordinal).First();

        await using (var delete = Command(connection, transaction, "DELETE FROM room_server_sends WHERE match_key = @key AND player_id = @player;"))
        {
            delete.Parameters.AddWithValue("@key", key);
            delete.Parameters.AddWithValue("@player", playerId);
            await delete.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await using (var insert = Command(connection, transaction, "INSERT INTO room_server_sends (match_key, player_id, server_id, sent_at) VALUES (@key, @player, @server, @now);"))
        {
            insert.Parameters.AddWithValue("@key", key);
            insert.Parameters.AddWithValue("@player", playerId);
            insert.Parameters.AddWithValue("@server", chosen.Id);
            insert.Parameters.AddWithValue("@now", now);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return chosen;
    }

    /// <summary>
    /// The places a search for <paramref name="match"/> still finds on a server: those of its matching open rooms,
    /// less the players sent there for this match whom its heartbeat does not show yet; once those fill them, the
    /// places left in the rooms the rest of them make.
    /// </summary>
    private static int FreePlaces(RegisteredRoomServer server, int sent, JsonObject match, int roomSize, string playerId)
    {
        var open = server.Rooms.Where(r => r.Visible && Matches(r.Lobby, match) && !r.Players.Contains(playerId, StringComparer.Ordinal))
            .Sum(r => Math.Max(0, r.MaxPlayers - r.Players.Count));
        if (open >= sent)
        {
            return open - sent;
        }
        return (roomSize - (sent - open) % roomSize) % roomSize;
    }

    private static bool Matches(JsonObject lobby, JsonObject match)
    {
        foreach (var (key, want) in match)
        {
            if (!lobby.TryGetPropertyValue(key, out var have) || !JsonNode.DeepEquals(Canonical(have), Canonical(want)))
            {
                return false;
            }
        }
        return true;
    }

    // Numbers compare by value: 3 and 3.0 are the same level.
    private static JsonNode? Canonical(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            ? JsonValue.Create(double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture))
            : node;

    /// <summary>One text per search: the matched values in key order and the room size.</summary>
    internal static string MatchKey(JsonObject match, int roomSize) =>
        string.Join("&", match.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Canonical(p.Value)?.ToJsonString()))
        + "#" + roomSize.ToString(CultureInfo.InvariantCulture);

    private async Task DropStaleAsync(DbConnection connection, DbTransaction transaction, long now, CancellationToken cancellationToken)
    {
        await using var drop = Command(connection, transaction,
            "DELETE FROM room_servers WHERE seen_at < @cutoff; DELETE FROM room_server_sends WHERE sent_at < @cutoff OR server_id NOT IN (SELECT id FROM room_servers);");
        drop.Parameters.AddWithValue("@cutoff", now - (long)DropAfter.TotalMilliseconds);
        await drop.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task<IReadOnlyList<RegisteredRoomServer>> ReadServersAsync(DbConnection connection, DbTransaction transaction, long now, CancellationToken cancellationToken)
    {
        var list = new List<RegisteredRoomServer>();
        await using var read = Command(connection, transaction,
            "SELECT id, host, port, peers, room_count, rooms, seen_at FROM room_servers WHERE seen_at >= @cutoff ORDER BY id;");
        read.Parameters.AddWithValue("@cutoff", now - (long)DropAfter.TotalMilliseconds);
        await using var reader = await read.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var rooms = JsonSerializer.Deserialize<List<OpenRoom>>(reader.GetString(5), BackendJson.Options) ?? [];
            list.Add(new RegisteredRoomServer(reader.GetString(0), reader.GetString(1), (int)reader.GetInt64(2), (int)reader.GetInt64(3), (int)reader.GetInt64(4),
                rooms, DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6))));
        }
        return list;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}

/// <summary>A live room server as its last heartbeat described it.</summary>
public sealed record RegisteredRoomServer(string Id, string Host, int Port, int Peers, int RoomCount, IReadOnlyList<OpenRoom> Rooms, DateTimeOffset SeenAt);
