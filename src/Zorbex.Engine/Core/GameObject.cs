namespace Zorbex.Engine.Core;

/// <summary>
/// An object of the scene: a name, a tag, a layer number, an active flag and a list of components,
/// the first of which is always its <see cref="Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(2);
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Makes an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current) { }

    /// <summary>Makes an active root object with the given components already added.</summary>
    public GameObject(string name, params Type[] components) : this(name, Runtime.Current)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Runtime runtime)
    {
        _name = name;
        Runtime = runtime;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        SceneName = runtime.Scenes.ActiveSceneName;
        IsTemplate = runtime.BuildingTemplates > 0;
        runtime.Register(this);
        ActiveInHierarchy = !IsTemplate;
    }

    internal Runtime Runtime { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0..31; physics masks and camera culling read it.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active (cached; updated on activation and re-parenting).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Name of the scene the object was made in (kept objects keep theirs).</summary>
    public string SceneName { get; internal set; }

    internal bool KeptAcrossScenes { get; set; }

    /// <summary>Part of a content template: never active, never awoken; copies of it are.</summary>
    internal bool IsTemplate { get; set; }

    /// <summary>Being assembled by instantiate: behaves as inactive until the copy is complete.</summary>
    internal bool UnderConstruction { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The frame in which the object was last kept for reuse.</summary>
    internal long KeptInFrame { get; set; } = -1;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.RefreshActivation(this);
    }

    // ---- Components ----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Runtime.AddComponent(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Runtime.AddComponent(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component, else the first in its children, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed: a foreach over the read-only children boxes an enumerator at every level searched.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every matching component on this object and below, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every matching component on this object and below, in hierarchy order, added to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(list);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal int ComponentIndex(Component component) => Components.IndexOf(component);

    internal Component ComponentAt(int index) => Components[index];

    // ---- Finding -------------------------------------------------------------------------------

    /// <summary>The first active object with that name, or a path from a root ("Canvas/Panel").</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var root = name[..slash];
            foreach (var go in Runtime.Current.Objects)
            {
                if (go.Transform.Parent is null && go.ActiveInHierarchy && go.Name == root)
                {
                    var t = go.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            }
            return null;
        }
        foreach (var go in Runtime.Current.Objects)
            if (go.ActiveInHierarchy && !go.DestroyRequested && go.Name == name) return go;
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Runtime.Current.Objects)
            if (go.ActiveInHierarchy && !go.DestroyRequested && go.CompareTag(tag)) return go;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.Current.Objects)
            if (go.ActiveInHierarchy && !go.DestroyRequested && go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every live component of a type on active objects (inactive ones too when asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.Current.Objects)
        {
            if (go.IsTemplate || go.DestroyRequested || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Runtime.Current.Objects)
        {
            if (go.IsTemplate || go.DestroyRequested || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
