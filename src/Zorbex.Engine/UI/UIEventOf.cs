using Zorbex.Engine.Diagnostics;

using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners take the new value.</summary>
public sealed class UIEvent<T> : IInstanceCopy
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    // A copied control keeps the listeners it had when copied; those added later belong to one copy only.
    object IInstanceCopy.CopyForInstance()
    {
        var copy = new UIEvent<T>();
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
