using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder function that makes its objects; loading one (single mode)
/// replaces every object of the current scene, keeping only those marked to survive scene loads.
/// Loads happen at the start of the next frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> s_builders = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene's builder ran, with the scene's name.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene's objects were removed for another scene, with the old name.</summary>
    public static event Action<string>? SceneUnloaded;

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_builders) s_builders[name] = build;
    }

    /// <summary>The names of every registered scene, in ordinal order.</summary>
    public static IReadOnlyList<string> RegisteredNames
    {
        get
        {
            lock (s_builders) return s_builders.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (s_builders) return s_builders.ContainsKey(name);
    }

    internal static Action? BuilderFor(string name)
    {
        lock (s_builders) return s_builders.GetValueOrDefault(name);
    }

    /// <summary>The name of the scene last loaded ("" before the first load).</summary>
    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveSceneName;

    /// <summary>Loads a scene in place of the current one at the start of the next frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>As <see cref="LoadScene"/>, with a handle that completes once the scene is built.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation();
        if (!IsRegistered(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered.");
            operation.Complete(new KeyNotFoundException($"Scene '{name}' is not registered."));
            return operation;
        }
        Runtime.Current.Scenes.Enqueue(name, operation);
        return operation;
    }

    internal static void RaiseLoaded(string name) => SceneLoaded?.Invoke(name);

    internal static void RaiseUnloaded(string name) => SceneUnloaded?.Invoke(name);

    /// <summary>Drops every listener (between tests, or when the game tears down).</summary>
    public static void ClearListeners()
    {
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
