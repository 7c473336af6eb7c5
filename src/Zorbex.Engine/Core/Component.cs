namespace Zorbex.Engine.Core;

/// <summary>A part of a game object. Components are made by <see cref="GameObject.AddComponent{T}()"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    internal Component CopyShallow() => (Component)MemberwiseClone();

    // Set while the component belongs to a live object of its runtime: from the frame it is made or copied
    // until it is destroyed, whether or not its object was ever switched on.
    private bool _inRuntime;

    internal void EnterRuntime()
    {
        if (_inRuntime) return;
        _inRuntime = true;
        if (this is Behaviour b) GameObject.Runtime.BehaviourMade(b);
        EnteredRuntime();
    }

    internal void LeaveRuntime()
    {
        if (!_inRuntime) return;
        _inRuntime = false;
        if (this is Behaviour b) GameObject.Runtime.BehaviourGone(b);
        LeftRuntime();
    }

    /// <summary>
    /// The component joined a live object, in the frame that made or copied it (templates aside). An engine
    /// list of what is switched on makes its room here: a part first switched on later, in a quiet frame
    /// of a battle (a gun's hit flash under its inactive holder), then finds it made.
    /// </summary>
    internal virtual void EnteredRuntime() { }

    /// <summary>The component was destroyed after <see cref="EnteredRuntime"/>, whether or not it ever woke.</summary>
    internal virtual void LeftRuntime() { }

    /// <summary>
    /// Called on a kept part being reused once it took its template's settings again (<paramref name="template"/>'s,
    /// or a new part's for one added after its copy was made), before any hook: drops what a new copy would not have,
    /// without making anew the room a <see cref="KeptOnReuseAttribute"/> field keeps.
    /// </summary>
    internal virtual void ResetForReuse(Component template)
    {
        IsDestroyed = false;
        DestroyRequested = false;
        IsKept = false;
        KeepRequested = false;
        AssignFreshId();
    }

    /// <summary>Called on a fresh copy made by instantiate, before any hook, to drop per-instance state.</summary>
    internal virtual void ResetForCopy(GameObject owner)
    {
        _inRuntime = false;
        _gameObject = owner;
        IsDestroyed = false;
        DestroyRequested = false;
        AssignFreshId();
    }
}
