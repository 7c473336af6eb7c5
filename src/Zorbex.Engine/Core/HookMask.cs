/*
 * Reflects over a behaviour type once to learn which hooks it overrides, then answers from a
 * per-type cache as bit flags that callers test with Has.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorbex.Engine.Core;

/// <summary>Which hooks a behaviour type overrides, found once per type, so the loop only visits those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Pause = 8,
    Quit = 16,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    /// <summary>
    /// Racing first calls may both run Compute, harmlessly, since the result depends on the type
    /// alone.
    /// </summary>
    public static HookMask Get(Type type) => s_cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) mask |= HookMask.Pause;
        if (Overrides(type, "OnApplicationQuit")) mask |= HookMask.Quit;
        return mask;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An untouched hook still resolves to Behaviour's own declaration, so only a declarer
        // further down counts, including an intermediate base class.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

internal static class HookMaskExtensions
{
    /// <summary>
    /// Update and LateUpdate together make 6: 6 &amp; 4 is nonzero, 6 &amp; 1 is zero.
    /// </summary>
    public static bool Has(this HookMask mask, HookMask hook) => (mask & hook) != 0;
}
