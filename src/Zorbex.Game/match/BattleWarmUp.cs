using System.Reflection;
using System.Reflection.Emit;
using System.Runtime;
using System.Runtime.CompilerServices;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;

namespace Zorbex.Game.Match;

/// <summary>
/// Compiles the battle's per-frame code while the arena loads: the robots, their guns, shots, hits and
/// effects, the power-ups and abilities, the battle screen, and the engine's physics, particles,
/// animation, drawing and UI, and the framework's generic code they call with our types. What no
/// precompiled image holds is compiled at its first call; without this the first shot of each gun kind,
/// the first explosion or the first kill would compile in the middle of a battle frame. It only compiles: no game
/// code runs, so it deals no damage, changes no statistics and sends nothing; only the static classes' own
/// tables are made before the first battle frame (an area blast's scratch lists, made at the first blast,
/// would allocate in the middle of one).
/// </summary>
public static class BattleWarmUp
{
    // What a battle frame runs. The home screen, the record and the services are compiled by then or never run in battle.
    private static readonly string[] s_gameNamespaces =
    [
        "Zorbex.Game.Battle",
        "Zorbex.Game.Match",
        "Zorbex.Game.Content.Guns",
        "Zorbex.Game.Content.Arenas",
    ];

    private static readonly string[] s_engineNamespaces =
    [
        "Zorbex.Engine.Core",
        "Zorbex.Engine.Math",
        "Zorbex.Engine.Physics",
        "Zorbex.Engine.Particles",
        "Zorbex.Engine.Animation",
        "Zorbex.Engine.Rendering",
        "Zorbex.Engine.Navigation",
        "Zorbex.Engine.UI",
        "Zorbex.Engine.Audio",
        "Zorbex.Engine.Scheduling",
    ];

    private static readonly List<(Assembly Assembly, string[] Namespaces)> s_extra = [];
    private static readonly HashSet<Assembly> s_done = [];
    private static readonly HashSet<Type> s_staticClasses = [];
    private static readonly object s_gate = new();
    private static Task<int>? s_running;

    /// <summary>The methods the last finished run compiled (0 when everything was compiled before); -1 before any run finished.</summary>
    public static int lastCompiled { get; private set; } = -1;

    /// <summary>Runs finished on the game thread, counted for the process.</summary>
    public static int finishedRuns { get; private set; }

    /// <summary>Adds the namespaces of an assembly the game does not know, such as the window's drawing.</summary>
    public static void include(Assembly assembly, params string[] namespaces)
    {
        lock (s_extra) s_extra.Add((assembly, namespaces));
    }

    /// <summary>
    /// Starts compiling off the game thread while the arena loads and counts down; a run already going on is
    /// kept. What earlier runs compiled is not compiled again.
    /// </summary>
    public static void start()
    {
        lock (s_gate) s_running ??= Task.Run(run);
    }

    /// <summary>
    /// Before the first battle frame, on the game thread: waits for the run <see cref="start"/> began (the
    /// countdown is far longer than the run, so this waits only where frames come faster than real time).
    /// Starts and finishes one when none was started.
    /// </summary>
    public static void finish()
    {
        Task<int> running;
        lock (s_gate)
        {
            running = s_running ??= Task.Run(run);
            s_running = null;
        }
#pragma warning disable RS0030 // Compiling, not waiting for the network: it ends, and the battle must not start before it has.
        lastCompiled = running.GetAwaiter().GetResult();
#pragma warning restore RS0030
        finishedRuns++;
        Type[] statics;
        lock (s_done) statics = [.. s_staticClasses];
        foreach (var type in statics)
        {
            // A static class's initializer that throws fails at its first use, as without the warm-up.
            try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
            catch (TypeInitializationException) { }
        }
        // A battle's abilities, fades and retries delay calls all through it: their room is made before it starts.
        Runtime.Current.ReserveDelayedCalls(256);
        settleCountdown();
        CsDebug.Log($"[ZORBEX] BattleWarmUp-> the battle's code is compiled ({lastCompiled} methods compiled while the arena loaded)");
    }

    /// <summary>
    /// A full, compacting collection at the end of the arena's load, before its first countdown frame is shown. The
    /// load leaves megabytes of young objects, the scene's that live all battle and the load's garbage; left young,
    /// the battle's first collections would copy what lives into the older generations in the middle of a frame
    /// (17-45 ms, in respawn frames). Collected here, what lives is old; what the countdown makes after it (the
    /// robots, the kept parts) is made old by <see cref="settleCountdown"/>, whose collections look at young
    /// objects only.
    /// </summary>
    public static void settleLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Twice: the first leaves what lived through it in the generation it was in when too little lived
        // (the collector's choice); the second, over a compacted heap, moves it to the oldest.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>
    /// As the countdown ends: what the countdown made (the robots, the kept parts, the battle screen's texts) moved
    /// to the oldest generation by two collections of the young ones (the first moves the youngest a generation up,
    /// the second the next), a few milliseconds where a full collection of the heap took 45-75.
    /// </summary>
    private static void settleCountdown()
    {
        s_settledAt = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Bytes the game thread may make in the countdown before what lives of them is moved to the oldest generation.</summary>
    public const long SettleEveryBytes = 4L << 20;

    private static long s_settledAt;

    /// <summary>
    /// A countdown frame's share of the settling: once the countdown has made <see cref="SettleEveryBytes"/> more (the
    /// kept parts a frame at a time), a collection of the young generations moves what lived to the older ones, so the
    /// countdown's last frame has the last few megabytes to move rather than all of them. A few milliseconds a time.
    /// </summary>
    public static void settleAsYouGo()
    {
        var made = GC.GetAllocatedBytesForCurrentThread();
        if (made - s_settledAt < SettleEveryBytes) return;
        s_settledAt = made;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Compiles what has not been compiled yet, each assembly once a process. Returns the methods compiled.</summary>
    public static int run()
    {
        (Assembly, string[])[] extra;
        lock (s_extra) extra = [.. s_extra];
        // One run at a time: a second one finds what the first compiled done only once it is.
        lock (s_done)
        {
            var compiled = compile(typeof(BattleWarmUp).Assembly, s_gameNamespaces);
            compiled += compile(typeof(GameObject).Assembly, s_engineNamespaces);
            foreach (var (assembly, namespaces) in extra) compiled += compile(assembly, namespaces);
            return compiled;
        }
    }

    /// <summary>Forgets what was compiled, so the next run goes through everything again.</summary>
    internal static void forgetCompiled()
    {
        lock (s_done) s_done.Clear();
    }

    private static int compile(Assembly assembly, string[] namespaces)
    {
        if (!s_done.Add(assembly)) return 0;
        var compiled = 0;
        var literals = new HashSet<string>(StringComparer.Ordinal);
        var behaviours = new List<Type>();
        var generics = new Dictionary<MethodBase, int>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsInterface || !inNamespaces(type.Namespace, namespaces)) continue;
            foreach (var method in type.GetMethods(Declared))
            {
                compiled += prepare(method);
                var il = ilOf(method);
                compiled += prepareGenericCallees(method, il, generics, 0);
                addLiterals(method, il, literals);
            }
            foreach (var constructor in type.GetConstructors(Declared))
            {
                compiled += prepare(constructor);
                var il = ilOf(constructor);
                compiled += prepareGenericCallees(constructor, il, generics, 0);
                addLiterals(constructor, il, literals);
            }
            if (!type.IsAbstract && type.IsSubclassOf(typeof(Behaviour))) behaviours.Add(type);
            else if (type.IsAbstract && type.IsSealed) s_staticClasses.Add(type);
        }
        foreach (var type in behaviours) prepareDelayedCalls(type, literals);
        return compiled;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Delayed calls are asked for by name (nameof), so every method a literal of the battle's code names may be one.
    private static void prepareDelayedCalls(Type type, HashSet<string> literals)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method.ReturnType != typeof(void) || method.ContainsGenericParameters || method.GetParameters().Length != 0 || !literals.Contains(method.Name)) continue;
                Behaviour.PrepareDelayedCall(type, method.Name);
            }
        }
    }

    // A body's instructions, or null when it has none to read.
    private static byte[]? ilOf(MethodBase method)
    {
        try { return method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return null; }
    }

    // The strings a body loads (ldstr and a user-string token); a stray match only adds a name no method has.
    private static void addLiterals(MethodBase method, byte[]? il, HashSet<string> literals)
    {
        if (il is null) return;
        const byte ldstr = 0x72, userString = 0x70;
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != ldstr || il[i + 4] != userString) continue;
            try { literals.Add(method.Module.ResolveString(BitConverter.ToInt32(il, i + 1))); }
            catch (ArgumentException) { }
        }
    }

    // How deep the calls into the framework's generic code are followed: a list's Add, its growing, its copying.
    private const int GenericCallDepth = 4;

    /// <summary>
    /// Compiles the generic methods a body calls with the type arguments it calls them with (a list of one of our
    /// value types, a dictionary keyed by a number, a queue of our nodes), and theirs in turn. Such code is no part of
    /// any precompiled image, and the type loop above cannot reach it: it was compiled at its first call, often in
    /// a battle frame (the first trigger, the first particle hit, the first path search).
    /// </summary>
    private static int prepareGenericCallees(MethodBase method, byte[]? il, Dictionary<MethodBase, int> seen, int depth)
    {
        if (il is null) return 0;
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var compiled = 0;
        for (var i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE && i + 1 < il.Length ? s_twoByteOps[il[i + 1]] : s_oneByteOps[il[i]];
            var at = i + op.Size;
            if (at > il.Length) break;
            i = at + operandSize(op.OperandType, il, at);
            if (op.OperandType != OperandType.InlineMethod || at + 4 > il.Length) continue;
            MethodBase? callee;
            try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArguments, methodArguments); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException) { continue; }
            if (callee is null || callee.ContainsGenericParameters || callee.IsAbstract) continue;
            if (callee.DeclaringType is not { IsGenericType: true } && !callee.IsGenericMethod) continue;
            // Seen before, and followed as deep as from here: nothing more to compile.
            var seenAt = seen.GetValueOrDefault(callee, int.MaxValue);
            if (seenAt <= depth + 1) continue;
            if (seenAt == int.MaxValue) compiled += prepareInstance(callee);
            seen[callee] = depth + 1;
            if (depth + 1 < GenericCallDepth) compiled += prepareGenericCallees(callee, ilOf(callee), seen, depth + 1);
        }
        return compiled;
    }

    // An instance of a generic method or of a method of a generic type: the type's arguments, then the method's.
    private static int prepareInstance(MethodBase method)
    {
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : [];
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : [];
        var instantiation = new RuntimeTypeHandle[typeArguments.Length + methodArguments.Length];
        for (var i = 0; i < typeArguments.Length; i++) instantiation[i] = typeArguments[i].TypeHandle;
        for (var i = 0; i < methodArguments.Length; i++) instantiation[typeArguments.Length + i] = methodArguments[i].TypeHandle;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException or BadImageFormatException or InvalidProgramException or InvalidOperationException)
        {
            return 0;
        }
    }

    private static readonly OpCode[] s_oneByteOps = new OpCode[256];
    private static readonly OpCode[] s_twoByteOps = new OpCode[256];

    static BattleWarmUp()
    {
        // An unknown byte reads as a one-byte instruction with no operand (nop): the walk goes on and finds nothing there.
        Array.Fill(s_oneByteOps, OpCodes.Nop);
        Array.Fill(s_twoByteOps, OpCodes.Nop);
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (op.Size == 1) s_oneByteOps[value & 0xFF] = op;
            else if ((value & 0xFF00) == 0xFE00) s_twoByteOps[value & 0xFF] = op;
        }
    }

    private static int operandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length && BitConverter.ToInt32(il, at) is var n and >= 0 and < 1 << 16 ? 4 + 4 * n : il.Length,
        _ => 4,
    };

    private static int prepare(MethodBase method)
    {
        // Nothing to compile: no body of its own, or a body that depends on type arguments not known here.
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException or BadImageFormatException or InvalidProgramException)
        {
            // A method the runtime will not compile ahead of its call is compiled at its call, as without the warm-up.
            return 0;
        }
    }

    private static bool inNamespaces(string? name, string[] namespaces)
    {
        if (name is null) return false;
        foreach (var n in namespaces)
            if (name.Length >= n.Length && name.StartsWith(n, StringComparison.Ordinal) && (name.Length == n.Length || name[n.Length] == '.')) return true;
        return false;
    }
}
