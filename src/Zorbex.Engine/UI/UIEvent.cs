using Zorbex.Engine.Diagnostics;

using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// A list of listeners called in the order added; the same listener may be added twice and is then
/// called twice. A listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent : IInstanceCopy
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    // A copied control keeps the listeners it had when copied; those added later belong to one copy only.
    object IInstanceCopy.CopyForInstance()
    {
        var copy = new UIEvent();
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        // A listener may add or remove listeners; this call runs the ones present when it began.
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
