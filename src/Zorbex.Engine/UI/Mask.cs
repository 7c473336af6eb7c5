using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>Clips children to this object's rectangle; its own graphic is drawn only when asked.</summary>
public sealed class Mask : Behaviour, IClipper
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { _showMaskGraphic = value; GetComponent<RectTransform>()?.MarkLayoutDirty(); }
    }

    public bool IsClipping => IsActiveAndEnabled;

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.MarkLayoutDirty();

    protected internal override void OnDisable() => GetComponent<RectTransform>()?.MarkLayoutDirty();
}
