using Zorbex.Engine.Core;

namespace Zorbex.Engine.Particles;

/// <summary>Moves every enabled particle system once per frame, after the frame hooks, then sends their collision hooks.</summary>
public sealed class ParticleWorld : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new(256);
    // Systems made and not destroyed: the most that can be on at once. Their room is made as they are made
    // (a spawn, a pool's growth: frames that make objects), not as they wake: one under an object first
    // switched on in battle would grow the list then.
    private MadeCount _made;

    public override int Order => 150;

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem ps)
    {
        if (!_systems.Contains(ps)) _systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    internal void Made() => _made.Made(_systems);

    internal void Gone() => _made.Gone();

    // The particle room of destroyed systems, by length, for the next copies: a robot that comes back takes the
    // room of the wrecks and explosions gone before it instead of making its own (most of what a respawn built).
    private readonly Dictionary<int, Stack<Particle[]>> _spareRooms = new();

    // Enough for the systems of a dozen wrecks and a battle's explosions; more waiting would only hold memory.
    private const int SparesPerLength = 96;

    /// <summary>A spare room of exactly <paramref name="length"/> particles, or null when none waits.</summary>
    internal Particle[]? TakeRoom(int length) =>
        _spareRooms.TryGetValue(length, out var spares) && spares.Count > 0 ? spares.Pop() : null;

    /// <summary>Keeps the room of a destroyed system for a later copy.</summary>
    internal void GiveBackRoom(Particle[] room)
    {
        if (room.Length == 0) return;
        if (!_spareRooms.TryGetValue(room.Length, out var spares)) _spareRooms[room.Length] = spares = new Stack<Particle[]>(SparesPerLength);
        if (spares.Count < SparesPerLength) spares.Push(room);
    }

    // The hit lists of destroyed systems that report their hits (a shot's, a stream's), for the next such copy. Room
    // for as many as are kept, made with the world: grown as they come, it would double in the frame that destroys a
    // gone gun's shots still in the air.
    private readonly Stack<ParticleHitRoom> _spareHitRooms = new(SpareHitRooms);

    private const int SpareHitRooms = SparesPerLength * 4;

    internal ParticleHitRoom? TakeHitRoom() => _spareHitRooms.Count > 0 ? _spareHitRooms.Pop() : null;

    internal void GiveBackHitRoom(ParticleHitRoom room)
    {
        if (_spareHitRooms.Count < SpareHitRooms) _spareHitRooms.Push(room);
    }

    /// <summary>Rooms waiting for a copy (tests).</summary>
    internal int SpareRooms
    {
        get
        {
            var n = 0;
            foreach (var (_, spares) in _spareRooms) n += spares.Count;
            return n + _spareHitRooms.Count;
        }
    }

    internal int SystemsMade => _made.Count;

    public override void AfterUpdate()
    {
        var dt = Time.DeltaTime;
        var gravity = Runtime.Current.GetSystem<Physics.PhysicsWorld>().Gravity;
        for (var i = 0; i < _systems.Count; i++) _systems[i].Simulate(dt, gravity);
        for (var i = 0; i < _systems.Count; i++) _systems[i].SendMessages();
    }

    internal static void Send(GameObject receiver, GameObject other)
    {
        if (receiver.IsDestroyed || receiver.DestroyRequested || !receiver.ActiveInHierarchy) return;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.DestroyRequested) continue;
            try { b.OnParticleCollision(other); }
            catch (Exception e) { receiver.Runtime.ReportException(e, b, "OnParticleCollision"); }
        }
    }

    public override void Shutdown()
    {
        _systems.Clear();
        _spareRooms.Clear();
        _spareHitRooms.Clear();
    }
}
