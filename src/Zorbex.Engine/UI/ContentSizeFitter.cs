using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>Sizes its own rectangle to what its content asks for (a text's size, a list's length).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; Changed(); } }

    public FitMode VerticalFit { get => _vertical; set { _vertical = value; Changed(); } }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontal : _vertical;

    private void Changed() => GetComponent<RectTransform>()?.MarkLayoutDirty();
}
