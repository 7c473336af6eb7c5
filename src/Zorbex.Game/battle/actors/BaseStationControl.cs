using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// A capture base of an assault. The client that owns a robot tells everybody, by a cached room event,
/// when the robot steps on or off; every client keeps the same two maps from those events and counts the
/// capture down itself while opponents stand on the base alone. At 0 the owning team has lost.
/// </summary>
public sealed class BaseStationControl : Behaviour, IBaseStationState
{
    public const float StartCaptureTime = 100f;

    /// <summary>A participant's capture time in the statistics stops here.</summary>
    public const float MaxPlayerCaptureTime = 60f;

    /// <summary>The most a remote kill gives back: what this client can have counted before it heard of the kill.</summary>
    public const float MaxKillLag = 5f;

    public static readonly Color DefendTagColor = new(0f, 0f, 1f, 1f);
    public static readonly Color AttackTagColor = new(1f, 0f, 0f, 1f);
    public static readonly Color ContestedSmokeColor = new(1f, 1f, 1f, 1f);

    /// <summary>The team that owns the base: 1 or 2.</summary>
    public int teamCode = 1;

    public float captureTime = StartCaptureTime;
    public ParticleSystem? smokePs;

    /// <summary>The markers, coloured by side.</summary>
    public List<Renderer> renderers = new();

    public int opponentRobotCount;
    public int friendRobotCount;
    public Transform? tagPoint;
    public RectTransform? tagTrans;
    public Image? tagImage;
    public Text? tagText;

    /// <summary>Robots of the other team on the base, by participant id.</summary>
    public Dictionary<int, SessionPlayerManager.SessionPlayer> opponentRobots = new(16);

    /// <summary>Robots of the base's own team on the base, by participant id.</summary>
    public Dictionary<int, SessionPlayerManager.SessionPlayer> friendRobots = new(16);

    public Color clrBlue = new(0.317f, 0.631f, 1f, 1f);
    public Color clrRed = new(1f, 0.352f, 0.352f, 1f);
    public bool isActive = true;
    public bool isTeamSetted;
    public byte BaseStationEvent = 1;
    public AudioSource? aSrc;
    public Vector3 _targetPosition;
    public Camera? cam;
    public bool isCounting;
    public int oldCount = -1;

    private RoomClient? _client;

    // Colliders of each robot inside the trigger: a robot of several parts is on the base from its first
    // part in to its last part out. A robot is reported once this client drives it, which may come after
    // it entered (it spawned on the base, or was handed over while standing there). Room for a match's robots is
    // made with the base, so a crowd stepping on grows nothing.
    private readonly Dictionary<PlayerControl, int> _inside = new(16);
    private readonly HashSet<PlayerControl> _reported = new(16);

    private static SessionManager? session => SessionManager.instance;

    private static SessionPlayerManager.SessionPlayer? myPlayer => SessionPlayerManager.instance?.myPlayer;

    /// <summary>Called once by the battle screen's wiring after it gave the base its tag.</summary>
    public void init()
    {
        BaseStationEvent = (byte)(teamCode == 1 ? 1 : 2);
        cam = Camera.Main;
        clrBlue = new Color(0.317f, 0.631f, 1f, 1f);
        clrRed = new Color(1f, 0.352f, 0.352f, 1f);
        tagImage?.GameObject.SetActive(false);
        tagText?.GameObject.SetActive(false);
        isActive = true;
        if (aSrc is not null && GLUtils.audioMixer?.FindMatchingGroups("otherSounds") is { Length: > 0 } groups) aSrc.OutputAudioMixerGroup = groups[0];
    }

    protected override void OnEnable()
    {
        _client = RoomServiceSystem.Find(Runtime.Current);
        if (_client is not null) _client.EventReceived += OnEvent;
    }

    protected override void OnDisable()
    {
        if (_client is not null) _client.EventReceived -= OnEvent;
        _client = null;
    }

    // ---- Contact --------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (robotOf(other) is not { } pc) return;
        _inside.TryGetValue(pc, out var parts);
        _inside[pc] = parts + 1;
        report(pc);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (robotOf(other) is { } pc && _inside.ContainsKey(pc)) report(pc);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (robotOf(other) is not { } pc || !_inside.TryGetValue(pc, out var parts)) return;
        if (parts > 1)
        {
            _inside[pc] = parts - 1;
            return;
        }

        _inside.Remove(pc);
        if (_reported.Remove(pc) && drivenHere(pc)) raise(pc, false);
    }

    private static PlayerControl? robotOf(Collider other) => other.Transform.Root.GameObject.GetComponent<PlayerControl>();

    /// <summary>Only the client that drives a robot tells the others where it stands.</summary>
    private static bool drivenHere(PlayerControl pc) => pc.isMine && pc.owner is not null;

    private void report(PlayerControl pc)
    {
        if (!drivenHere(pc) || !_reported.Add(pc)) return;
        raise(pc, true);
    }

    private void raise(PlayerControl pc, bool entering)
    {
        var client = _client ?? RoomServiceSystem.Find(Runtime.Current);
        if (client is null || pc.owner is not { } owner) return;
        // The event's content is read while it is raised (written out, or heard here offline): its array is kept, and
        // taken while in use, so an event raised from a listener gets its own.
        var content = _eventContent ?? new object?[2];
        _eventContent = null;
        content[0] = BoxedInts.Of(owner.id);
        content[1] = entering ? s_true : s_false;
        client.RaiseEvent(BaseStationEvent, content, EventReceivers.All, EventCaching.AddToRoomCache);
        _eventContent = content;
    }

    private object?[]? _eventContent = new object?[2];
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    // ---- Events ---------------------------------------------------------------------------------

    /// <summary>A robot stepped on or off a base; every client, the sender too, keeps its maps from these.</summary>
    public void OnEvent(byte code, object? content, int senderActor)
    {
        if (code != BaseStationEvent) return;
        if (content is not object?[] { Length: >= 2 } items || items[0] is not int id || items[1] is not bool entering)
        {
            CsDebug.LogWarning("[ZORBEX] BaseStationControl-> a base event that cannot be read was dropped");
            return;
        }

        var participant = SessionPlayerManager.instance?.getPlayerById(id);
        // Presence is the robot's owner's word; a player's robot is only ever its own client's.
        if (participant is { isDummy: false } && _client is { OfflineMode: false } && senderActor != participant.id)
        {
            CsDebug.LogWarning("[ZORBEX] BaseStationControl-> actor " + senderActor + " reported player " + id + "'s robot; ignored");
            return;
        }

        if (participant is { pControl: not null })
        {
            if (participant.team == teamCode)
            {
                if (entering) friendRobots.TryAdd(id, participant);
                else friendRobots.Remove(id);
            }
            else if (entering)
            {
                if (opponentRobots.Count == 0 && aSrc is { IsPlaying: false }) aSrc.Play();
                opponentRobots.TryAdd(id, participant);
            }
            else
            {
                opponentRobots.Remove(id);
            }
        }

        opponentRobotCount = opponentRobots.Count;
        friendRobotCount = friendRobots.Count;
        if (friendRobotCount <= 0 && opponentRobotCount >= 1 && captureTime > 0f) isCounting = true;
        if (_client is { IsMasterClient: true }) session?.sendSynchTimesToAll();
    }

    // ---- Frame ----------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var state = session?.currentGameState ?? GameState.WAIT_FOR_PLAY;
        if (!isTeamSetted && state == GameState.PLAY) setTeam();
        if (isActive)
        {
            if (opponentRobotCount != oldCount)
            {
                oldCount = opponentRobotCount;
                if (smokePs is not null) smokePs.StartColor = opponentRobotCount > 0 ? ContestedSmokeColor : sideColor();
            }

            if (state == GameState.PLAY && opponentRobotCount > 0 && friendRobotCount < 1) count(Time.DeltaTime);
            else isCounting = false;
        }

        if (isTeamSetted) applyTag();
    }

    private void count(float dt)
    {
        if (captureTime <= 0f)
        {
            isCounting = false;
            return;
        }

        var found = false;
        foreach (var opponent in opponentRobots.Values)
        {
            if (opponent.pControl is null) continue;
            opponent.captureTime = Math.Clamp(opponent.captureTime + dt, 0f, MaxPlayerCaptureTime);
            found = true;
        }

        if (!found)
        {
            isCounting = false;
            return;
        }

        captureTime = Math.Max(captureTime - dt * opponentRobotCount, 0f);
        if (captureTime <= 0f)
        {
            isCounting = false;
            finishTheBattle();
            isActive = false;
        }
        else
        {
            isCounting = true;
        }
    }

    /// <summary>Whether the base is the local player's team's.</summary>
    private bool isOwnSide => myPlayer?.team == teamCode;

    private Color sideColor() => isOwnSide ? clrBlue : clrRed;

    /// <summary>The side look, once play has started: blue to defend, red to attack.</summary>
    public void setTeam()
    {
        var own = isOwnSide;
        var colour = own ? clrBlue : clrRed;
        if (smokePs is not null)
        {
            smokePs.StartColor = colour;
            smokePs.EmissionEnabled = true;
            if (!smokePs.IsPlaying) smokePs.Play();
        }

        if (tagImage is not null) tagImage.Color = own ? DefendTagColor : AttackTagColor;
        if (tagText is not null) tagText.Value = text(own ? "DEFEND" : "ATTACK");
        foreach (var marker in renderers) paint(marker, colour);
        // The tags' canvas waits, switched off, for the sides.
        if (tagTrans?.Canvas is { } canvas && !canvas.GameObject.ActiveSelf) canvas.GameObject.SetActive(true);
        isTeamSetted = true;
    }

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static void paint(Renderer marker, Color colour)
    {
        var block = new MaterialPropertyBlock();
        marker.GetPropertyBlock(block);
        block.SetColor(Material.ColorProperty, colour);
        block.SetColor(Material.BaseColorProperty, colour);
        marker.SetPropertyBlock(block);
    }

    /// <summary>The tag follows the base on screen and shows only while the base is in front of the camera.</summary>
    public void applyTag()
    {
        var camera = cam is { IsDestroyed: false } ? cam : cam = Camera.Main;
        if (camera is null || tagPoint is null) return;
        var p = camera.WorldToScreenPoint(tagPoint.Position);
        _targetPosition = new Vector3(p.X, p.Y, Math.Clamp(p.Z, -100f, 100f));
        if (tagTrans?.ParentRect is { } parent && parent.ScreenPointToLocal(new Vector2(p.X, p.Y), out var local)) tagTrans.AnchoredPosition = local;
        var show = _targetPosition.Z > 0f;
        if (tagImage is not null && tagImage.GameObject.ActiveSelf != show) tagImage.GameObject.SetActive(show);
        if (tagText is not null && tagText.GameObject.ActiveSelf != show) tagText.GameObject.SetActive(show);
    }

    // ---- The end and the session's calls -------------------------------------------------------

    /// <summary>The base fell: the match is lost for its team, won for the other, on this client.</summary>
    public void finishTheBattle()
    {
        if (session is not { } s) return;
        s.currentGameResults = isOwnSide ? SessionManager.GameResults.CAPTURED_FRIEND : SessionManager.GameResults.CAPTURED_ENEMY;
        s.currentGameState = GameState.SESSION_END;
        if (_client is { IsMasterClient: true }) s.sendSynchTimesToAll();
    }

    /// <summary>A robot this client owns died: it is off the base.</summary>
    public void removeKilledRobot(int ownerId)
    {
        if (opponentRobots.Remove(ownerId)) opponentRobotCount = opponentRobots.Count;
        else if (friendRobots.Remove(ownerId)) friendRobotCount = friendRobots.Count;
    }

    public void removeKilledNetRobot(int ownerId, double killTime) =>
        removeKilledNetRobot(ownerId, killTime, _client?.Time ?? killTime);

    /// <summary>
    /// A robot died on another client, <paramref name="now"/> − <paramref name="killTime"/> ago, and this
    /// client went on counting with it meanwhile: an opponent's share is given back, a defender's absence
    /// is taken off. The kill time is the killer's word, so the time moved is bounded.
    /// </summary>
    internal void removeKilledNetRobot(int ownerId, double killTime, double now)
    {
        var lag = double.IsFinite(now - killTime) ? (float)Math.Clamp(now - killTime, 0.0, MaxKillLag) : 0f;
        if (opponentRobots.Remove(ownerId))
        {
            opponentRobotCount = opponentRobots.Count;
            if (friendRobotCount < 1 && isActive) captureTime = Math.Min(captureTime + lag, StartCaptureTime);
        }
        else if (friendRobots.Remove(ownerId))
        {
            friendRobotCount = friendRobots.Count;
            if (friendRobotCount < 1 && opponentRobotCount > 0 && isActive) captureTime = Math.Max(captureTime - lag, 0f);
        }
    }

    /// <summary>
    /// The capture time the master client sent: taken as it is, less the message's age while the base counts.
    /// The master alone sends it (the session refuses it from anyone else), so a base it saw fall falls here too.
    /// </summary>
    public void applySyncedTime(float time, bool counting, float lag)
    {
        if (!isActive || !float.IsFinite(time)) return;
        var synced = Math.Clamp(time, 0f, StartCaptureTime);
        captureTime = counting ? Math.Max(synced - lag, 0f) : synced;
    }

    // What the bots read of this base.
    int IBaseStationState.teamCode => teamCode;

    int IBaseStationState.opponentRobotCount => opponentRobotCount;

    IReadOnlyDictionary<int, SessionPlayerManager.SessionPlayer> IBaseStationState.opponentRobots => opponentRobots;

    SessionPlayerManager.SessionPlayer? IBaseStationState.firstOpponentRobot
    {
        get
        {
            foreach (var (_, p) in opponentRobots) return p;
            return null;
        }
    }
}
