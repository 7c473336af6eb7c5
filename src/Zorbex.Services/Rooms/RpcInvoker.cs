using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>Finds and runs the handlers of a remote call by method name, converting the wire values to the parameter types.</summary>
internal static class RpcInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // Per type, its methods by name, read at the type's first call: a name first called later (an ability first used late
    // in a battle) finds its handlers, or that there are none, without reading the type's methods again.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Candidate[]>> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    // A handler, with its parameters read and its call compiled at its first call, or when its view is made (see
    // Prepare): MethodInfo.GetParameters copies its array at every call, and reflection builds its own invoker at a
    // method's first call and again at its second. A compiled call allocates nothing of its own.
    private sealed class Candidate(MethodInfo method)
    {
        private ParameterInfo[]? _parameters;
        private Func<object, object?[], object?>? _call;
        private bool _compiled;

        public MethodInfo Method { get; } = method;

        public ParameterInfo[] Parameters => _parameters ??= Method.GetParameters();

        /// <summary>Whether the handler takes the call's <see cref="RpcInfo"/> last: those the battle's calls reach.</summary>
        public bool TakesInfo => Parameters is [.., var last] && last.ParameterType == typeof(RpcInfo);

        /// <summary>The handler as a compiled call, or null for one that takes a parameter by reference (run by reflection).</summary>
        public Func<object, object?[], object?>? Call
        {
            get
            {
                if (!_compiled)
                {
                    _call = Compile(Method, Parameters);
                    _compiled = true;
                }

                return _call;
            }
        }
    }

    private static Func<object, object?[], object?>? Compile(MethodInfo method, ParameterInfo[] parameters)
    {
        if (method.DeclaringType is not { } declaring || method.ContainsGenericParameters
            || parameters.Any(static p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
        {
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var bound = parameters.Select((p, i) => Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
        Expression call = Expression.Call(Expression.Convert(target, declaring), method, bound);
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : (Expression)Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?[], object?>>(body, target, args).Compile();
    }

    /// <summary>
    /// Reads the methods of each of the view's targets now and compiles their handlers that take an <see cref="RpcInfo"/>,
    /// as the view is made (before a battle for its robots), so that a battle's first call of each builds nothing.
    /// </summary>
    public static void Prepare(NetworkView view)
    {
        _ = Arrays;
        var lists = t_targetLists ??= new Stack<List<object>>();
        var targets = lists.Count > 0 ? lists.Pop() : new List<object>();
        try
        {
            view.CurrentTargets(targets);
            foreach (var target in targets)
            {
                var type = target.GetType();
                if (!Prepared.TryAdd(type, true))
                {
                    continue;
                }

                foreach (var candidates in Cache.GetOrAdd(type, MethodsOf).Values)
                {
                    foreach (var candidate in candidates)
                    {
                        if (candidate.TakesInfo)
                        {
                            _ = candidate.Call;
                        }
                    }
                }
            }
        }
        finally
        {
            targets.Clear();
            lists.Push(targets);
        }
    }

    private static Dictionary<string, Candidate[]> MethodsOf(Type type) =>
        type.GetMethods(Flags).Where(static m => !m.IsGenericMethodDefinition).GroupBy(static m => m.Name, StringComparer.Ordinal)
            .ToDictionary(static g => g.Key, static g => g.Select(static m => new Candidate(m)).ToArray(), StringComparer.Ordinal);

    // Lists of targets and argument arrays, taken for a call and given back after it, one set per thread; a
    // handler that sends a call of its own (run at once offline) takes another.
    [ThreadStatic] private static Stack<List<object>>? t_targetLists;
    [ThreadStatic] private static Stack<object?[]>[]? t_arrays;
    // The call's sender and time, boxed for the handlers that take them in a box kept per call in progress on the
    // thread: the handler is given its own copy of what the box holds, so the box is written again for each call.
    [ThreadStatic] private static Stack<object>? t_infoBoxes;

    private const int KeptArrayLength = 16;

    /// <summary>Runs <paramref name="method"/> on every target that has it; returns how many ran.</summary>
    public static int Invoke(NetworkView view, string method, object?[] args, RpcInfo info, Action<string> log)
    {
        var ran = 0;
        // A copy, as a handler may add or drop the view's targets.
        var lists = t_targetLists ??= new Stack<List<object>>();
        var targets = lists.Count > 0 ? lists.Pop() : new List<object>();
        var boxes = t_infoBoxes ??= new Stack<object>();
        var infoBox = boxes.Count > 0 ? boxes.Pop() : default(RpcInfo);
        try
        {
            view.CurrentTargets(targets);
            foreach (var target in targets)
            {
                var candidates = Cache.GetOrAdd(target.GetType(), MethodsOf).GetValueOrDefault(method, []);
                foreach (var candidate in candidates)
                {
                    var bound = RentArray(candidate.Parameters.Length);
                    try
                    {
                        Unsafe.Unbox<RpcInfo>(infoBox) = info;
                        if (!TryBind(candidate.Parameters, args, infoBox, view.Client, bound))
                        {
                            continue;
                        }

                        try
                        {
                            if (candidate.Call is { } call)
                            {
                                call(target, bound);
                            }
                            else
                            {
                                candidate.Method.Invoke(target, bound);
                            }
                        }
                        catch (Exception e)
                        {
                            // A handler's fault is the handler's: log it and let the other targets run.
                            log($"Remote call \"{method}\" on {view} failed: {(e as TargetInvocationException)?.InnerException ?? e}");
                        }
                    }
                    finally
                    {
                        ReturnArray(bound);
                    }

                    ran++;
                    break;
                }
            }
        }
        finally
        {
            targets.Clear();
            lists.Push(targets);
            boxes.Push(infoBox);
        }

        if (ran == 0)
        {
            log($"No handler takes the remote call \"{method}\" with {args.Length} arguments on {view}.");
        }

        return ran;
    }

    /// <summary>An array of <paramref name="length"/> nulls for one call's arguments; give it back with <see cref="ReturnArray"/>.</summary>
    internal static object?[] RentArray(int length)
    {
        if (length == 0)
        {
            return [];
        }

        if (length > KeptArrayLength)
        {
            return new object?[length];
        }

        var free = Arrays[length];
        return free.Count > 0 ? free.Pop() : new object?[length];
    }

    /// <summary>Takes back an array from <see cref="RentArray"/>, emptied so it holds on to nothing.</summary>
    internal static void ReturnArray(object?[] array)
    {
        if (array.Length is 0 or > KeptArrayLength)
        {
            return;
        }

        Array.Clear(array);
        Arrays[array.Length].Push(array);
    }

    // The thread's kept arrays of each length, made whole at its first call or view: a battle's first call with a
    // handler of a length not called before (a smash's end, late in a fight) takes one made with the rest. Each
    // length starts with arrays for a call and one a handler sends from within it, with room for two more.
    private static Stack<object?[]>[] Arrays => t_arrays ??= MakeArrays();

    private const int ArraysAhead = 2;

    private static Stack<object?[]>[] MakeArrays()
    {
        var arrays = new Stack<object?[]>[KeptArrayLength + 1];
        for (var length = 1; length <= KeptArrayLength; length++)
        {
            var free = arrays[length] = new Stack<object?[]>(2 * ArraysAhead);
            for (var i = 0; i < ArraysAhead; i++)
            {
                free.Push(new object?[length]);
            }
        }

        return arrays;
    }

    private static bool TryBind(ParameterInfo[] parameters, object?[] args, object info, RoomClient client, object?[] bound)
    {
        var wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
        var count = wantsInfo ? parameters.Length - 1 : parameters.Length;
        if (count != args.Length)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!TryConvert(args[i], parameters[i].ParameterType, client, out bound[i]))
            {
                return false;
            }
        }

        if (wantsInfo)
        {
            bound[^1] = info;
        }

        return true;
    }

    private static bool TryConvert(object? value, Type type, RoomClient client, out object? result)
    {
        result = value;
        if (value is null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        if (value is PlayerRef player && type == typeof(RoomPlayer))
        {
            result = client.CurrentRoom?.GetPlayer(player.ActorNumber);
            return true;
        }

        if (type.IsInstanceOfType(value))
        {
            return true;
        }

        // Widening only, as C# would do it implicitly: a literal 0 sent for a float parameter still binds.
        switch (value)
        {
            case int i when type == typeof(long):
                result = (long)i;
                return true;
            case int i when type == typeof(float):
                result = (float)i;
                return true;
            case int i when type == typeof(double):
                result = (double)i;
                return true;
            case byte b when type == typeof(int):
                result = (int)b;
                return true;
            case float f when type == typeof(double):
                result = (double)f;
                return true;
        }

        if (type.IsEnum && value is int or byte)
        {
            result = Enum.ToObject(type, value);
            return true;
        }

        if (type == typeof(object[]) && value is Array array)
        {
            var copy = new object?[array.Length];
            array.CopyTo(copy, 0);
            result = copy;
            return true;
        }

        return false;
    }
}
