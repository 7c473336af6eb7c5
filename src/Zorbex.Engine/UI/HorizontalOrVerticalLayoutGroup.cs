/*
 * Lays children out in one line, with the direction chosen by IsVertical. CalculateInput combines
 * the children's min, preferred and flexible sizes into the group's own and stores them through
 * LayoutUtility. SetLayout reads those totals back to divide the real size, so CalculateInput has
 * to run first for the same axis. Both get the figures for a child from ChildSizes, which keeps
 * measuring and placing in agreement.
 */
namespace Zorbex.Engine.UI;

/// <summary>A row or a column of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth = true;
    private bool _expandHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; Changed(); } }

    /// <summary>The group sets its children's widths (from their min, preferred and flexible sizes).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; Changed(); } }

    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; Changed(); } }

    /// <summary>Children share the spare width even when they ask for none.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; Changed(); } }

    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; Changed(); } }

    protected abstract bool IsVertical { get; }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        if (!control)
        {
            // A child the group does not size counts with its current size as both min and
            // preferred, so it can neither shrink nor grow.
            min = axis == 0 ? child.Width : child.Height;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This applies to uncontrolled children too: their slot grows with the spare room while
        // they keep their own size inside it.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateInput(int axis)
    {
        var pad = Pad(axis);
        // True on the axis at right angles to the stacking: height for a row, width for a column.
        // There the largest child decides; along the stacking the sizes add up.
        var across = IsVertical ^ (axis == 1);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && Children.Count > 0)
        {
            // The loop added a gap after every child, the last included: three children of 50 with
            // spacing 10 come to 180, less 10 is 170.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        LayoutUtility.Set(Rect, axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    internal override void SetLayout(int axis)
    {
        var rect = Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var align = Alignment(axis);
        var across = IsVertical ^ (axis == 1);
        if (across)
        {
            var inner = size - Pad(axis);
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, others stop at their preferred size: with
                // 80 inside, min 20 and preferred 50, the slot is 80 or 50. A min above 80 wins
                // and overflows.
                var required = Math.Clamp(inner, min, flexible > 0f ? MathF.Max(min, size) : preferred);
                var start = StartOffset(axis, required);
                if (control) child.SetDriven(axis, start, required, true);
                else
                {
                    var own = axis == 0 ? child.Width : child.Height;
                    child.SetDriven(axis, start + (required - own) * align, 0f, false);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalMin = LayoutUtility.GetMinSize(rect, axis);
        var totalPreferred = LayoutUtility.GetPreferredSize(rect, axis);
        var totalFlexible = LayoutUtility.GetFlexibleSize(rect, axis);
        var flexMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the children are aligned as one block; otherwise
            // each flexible unit gets an equal part, so 100 spare over 2 units gives 50 each.
            if (totalFlexible == 0f) pos = StartOffset(axis, totalPreferred - Pad(axis));
            else flexMultiplier = surplus / totalFlexible;
        }
        var lerp = 0f;
        // Moves all children from min towards preferred in step: totals of 100 and 200 in a size
        // of 150 give 0.5. Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPreferred) lerp = Mathx.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) child.SetDriven(axis, pos, childSize, true);
            else
            {
                // The child is aligned within its slot, and the position then advances by the
                // slot, not by the child's own size.
                var own = axis == 0 ? child.Width : child.Height;
                child.SetDriven(axis, pos + (childSize - own) * align, 0f, false);
            }
            pos += childSize + _spacing;
        }
    }
}
