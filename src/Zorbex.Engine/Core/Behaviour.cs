using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Engine.Core;

/// <summary>
/// The base of every game component. The runtime calls the hooks below, each at one moment of the
/// frame (the order is written down once, in <see cref="Runtime.Tick"/>). The base hooks are empty,
/// so an override need not call them. Only hooks a type overrides are ever called for it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledHookRan;
    internal HookMask Hooks;
    // The first of this behaviour's pending delayed calls; they link to each other, so a behaviour's
    // first delayed call allocates nothing of its own.
    internal DelayedCall? FirstInvoke;
    internal List<RoutineState>? Routines;

    protected Behaviour()
    {
        Hooks = HookMaskCache.Get(GetType());
    }

    /// <summary>A disabled behaviour gets no frame, step or start hooks; its delayed calls still run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyRequested && GameObject.ActiveInHierarchy;

    internal bool CanRun => _enabled && !DestroyRequested && GameObject.ActiveInHierarchy;

    // ---- Hooks ---------------------------------------------------------------------------------

    /// <summary>Once, when the component first exists on an active object: at add or instantiate, before any start.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled on an active object (right after <see cref="Awake"/> the first time).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, at the start of the first frame in which the behaviour is enabled, before its first step or frame hook.</summary>
    protected internal virtual void Start() { }

    /// <summary>At each physics step, <see cref="Time.FixedDeltaTime"/> apart, before the physics world moves.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Once per frame, after the physics steps.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame, after every <see cref="Update"/>, delayed call and routine of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>When the behaviour is disabled, its object deactivated, or just before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if it had awoken).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the application is paused (true) or resumed (false); one resume follows start-up.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>When the application is about to quit, before objects are destroyed.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>After a physics step, when a collider of this object (or of its body) first touches a solid one.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>After a physics step, when a trigger starts overlapping (either collider may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>After each physics step in which a trigger overlap continues.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>After the physics step in which a trigger overlap ended (or the other collider went away).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>When a particle of a system on this object hits a collider (given its object), or a particle hits this object.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    /// <summary>In the animator's IK pass, once per layer with IK on, after the pose was evaluated.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    // ---- Delayed calls by method name ----------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        Runtime.Current.Scheduler.Schedule(this, methodName, delay, period);

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this component.</summary>
    public void CancelInvoke() => Runtime.Current.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => DelayedCallScheduler.IsPending(this, methodName);

    /// <summary>
    /// Makes the call a delayed <paramref name="methodName"/> on a <paramref name="behaviourType"/> needs, ahead of
    /// its first use, which would otherwise compile it (some 4 KB) in the frame that asks. Safe off the game thread.
    /// Returns whether the type has such a method.
    /// </summary>
    public static bool PrepareDelayedCall(Type behaviourType, string methodName) =>
        behaviourType.IsSubclassOf(typeof(Behaviour)) && DelayedCallScheduler.Prepare(behaviourType, methodName);

    public bool IsInvoking() => DelayedCallScheduler.IsPending(this, null);

    // ---- Routines ------------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs to its first yield at once and then resumes as its waits allow.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine under <paramref name="handle"/>, the handle of a routine of the caller's that has ended, so that a
    /// routine started again and again makes no handle; a handle still running is refused.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine, Routine handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        return Runtime.Current.Routines.Start(this, routine, handle);
    }

    /// <summary>
    /// Room made now for <paramref name="count"/> routines of this behaviour running at once, and their states kept
    /// ready by the runner, so that starting them later (in a busy frame) makes nothing.
    /// </summary>
    public void ReserveRoutines(int count)
    {
        (Routines ??= new List<RoutineState>(count)).EnsureCapacity(count);
        Runtime.Current.Routines.Reserve(count);
    }

    [SuppressMessage("Performance", "CA1822", Justification = "Part of the behaviour's routine API beside StartCoroutine; callers stop routines on a behaviour.")]
    public void StopCoroutine(Routine? routine) => Runtime.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledHookRan = false;
        FirstInvoke = null;
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledHookRan = false;
        FirstInvoke = null;
        Routines = null;
    }
}
