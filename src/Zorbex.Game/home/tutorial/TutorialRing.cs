using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>
/// A frame that stands over a control of the screen wherever the control is drawn, a little larger than
/// it, every frame: lists scroll and rows unfold after the tutorial points at them.
/// </summary>
public sealed class TutorialRing : Behaviour
{
    /// <summary>The control framed; the ring hides while there is none or it is not on screen.</summary>
    public RectTransform? target;

    /// <summary>Room between the control's edges and the ring's, on each side.</summary>
    public float padding = 14f;

    /// <summary>The ring's size against the control's: a round ring drawn inside its square needs more than 1 to clear the corners.</summary>
    public float scale = 1f;

    /// <summary>The ring's drawing, hidden while it has nothing to frame.</summary>
    public Graphic? look;

    protected override void LateUpdate() => follow();

    /// <summary>Moves the ring over its target now.</summary>
    public void follow()
    {
        var self = GetComponent<RectTransform>();
        var parent = self?.ParentRect;
        var shown = target is { IsDestroyed: false } t && t.GameObject.ActiveInHierarchy && self is not null && parent is not null;
        if (look is not null) look.Enabled = shown;
        if (!shown) return;
        var r = target!.Rect;
        var a = parent!.FromRect(target, new Vector2(r.X, r.Y));
        var b = parent.FromRect(target, new Vector2(r.XMax, r.YMax));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        self!.AnchorMin = self.AnchorMax = self.Pivot = new Vector2(0.5f, 0.5f);
        self.SizeDelta = (max - min) * scale + new Vector2(2f * padding);
        self.AnchoredPosition = (min + max) / 2f - parent.Rect.Center;
    }
}
