using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>
/// The area-shield dome: shows and counts the hits of shots that strike it. Every client counts the
/// shots it plays; only the master client's count breaks the dome, for everybody, with one room event.
/// </summary>
public class BaseShieldControl : Behaviour, IReadyAhead
{
    /// <summary>Health a dome gains per level of its power-up.</summary>
    public const float HealthPerLevel = 30000f;

    /// <summary>The team of the robot that raised the dome.</summary>
    public byte teamId;

    public AreaShield_PU? pu;
    public Vector3 hitPoint;
    public float hitValue;
    public Renderer? fxRenderer;
    public float speed = 6f;
    public float hitStrength = 15f;
    public float health = 100000f;
    public bool hasHealth;
    public ParticleSystem? destroyPs;
    public float startHealth;
    public byte areaShieldEvent = 3;

    /// <summary>Particles the dome breaks in.</summary>
    private const int BreakBurst = 200;
    public bool isEventSent;

    /// <summary>The break event arrived and the dome is going.</summary>
    public bool isBroken;

    private RoomClient? _client;
    private readonly MaterialPropertyBlock _block = new();

    protected override void Awake() => makeRoom();

    /// <summary>A dome kept before the battle never woke: its room is made then, as its first waking would.</summary>
    public void readyAhead(SpareShots? keptShots)
    {
        makeRoom();
        // The client's listener for the domes too, which the battle's first dome switched on would make.
        if (RoomServiceSystem.Find(Runtime.Current) is { } client) RoomListeners.ready(client);
    }

    private void makeRoom()
    {
        // Room for the burst the dome breaks in, and the break event's array, made with the dome.
        destroyPs?.ReserveParticles(BreakBurst);
        t_breakContent ??= new object?[1];
        // Room for the glow's values in its block and the renderer's, made with the dome: set once and cleared, so the
        // dome looks as before until its first frame sets them, and that frame makes nothing.
        if (fxRenderer is null) return;
        _block.SetFloat("hitValue", 0f);
        _block.SetVector("hitPoint", default);
        _block.SetFloat("damageVal", 0f);
        fxRenderer.SetPropertyBlock(_block);
        _block.Clear();
        fxRenderer.SetPropertyBlock(_block);
    }

    protected override void OnEnable()
    {
        _client = RoomServiceSystem.Find(Runtime.Current);
        if (_client is not null) RoomListeners.join(_client, this);
    }

    protected override void OnDisable()
    {
        if (_client is not null) RoomListeners.leave(_client, this);
        _client = null;
    }

    /// <summary>
    /// The domes switched on, hearing their client's room events through one listener: a dome that added itself to the
    /// client's event would make the event's list of listeners anew as it comes and as it goes. They hear an event in
    /// the order they were switched on, each as it was when the event came.
    /// </summary>
    private sealed class RoomListeners
    {
        // One for each client, for as long as the client lives.
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RoomClient, RoomListeners> s_byClient = new();

        private readonly List<BaseShieldControl> _domes = new(32);
        // The domes an event is told to, taken while in use: an event raised while one is told gets its own.
        private List<BaseShieldControl>? _telling = new(32);

        private RoomListeners(RoomClient client) => client.EventReceived += tell;

        public static void join(RoomClient client, BaseShieldControl dome) => ready(client)._domes.Add(dome);

        public static RoomListeners ready(RoomClient client) => s_byClient.GetValue(client, static c => new RoomListeners(c));

        public static void leave(RoomClient client, BaseShieldControl dome)
        {
            if (s_byClient.TryGetValue(client, out var listeners)) listeners._domes.RemoveSame(dome);
        }

        private void tell(byte code, object? content, int senderActor)
        {
            var domes = _telling ?? new List<BaseShieldControl>(_domes.Count);
            _telling = null;
            domes.AddRange(_domes);
            try
            {
                foreach (var dome in domes) dome.onEvent(code, content, senderActor);
            }
            finally
            {
                domes.Clear();
                _telling = domes;
            }
        }
    }

    protected override void Start()
    {
        // The dome is a solid sphere that stops shots; robots standing in it must not be pushed out.
        Physics.IgnoreLayerCollision(GameLayers.Robot, GameLayers.Shield);
        Physics.IgnoreLayerCollision(GameLayers.Armor, GameLayers.Shield);
        Physics.IgnoreLayerCollision(GameLayers.Gun, GameLayers.Shield);
        if (pu is not null) health += pu.level * HealthPerLevel;
        startHealth = health;
    }

    protected override void Update()
    {
        showHits();
        hitValue = Mathx.Ease(hitValue, 0f, speed, Time.DeltaTime);
    }

    // The dome's hit glow and wear on its renderer's block.
    private void showHits()
    {
        if (fxRenderer is null) return;
        fxRenderer.GetPropertyBlock(_block);
        _block.SetFloat("hitValue", hitValue);
        _block.SetVector("hitPoint", new Vector4(hitPoint, 0f));
        _block.SetFloat("damageVal", startHealth > 0f ? health / startHealth : 0f);
        fxRenderer.SetPropertyBlock(_block);
    }

    /// <summary>A shot struck the dome at <paramref name="point"/> with the gun's damage.</summary>
    public virtual void setHitValue(Vector3 point, float damage)
    {
        hitPoint = point;
        hitValue = hitStrength;
        if (!hasHealth) return;
        if (float.IsFinite(damage) && damage > 0f) health -= damage;
        if (health > 0f || isEventSent || pu is null) return;
        var client = _client ?? RoomServiceSystem.Find(Runtime.Current);
        if (client is null || !client.IsMasterClient) return;
        isEventSent = true;
        // The content is read while the event is raised (written out, or heard here offline): one array is kept for it,
        // taken while in use, so an event raised from a listener gets its own.
        var content = t_breakContent ?? new object?[1];
        t_breakContent = null;
        content[0] = BoxedInts.Of(pu.playerId);
        client.RaiseEvent(areaShieldEvent, content, EventReceivers.All, EventCaching.AddToRoomCache);
        content[0] = null;
        t_breakContent = content;
    }

    [ThreadStatic] private static object?[]? t_breakContent;

    private void onEvent(byte code, object? content, int senderActor)
    {
        if (code != areaShieldEvent || !hasHealth || pu is null || isBroken) return;
        // Only the master client decides that a dome breaks.
        var client = _client;
        if (client is null || (!client.OfflineMode && client.CurrentRoom?.MasterClientId != senderActor))
        {
            CsDebug.LogError("[ZORBEX] BaseShieldControl-> dome event from actor " + senderActor + " who is not the master client is ignored");
            return;
        }
        if (!readPlayerId(content, out var id) || id != pu.playerId) return;
        isBroken = true;
        destroyPs?.Emit(BreakBurst);
        if (fxRenderer is not null) fxRenderer.Enabled = false;
        if (GetComponent<Collider>() is { } coll) coll.Enabled = false;
        Invoke(nameof(doDamagedDestroy), 2f);
    }

    private static bool readPlayerId(object? content, out int id)
    {
        id = 0;
        switch (content)
        {
            case object?[] { Length: > 0 } a when a[0] is int i:
                id = i;
                return true;
            case int[] { Length: > 0 } ints:
                id = ints[0];
                return true;
            default:
                return false;
        }
    }

    public void doDamagedDestroy() => pu?.doDestroy();
}
