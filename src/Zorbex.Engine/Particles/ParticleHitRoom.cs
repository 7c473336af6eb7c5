namespace Zorbex.Engine.Particles;

/// <summary>The lists a system that reports its hits keeps for a frame's hits, handed from a destroyed system to a new copy.</summary>
internal readonly record struct ParticleHitRoom(
    Dictionary<Core.GameObject, List<ParticleCollisionEvent>> Events,
    Stack<List<ParticleCollisionEvent>> FreeLists,
    List<Core.GameObject> HitObjects);
