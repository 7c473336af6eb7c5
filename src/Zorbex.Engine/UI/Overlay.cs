using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// A panel that opens over the other panels of its parent. Each time it is shown it moves above every
/// sibling except those pinned on top, so the newest open overlay draws last and the pointer reaches it
/// first; <see cref="IsTop"/> tells an overlay whether it also owns the keys. A pinned overlay (a clock
/// that runs on, the message dialog) stays above the overlays opened after it and never takes the keys
/// from them.
/// </summary>
public sealed class Overlay : Behaviour
{
    /// <summary>Stays above every unpinned overlay of the same parent, whenever that one opened.</summary>
    public bool Pinned { get; set; }

    protected internal override void OnEnable() => Raise();

    /// <summary>Moves the panel on top of its siblings (under the pinned ones when it is not pinned itself).</summary>
    public void Raise()
    {
        var t = Transform;
        var parent = t.Parent;
        if (parent is null) return;
        if (Pinned)
        {
            t.SetAsLastSibling();
            return;
        }
        t.SetAsLastSibling();
        // Pinned siblings go back above it, keeping their own order.
        var count = parent.ChildCount - 1;
        for (int i = 0, seen = 0; seen < count; seen++)
        {
            var sibling = parent.GetChild(i);
            if (sibling.GameObject.GetComponent<Overlay>() is { Pinned: true }) sibling.SetAsLastSibling();
            else i++;
        }
    }

    /// <summary>Whether no unpinned overlay opened above this one is showing: the top overlay takes the keys.</summary>
    public bool IsTop
    {
        get
        {
            var t = Transform;
            if (t.Parent is not { } parent) return true;
            for (var i = t.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i).GameObject;
                if (sibling.ActiveSelf && sibling.GetComponent<Overlay>() is { Pinned: false }) return false;
            }
            return true;
        }
    }

    /// <summary>Shows <paramref name="panel"/> and brings it on top, also when it was already showing.</summary>
    public static void Show(GameObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!panel.ActiveSelf) panel.SetActive(true);
        else panel.GetComponent<Overlay>()?.Raise();
    }
}
