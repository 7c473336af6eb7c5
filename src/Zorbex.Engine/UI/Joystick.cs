using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// An on-screen stick. Its object is the touch area (placed by <see cref="TouchArea"/> in the lower
/// left of its parent); a base disc sits <see cref="CustomSpacingX"/> and <see cref="CustomSpacingY"/>
/// percent of the parent's size in from the corner, <see cref="JoystickSize"/> tenths of the parent's
/// shorter side across; the handle travels <see cref="RadiusModifier"/> tenths of the base's diameter.
/// A dynamic joystick moves its base to where the finger lands. Each finger is tracked by its id, so
/// the stick and fire buttons can be held together. Axes read -1..1; <see cref="Distance"/> 0..1.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private static readonly List<Joystick> s_all = new();

    private RectTransform? _base;
    private RectTransform? _handle;
    private int _pointer = -1;
    private Vector2 _axes;
    private Vector2 _center;

    /// <summary>The name game code finds it by ("joystick"); the object's name unless set.</summary>
    public string JoystickName { get; set; } = "";

    public float CustomSpacingX { get; set; } = 12f;

    public float CustomSpacingY { get; set; } = 12f;

    public float JoystickSize { get; set; } = 3f;

    public float RadiusModifier { get; set; } = 4f;

    public bool IsDynamic { get; set; } = true;

    public JoystickTouchArea TouchArea { get; set; } = JoystickTouchArea.Medium;

    public float Horizontal => _axes.X;

    public float Vertical => _axes.Y;

    public Vector2 Axes => _axes;

    /// <summary>How far the stick is pushed, 0 (centre) to 1 (the edge of its travel).</summary>
    public float Distance => MathF.Min(1f, _axes.Length());

    public bool IsHeld => _pointer >= 0;

    /// <summary>The active joystick with that name, or null.</summary>
    public static Joystick? Find(string name)
    {
        foreach (var j in s_all)
            if (!j.IsDestroyed && j.IsActiveAndEnabled && (j.JoystickName.Length > 0 ? j.JoystickName : j.Name) == name) return j;
        return null;
    }

    /// <summary>Connects the base and handle drawn for the stick.</summary>
    public void SetParts(RectTransform stickBase, RectTransform handle)
    {
        _base = stickBase;
        _handle = handle;
        UpdatePositioning();
    }

    /// <summary>Places the touch area, base and handle from the current settings.</summary>
    public void UpdatePositioning()
    {
        var area = GetComponent<RectTransform>();
        if (area is null) return;
        var (w, h) = TouchArea switch
        {
            JoystickTouchArea.Small => (1f / 3f, 0.5f),
            JoystickTouchArea.Medium => (0.5f, 0.75f),
            JoystickTouchArea.Large => (0.5f, 1f),
            _ => (1f, 1f),
        };
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(w, h);
        area.Pivot = Vector2.Zero;
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        if (_base is null) return;
        var parent = area.ParentRect?.Size ?? area.Size;
        var diameter = MathF.Max(8f, JoystickSize / 10f * MathF.Min(parent.X, parent.Y));
        _base.AnchorMin = _base.AnchorMax = Vector2.Zero;
        _base.Pivot = new Vector2(0.5f, 0.5f);
        _base.SizeDelta = new Vector2(diameter, diameter);
        _center = new Vector2(CustomSpacingX / 100f * parent.X + diameter / 2f, CustomSpacingY / 100f * parent.Y + diameter / 2f);
        if (!IsHeld) _base.AnchoredPosition = _center;
        if (_handle is not null)
        {
            _handle.AnchorMin = _handle.AnchorMax = new Vector2(0.5f, 0.5f);
            _handle.SizeDelta = new Vector2(diameter * 0.45f, diameter * 0.45f);
            _handle.AnchoredPosition = _axes * Travel;
        }
    }

    private float Travel => (_base?.SizeDelta.X ?? 100f) * RadiusModifier / 10f;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer >= 0) return;
        _pointer = eventData.PointerId;
        var area = GetComponent<RectTransform>()!;
        if (IsDynamic && _base is not null && area.ScreenPointToLocal(eventData.Position, out var local))
            _base.AnchoredPosition = local - area.Rect.Position;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer) Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer) return;
        Release();
    }

    protected internal override void Update()
    {
        // Follow the finger every frame, even below the drag threshold.
        if (_pointer < 0) return;
        if (!EventSystem.Current.TryGetPointer(_pointer, out var p)) { Release(); return; }
        Follow(p.Position);
    }

    private void Follow(Vector2 screen)
    {
        if (_base is null || !_base.ScreenPointToLocal(screen, out var local)) return;
        var travel = Travel;
        var v = travel <= 0f ? Vector2.Zero : local / travel;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        SetAxes(v);
    }

    private void Release()
    {
        _pointer = -1;
        SetAxes(Vector2.Zero);
        if (_base is not null) _base.AnchoredPosition = _center;
    }

    private void SetAxes(Vector2 v)
    {
        if (v == _axes) return;
        _axes = v;
        if (_handle is not null) _handle.AnchoredPosition = v * Travel;
    }

    protected internal override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
        UpdatePositioning();
    }

    protected internal override void OnDisable()
    {
        s_all.Remove(this);
        Release();
    }

    protected internal override void OnDestroy() => s_all.Remove(this);
}
