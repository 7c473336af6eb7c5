using Zorbex.Engine.Particles;

namespace Zorbex.Game.Content;

/// <summary>How the content's effects are set up, once for all of them.</summary>
public static class ParticleLooks
{
    /// <summary>
    /// A burst that emits only when its owner asks (no loop, no stream, not started by itself), its
    /// particles left in the world where they were born.
    /// </summary>
    public static ParticleSystem onDemand(ParticleSystem ps)
    {
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
