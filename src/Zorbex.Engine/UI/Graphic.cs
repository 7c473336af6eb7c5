using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic that is a raycast target catches the pointer over its
/// rectangle (even when fully transparent) for the controls on it and above it in the hierarchy.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private Color _stateTint = Color.White;
    private RectTransform? _rect;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetDirty(); } }
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; SetDirty(); } }
    }

    /// <summary>The look of the selectable that drives this graphic (normal, highlighted, pressed, disabled).</summary>
    internal Color StateTint
    {
        get => _stateTint;
        set { if (_stateTint != value) { _stateTint = value; SetDirty(); } }
    }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour drawn: the graphic's colour times its selectable's tint.</summary>
    protected Color DrawColor => _color * _stateTint;

    /// <summary>Adds this graphic's quads or glyphs; <paramref name="rect"/> is its rectangle in its own space.</summary>
    protected internal abstract void Populate(UiMeshBuilder builder, Rect rect);

    /// <summary>The size the graphic would like on an axis (0 x, 1 y), or -1 for none.</summary>
    protected internal virtual float PreferredSize(int axis) => -1f;

    /// <summary>Marks the canvas for a rebuild before the next draw.</summary>
    public void SetDirty()
    {
        if (!IsDestroyed) RectTransform.MarkLayoutDirty();
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}
