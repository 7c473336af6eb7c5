using System.Collections;
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Backend;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

/// <summary>
/// The one way to the room service outside a running match: connects with the back end's token, finds
/// or creates the match room with the properties the match relies on, and switches to offline play.
/// Persistent for the whole run; its static events are heard by the match-making scene while it is shown.
/// </summary>
public sealed partial class MultiConnManager : Behaviour
{
    public delegate void MultiConnActions();

    public delegate void MultiConnLobbyActions(RoomListEntry? room);

    /// <summary>The kinds of connection error the start scene's error panel tells apart.</summary>
    public enum ConnErrorType
    {
        NO_INTERNET,
        CONNECTION_FAILED,
        DISCONNECTED,
    }

    public const int MaxPlayers = 12;
    public const int StageCount = 10;
    public const int PlayerTtlMs = 35000;
    public const int EmptyRoomTtlMs = 37000;
    public const int MaxNameInRoom = 15;
    public const string SelectedGameModePref = "SelectedGameMode";

    public static MultiConnManager? instance;

    /// <summary>Text of the last room this client created, for the match's analytics.</summary>
    public static string CreatedRoomFilterTxt = "";

    /// <summary>Arena index chosen by the last room created here.</summary>
    public static int lastStage = -1;

    /// <summary>Makes the room client; tests point it at their own server. Null builds one for the back end.</summary>
    public static Func<RoomClient>? clientFactory;

    public static MultiConnActions? onConnectedToServer;
    public static MultiConnActions? onDisconnectFromServer;
    public static MultiConnActions? onFailedConnectedToServer;
    public static MultiConnActions? onConnectedToRoom;
    public static MultiConnActions? onFailedConnectedToRoom;
    public static MultiConnLobbyActions? OnFindAvailRoomToMatch;

    /// <summary>Set in the scene: connecting switches to offline play.</summary>
    public bool isOffline;

    public int matchingLevel = -1;
    public string lastFoundRoomName = "";
    public GameRandom random = GameRandom.Shared;

    /// <summary>How long the back end's answer naming its room server is waited for: a busy machine may be slow, not gone.</summary>
    public static readonly TimeSpan RoomPortTimeout = TimeSpan.FromSeconds(30);

    private RoomClient? _client;
    private bool _roomServerFromBackend;
    private RoomServerChoice? _roomServer;
    private (int stage, string filter)? _pendingRoom;
    private bool _connecting;
    private bool _awaitingMaster;

    /// <summary>The room client, made on first use and serviced every frame by the runtime.</summary>
    public RoomClient client => _client ?? throw new InvalidOperationException("The room client is made in Awake.");

    public static UsrTable usr => UsrDbManager.instance?.usrTable ?? s_fallbackUsr;

    private static readonly UsrTable s_fallbackUsr = new();

    protected override void Awake()
    {
        instance = this;
        _roomServerFromBackend = clientFactory is null;
        _client = clientFactory?.Invoke() ?? DefaultClient();
        _client.Log = line => CsDebug.Log("[ZORBEX] rooms: " + line);
        if (RoomServiceSystem.Find(Runtime.Current) is null) Runtime.Current.AddSystem(new RoomServiceSystem(_client));
        // The way home leaves the team and disconnects this client.
        HomeLoadingSceneControl.leaveTeam = () =>
        {
            if (instance is { } conn) RoomTeams.LeaveTeam(conn.client);
        };
        HomeLoadingSceneControl.isDisconnected = () => instance is not { } conn || !conn.client.IsConnected;
        HomeLoadingSceneControl.disconnect = () => instance?.client.Disconnect();
        _client.ConnectedToMaster += onConnectedToMaster;
        _client.JoinedLobby += onJoinedLobby;
        _client.Disconnected += onDisconnected;
        _client.JoinedRoom += OnJoinedRoom;
        _client.CreatedRoom += onCreatedRoom;
        _client.JoinRandomFailed += onJoinFailed;
        _client.JoinRoomFailed += onJoinFailed;
        _client.RoomListUpdated += onRoomListUpdated;
        _client.CreateRoomFailed += (error, message) => CsDebug.LogWarning($"[ZORBEX] MultiConnManager-> room not created: {error} {message}");
    }

    protected override void OnDestroy()
    {
        if (_client is { } c)
        {
            c.ConnectedToMaster -= onConnectedToMaster;
            c.JoinedLobby -= onJoinedLobby;
            c.Disconnected -= onDisconnected;
            c.JoinedRoom -= OnJoinedRoom;
            c.CreatedRoom -= onCreatedRoom;
            c.JoinRandomFailed -= onJoinFailed;
            c.JoinRoomFailed -= onJoinFailed;
            c.RoomListUpdated -= onRoomListUpdated;
        }

        if (instance == this) instance = null;
    }

    /// <summary>
    /// The persistent connection and participant managers, made on first need: the start scene calls
    /// this once, and the match-making scene when it is opened directly.
    /// </summary>
    public static MultiConnManager ensureInstance()
    {
        if (instance is { } existing) return existing;
        if (UsrDbManager.instance is null)
        {
            // Opened without the start scene: the player's local record is still who plays.
            var record = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
            DontDestroyOnLoad(record.GameObject);
            record.LoadLocal();
        }

        var holder = new GameObject("MultiConnManager");
        DontDestroyOnLoad(holder);
        var conn = holder.AddComponent<MultiConnManager>();
        var players = holder.AddComponent<SessionPlayerManager>();
        players.attach(conn.client);
        conn.init();
        return conn;
    }

    /// <summary>Once, from the start scene: a clean client, not connected.</summary>
    public void init()
    {
        if (client.IsConnected && !client.OfflineMode) client.Disconnect();
        // Our room client keeps no best region between runs, so there is no cached choice to clear.
        Prefs.Save();
    }

    // ---- Connection ---------------------------------------------------------------------------

    public void Connect()
    {
        if (isOffline)
        {
            setOffline();
            onConnectedToServer?.Invoke();
            return;
        }

        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            onFailedConnectedToServer?.Invoke();
            return;
        }

        if (!isConnected) StartCoroutine(connectRoutine());
    }

    /// <summary>With the lobby alert on, ready only in the lobby; otherwise on the master or in a room.</summary>
    public bool isConnected
    {
        get
        {
            var c = client;
            if (c.OfflineMode) return true;
            if (MetaDataManager.instance is { RtAlertActive: true }) return c.State == ClientState.JoinedLobby;
            return c.State is ClientState.ConnectedToMaster or ClientState.Joined;
        }
    }

    public bool isConnecting
    {
        get
        {
            if (isConnected || client.State is ClientState.Disconnected or ClientState.PeerCreated) return _connecting;
            return client.State is ClientState.Connecting or ClientState.Joining or ClientState.JoiningLobby;
        }
    }

    public void setOffline()
    {
        if (client.IsConnected && !client.OfflineMode) client.Disconnect();
        client.OfflineMode = true;
    }

    private IEnumerator connectRoutine()
    {
        var c = client;
        if (c.State is not (ClientState.Disconnected or ClientState.PeerCreated))
        {
            if (isConnecting)
            {
                CsDebug.Log("[ZORBEX] MultiConnManager-> a connection is already under way");
                yield break;
            }

            CsDebug.Log($"[ZORBEX] MultiConnManager-> state {c.State}, reconnecting");
            c.Disconnect();
            yield return new WaitForSeconds(1f);
        }

        if (isConnecting || _connecting) yield break;
        _connecting = true;
        try
        {
            // A squad plays in the region its leader named, whatever the design data says.
            var region = connectRegion(MetaDataManager.instance?.photonRegion);
            c.FixedRegion = region.Length == 0 || region == "auto" ? null : region;
            c.AuthUserId = usr.userNameKey;

            // The room server knows the player by the back end's token; sign in first when there is none yet.
            if (BackendServices.Current?.Connection is { } backend)
            {
                if (!backend.IsSignedIn)
                {
                    var signIn = backend.SignInAsync();
                    yield return new WaitUntil(() => signIn.IsCompleted);
#pragma warning disable RS0030 // The routine waited until the task ended, so Result does not block.
                    if (!signIn.Result.IsSuccess)
                    {
                        CsDebug.LogWarning("[ZORBEX] MultiConnManager-> back-end sign-in failed: " + signIn.Result.Error);
#pragma warning restore RS0030
                        onFailedConnectedToServer?.Invoke();
                        yield break;
                    }
                }

                c.AuthToken = backend.Token ?? "";

                // The room server is the one the back end signed in to names: in the arena the one the match is on,
                // else the one it chooses for the match about to be found (the back end's own when it has no others).
                if (_roomServerFromBackend && BackendServices.Current is { } services)
                {
                    var server = SessionManager.instance is not null ? _roomServer : null;
                    if (server is null)
                    {
                        var find = services.FindRoomServerAsync(directoryMatch(), directoryRoom(), RoomPortTimeout);
                        yield return new WaitUntil(() => find.IsCompleted);
#pragma warning disable RS0030 // The routine waited until the task ended, so Result does not block.
                        server = find.IsCompletedSuccessfully ? find.Result : null;
#pragma warning restore RS0030
                    }
                    if (server is null)
                    {
                        CsDebug.LogWarning("[ZORBEX] MultiConnManager-> the back end names no room server");
                        onFailedConnectedToServer?.Invoke();
                        yield break;
                    }

                    _roomServer = server;
                    c.Regions = [new RoomRegion("eu", server.Host, server.Port)];
                }
            }

            // From here the client's own state says a connection is under way; a failure that follows at once
            // (heard inside this call or on the next frame) may start the next attempt straight away.
            _connecting = false;
            _awaitingMaster = true;
            c.Connect();
        }
        finally
        {
            _connecting = false;
        }
    }

    /// <summary>
    /// Whether this client plays on a room server registered with the back end: each match then asks again
    /// where it plays, so that the players who look for it together meet on one server.
    /// </summary>
    public bool playsOnRegisteredServer => _roomServer is { Registered: true };

    /// <summary>What the coming random join matches on, in the match-making scene; none elsewhere or for a join by name.</summary>
    private PropertyTable? directoryMatch() =>
        SceneManager.ActiveSceneName == MakeMatchSceneControl.SceneName && directoryRoom() is null && !makesFriendlyRoom && !client.OfflineMode
            ? expectedRoomProperties()
            : null;

    /// <summary>The room the match-making scene joins by name (the squad's leader's), if any.</summary>
    private static string? directoryRoom() =>
        SceneManager.ActiveSceneName == MakeMatchSceneControl.SceneName && MakeMatchSceneControl.roomNameToJoin is { Length: > 0 } room ? room : null;

    private void onConnectedToMaster()
    {
        _awaitingMaster = false;
        if (!client.OfflineMode && MetaDataManager.instance is { RtAlertActive: true })
        {
            client.JoinLobby();
            return;
        }

        leaveTeamInMenus();
        onConnectedToServer?.Invoke();
    }

    private void onJoinedLobby()
    {
        leaveTeamInMenus();
        onConnectedToServer?.Invoke();
    }

    private void leaveTeamInMenus()
    {
        var scene = SceneManager.ActiveSceneName;
        if (scene is "HomeScene" or "CreateMatchScene") RoomTeams.LeaveTeam(client);
    }

    private void onDisconnected(DisconnectCause cause)
    {
        // Any end before the master answered (no server, a refused sign-in, a full or unknown server, silence)
        // is a failed connection: the player is told, not left waiting.
        var wasConnecting = _awaitingMaster;
        _awaitingMaster = false;
        if (cause == DisconnectCause.Banned) BanMessageDialog.showOrDefer();
        if (cause == DisconnectCause.ExceptionOnConnect || wasConnecting)
        {
            CsDebug.LogWarning("[ZORBEX] MultiConnManager-> connection failed");
            onFailedConnectedToServer?.Invoke();
            return;
        }

        onDisconnectFromServer?.Invoke();
    }

    // ---- Matching -----------------------------------------------------------------------------

    /// <summary>min(L, 30) / D, plus (L - 30) / (4 D) above 30; integer divisions.</summary>
    public static int calculateMatchingLevel(int level, int division)
    {
        if (division <= 0) division = 1;
        var value = Math.Min(level, 30) / division;
        if (level > 30) value += (level - 30) / (4 * division);
        return value;
    }

    public int GetmatchingLevel(bool forceToRecalculate = false)
    {
        matchingLevel = calculateMatchingLevel(matchingLevelSource(usr), MetaDataManager.instance?.matchingDivision ?? 7);
        CsDebug.Log("[ZORBEX] MultiConnManager-> matching level " + matchingLevel);
        return matchingLevel;
    }

    /// <summary>A random arena 0..9 that is never the last one: a repeat moves on by one, 9 wrapping to 0.</summary>
    public static int nextStage(GameRandom random, int last)
    {
        var stage = random.Range(0, StageCount);
        if (stage == last) stage = (stage + 1) % StageCount;
        return stage;
    }

    /// <summary>The creator's flag and name as the lobby shows them; a long name is cut to 15 characters and "...".</summary>
    public static string roomNameValue(int flagId, string userName)
    {
        userName ??= "";
        var name = userName.Length > MaxNameInRoom ? userName[..MaxNameInRoom] + "..." : userName;
        return flagId.ToString(CultureInfo.InvariantCulture) + "|" + name;
    }

    /// <summary>Whether the player may choose the mode: enough victories.</summary>
    private static bool modeUnlocked(UsrTable u) => u.totalWinCount >= (MetaDataManager.instance?.minVictoriesForAssaultMode ?? 15);

    /// <summary>
    /// The "typ" a search asks for: the chosen mode, none for any mode, or skirmish below the victory threshold;
    /// a squad's search may choose the mode whatever the victories.
    /// </summary>
    public static int? searchMode(UsrTable u, int selectedGameMode, bool squad = false) => modeUnlocked(u) || squad
        ? (selectedGameMode - 1 < 0 ? null : selectedGameMode - 1)
        : 0;

    /// <summary>The mode of a created room: the chosen one, a random one for "any", skirmish below the threshold.</summary>
    public static int createMode(UsrTable u, int selectedGameMode, GameRandom random)
    {
        if (!modeUnlocked(u)) return 0;
        var mode = selectedGameMode - 1;
        return mode < 0 ? random.Range(0, 2) : mode;
    }

    /// <summary>1 for a player whose matches keep having a bad connection; a squad is never filtered by it.</summary>
    public static int badPingValue(UsrTable u) =>
        MetaDataManager.instance is { filterBadPing: true } && activeSquad is null && u.badPingMatchCount > 2 ? 1 : 0;

    /// <summary>The properties a random join must match.</summary>
    public PropertyTable expectedRoomProperties()
    {
        var u = usr;
        var expected = new PropertyTable { [RoomPropertyKeys.Level] = GetmatchingLevel(), [RoomPropertyKeys.BadPing] = badPingValue(u) };
        if (searchMode(u, Prefs.GetInt(SelectedGameModePref, 1), activeSquad is not null) is int mode) expected[RoomPropertyKeys.Type] = mode;
        return expected;
    }

    public PropertyTable getPlayerInfo()
    {
        var u = usr;
        return new PropertyTable
        {
            [PlayerPropertyKeys.UserKey] = u.userNameKey,
            [PlayerPropertyKeys.ClanId] = "",
            [PlayerPropertyKeys.SquadId] = squadIdOf(u.userNameKey),
            [PlayerPropertyKeys.Level] = u.level,
            [PlayerPropertyKeys.FlagId] = u.flagId,
            [PlayerPropertyKeys.IsReady] = false,
            [PlayerPropertyKeys.Team] = null,
            [PlayerPropertyKeys.IsPartner] = 0,
        };
    }

    public void FindMatch(string? roomToJoin)
    {
        client.SetLocalPlayerProperties(getPlayerInfo());
        client.NickName = usr.userName;
        if (!string.IsNullOrEmpty(roomToJoin))
        {
            client.JoinRoom(roomToJoin);
            return;
        }

        // Offline the local room is entered at once, and the joined-room handling gives it its arena.
        if (client.OfflineMode)
        {
            client.JoinRandomRoom(expectedRoomProperties());
            return;
        }

        // A friendly match is the squad's own: its leader makes the hidden room the members join by name.
        if (makesFriendlyRoom)
        {
            createRoom();
            return;
        }

        // One step on the server: a fitting room is joined, else this player's new room is made, so players who press
        // BATTLE at the same moment meet in one room instead of each making one.
        var options = newRoomOptions(out var stage, out var filter);
        _pendingRoom = (stage, filter);
        if (activeSquad is not null)
        {
            // A squad fills the oldest fitting room that has places for all its ready members, and keeps them there.
            client.JoinRandomOrCreateRoom(expectedRoomProperties(), options, MaxPlayers, MatchmakingMode.FillOldest, expectedUsers());
            return;
        }

        client.JoinRandomOrCreateRoom(expectedRoomProperties(), options);
    }

    private void onJoinFailed(RoomError error, string message)
    {
        // In the arena a failed join is a failed rejoin: the match sends the player home, no new room is made.
        if (SessionManager.instance is not null)
        {
            CsDebug.Log($"[ZORBEX] MultiConnManager-> rejoin failed ({error} {message})");
            return;
        }

        CsDebug.Log($"[ZORBEX] MultiConnManager-> join failed ({error} {message}); creating a room");
        createRoom();
    }

    public void createRoom()
    {
        var options = newRoomOptions(out var stage, out var filter);
        _pendingRoom = (stage, filter);
        client.CreateRoom(options, expectedUsers());
    }

    /// <summary>What a room made here is: a new arena (never the last one), the mode, the matching filters.</summary>
    private RoomOptions newRoomOptions(out int stage, out string filter)
    {
        var u = usr;
        stage = nextStage(random, lastStage);
        // The friendly match plays the map its leader chose; the next room still avoids the random one.
        var roomStage = makesFriendlyRoom ? Math.Clamp(SquadMatchManager.instance!.squadMatchSelectedMap, 0, StageCount - 1) : stage;
        var mode = createMode(u, Prefs.GetInt(SelectedGameModePref, 1), random);
        var level = GetmatchingLevel();
        var bp = badPingValue(u);
        var region = client.CurrentRegion;
        filter = string.Join("_", level, mode, region ?? "") + (region is null ? "_" + bp : "");
        return new RoomOptions
        {
            // The friendly room is joined by name only.
            IsVisible = !makesFriendlyRoom,
            IsOpen = true,
            MaxPlayers = MaxPlayers,
            PlayerTtlMs = PlayerTtlMs,
            EmptyRoomTtlMs = EmptyRoomTtlMs,
            // A leaver's buffered calls (its robots' spawns) still reach later joiners.
            CleanupCacheOnLeave = false,
            LobbyProperties = RoomPropertyKeys.LobbyKeys,
            CustomProperties = new PropertyTable
            {
                [RoomPropertyKeys.Name] = roomNameValue(u.flagId, u.userName),
                [RoomPropertyKeys.Stage] = roomStage,
                [RoomPropertyKeys.MetaVersion] = MetaDataManager.instance?.metaVersion ?? "",
                [RoomPropertyKeys.Time] = client.Time,
                [RoomPropertyKeys.Type] = mode,
                [RoomPropertyKeys.Level] = level,
                [RoomPropertyKeys.BadPing] = bp,
            },
        };
    }

    /// <summary>The room this client asked to make was made: its arena and filters are the last created here.</summary>
    private void onCreatedRoom()
    {
        if (_pendingRoom is not { } made) return;
        _pendingRoom = null;
        lastStage = made.stage;
        CreatedRoomFilterTxt = made.filter;
    }

    /// <summary>The joined-room handling; the match-making scene calls it directly for offline play.</summary>
    public void OnJoinedRoom()
    {
        var room = client.CurrentRoom;
        // The offline room is given its arena once: a second call (from the scene) keeps the first choice.
        if (client.OfflineMode && room is not null && !room.CustomProperties.ContainsKey(RoomPropertyKeys.Stage))
        {
            var u = usr;
            room.SetCustomProperties(new PropertyTable
            {
                [RoomPropertyKeys.Stage] = offlineStage(u, MetaDataManager.instance?.tutorialMapIds ?? [], random),
                [RoomPropertyKeys.MetaVersion] = MetaDataManager.instance?.metaVersion ?? "",
                [RoomPropertyKeys.Type] = createMode(u, Prefs.GetInt(SelectedGameModePref, 1), random),
            });
        }

        onConnectedToRoom?.Invoke();
        announceSquadRoom();
    }

    /// <summary>Offline arena: the tutorial's map for the match count while in the tutorial, else random.</summary>
    public static int offlineStage(UsrTable u, int[] tutorialMapIds, GameRandom random)
    {
        if (u.tutorialLevel <= 21 && tutorialMapIds.Length > 0)
            return tutorialMapIds[Math.Min(Math.Max(u.totalPlayCount, 0), tutorialMapIds.Length - 1)];
        return random.Range(0, StageCount);
    }

    public void clearLastFoundRoom() => lastFoundRoomName = "";

    /// <summary>A client for the back end's room server, whose address is learnt when it connects (no room server until then).</summary>
    private static RoomClient DefaultClient() => new(new RoomClientSettings { Regions = [] });
}
