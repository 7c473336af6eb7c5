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

    public override void Shutdown() => _systems.Clear();
}
