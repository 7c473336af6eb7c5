using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Engine.Particles;

/// <summary>
/// Emits particles along the object's forward axis in a cone, moves them each frame (after the frame
/// hooks), and, with <see cref="Collision"/> on, stops them on world colliders: both the system's
/// object and the object hit get <c>OnParticleCollision</c>, and <see cref="GetCollisionEvents"/>
/// gives the points of this frame's hits.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [KeptOnReuse] private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private bool _playing;
    private bool _emitting;
    [KeptOnReuse] private Dictionary<GameObject, List<ParticleCollisionEvent>> _events = new();
    // The frame's event lists and hit objects are reused, so steady fire allocates nothing.
    [KeptOnReuse] private Stack<List<ParticleCollisionEvent>> _freeLists = new();
    [KeptOnReuse] private List<GameObject> _hitObjects = new();
    private bool _sending;
    // Made with the system (at load), not when it first emits: a system first switched on in battle,
    // a robot's damage smoke, would otherwise allocate its randomness then.
    // A reused copy goes on with its own.
    [KeptOnReuse] private GameRandom _random;
    // The emission settings: a change makes room for what the steady emission keeps alive, so the
    // room is made while the system is set up, not when it is first switched on.
    private float _startLifetime = 1f;
    private int _maxParticles = 1000;
    private bool _emissionEnabled = true;
    private float _rateOverTime = 10f;

    public ParticleSystem() => _random = new GameRandom(Runtime.Current.NextSeed());

    // ---- Main ----------------------------------------------------------------------------------

    public Color StartColor { get; set; } = Color.White;

    public float StartSpeed { get; set; } = 5f;

    public float StartLifetime
    {
        get => _startLifetime;
        set
        {
            _startLifetime = value;
            SettingsChanged();
        }
    }

    public float StartSize { get; set; } = 0.2f;

    /// <summary>Fraction of the world's gravity applied to particles.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            SettingsChanged();
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one emission cycle; a system that does not loop stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;

    public bool PlayOnAwake { get; set; } = true;

    // ---- Emission and shape --------------------------------------------------------------------

    public bool EmissionEnabled
    {
        get => _emissionEnabled;
        set
        {
            _emissionEnabled = value;
            SettingsChanged();
        }
    }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set
        {
            _rateOverTime = value;
            SettingsChanged();
        }
    }

    /// <summary>Half-angle in degrees of the emission cone around forward (0 is a jet, 180 all round).</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; }

    // ---- Over lifetime -------------------------------------------------------------------------

    public bool VelocityOverLifetimeEnabled { get; set; }

    /// <summary>Constant velocity added over the particles' life, in simulation space.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>Colour at the end of life (faded to from <see cref="StartColor"/>), or null to keep it.</summary>
    public Color? EndColor { get; set; }

    public float EndSizeFactor { get; set; } = 1f;

    // ---- Collision -----------------------------------------------------------------------------

    /// <summary>Particles stop at colliders; switched on (as the system is set up), it makes room for its first hits.</summary>
    public bool Collision
    {
        get => _collision;
        set { _collision = value; ReserveHits(); }
    }

    public int CollidesWith { get; set; } = PhysicsApi.DefaultRaycastLayers;

    /// <summary>Fraction of the speed kept off the surface (0 stops, 1 bounces fully).</summary>
    public float Bounce { get; set; }

    /// <summary>Fraction of the life lost on a hit (1 kills the particle).</summary>
    public float LifetimeLoss { get; set; } = 1f;

    public bool SendCollisionMessages
    {
        get => _sendMessages;
        set { _sendMessages = value; ReserveHits(); }
    }

    private bool _collision;
    private bool _sendMessages = true;

    // ---- State ---------------------------------------------------------------------------------

    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seeds the system's randomness (tests).</summary>
    public void SetSeed(int seed) => _random.InitState(seed);

    public void Play()
    {
        Reserve();
        if (!_playing) _playTime = 0f;
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = _count > 0 && !clear;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Room made now for <paramref name="count"/> particles alive at once (a burst the owner emits later), so that the
    /// burst grows nothing in the frame it comes in.
    /// </summary>
    public void ReserveParticles(int count)
    {
        count = Math.Min(count, MaxParticles);
        if (count > _particles.Length) Array.Resize(ref _particles, count);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
        if (count > 0) _playing = true;
    }

    /// <summary>This frame's hits on <paramref name="other"/> into <paramref name="events"/>; returns how many.</summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> events)
    {
        events.Clear();
        if (_events.TryGetValue(other, out var list)) events.AddRange(list);
        return events.Count;
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Max(64, _particles.Length * 2));
        var rnd = _random;
        // A direction in the cone: pick a point on the spherical cap around +z.
        var cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * Mathx.Deg2Rad);
        var cos = 1f - rnd.Range(0f, 1f) * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = rnd.Range(0f, 2f * MathF.PI);
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var offset = ShapeRadius > 0f ? new Vector3(local.X, local.Y, 0f) * ShapeRadius : Vector3.Zero;
        Vector3 pos, vel;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(offset);
            vel = Transform.TransformDirection(local) * StartSpeed;
        }
        else
        {
            pos = offset;
            vel = local * StartSpeed;
        }
        _particles[_count++] = new Particle { Position = pos, Velocity = vel, Color = StartColor, Size = StartSize, Lifetime = StartLifetime };
    }

    internal void Simulate(float dt, Vector3 gravity)
    {
        // The pairs, not .Values: the values view is an object made on first use, in the first frame.
        foreach (var (_, list) in _events)
        {
            list.Clear();
            _freeLists.Push(list);
        }
        _events.Clear();
        if (_playing && _emitting)
        {
            _playTime += dt;
            if (EmissionEnabled && RateOverTime > 0f)
            {
                _emitCarry += RateOverTime * dt;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                for (var i = 0; i < n; i++) Spawn();
            }
            if (!Loop && _playTime >= Duration) _emitting = false;
        }
        var g = gravity * GravityModifier;
        var extra = VelocityOverLifetimeEnabled ? VelocityOverLifetime : Vector3.Zero;
        var world = SimulationSpace == ParticleSimulationSpace.World;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            var before = p.Position;
            p.Velocity += g * dt;
            var step = (p.Velocity + extra) * dt;
            p.Position += step;
            var t = p.NormalizedAge;
            if (EndColor is { } end) p.Color = Color.Lerp(StartColor, end, t);
            p.Size = StartSize * Mathx.LerpUnclamped(1f, EndSizeFactor, t);
            if (Collision && step != Vector3.Zero) Collide(ref p, world ? before : Transform.TransformPoint(before), world);
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Collide(ref Particle p, Vector3 fromWorld, bool world)
    {
        var toWorld = world ? p.Position : Transform.TransformPoint(p.Position);
        if (!PhysicsApi.Linecast(fromWorld, toWorld, out var hit, CollidesWith, QueryTriggerInteraction.Ignore)) return;
        var velWorld = world ? p.Velocity : Transform.TransformDirection(p.Velocity);
        var other = hit.GameObject;
        if (!_events.TryGetValue(other, out var list))
            _events[other] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<ParticleCollisionEvent>(4);
        list.Add(new ParticleCollisionEvent(hit.Point, hit.Normal, velWorld, hit.Collider));
        var reflected = (velWorld - 2f * Vector3.Dot(velWorld, hit.Normal) * hit.Normal) * Bounce;
        var placed = hit.Point + hit.Normal * 0.01f;
        p.Position = world ? placed : Transform.InverseTransformPoint(placed);
        p.Velocity = world ? reflected : Transform.InverseTransformDirection(reflected);
        p.Age += p.Lifetime * LifetimeLoss;
    }

    /// <summary>Runs the collision hooks for this frame's hits (after every system moved).</summary>
    internal void SendMessages()
    {
        if (!SendCollisionMessages || _events.Count == 0) return;
        _hitObjects.Clear();
        foreach (var (other, _) in _events) _hitObjects.Add(other);
        // A hook may destroy the system at once: it then keeps its hit lists (see LeftRuntime), and every
        // object it hit this frame still hears of it.
        var hits = _hitObjects;
        _sending = true;
        try
        {
            foreach (var other in hits)
            {
                ParticleWorld.Send(GameObject, other);
                ParticleWorld.Send(other, GameObject);
            }
        }
        finally
        {
            _sending = false;
        }
        hits.Clear();
    }

    // Readied when set up and again when switched on, so a system's first use in battle allocates
    // nothing: room for what its steady emission keeps alive.
    private void Reserve()
    {
        var steady = SteadyCapacity();
        if (steady > _particles.Length) Array.Resize(ref _particles, steady);
        ReserveHits();
    }

    // Room for a frame's first hits: a stream of shots meets a robot's parts and the ground behind at once.
    private void ReserveHits()
    {
        if (!_collision || !_sendMessages || IsDestroyed) return;
        _events.EnsureCapacity(HitRoom);
        _freeLists.EnsureCapacity(HitRoom * 2);
        _hitObjects.EnsureCapacity(HitRoom * 4);
        while (_freeLists.Count + _events.Count < HitRoom) _freeLists.Push(new List<ParticleCollisionEvent>(4));
    }

    private const int HitRoom = 4;

    // Before the system is first switched on, its room follows the settings exactly (set in any
    // order); after, it only grows, so switching emission in battle never allocates twice.
    private void SettingsChanged()
    {
        var need = Math.Max(64, SteadyCapacity());
        if (need > _particles.Length) Array.Resize(ref _particles, need);
        else if (need < _particles.Length && !EnabledHookRan && _count == 0) _particles = new Particle[need];
    }

    private int SteadyCapacity()
    {
        var steady = Math.Min(MaxParticles, (int)MathF.Ceiling(RateOverTime * StartLifetime) + 1);
        return EmissionEnabled ? (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(steady, 1)) : 0;
    }

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<ParticleWorld>().Made();

    internal override void LeftRuntime()
    {
        var world = GameObject.Runtime.GetSystem<ParticleWorld>();
        world.Gone();
        world.Remove(this);
        // Its room goes to the next copy; a call on the destroyed system finds none and makes its own, and
        // never writes to the hit lists it gave away.
        world.GiveBackRoom(_particles);
        _particles = [];
        _count = 0;
        // Not while it tells the objects it hit: those lists are in use until it has.
        if (!_sending && _events.Count + _freeLists.Count > 0 && _events != s_noEvents)
        {
            foreach (var (_, list) in _events)
            {
                list.Clear();
                _freeLists.Push(list);
            }
            _events.Clear();
            _hitObjects.Clear();
            world.GiveBackHitRoom(new ParticleHitRoom(_events, _freeLists, _hitObjects));
        }
        _events = s_noEvents;
        _freeLists = s_noLists;
        _hitObjects = s_noHits;
    }

    // What a destroyed system holds once its hit lists went to another copy: empty, and never written.
    private static readonly Dictionary<GameObject, List<ParticleCollisionEvent>> s_noEvents = new(0);
    private static readonly Stack<List<ParticleCollisionEvent>> s_noLists = new(0);
    private static readonly List<GameObject> s_noHits = new(0);

    protected internal override void OnEnable()
    {
        GameObject.Runtime.GetSystem<ParticleWorld>().Add(this);
        Reserve();
        if (PlayOnAwake && !_playing) Play();
    }

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<ParticleWorld>().Remove(this);

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        // Its own room and hit lists, emptied; what it hit before it went is forgotten.
        var need = Math.Max(64, SteadyCapacity());
        if (_particles.Length < need) _particles = new Particle[need];
        foreach (var (_, list) in _events)
        {
            list.Clear();
            _freeLists.Push(list);
        }
        _events.Clear();
        _hitObjects.Clear();
        _count = 0;
        _playing = false;
        _emitting = false;
        _sending = false;
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        // Room for the steady emission now, while the copy is made, not when it is first switched on.
        var length = Math.Max(64, SteadyCapacity());
        _particles = (owner.IsTemplate ? null : owner.Runtime.GetSystem<ParticleWorld>().TakeRoom(length)) ?? new Particle[length];
        // A copy keeps its own collisions: shared, one copy's frame would clear or report another's hits.
        // A shot's copy has room for its first hits now, so its first hit in battle allocates nothing.
        var hits = SendCollisionMessages ? HitRoom : 0;
        if (hits > 0 && !owner.IsTemplate && owner.Runtime.GetSystem<ParticleWorld>().TakeHitRoom() is { } room)
        {
            // A destroyed system's, emptied when it went; it keeps at least the room asked for here.
            (_events, _freeLists, _hitObjects) = (room.Events, room.FreeLists, room.HitObjects);
            while (_freeLists.Count < hits) _freeLists.Push(new List<ParticleCollisionEvent>(4));
        }
        else
        {
            _events = new Dictionary<GameObject, List<ParticleCollisionEvent>>(hits);
            // The free lists take back every list of a frame with more hits than that.
            _freeLists = new Stack<List<ParticleCollisionEvent>>(hits * 2);
            for (var i = 0; i < hits; i++) _freeLists.Push(new List<ParticleCollisionEvent>(4));
            _hitObjects = new List<GameObject>(hits * 4);
        }
        _count = 0;
        _playing = false;
        _emitting = false;
        _sending = false;
        _random = new GameRandom(Runtime.Current.NextSeed());
    }
}
