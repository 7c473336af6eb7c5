using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// Places its active children (those without <see cref="LayoutElement.IgnoreLayout"/>). The canvas's
/// layout pass asks every group, bottom-up, what size it needs, then, top-down, to place its children:
/// first across (x), then down (y), so a text's height can follow the width it was given.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding;
    private TextAnchor _childAlignment;
    internal readonly List<RectTransform> Children = new();

    public RectOffset Padding { get => _padding; set { _padding = value; Changed(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Changed(); } }

    protected RectTransform Rect => GetComponent<RectTransform>()!;

    internal void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var r = go.GetComponent<RectTransform>();
            if (r is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.Enabled && le.IgnoreLayout) continue;
            Children.Add(r);
        }
    }

    /// <summary>Sets this group's own min, preferred and flexible size on an axis from its children.</summary>
    internal abstract void CalculateInput(int axis);

    /// <summary>Places and sizes the children on an axis.</summary>
    internal abstract void SetLayout(int axis);

    protected float Pad(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + Pad(axis);
        var available = axis == 0 ? Rect.Width : Rect.Height;
        var surplus = available - required;
        var align = axis == 0 ? _childAlignment.Horizontal() : _childAlignment.VerticalFromTop();
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * align;
    }

    protected float Alignment(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.VerticalFromTop();

    protected void Changed() => GetComponent<RectTransform>()?.MarkLayoutDirty();

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();
}
