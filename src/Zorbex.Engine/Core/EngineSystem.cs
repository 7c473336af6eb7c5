namespace Zorbex.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (input, physics, animation, particles, UI …).
/// Each runtime holds its own instances; see <see cref="Runtime.Tick"/> for when each hook runs.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, after the game-thread queue and scene loads, before starts (input is read here).</summary>
    public virtual void BeforeFrame() { }

    /// <summary>After the behaviours' physics-step hooks, once per step (the physics world moves here).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the frame hooks, before delayed calls and routines (animation is evaluated here).</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After the after-frame hooks and the frame's destroys, just before drawing.</summary>
    public virtual void BeforeDraw() { }

    /// <summary>When the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
