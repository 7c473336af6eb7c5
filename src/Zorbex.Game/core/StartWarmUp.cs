using System.Reflection;
using System.Runtime.CompilerServices;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>
/// Readies the start's and the home's code on threads of its own from the first moment of the run, beside the
/// game thread and the back end's start. The shipped assemblies are precompiled, so for most methods this only
/// binds the precompiled code and loads the types it names; what has none (generic code over the game's own
/// types, the packages the build does not precompile) is compiled here rather than on the game thread. Two
/// lines of work: the game's (engine, start chain, record reader, home) and the services' (the clients, and the
/// back end with its packages when it runs in the process); a worker whose line is done helps the other.
/// Besides that it only makes the record's schema and reads the shipped challenge set once (both for the caches of
/// their readers and writers, the set dropped): nothing of the game is built, changed or sent.
/// </summary>
public static class StartWarmUp
{
    // In the order the start needs them; a name ending in '.' takes that namespace and the ones under it.
    private static readonly string[] s_engine = ["Zorbex.Engine.Core.", "Zorbex.Engine.Scenes.", "Zorbex.Engine.UI.", "Zorbex.Engine.Rendering.", "Zorbex.Engine.Scheduling.", "Zorbex.Engine.Data.", "Zorbex.Engine.Platform.", "Zorbex.Engine.Audio.", "Zorbex.Engine.Input."];

    private static readonly string[] s_game =
    [
        "Zorbex.Game.Core.",
        "Zorbex.Game.Content",
        "Zorbex.Game.Home.",
        "Zorbex.Game.Content.Hangar.",
        "Zorbex.Game.Content.RobotScreen.",
        "Zorbex.Game.Content.GunScreen.",
        "Zorbex.Game.Content.Upgrades.",
        "Zorbex.Game.Content.Equipment.",
        "Zorbex.Game.Content.BattlePanel.",
        "Zorbex.Game.Content.Production.",
        "Zorbex.Game.Content.Store.",
        "Zorbex.Game.Content.Robots.",
        "Zorbex.Game.Store.",
        "Zorbex.Game.Cards.",
        "Zorbex.Game.Progress.",
    ];

    private static readonly object s_gate = new();
    private static Task? s_running;

    /// <summary>
    /// Starts compiling; <paramref name="backend"/> are further assemblies of the services' line, such as a back
    /// end run in this process. A second call keeps the run already going.
    /// </summary>
    public static Task start(params Assembly[] backend)
    {
        // Even listing the types takes a while: that too is off the game thread.
        lock (s_gate) return s_running ??= onOwnThread(() => run(backend)).Unwrap();
    }

    /// <summary>
    /// Work of a second or so on a thread of its own, not the pool's: the back end's start and the services'
    /// answers run on pool threads, and on a machine of few cores they would wait for the pool to grow.
    /// </summary>
    private static Task<T> onOwnThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static Task run(Assembly[] backend)
    {
        var game = new List<Type>();
        collect(typeof(GameObject).Assembly, s_engine, game);
        collect(typeof(StartWarmUp).Assembly, s_game[..1], game);
        // The record's reader: a package, so not precompiled like the framework, and the first thing the start reads.
        collect(typeof(System.Formats.Nrbf.NrbfDecoder).Assembly, null, game);
        collect(typeof(StartWarmUp).Assembly, s_game[1..], game);
        var services = new List<Type>();
        collect(typeof(Zorbex.Services.Backend.BackendServices).Assembly, null, services);
        foreach (var assembly in backend) collect(assembly, null, services);
        var lines = new[] { new Line(game), new Line(services) };
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var compiling = Enumerable.Range(0, workers).Select(w => onOwnThread(() =>
        {
            for (var i = 0; i < lines.Length; i++) lines[(w + i) % lines.Length].drain();
            return true;
        }));
        // One thread for both, the record's first (the start reads the record before the home reads the set): each is
        // a first compile of some size, and beside the window's opening and the back end's start a thread more is a
        // core less for them.
        return Task.WhenAll([.. compiling, onOwnThread(() => makeRecordSchema() & readyChallengeReader())]);
    }

    /// <summary>
    /// The one thing made rather than compiled: the record's schema, a cache the first read of the progress file
    /// would otherwise build on the game thread (it is built under its own lock, for any thread).
    /// </summary>
    private static bool makeRecordSchema()
    {
        try
        {
            RecordSchema.Of(typeof(Record.UsrTable));
            return true;
        }
        catch (System.Runtime.Serialization.SerializationException)
        {
            // The progress file's read reports it, as without the warm-up.
            return false;
        }
    }

    /// <summary>The home's challenge set is read on the game thread; its reader is readied here first.</summary>
    private static bool readyChallengeReader()
    {
        try
        {
            Progress.ChallengeManager.readyReader();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            // The home's own load reports it, as without the warm-up.
            return false;
        }
    }

    /// <summary>Types compiled in their order by whichever workers take them.</summary>
    private sealed class Line(List<Type> types)
    {
        private int _next = -1;

        public void drain()
        {
            for (var i = Interlocked.Increment(ref _next); i < types.Count; i = Interlocked.Increment(ref _next)) compile(types[i]);
        }
    }

    /// <param name="namespaces">Null for every type of the assembly.</param>
    private static void collect(Assembly assembly, string[]? namespaces, List<Type> into)
    {
        Type[] all;
        try
        {
            all = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            all = [.. e.Types.OfType<Type>()];
        }
        var taken = new HashSet<Type>(into);
        foreach (var ns in namespaces ?? new string?[] { null })
        {
            foreach (var type in all)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                if (ns is not null && (type.Namespace is not { } name || !within(name, ns))) continue;
                if (taken.Add(type)) into.Add(type);
            }
        }
    }

    private static bool within(string name, string ns)
    {
        if (!ns.EndsWith('.')) return name == ns;
        var root = ns[..^1];
        return name.StartsWith(root, StringComparison.Ordinal) && (name.Length == root.Length || name[root.Length] == '.');
    }

    private static void compile(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        try
        {
            foreach (var method in type.GetMethods(declared)) prepare(method);
            foreach (var constructor in type.GetConstructors(declared)) prepare(constructor);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException)
        {
            // A type whose parts cannot be loaded here is compiled at its first use, as without the warm-up.
        }
    }

    private static void prepare(MethodBase method)
    {
        // Nothing to compile: no body of its own, or a body that depends on type arguments not known here.
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException or BadImageFormatException or InvalidProgramException or FileNotFoundException)
        {
            // Compiled at its first call instead, as without the warm-up.
        }
    }
}
