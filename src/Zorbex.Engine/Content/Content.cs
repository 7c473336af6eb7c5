using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Engine;

/// <summary>
/// Objects by content address ("Assets/Models/Robots/Prefabs/X.prefab"). A registered builder makes
/// the object once, as a template that is never active; instantiating clones the template, so each
/// copy wakes up already in place.
/// </summary>
public static class Content
{
    private static readonly Dictionary<string, Func<GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<string>> s_labels = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for an address, optionally under labels.</summary>
    public static void Register(string address, Func<GameObject> build, params string[] labels)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_builders)
        {
            s_builders[address] = build;
            foreach (var label in labels)
            {
                if (!s_labels.TryGetValue(label, out var list)) s_labels[label] = list = new List<string>();
                if (!list.Contains(address)) list.Add(address);
            }
        }
    }

    /// <summary>Every registered address, in ordinal order.</summary>
    public static IReadOnlyList<string> RegisteredAddresses
    {
        get
        {
            lock (s_builders) return s_builders.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>True when something is registered at the address.</summary>
    public static bool Exists(string address)
    {
        lock (s_builders) return s_builders.ContainsKey(address);
    }

    /// <summary>The addresses registered under a label, in registration order.</summary>
    public static IReadOnlyList<string> AddressesWithLabel(string label)
    {
        lock (s_builders) return s_labels.TryGetValue(label, out var list) ? list.ToArray() : Array.Empty<string>();
    }

    /// <summary>The template at an address (built on first use), or null when none is registered.</summary>
    public static GameObject? Load(string address)
    {
        var runtime = Runtime.Current;
        if (runtime.Templates.TryGetValue(address, out var template) && !template.IsDestroyed) return template;
        Func<GameObject>? build;
        lock (s_builders) build = s_builders.GetValueOrDefault(address);
        if (build is null)
        {
            EngineLog.Error($"No content at address '{address}'.");
            return null;
        }
        runtime.BuildingTemplates++;
        try
        {
            template = build();
        }
        finally
        {
            runtime.BuildingTemplates--;
        }
        if (!template.IsTemplate)
            throw new InvalidOperationException($"The builder of '{address}' must return an object it made itself.");
        runtime.Templates[address] = template;
        return template;
    }

    /// <summary>A new copy of the content at <paramref name="address"/>, or null when there is none.</summary>
    public static GameObject? Instantiate(string address, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Load(address);
        return template is null ? null : EngineObject.Instantiate(template, position, rotation, parent);
    }

    public static GameObject? Instantiate(string address, Transform? parent = null, bool worldPositionStays = false)
    {
        var template = Load(address);
        return template is null ? null : EngineObject.Instantiate(template, parent, worldPositionStays);
    }
}
