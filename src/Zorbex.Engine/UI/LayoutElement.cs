/*
 * Holds one UI object's size overrides, each starting at -1 for not set; a setter stores its value
 * and marks the RectTransform's layout dirty, and Min, Preferred and Flexible read the values back
 * by axis.
 */
using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object; negative values are not set.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;

    /// <summary>Left out of its parent's layout group (placed by hand).</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Changed(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; Changed(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; Changed(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; Changed(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Changed(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Changed(); } }

    /// <summary>
    /// Returns the raw field, so the caller must test for a negative result before using it as a
    /// size.
    /// </summary>
    internal float Min(int axis) => axis == 0 ? _minWidth : _minHeight;
    internal float Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;

    /// <summary>
    /// Runs even when the assigned value equals the old one, unlike RectTransform's own setters;
    /// without a RectTransform it does nothing.
    /// </summary>
    private void Changed() => GetComponent<RectTransform>()?.MarkLayoutDirty();
}
