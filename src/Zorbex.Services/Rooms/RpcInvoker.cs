using System.Collections.Concurrent;
using System.Reflection;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>Finds and runs the handlers of a remote call by method name, converting the wire values to the parameter types.</summary>
internal static class RpcInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Runs <paramref name="method"/> on every target that has it; returns how many ran.</summary>
    public static int Invoke(NetworkView view, string method, object?[] args, RpcInfo info, Action<string> log)
    {
        var ran = 0;
        foreach (var target in view.CurrentTargets.ToArray())
        {
            var candidates = Cache.GetOrAdd((target.GetType(), method), key =>
                key.Item1.GetMethods(Flags).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToArray());
            foreach (var candidate in candidates)
            {
                if (!TryBind(candidate.GetParameters(), args, info, view.Client, out var bound))
                {
                    continue;
                }

                try
                {
                    candidate.Invoke(target, bound);
                }
                catch (TargetInvocationException e)
                {
                    // A handler's fault is the handler's: log it and let the other targets run.
                    log($"Remote call \"{method}\" on {view} failed: {e.InnerException}");
                }

                ran++;
                break;
            }
        }

        if (ran == 0)
        {
            log($"No handler takes the remote call \"{method}\" with {args.Length} arguments on {view}.");
        }

        return ran;
    }

    private static bool TryBind(ParameterInfo[] parameters, object?[] args, RpcInfo info, RoomClient client, out object?[] bound)
    {
        var wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
        var count = wantsInfo ? parameters.Length - 1 : parameters.Length;
        bound = new object?[parameters.Length];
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
