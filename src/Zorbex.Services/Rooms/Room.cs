using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    private readonly SortedDictionary<int, RoomPlayer> _players = new();

    internal Room(RoomClient client, string name, int maxPlayers, bool isOpen, bool isVisible, int playerTtlMs, int emptyRoomTtlMs)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        OpenFlag = isOpen;
        VisibleFlag = isVisible;
        PlayerTtlMs = playerTtlMs;
        EmptyRoomTtlMs = emptyRoomTtlMs;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerTtlMs { get; }

    public int EmptyRoomTtlMs { get; }

    /// <summary>Players, inactive ones included.</summary>
    public int PlayerCount => _players.Count;

    public int MasterClientId { get; internal set; }

    /// <summary>Setting it asks the server; the value changes when the server confirms.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlags(RoomFlags.SetOpen | (value ? RoomFlags.Open : RoomFlags.None));
    }

    /// <summary>Whether the lobby lists the room. Setting it asks the server.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlags(RoomFlags.SetVisible | (value ? RoomFlags.Visible : RoomFlags.None));
    }

    /// <summary>
    /// The room's properties, with room made at once for the figures a match publishes of each of its twelve (kills,
    /// assists, deaths, damage, capture time) besides its own: a battle's first kills add keys without growing it.
    /// </summary>
    public PropertyTable CustomProperties { get; } = new(RoomPropertyRoom);

    private const int RoomPropertyRoom = 128;

    /// <summary>The players ordered by actor number.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players.Values.ToList();

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }

    internal SortedDictionary<int, RoomPlayer> PlayerMap => _players;

    public RoomPlayer? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>The player after <paramref name="player"/> by actor number, wrapping round to the first.</summary>
    public RoomPlayer? GetNextPlayer(RoomPlayer player)
    {
        RoomPlayer? first = null;
        foreach (var p in _players.Values)
        {
            first ??= p;
            if (p.ActorNumber > player.ActorNumber)
            {
                return p;
            }
        }

        return first;
    }

    /// <summary>Sets several keys in one update, seen by all through the properties callback; null removes a key.</summary>
    public void SetCustomProperties(PropertyTable changes) => _client.SetRoomProperties(changes);
}
