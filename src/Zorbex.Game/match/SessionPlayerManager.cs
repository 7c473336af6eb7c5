using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

/// <summary>
/// The participants of the running match, humans and bots, by id. Rebuilt on each fresh join of a room;
/// the one place where a participant's statistics are counted and published as room properties.
/// </summary>
public sealed partial class SessionPlayerManager : Behaviour
{
    public delegate void SessionPlayerActions(int value);

    /// <summary>Bots take ids from here up; below are the room's actor numbers.</summary>
    public const int FirstDummyId = 1000;

    /// <summary>The resource folder of the country flags.</summary>
    public const string FlagsFolder = "flags";

    public static SessionPlayerManager? instance;

    // Loaded once by the start scene, before any manager of the run exists; every manager shows them.
    private static Sprite?[] s_flagSprites = [];

    /// <summary>The country flags by flag id (player property "fId"); loaded here when the start scene did not (a battle opened on its own).</summary>
    public Sprite?[] flagSprites
    {
        get
        {
            if (s_flagSprites.Length == 0) LoadFlagSprites();
            return s_flagSprites;
        }
    }

    public int dummyPlayerId = FirstDummyId;
    public SessionPlayer? myPlayer;
    public int minPlayerLevel = 10000;
    public int maxPlayerLevel;
    public readonly List<SessionPlayer> sessionPlayers = new();
    public readonly Dictionary<int, SessionPlayer> sessionPlayersDict = new();
    // Room for the view ids of a long battle's robots, each spawn taking a new one: growing mid-battle would allocate.
    public readonly HashSet<int> usedViewIds = new(256);

    /// <summary>Set while the match rejoins after a lost connection: the join keeps the lists.</summary>
    public bool isReTryToConnect;

    private RoomClient? _client;

    public RoomClient? client => _client;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        if (_client is null && MultiConnManager.instance is { } conn) attach(conn.client);
    }

    /// <summary>Hears the room client's joins; the start scene's manager does this once.</summary>
    public void attach(RoomClient roomClient)
    {
        if (_client == roomClient) return;
        detach();
        _client = roomClient;
        _client.JoinedRoom += onJoinedRoom;
        _client.PlayerEntered += onPlayerEntered;
    }

    protected override void OnDestroy()
    {
        detach();
        if (instance == this) instance = null;
    }

    private void detach()
    {
        if (_client is null) return;
        _client.JoinedRoom -= onJoinedRoom;
        _client.PlayerEntered -= onPlayerEntered;
        _client = null;
    }

    public SessionPlayer? getPlayerById(int id) => sessionPlayersDict.GetValueOrDefault(id);

    /// <summary>Every sprite of the resource folder "flags"; the flags drawn in code when it holds none.</summary>
    public static void LoadFlagSprites()
    {
        var sheet = SpriteSheet.LoadFolder(FlagsFolder);
        s_flagSprites = sheet.Count > 0 ? [.. sheet.Sprites] : FlagSprites.draw();
        CsDebug.Log("[ZORBEX] SessionPlayerManager-> flags loaded: " + s_flagSprites.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The flag of an id, or none outside the loaded flags.</summary>
    public Sprite? getFlagSprite(int flagIndex) => (uint)flagIndex < (uint)flagSprites.Length ? s_flagSprites[flagIndex] : null;

    /// <summary>Adds a human; null when a participant with that actor number exists already.</summary>
    public SessionPlayer? addPlayer(RoomPlayer player)
    {
        if (sessionPlayersDict.ContainsKey(player.ActorNumber)) return null;
        var record = new SessionPlayer(this)
        {
            id = player.ActorNumber,
            name = player.NickName,
            roomPlayer = player,
            isDummy = false,
            AIDCoef = 1f,
        };
        var props = player.CustomProperties;
        if (props.TryGetValue(PlayerPropertyKeys.FlagId, out var flag) && flag is int flagIndex)
        {
            record.flagIndex = flagIndex;
            if (flagIndex >= 0) record.flagImg = getFlagSprite(flagIndex);
        }
        if (props.TryGetValue(PlayerPropertyKeys.UserKey, out var uid)) record.uid = uid as string;
        if (props.TryGetValue(PlayerPropertyKeys.Level, out var level) && level is int lvl) record.level = lvl;
        if (props.TryGetValue(PlayerPropertyKeys.IsPartner, out var partner) && partner is int p) record.isPartner = p == 1;
        minPlayerLevel = Math.Min(minPlayerLevel, record.level);
        maxPlayerLevel = Math.Max(maxPlayerLevel, record.level);
        add(record);
        return record;
    }

    /// <summary>Appends a participant to the list and the map.</summary>
    public void add(SessionPlayer record)
    {
        sessionPlayers.Add(record);
        sessionPlayersDict[record.id] = record;
        record.readyKeys();
    }

    public void removePlayer(int id)
    {
        var index = sessionPlayers.FindIndex(p => p.id == id);
        if (index < 0) return;
        var record = sessionPlayers[index];
        if (record.pControl is { } robot) Destroy(robot.GameObject);
        sessionPlayers.RemoveAt(index);
        sessionPlayersDict.Remove(id);
    }

    public void clearPlayerLists()
    {
        foreach (var record in sessionPlayers)
        {
            if (record.pControl is { } robot) Destroy(robot.GameObject);
        }

        sessionPlayers.Clear();
        sessionPlayersDict.Clear();
        myPlayer = null;
    }

    public int getPlayerIndex(int actorNumber)
    {
        var players = _client?.CurrentRoom?.Players;
        if (players is null) return -1;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].ActorNumber == actorNumber) return i;
        }

        return -1;
    }

    private void onJoinedRoom()
    {
        if (!isReTryToConnect && _client?.CurrentRoom is { } room)
        {
            clearPlayerLists();
            minPlayerLevel = 10000;
            maxPlayerLevel = 0;
            dummyPlayerId = FirstDummyId;
            CsDebug.Log("[ZORBEX] SessionPlayerManager-> joined as actor " + _client.LocalPlayer?.ActorNumber.ToString(CultureInfo.InvariantCulture));
            foreach (var player in room.Players)
            {
                var record = addPlayer(player);
                if (player.IsLocal && record is not null)
                {
                    record.isMyPlayer = true;
                    myPlayer = record;
                }
            }
        }

        else if (_client?.CurrentRoom is { } rejoined)
        {
            // The rejoined room is a new copy of the room: its players are new objects with the same actor numbers.
            foreach (var record in sessionPlayers)
            {
                if (record.roomPlayer is { } old && rejoined.GetPlayer(old.ActorNumber) is { } current) record.roomPlayer = current;
            }
        }

        isReTryToConnect = false;
    }

    private void onPlayerEntered(RoomPlayer player)
    {
        // A player coming back from an inactive spell is the same participant.
        if (addPlayer(player) is not null) CsDebug.Log("[ZORBEX] SessionPlayerManager-> player entered " + player.ActorNumber);
    }

    /// <summary>The int value of a room property, when it is one.</summary>
    internal int? roomInt(string key) =>
        _client?.CurrentRoom?.CustomProperties.TryGetValue(key, out var value) == true && value is int i ? i : null;

    internal void setRoomProperties(PropertyTable changes) => _client?.CurrentRoom?.SetCustomProperties(changes);
}
