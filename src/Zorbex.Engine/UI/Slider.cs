/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. Presses
 * and drags become a fraction of the track in UpdateFromPointer, which goes through
 * NormalizedValue and Value to Set. Set limits and rounds the number, refreshes the visuals and
 * raises OnValueChanged if asked to. Changes to the range or rounding also go through Set, but
 * silently.
 */
using System.Numerics;

namespace Zorbex.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the control.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;
    private SliderDirection _direction;
    private RectTransform? _fill;
    private RectTransform? _handle;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }

    /// <summary>
    /// Set the range before the value: with the default maximum of 1, a Value of 7 is cut to 1 and
    /// does not return when the maximum is raised to 10.
    /// </summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Stretched from the start to the value (the bar).</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>Placed at the value (the knob).</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Also works for a range that runs downwards: from 10 to 0, a value of 2.5 gives 0.75.
        get => _max == _min ? 0f : Mathx.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its bounds are the wrong way round, so they are sorted first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (_whole) v = MathF.Round(v);
        // The value may be the same while the range around it has changed, so the visuals are
        // still refreshed.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (_fill is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // For RightToLeft at 0.25 the fill spans 0.75 to 1 and the handle sits at 0.75.
            if (Reversed) { if (axis == 0) min.X = 1f - n; else min.Y = 1f - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle is not null)
        {
            var p = Reversed ? 1f - n : n;
            var min = axis == 0 ? new Vector2(p, 0f) : new Vector2(0f, p);
            var max = axis == 0 ? new Vector2(p, 1f) : new Vector2(1f, p);
            _handle.AnchorMin = min;
            _handle.AnchorMax = max;
        }
    }

    private void UpdateFromPointer(PointerEventData e)
    {
        // The track is the handle's parent, whose anchors the handle moves along, then the fill's
        // parent, then the slider itself.
        var area = _handle?.ParentRect ?? _fill?.ParentRect ?? GetComponent<RectTransform>()!;
        if (!area.ScreenPointToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        var t = Vertical ? (r.Height <= 0f ? 0f : (local.Y - r.Y) / r.Height) : (r.Width <= 0f ? 0f : (local.X - r.X) / r.Width);
        // A pointer beyond the track gives a fraction outside 0 to 1, which the setter clamps.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Checked again because the base method returns without a word when interaction is off,
        // and its OnDown handlers may have just turned it off.
        if (IsInteractable()) UpdateFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateFromPointer(eventData);
    }
}
