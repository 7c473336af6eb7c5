using System.Text.Json.Nodes;
using Zorbex.Server.RoomDirectory;

namespace Zorbex.Server.Rooms;

// What a room server registered with a back end tells its directory at every heartbeat.
public sealed partial class RoomServer
{
    /// <summary>
    /// The rooms a player may still join (open, with a free place or a place kept), oldest first: each with its
    /// lobby properties (what a random join matches on), its players and its size.
    /// </summary>
    public IReadOnlyList<OpenRoom> ListOpenRooms()
    {
        var list = new List<(long Sequence, OpenRoom Room)>();
        lock (_gate)
        {
            foreach (var room in _rooms.Values)
            {
                lock (room.Gate)
                {
                    if (room.Removed || !room.IsOpen || room.Occupied >= room.MaxPlayers)
                    {
                        continue;
                    }
                    var lobby = new JsonObject();
                    foreach (var key in room.LobbyProperties)
                    {
                        if (room.Properties.TryGetValue(key, out var value) && ScalarNode(value) is { } node)
                        {
                            lobby[key] = node;
                        }
                    }
                    var players = room.Roster.Select(m => m.UserId).Concat(room.ExpectedUsers).Distinct(StringComparer.Ordinal).ToList();
                    list.Add((room.Sequence, new OpenRoom(room.Name, room.IsVisible, room.MaxPlayers, players, lobby)));
                }
            }
        }
        list.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return [.. list.Select(e => e.Room)];
    }

    /// <summary>The players in rooms <see cref="ListOpenRooms"/> leaves out (full or closed ones).</summary>
    public IReadOnlyList<string> ListSeatedPlayers()
    {
        var list = new List<string>();
        lock (_gate)
        {
            foreach (var room in _rooms.Values)
            {
                lock (room.Gate)
                {
                    if (!room.Removed && (!room.IsOpen || room.Occupied >= room.MaxPlayers))
                    {
                        list.AddRange(room.Roster.Select(m => m.UserId));
                    }
                }
            }
        }
        return list;
    }

    /// <summary>A lobby value as JSON; values that are no number, text or flag are not matched on.</summary>
    private static JsonValue? ScalarNode(object? value) => value switch
    {
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        byte or sbyte or short or ushort or int or uint or long => JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
        float or double => JsonValue.Create(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)),
        _ => null,
    };
}
