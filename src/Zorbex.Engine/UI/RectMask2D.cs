using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>Clips children to this object's rectangle without any graphic of its own (scroll viewports).</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public bool IsClipping => IsActiveAndEnabled;

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.MarkLayoutDirty();

    protected internal override void OnDisable() => GetComponent<RectTransform>()?.MarkLayoutDirty();
}
