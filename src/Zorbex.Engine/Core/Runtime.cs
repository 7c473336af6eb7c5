using System.Numerics;
using Zorbex.Engine.Data;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.Scenes;

namespace Zorbex.Engine.Core;

/// <summary>
/// The running game: every object, the frame loop, time, delayed calls, routines and scenes.
/// Hosts (headless or windowed) own one and call <see cref="Tick"/> once per frame on the game thread.
/// Game code reaches it through statics (<see cref="Time"/>, <see cref="SceneManager"/>, …), which
/// read <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    private static Runtime? s_current;

    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _fixedList = new();
    private readonly List<Behaviour> _updateList = new();
    private readonly List<Behaviour> _lateList = new();
    private readonly List<Behaviour> _pauseListeners = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroying = new();
    // Room for a battle's timed ends from the start (shots, sparks, effects): grown in battle, it allocated.
    private readonly PriorityQueue<EngineObject, double> _timedDestroys = new(256);
    private readonly List<EngineSystem> _systems = new();
    private readonly List<Exception> _errors = new();
    // Behaviours made and not destroyed, in all and by hook: the most each list above can hold. Its room is
    // made with them, so one first woken later (under an object first switched on in battle) grows nothing.
    private MadeCount _behavioursMade;
    private MadeCount _fixedMade;
    private MadeCount _updateMade;
    private MadeCount _lateMade;
    private MadeCount _pauseMade;
    private bool _behaviourListsDirty;
    private bool _objectsDirty;
    private bool _resumeSent;
    private double _fixedAccumulator;

    public Runtime()
    {
        Scheduler = new DelayedCallScheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneState();
    }

    /// <summary>The runtime that statics and new objects use. Made on first use if no host set one.</summary>
    public static Runtime Current
    {
        get => s_current ??= new Runtime();
        set => s_current = value;
    }

    internal DelayedCallScheduler Scheduler { get; }

    /// <summary>
    /// Makes room for <paramref name="calls"/> delayed calls (at most 256) before a busy stretch, such as a battle,
    /// so that a frame asking for more than any before allocates nothing.
    /// </summary>
    public void ReserveDelayedCalls(int calls) => Scheduler.Reserve(calls);

    /// <summary>
    /// Makes room in the registry for <paramref name="objects"/> objects more than it lists now (made, or at the top
    /// of the scene) before a busy stretch, so that a frame that makes or brings one in allocates nothing.
    /// </summary>
    public void ReserveObjects(int objects)
    {
        if (objects <= 0) return;
        _objects.EnsureCapacity(_objects.Count + objects);
        _roots.EnsureCapacity(_roots.Count + objects);
    }
    internal RoutineRunner Routines { get; }
    internal SceneState Scenes { get; }
    internal int BuildingTemplates { get; set; }
    internal Dictionary<string, GameObject> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Every live (or destroy-requested) object, in creation order. Templates are not listed. A search through them allocates nothing.</summary>
    internal LiveObjects Objects => new(_objects);

    internal readonly struct LiveObjects(List<GameObject> objects)
    {
        public Enumerator GetEnumerator() => new(objects);

        internal struct Enumerator(List<GameObject> objects)
        {
            private int _at = -1;

            public readonly GameObject Current => objects[_at];

            public bool MoveNext()
            {
                while (++_at < objects.Count)
                    if (!objects[_at].IsDestroyed) return true;
                return false;
            }
        }
    }

    public int ObjectCount => _objects.Count;

    /// <summary>Game objects made in this runtime so far (templates aside): what a frame built, for allocation checks.</summary>
    public long ObjectsMade { get; private set; }

    /// <summary>Game objects destroyed in this runtime so far, children counted.</summary>
    public long ObjectsDestroyed { get; private set; }

    /// <summary>Of <see cref="ObjectsDestroyed"/>, those kept for reuse rather than destroyed, children counted.</summary>
    public long ObjectsKept { get; private set; }

    /// <summary>Behaviours whose Start has run so far: a new object's (or a first enabled one's) first frame.</summary>
    public long BehavioursStarted { get; private set; }

    private int _seeds;

    /// <summary>
    /// The next seed for a component's own randomness, counted in this runtime in the order they are asked for:
    /// a run repeats in a fresh runtime whatever ran in the process before (object ids are counted per process).
    /// </summary>
    public int NextSeed() => ++_seeds;

    /// <summary>
    /// The seeds given so far. Code that makes objects before their time (a battle's shots made in its countdown)
    /// puts the count back after making them, and draws their seeds with <see cref="NextSeed"/> when it brings each in,
    /// so that whatever is made meanwhile is seeded as it would have been.
    /// </summary>
    public int SeedsGiven
    {
        get => _seeds;
        set => _seeds = value;
    }

    // ---- Time ----------------------------------------------------------------------------------

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public double FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;

    /// <summary>The longest frame the scaled clock will account for; caps physics catch-up after a stall.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; private set; }

    public bool Paused { get; private set; }

    public bool QuitRequested { get; internal set; }

    /// <summary>How many hook exceptions <see cref="Errors"/> keeps unless a host says otherwise.</summary>
    public const int DefaultErrorLimit = 100;

    /// <summary>
    /// Exceptions thrown by hooks since they were last cleared, the most recent
    /// <see cref="ErrorLimit"/> of them; a headless host rethrows them after each frame in tests.
    /// </summary>
    public IReadOnlyList<Exception> Errors => _errors;

    /// <summary>
    /// The most exceptions <see cref="Errors"/> keeps; older ones are dropped first. A window runs for
    /// hours and never clears them, so a hook failing every frame must not grow the list forever.
    /// </summary>
    public int ErrorLimit { get; set; } = DefaultErrorLimit;

    /// <summary>Every hook exception this runtime has reported, including those no longer kept.</summary>
    public long TotalErrorCount { get; private set; }

    public void ClearErrors() => _errors.Clear();

    // ---- Systems -------------------------------------------------------------------------------

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- The frame -----------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds, in this order:
    /// 1. work posted to the game thread; 2. scene loads asked for since the last frame;
    /// 3. systems' frame start (input); 4. starts of behaviours enabled since the last frame
    /// (and, in the first frame, one application resume); 5. physics steps at the fixed step, each
    /// running the step hooks and then the systems' step (physics); 6. frame hooks; 7. systems'
    /// after-update (animation); 8. delayed calls, then routines; 9. after-frame hooks; 10. destroys
    /// asked for this frame; 11. systems' before-draw, then <paramref name="draw"/>; 12. end-of-frame
    /// routines and their destroys.
    /// </summary>
    public void Tick(float unscaledDelta, Action? draw = null)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        var previous = SynchronizationContext.Current;
        GameThread.Enter(this);
        try
        {
            FrameCount++;
            UnscaledDeltaTime = unscaledDelta;
            RealTime += unscaledDelta;
            DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
            GameTime += DeltaTime;

            GameThread.Drain(this);
            Scenes.ProcessLoads(this);
            RunSystems(SystemHook.BeforeFrame, 0f);
            FlushDestroys();
            RunStarts();
            if (!_resumeSent)
            {
                _resumeSent = true;
                BroadcastPause(false);
            }

            _fixedAccumulator += DeltaTime;
            var step = FixedDeltaTime;
            while (step > 0f && _fixedAccumulator >= step - 1e-7)
            {
                _fixedAccumulator -= step;
                FixedTime += step;
                InFixedStep = true;
                RunFixed();
                RunSystems(SystemHook.FixedStep, step);
                InFixedStep = false;
            }

            RunUpdate();
            RunSystems(SystemHook.AfterUpdate, 0f);
            Scheduler.RunDue();
            Routines.RunPass();
            RunLate();

            QueueTimedDestroys();
            FlushDestroys();
            RunSystems(SystemHook.BeforeDraw, 0f);
            if (draw is not null) Guard(draw, "draw");
            Routines.RunEndOfFrame();
            FlushDestroys();
            CompactLists();
            _compactedFrame = FrameCount;
        }
        finally
        {
            InFixedStep = false;
            GameThread.Leave(previous);
        }
    }

    private void RunStarts()
    {
        var count = _pendingStart.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            BehavioursStarted++;
            try { b.Start(); }
            catch (Exception e) { ReportException(e, b, "Start"); }
            if (b.DestroyRequested) continue;
            if (b.Hooks.Has(HookMask.FixedUpdate)) _fixedList.Add(b);
            if (b.Hooks.Has(HookMask.Update)) _updateList.Add(b);
            if (b.Hooks.Has(HookMask.LateUpdate)) _lateList.Add(b);
        }
        // Behaviours enabled by a start in this pass wait for the next frame.
        _pendingStart.RemoveRange(0, count);
    }

    private void RunFixed()
    {
        var list = _fixedList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.CanRun) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { ReportException(e, b, "FixedUpdate"); }
        }
    }

    private void RunUpdate()
    {
        var list = _updateList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.CanRun) continue;
            try { b.Update(); }
            catch (Exception e) { ReportException(e, b, "Update"); }
        }
    }

    private void RunLate()
    {
        var list = _lateList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.CanRun) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { ReportException(e, b, "LateUpdate"); }
        }
    }

    private enum SystemHook
    {
        BeforeFrame,
        FixedStep,
        AfterUpdate,
        BeforeDraw,
    }

    // A switch rather than a delegate per call, so a frame allocates nothing.
    private void RunSystems(SystemHook hook, float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (hook)
                {
                    case SystemHook.BeforeFrame: system.BeforeFrame(); break;
                    case SystemHook.FixedStep: system.FixedStep(dt); break;
                    case SystemHook.AfterUpdate: system.AfterUpdate(); break;
                    case SystemHook.BeforeDraw: system.BeforeDraw(); break;
                }
            }
            catch (Exception e) { ReportException(e, null, system.GetType().Name + "." + hook); }
        }
    }

    private void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { ReportException(e, null, what); }
    }

    internal void RunGuarded(Action action, Behaviour owner, string what)
    {
        try { action(); }
        catch (Exception e) { ReportException(e, owner, what); }
    }

    internal void RunGuarded(Action<Behaviour> action, Behaviour owner, string what)
    {
        try { action(owner); }
        catch (Exception e) { ReportException(e, owner, what); }
    }

    internal void ReportException(Exception e, Behaviour? owner, string what)
    {
        TotalErrorCount++;
        if (ErrorLimit > 0)
        {
            if (_errors.Count >= ErrorLimit) _errors.RemoveRange(0, _errors.Count - ErrorLimit + 1);
            _errors.Add(e);
        }
        var where = owner is null ? what : $"{owner.GetType().Name}.{what} on '{owner.Name}'";
        EngineLog.Exception(e, where);
    }

    // ---- Pause and quit ------------------------------------------------------------------------

    /// <summary>Tells every behaviour that the application was paused or resumed (hosts call this).</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        GameThread.Enter(this);
        try { BroadcastPause(paused); }
        finally { GameThread.Leave(null); }
    }

    private void BroadcastPause(bool paused)
    {
        var count = _pauseListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pauseListeners[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b, "OnApplicationPause"); }
        }
    }

    /// <summary>Quit hooks, then every object destroyed, then the systems shut down.</summary>
    public void Shutdown()
    {
        GameThread.Enter(this);
        try
        {
            foreach (var go in _objects)
            {
                if (go.IsDestroyed) continue;
                foreach (var c in go.Components)
                {
                    if (c is Behaviour b && b.Awoken && b.Hooks.Has(HookMask.Quit) && !b.DestroyRequested)
                        RunGuarded(b.OnApplicationQuit, b, "OnApplicationQuit");
                }
            }
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                if (i < _roots.Count) DestroyNow(_roots[i]);
            }
            foreach (var s in _systems) Guard(s.Shutdown, "shutdown");
            Scheduler.Clear();
            Routines.Clear();
            Prefs.SaveIfDirty();
        }
        finally
        {
            GameThread.Leave(null);
        }
    }

    // ---- Objects and components ----------------------------------------------------------------

    internal void Register(GameObject go)
    {
        if (go.IsTemplate) return;
        ObjectsMade++;
        go.RegistryIndex = _objects.Count;
        _objects.Add(go);
        _roots.Add(go);
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddComponent(GameObject go, Component component)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{go.Name}'.");
        component.Attach(go);
        go.Components.Add(component);
        if (!go.IsTemplate) component.EnterRuntime();
        if (component is Behaviour b && go.ActiveInHierarchy) ActivateBehaviour(b);
    }

    /// <summary>Inserts a component copied by instantiate; hooks follow when the copy is activated.</summary>
    internal static void AttachCopiedComponent(GameObject go, Component component)
    {
        component.ResetForCopy(go);
        go.Components.Add(component);
        if (!go.IsTemplate) component.EnterRuntime();
    }

    internal void BehaviourMade(Behaviour b)
    {
        _behavioursMade.Made(_pendingStart);
        if (b.Hooks.Has(HookMask.FixedUpdate)) _fixedMade.Made(_fixedList);
        if (b.Hooks.Has(HookMask.Update)) _updateMade.Made(_updateList);
        if (b.Hooks.Has(HookMask.LateUpdate)) _lateMade.Made(_lateList);
        if (b.Hooks.Has(HookMask.Pause)) _pauseMade.Made(_pauseListeners);
    }

    internal void BehaviourGone(Behaviour b)
    {
        _behavioursMade.Gone();
        if (b.Hooks.Has(HookMask.FixedUpdate)) _fixedMade.Gone();
        if (b.Hooks.Has(HookMask.Update)) _updateMade.Gone();
        if (b.Hooks.Has(HookMask.LateUpdate)) _lateMade.Gone();
        if (b.Hooks.Has(HookMask.Pause)) _pauseMade.Gone();
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            if (b.Hooks.Has(HookMask.Pause)) _pauseListeners.Add(b);
            try { b.Awake(); }
            catch (Exception e) { ReportException(e, b, "Awake"); }
        }
        if (b.Enabled && !b.EnabledHookRan && !b.DestroyRequested && b.GameObject.ActiveInHierarchy)
        {
            b.EnabledHookRan = true;
            try { b.OnEnable(); }
            catch (Exception e) { ReportException(e, b, "OnEnable"); }
            QueueStart(b);
        }
    }

    private void DeactivateBehaviour(Behaviour b)
    {
        if (!b.EnabledHookRan) return;
        b.EnabledHookRan = false;
        try { b.OnDisable(); }
        catch (Exception e) { ReportException(e, b, "OnDisable"); }
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.Awoken || b.DestroyRequested) return;
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) ActivateBehaviour(b);
        else DeactivateBehaviour(b);
    }

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        if (go.IsTemplate) return;
        var isRoot = go.Transform.Parent is null;
        if (wasRoot && !isRoot) _roots.Remove(go);
        else if (!wasRoot && isRoot) _roots.Add(go);
        RefreshActivation(go);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        var active = go.ActiveSelf && !go.IsTemplate && !go.UnderConstruction && !go.IsDestroyed
                     && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = active;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active) ActivateBehaviour(b);
            else
            {
                DeactivateBehaviour(b);
                Routines.OnOwnerGone(b);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
    }

    /// <summary>Forces every object below <paramref name="root"/> inactive (for a copy under construction).</summary>
    internal static void MarkTreeInactive(GameObject root)
    {
        root.ActiveInHierarchy = false;
        for (var i = 0; i < root.Transform.ChildCount; i++) MarkTreeInactive(root.Transform.GetChild(i).GameObject);
    }

    // ---- Destruction ---------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Enqueue(obj, GameTime + delay);
            return;
        }
        if (obj.DestroyRequested) return;
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyRequested(EngineObject obj)
    {
        obj.DestroyRequested = true;
        if (obj is GameObject go)
        {
            foreach (var c in go.Components) c.DestroyRequested = true;
            for (var i = 0; i < go.Transform.ChildCount; i++) MarkDestroyRequested(go.Transform.GetChild(i).GameObject);
        }
    }

    private void QueueTimedDestroys()
    {
        while (_timedDestroys.TryPeek(out var obj, out var due) && due <= GameTime)
        {
            _timedDestroys.Dequeue();
            if (!obj.IsDestroyed) RequestDestroy(obj, 0f);
        }
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroying)
            {
                if (obj.KeepRequested) KeepNow(obj);
                else DestroyNow(obj);
            }
            _destroying.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        obj.KeepRequested = false;
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                EngineLog.Error($"A transform cannot be destroyed on its own; destroy '{t.Name}' instead.");
                obj.DestroyRequested = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        MarkDestroyRequested(go);
        CallDisable(go);
        CallDestroy(go);
        var wasRoot = go.Transform.Parent is null;
        go.Transform.DetachFromParentForDestroy();
        if (wasRoot) _roots.Remove(go);
        MarkDestroyed(go);
    }

    private void CallDisable(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed) DeactivateBehaviour(b);
        for (var i = 0; i < go.Transform.ChildCount; i++) CallDisable(go.Transform.GetChild(i).GameObject);
    }

    private void CallDestroy(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
            {
                Scheduler.Cancel(b, null);
                Routines.StopAll(b);
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(e, b, "OnDestroy"); }
            }
        }
        // Children may be re-parented by a destroy hook; walk a copy, put at the end of the one list that holds the
        // copies of every level being walked (a destroy from a hook adds its own after them and takes them off again).
        var t = go.Transform;
        var count = t.ChildCount;
        if (count == 0) return;
        var from = _destroyWalk.Count;
        for (var i = 0; i < count; i++) _destroyWalk.Add(t.GetChild(i));
        for (var i = from; i < from + count; i++) CallDestroy(_destroyWalk[i].GameObject);
        _destroyWalk.RemoveRange(from, count);
    }

    // The copies of children that destroys walk, with room made with the runtime: the first object a battle destroys
    // for good (the battle's hangar panel at its end, a deep tree) finds it.
    private readonly List<Transform> _destroyWalk = new(DestroyWalkRoom);

    private const int DestroyWalkRoom = 256;

    private void MarkDestroyed(GameObject go)
    {
        ObjectsDestroyed++;
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
            c.LeaveRuntime();
            if (c is Behaviour b) Scheduler.Cancel(b, null);
        }
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkDestroyed(go.Transform.GetChild(i).GameObject);
        _behaviourListsDirty = true;
        _objectsDirty = true;
    }

    private void DestroyComponent(Component c)
    {
        c.DestroyRequested = true;
        if (c is Behaviour b) EndBehaviour(b);
        c.IsDestroyed = true;
        c.LeaveRuntime();
        c.GameObject.Components.Remove(c);
        _behaviourListsDirty = true;
    }

    // A behaviour destroyed or kept: switched off, its calls and routines stopped, told it is gone.
    private void EndBehaviour(Behaviour b)
    {
        DeactivateBehaviour(b);
        Scheduler.Cancel(b, null);
        Routines.StopAll(b);
        if (b.Awoken)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { ReportException(e, b, "OnDestroy"); }
        }
    }

    // ---- Keeping for reuse ----------------------------------------------------------------------

    /// <summary>Takes an object or component out of the game as a destroy does, but keeps it whole and in the runtime (see <see cref="EngineObject.Keep"/>).</summary>
    private void KeepNow(EngineObject obj)
    {
        obj.KeepRequested = false;
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                MarkDestroyRequested(go);
                CallDisable(go);
                CallDestroyInPlace(go);
                var wasRoot = go.Transform.Parent is null;
                go.Transform.DetachFromParentForDestroy();
                if (wasRoot) _roots.Remove(go);
                MarkKept(go);
                break;
            case Transform:
                obj.DestroyRequested = false;
                break;
            case Component c:
                c.DestroyRequested = true;
                if (c is Behaviour b) EndBehaviour(b);
                // Left in its object's list, where nothing finds a destroyed part: its object's reuse brings it back in place.
                c.IsDestroyed = true;
                c.IsKept = true;
                _behaviourListsDirty = true;
                break;
        }
    }

    // As CallDestroy, walking the children in place: a robot's hundreds of parts would each copy their list.
    private void CallDestroyInPlace(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
            {
                Scheduler.Cancel(b, null);
                Routines.StopAll(b);
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(e, b, "OnDestroy"); }
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CallDestroyInPlace(t.GetChild(i).GameObject);
    }

    private void MarkKept(GameObject go)
    {
        ObjectsDestroyed++;
        ObjectsKept++;
        go.KeptInFrame = FrameCount;
        go.IsDestroyed = true;
        go.IsKept = true;
        go.KeepRequested = false;
        go.ActiveInHierarchy = false;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
            c.IsKept = true;
            c.KeepRequested = false;
            if (c is Behaviour b) Scheduler.Cancel(b, null);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkKept(t.GetChild(i).GameObject);
        _behaviourListsDirty = true;
        _objectsDirty = true;
    }

    /// <summary>Lets a kept object (with its children) or component go for good: its parts leave the runtime as a destroyed one's do.</summary>
    internal static void ReleaseKept(EngineObject obj)
    {
        if (!obj.IsKept) return;
        switch (obj)
        {
            case GameObject go:
                go.Transform.DetachFromParentForDestroy();
                Release(go);
                break;
            case Component c:
                c.IsKept = false;
                c.LeaveRuntime();
                c.GameObject.Components.Remove(c);
                break;
        }

        static void Release(GameObject go)
        {
            go.IsKept = false;
            foreach (var c in go.Components)
            {
                c.IsKept = false;
                c.LeaveRuntime();
            }
            var t = go.Transform;
            for (var i = 0; i < t.ChildCount; i++) Release(t.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Whether a kept object may come back now: not in the frame it was kept in, while the lists of what runs
    /// (compacted at the end of each frame) still hold its parts.
    /// </summary>
    internal bool MayReuse(GameObject go) => go.KeptInFrame <= _compactedFrame;

    private long _compactedFrame = -1;

    /// <summary>Lists a reused object again: in the registry, and among the roots when it has no parent.</summary>
    internal void Relist(GameObject go)
    {
        ListTree(go);
        if (go.Transform.Parent is null) _roots.Add(go);

        void ListTree(GameObject o)
        {
            o.RegistryIndex = _objects.Count;
            _objects.Add(o);
            var t = o.Transform;
            for (var i = 0; i < t.ChildCount; i++) ListTree(t.GetChild(i).GameObject);
        }
    }

    private void CompactLists()
    {
        if (_behaviourListsDirty)
        {
            _behaviourListsDirty = false;
            Compact(_fixedList);
            Compact(_updateList);
            Compact(_lateList);
            Compact(_pauseListeners);
            Compact(_pendingStart);
        }
        if (_objectsDirty)
        {
            _objectsDirty = false;
            _objects.RemoveAll(static go => go.IsDestroyed);
        }
    }

    private static void Compact(List<Behaviour> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (!b.IsDestroyed) list[write++] = b;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Makes a bare object in this runtime (used by builders that hold a runtime).</summary>
    public GameObject CreateObject(string name, Vector3 position = default)
    {
        var go = new GameObject(name, this);
        go.Transform.LocalPosition = position;
        return go;
    }
}
