using System.Reflection;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object each frame after the frame hooks: moves each
/// layer through its states by the parameters, calls the clips' events by method name on the object's
/// behaviours, poses the transforms (layers blended by weight), applies root motion, and runs the IK
/// pass (the behaviours' <c>OnAnimatorIK</c>, then the goals set there).
/// </summary>
public sealed partial class Animator : Behaviour
{
    private sealed class LayerState
    {
        public required AnimatorControllerLayer Def;
        public float Weight;
        public AnimatorState? Current;
        public float Time;
        public bool Entered;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeDuration;
        public float FadeElapsed;
    }

    // Event receivers bound once per behaviour type and name, so an event allocates nothing.
    private static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> s_methods = new();
    [KeptOnReuse] private Dictionary<string, float> _values = new(StringComparer.Ordinal);
    [KeptOnReuse] private HashSet<string> _triggers = new(StringComparer.Ordinal);
    [KeptOnReuse] private HashSet<string> _warned = new(StringComparer.Ordinal);
    // Event names warned of as having no receiver: kept apart so the check builds no string per event.
    [KeptOnReuse] private HashSet<string> _unreceived = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    [KeptOnReuse] private LayerState[] _layers = Array.Empty<LayerState>();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebuild();
            BindEvents();
        }
    }

    /// <summary>Multiplies the playback of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public bool ApplyRootMotion { get; set; }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    public int LayerCount => _layers.Length;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return (int)h;
    }

    private void Rebuild()
    {
        _values.Clear();
        _triggers.Clear();
        _bindings.Clear();
        if (_controller is null)
        {
            _layers = Array.Empty<LayerState>();
            return;
        }
        foreach (var (name, (type, value)) in _controller.ParameterTable)
            if (type != AnimatorParameterType.Trigger) _values[name] = value;
        _layers = _controller.Layers.Select(l => new LayerState { Def = l, Weight = l.DefaultWeight }).ToArray();
    }

    // ---- Parameters ----------------------------------------------------------------------------

    private bool Known(string name, AnimatorParameterType type)
    {
        if (_controller is not null && _controller.Parameters.TryGetValue(name, out var p) && p.Type == type) return true;
        if (_warned.Add(name)) EngineLog.Warning($"Animator on '{Name}': there is no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return false;
    }

    public void SetFloat(string name, float value)
    {
        if (Known(name, AnimatorParameterType.Float)) _values[name] = value;
    }

    /// <summary>A float parameter, or the value a clip's parameter curve set.</summary>
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value)
    {
        if (Known(name, AnimatorParameterType.Int)) _values[name] = value;
    }

    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetBool(string name, bool value)
    {
        if (Known(name, AnimatorParameterType.Bool)) _values[name] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Known(name, AnimatorParameterType.Trigger)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool GetTrigger(string name) => _triggers.Contains(name);

    // ---- Layers and states ---------------------------------------------------------------------

    public float GetLayerWeight(int layer) => _layers[layer].Weight;

    public void SetLayerWeight(int layer, float weight) => _layers[layer].Weight = Mathx.Clamp01(weight);

    public int GetLayerIndex(string name) => Array.FindIndex(_layers, l => l.Def.Name == name);

    public string GetLayerName(int layer) => _layers[layer].Def.Name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = _layers[layer];
        Ensure(l, layer);
        return Info(l.Current, l.Time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = _layers[layer];
        return l.Next is null ? default : Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => _layers[layer].Next is not null;

    private AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s is null ? default : new AnimatorStateInfo(s.Name, time / s.Length, s.Length, SpeedOf(s), s.Tag);

    public bool HasState(int layer, string stateName) => _layers[layer].Def.States.ContainsKey(stateName);

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (−1 layer: the first layer that has it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var index = FindLayer(stateName, layer);
        if (index < 0) return;
        var l = _layers[index];
        var state = l.Def.States[stateName];
        if (l.Next is not null) ExitState(l.Next, l.NextTime, index);
        l.Next = null;
        if (l.Current is not null && l.Entered) ExitState(l.Current, l.Time, index);
        EnterState(l, state, float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f, index);
    }

    /// <summary>Blends into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        var index = FindLayer(stateName, layer);
        if (index < 0) return;
        var l = _layers[index];
        Ensure(l, index);
        StartTransition(l, l.Def.States[stateName], duration, index, normalizedTime * l.Def.States[stateName].Length);
    }

    private int FindLayer(string stateName, int layer)
    {
        if (layer >= 0)
        {
            if (layer < _layers.Length && _layers[layer].Def.States.ContainsKey(stateName)) return layer;
        }
        else
        {
            for (var i = 0; i < _layers.Length; i++)
                if (_layers[i].Def.States.ContainsKey(stateName)) return i;
        }
        if (_warned.Add("state:" + stateName)) EngineLog.Warning($"Animator on '{Name}': there is no state '{stateName}'.");
        return -1;
    }

    private float SpeedOf(AnimatorState s) => s.Speed * (s.SpeedParameter is { } p ? GetFloat(p) : 1f);

    private void Ensure(LayerState l, int index)
    {
        if (l.Current is null && l.Def.DefaultState is { } d && l.Def.States.TryGetValue(d, out var s)) EnterState(l, s, 0f, index);
    }

    private void EnterState(LayerState l, AnimatorState s, float time, int index)
    {
        l.Current = s;
        l.Time = time;
        l.Entered = true;
        // Events at the very start of the clip belong to an entry at the start (not to a jump to the end).
        if (time <= 0f) FireEvents(s, time, time, inclusive: true);
        foreach (var b in s.Behaviours) b.OnStateEnter(this, Info(s, time), index);
    }

    private void ExitState(AnimatorState s, float time, int index)
    {
        foreach (var b in s.Behaviours) b.OnStateExit(this, Info(s, time), index);
    }

    private void StartTransition(LayerState l, AnimatorState to, float duration, int index, float startTime = 0f)
    {
        if (l.Next is not null) ExitState(l.Next, l.NextTime, index);
        l.Next = null;
        if (duration <= 0f || l.Current is null)
        {
            if (l.Current is not null) ExitState(l.Current, l.Time, index);
            EnterState(l, to, startTime, index);
            return;
        }
        l.Next = to;
        l.NextTime = startTime;
        l.FadeDuration = duration;
        l.FadeElapsed = 0f;
        if (startTime <= 0f) FireEvents(to, startTime, startTime, inclusive: true);
        foreach (var b in to.Behaviours) b.OnStateEnter(this, Info(to, startTime), index);
    }

    // ---- The frame -----------------------------------------------------------------------------

    internal void Evaluate(float frameDt)
    {
        if (_controller is null) return;
        var dt = frameDt * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            Ensure(l, i);
            if (l.Current is null) continue;
            Advance(l.Current, ref l.Time, dt);
            if (l.Next is not null)
            {
                Advance(l.Next, ref l.NextTime, dt);
                l.FadeElapsed += MathF.Abs(dt);
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    ExitState(l.Current, l.Time, i);
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.Next = null;
                }
            }
            if (l.Next is null && FindTransition(l) is { } t && l.Def.States.TryGetValue(t.Destination, out var dest))
            {
                Consume(t);
                StartTransition(l, dest, t.Duration, i);
            }
            if (l.Current is { } cur)
                foreach (var b in cur.Behaviours) b.OnStateUpdate(this, Info(cur, l.Time), i);
        }
        SamplePose(dt);
        RunIK();
    }

    private void Advance(AnimatorState s, ref float time, float dt)
    {
        var before = time;
        time += dt * SpeedOf(s);
        var clip = s.Clip;
        if (clip is not null && !clip.Loop) time = Math.Clamp(time, 0f, clip.Length);
        FireEvents(s, before, time, inclusive: false);
    }

    private AnimatorTransition? FindTransition(LayerState l)
    {
        foreach (var t in l.Def.AnyStateTransitions)
            if ((t.CanTransitionToSelf || l.Current?.Name != t.Destination) && Holds(t, l)) return t;
        if (l.Current is null) return null;
        foreach (var t in l.Current.Transitions)
            if (Holds(t, l)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t, LayerState l)
    {
        if (t.HasExitTime && (l.Current is null || l.Time / l.Current.Length < t.ExitTime)) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
        {
            var trigger = _controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger;
            var v = trigger ? (_triggers.Contains(c.Parameter) ? 1f : 0f) : GetFloat(c.Parameter);
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                _ => MathF.Abs(v - c.Threshold) >= 1e-4f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions) _triggers.Remove(c.Parameter);
    }

    // ---- Events --------------------------------------------------------------------------------

    // Fires the events whose times lie in (from, to] of the clip (or [from, to] on entry), once per
    // pass of a looping clip.
    private void FireEvents(AnimatorState s, float from, float to, bool inclusive)
    {
        var clip = s.Clip;
        if (clip is null || clip.Events.Count == 0 || to < from) return;
        var len = clip.Length;
        if (!clip.Loop)
        {
            for (var i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                if ((e.Time > from || inclusive && e.Time >= from) && e.Time <= to) Send(e);
            }
            return;
        }
        var first = (int)MathF.Floor(from / len);
        var last = (int)MathF.Floor(to / len);
        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                var at = k * len + e.Time;
                if ((at > from || inclusive && at >= from) && at <= to) Send(e);
            }
        }
    }

    private void Send(AnimationEvent e)
    {
        var received = false;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.DestroyRequested) continue;
            var call = Receiver(b.GetType(), e.FunctionName);
            if (call is null) continue;
            received = true;
            try { call(b, e); }
            catch (Exception ex) { GameObject.Runtime.ReportException(ex, b, e.FunctionName); }
        }
        if (!received && _unreceived.Add(e.FunctionName))
            EngineLog.Warning($"Animation event '{e.FunctionName}' on '{Name}' has no receiver.");
    }

    // Binds every event of the controller's clips to the object's behaviours now, while the object is
    // set up, so the first time an event fires (a gun's first reload, in battle) compiles nothing.
    // A behaviour added later is still bound when its first event comes.
    // The room for the pose is made here too: the first time a state with more animated transforms
    // than any before plays (a shield opening), the pose grows no table mid-battle.
    private void BindEvents()
    {
        if (_controller is null) return;
        var components = GameObject.Components;
        foreach (var layer in _controller.Layers)
        {
            foreach (var (_, state) in layer.StateTable)
            {
                var events = state.Clip?.Events;
                if (events is null) continue;
                for (var i = 0; i < events.Count; i++)
                    for (var k = 0; k < components.Count; k++)
                        if (components[k] is Behaviour b) Receiver(b.GetType(), events[i].FunctionName);
            }
        }
        MakeRoomForPaths();
    }

    // Room in the bindings and the pose for every path the controller's clips move: made with the copy, so that a
    // copy kept for later and woken only when reused makes none then.
    private void MakeRoomForPaths()
    {
        if (_controller is null) return;
        var paths = s_paths ??= new HashSet<string>(StringComparer.Ordinal);
        paths.Clear();
        foreach (var layer in _controller.Layers)
        {
            foreach (var (_, state) in layer.StateTable)
            {
                if (state.Clip is { } clip)
                    for (var i = 0; i < clip.Curves.Count; i++) paths.Add(clip.Curves[i].Path);
            }
        }
        _bindings.EnsureCapacity(paths.Count);
        _pose.EnsureCapacity(paths.Count);
        _posed.EnsureCapacity(paths.Count);
        paths.Clear();
    }

    [ThreadStatic] private static HashSet<string>? s_paths;

    private static Action<Behaviour, AnimationEvent>? Receiver(Type type, string functionName)
    {
        lock (s_methods)
        {
            if (!s_methods.TryGetValue((type, functionName), out var call))
                s_methods[(type, functionName)] = call = Bind(type, FindMethod(type, functionName));
            return call;
        }
    }

    /// <summary>A compiled call of <paramref name="m"/> with the event's argument of the method's kind.</summary>
    private static Action<Behaviour, AnimationEvent>? Bind(Type type, MethodInfo? m)
    {
        if (m is null) return null;
        var b = System.Linq.Expressions.Expression.Parameter(typeof(Behaviour), "b");
        var e = System.Linq.Expressions.Expression.Parameter(typeof(AnimationEvent), "e");
        var ps = m.GetParameters();
        var args = ps.Length == 0 ? [] : new System.Linq.Expressions.Expression[]
        {
            ps[0].ParameterType == typeof(int) ? System.Linq.Expressions.Expression.Property(e, nameof(AnimationEvent.IntParameter))
            : ps[0].ParameterType == typeof(float) ? System.Linq.Expressions.Expression.Property(e, nameof(AnimationEvent.FloatParameter))
            : ps[0].ParameterType == typeof(string) ? System.Linq.Expressions.Expression.Property(e, nameof(AnimationEvent.StringParameter))
            : e,
        };
        var body = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(b, type), m, args);
        return System.Linq.Expressions.Expression.Lambda<Action<Behaviour, AnimationEvent>>(body, b, e).Compile();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
            }
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        GameObject.Runtime.GetSystem<AnimatorSystem>().Add(this);
        BindEvents();
    }

    protected internal override void OnDisable() => GameObject.Runtime.GetSystem<AnimatorSystem>().Remove(this);

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<AnimatorSystem>().Made();

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<AnimatorSystem>().Gone();

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        _warned.Clear();
        _unreceived.Clear();
        _pose.Clear();
        Array.Clear(_goals);
        Array.Clear(_bones);
        // The layers' states made again in place, when the controller has as many layers as before.
        if (_controller is { } controller && _layers.Length == controller.Layers.Count)
        {
            _values.Clear();
            _triggers.Clear();
            _bindings.Clear();
            foreach (var (name, (type, value)) in controller.ParameterTable)
                if (type != AnimatorParameterType.Trigger) _values[name] = value;
            for (var i = 0; i < _layers.Length; i++)
            {
                var def = controller.Layers[i];
                var l = _layers[i];
                l.Def = def;
                l.Weight = def.DefaultWeight;
                l.Current = null;
                l.Time = 0f;
                l.Entered = false;
                l.Next = null;
                l.NextTime = 0f;
                l.FadeDuration = 0f;
                l.FadeElapsed = 0f;
            }
        }
        else Rebuild();
    }

    private const int FirstSetRoom = 4;

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        // Instantiate copies lists and arrays but not dictionaries: give the copy its own, with room for its first
        // triggers and notes (a copy kept for later would otherwise make it in its first frames of use).
        _values = new Dictionary<string, float>(StringComparer.Ordinal);
        _triggers = new HashSet<string>(FirstSetRoom, StringComparer.Ordinal);
        _warned = new HashSet<string>(FirstSetRoom, StringComparer.Ordinal);
        _unreceived = new HashSet<string>(FirstSetRoom, StringComparer.Ordinal);
        _bindings = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        _pose = new Dictionary<Transform, PoseEntry>(ReferenceEqualityComparer.Instance);
        _goals = new IKGoal[4];
        _bones = new Transform?[s_boneCount];
        _posed = new List<Transform>();
        Rebuild();
        MakeRoomForPaths();
    }
}
