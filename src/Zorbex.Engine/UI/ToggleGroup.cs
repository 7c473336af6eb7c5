using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, exactly one once any is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>True: the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    // A toggle is found by reference: the list's own Contains and Remove would make the toggles' equality comparer at
    // their first use in the process, which may be as a toggle is destroyed (the battle's hangar panel's, at the
    // battle's end).
    internal void Register(Toggle t)
    {
        if (_toggles.IndexOfSame(t) < 0) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.RemoveSame(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn || t.IsDestroyed) continue;
            t.ForceOff(notify);
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.IsOn && !t.IsDestroyed) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn && !t.IsDestroyed) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn && !t.IsDestroyed);

    /// <summary>Switches every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) if (t.IsOn) t.ForceOff(notify);
    }
}
