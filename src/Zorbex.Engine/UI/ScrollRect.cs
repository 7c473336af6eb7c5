/*
 * Scrolls a content rectangle under a viewport by changing its anchored position. The pointer and
 * wheel handlers and the normalized setters work out a target position and pass it to
 * SetContentPosition, which applies the axis locks and raises OnValueChanged. A drag runs from
 * OnBeginDrag through OnDrag to OnEndDrag; meanwhile LateUpdate measures velocity, and after
 * release it coasts on that velocity or pulls the content back to an edge. Bounds puts content and
 * viewport in one space, and Offset turns the result into an edge correction.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (with inertia) or the mouse wheel.
/// Normalized positions run from 0 to 1: vertical 1 shows the top, horizontal 1 the far right.
/// Work is done only while something moves.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// In the viewport's local space; holds for the current drag, together with _contentStart.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    /// <summary>
    /// False until a frame of the current drag has stored _previousPosition, so velocity is not
    /// measured from an earlier drag's position.
    /// </summary>
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? GetComponent<RectTransform>()!;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back when pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are applied one after the other, so a change on both raises OnValueChanged
        // twice, first with the old vertical value.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- Bounds ------------------------------------------------------------------------------

    /// <summary>The content's bounds and the viewport's, both in the viewport's space.</summary>
    private bool Bounds(out Vector2 contentMin, out Vector2 contentMax, out Vector2 viewMin, out Vector2 viewMax)
    {
        contentMin = contentMax = viewMin = viewMax = default;
        var content = Content;
        if (content is null || content.IsDestroyed) return false;
        var view = Viewport;
        var vr = view.Rect;
        viewMin = new Vector2(vr.X, vr.Y);
        viewMax = new Vector2(vr.XMax, vr.YMax);
        // A view that cannot be inverted, such as one scaled to zero, has no bounds: Offset then
        // corrects nothing, GetNormalized reports 0 and SetNormalized does nothing.
        if (!Matrix3x2.Invert(view.LocalToCanvas, out var toView)) return false;
        var m = content.LocalToCanvas * toView;
        var r = content.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        // A negative scale can swap the two corners, so they are sorted again.
        contentMin = Vector2.Min(a, b);
        contentMax = Vector2.Max(a, b);
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var size = contentMax - contentMin;
        var viewSize = viewMax - viewMin;
        var excess = viewSize - size;
        var pivot = content.Pivot;
        if (excess.X > 0f) { contentMin.X -= excess.X * pivot.X; contentMax.X += excess.X * (1f - pivot.X); }
        // With a view 100 tall, content 40 tall and pivot Y 1, the excess is 60: the minimum drops
        // by 60, the maximum stays, and the content keeps to the top.
        if (excess.Y > 0f) { contentMin.Y -= excess.Y * pivot.Y; contentMax.Y += excess.Y * (1f - pivot.Y); }
        return true;
    }

    /// <summary>
    /// Returns what to add after a move by delta so that no gap shows between a content edge and
    /// the view's. With a view from 0 to 100 and content from -150 to 50, a zero delta gives 50 on
    /// X. Locked axes get zero.
    /// </summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || !Bounds(out var cmin, out var cmax, out var vmin, out var vmax)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (cmin.X + delta.X > vmin.X) offset.X = vmin.X - (cmin.X + delta.X);
            else if (cmax.X + delta.X < vmax.X) offset.X = vmax.X - (cmax.X + delta.X);
        }
        if (Vertical)
        {
            if (cmax.Y + delta.Y < vmax.Y) offset.Y = vmax.Y - (cmax.Y + delta.Y);
            else if (cmin.Y + delta.Y > vmin.Y) offset.Y = vmin.Y - (cmin.Y + delta.Y);
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var cmin, out var cmax, out var vmin, out var vmax)) return 0f;
        var cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        var vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        var vMin = axis == 0 ? vmin.X : vmin.Y;
        var cMin = axis == 0 ? cmin.X : cmin.Y;
        // Nothing is hidden, so there is no range to divide by; the answer only tells which side
        // the content lies on.
        if (cs <= vs + 1e-4f) return vMin > cMin + 1e-4f ? 1f : 0f;
        // Content 300 tall in a view 100 tall hides 200; with its bottom 50 below the view's, this
        // gives 0.25. The result is not clamped, so a pull past an edge reads below 0 or above 1.
        return (vMin - cMin) / (cs - vs);
    }

    /// <summary>
    /// Reverses GetNormalized: value times the hidden length is how far the content's minimum edge
    /// must lie before the view's. The value is not clamped.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !Bounds(out var cmin, out var cmax, out var vmin, out var vmax)) return;
        var hidden = axis == 0 ? (cmax.X - cmin.X) - (vmax.X - vmin.X) : (cmax.Y - cmin.Y) - (vmax.Y - vmin.Y);
        var wantedMin = (axis == 0 ? vmin.X : vmin.Y) - value * hidden;
        var delta = wantedMin - (axis == 0 ? cmin.X : cmin.Y);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 p)
    {
        var content = Content;
        if (content is null) return;
        var old = content.AnchoredPosition;
        if (!Horizontal) p.X = old.X;
        if (!Vertical) p.Y = old.Y;
        // Compared after the locks are applied, so a move along a locked axis raises no event.
        if (p == old) return;
        content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- Pointer -----------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !Viewport.ScreenPointToLocal(eventData.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        // A new drag stops any coasting; LateUpdate then builds the velocity up afresh.
        _velocity = Vector2.Zero;
        _dragging = true;
        _hasPrevious = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !Viewport.ScreenPointToLocal(eventData.Position, out var local)) return;
        // Measured from the start of the drag, not from the last event, so corrections at an edge
        // do not add up and the content meets the pointer again on the way back.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var size = Viewport.Size;
            // The content is on the edge by now; this lets it out again by a damped amount. The
            // offset points back inside, hence the minus.
            if (offset.X != 0f) position.X -= Rubber(offset.X, size.X);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, for LateUpdate to coast on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var d = eventData.ScrollDelta;
        // The wheel scrolls vertically; a horizontal-only list takes it sideways.
        if (Vertical && !Horizontal) d = new Vector2(0f, d.Y);
        else if (Horizontal && !Vertical) d = new Vector2(d.Y != 0f ? -d.Y : d.X, 0f);
        // A vertical delta of 1 lowers the content by 20 at the default sensitivity, bringing what
        // is above into view.
        var position = Content.AnchoredPosition - new Vector2(-d.X, d.Y) * ScrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate pulls it back.
        if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Damps a pull so that it stays short of the view's size: 100 past the edge of a view of 200
    /// shows as about 43.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);

    // ---- Frame -------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        var dt = Runtime.Current.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && _hasPrevious)
            {
                var v = (position - _previousPosition) / dt;
                // Blends towards the latest speed, by 0.2 for a frame of 0.02 seconds, so one
                // uneven frame does not decide the fling and holding still before release lets it
                // fade.
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
            }
            _previousPosition = position;
            _hasPrevious = true;
            return;
        }
        var offset = Offset(Vector2.Zero);
        if (offset == Vector2.Zero && _velocity == Vector2.Zero) return;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? offset.X : offset.Y;
            var v = axis == 0 ? _velocity.X : _velocity.Y;
            var p = axis == 0 ? position.X : position.Y;
            if (MovementType == MovementType.Elastic && o != 0f)
            {
                // Spring back over about Elasticity seconds.
                var k = MathF.Min(1f, dt / MathF.Max(0.01f, Elasticity) * 2f);
                // With a frame of 0.02 seconds and Elasticity 0.1, k is 0.4: an offset of 50 moves
                // 20 now and leaves 30. A rest under half a unit is closed at once, as shares of a
                // remainder would not reach the edge.
                p += o * k;
                v = 0f;
                if (MathF.Abs(o * (1f - k)) < 0.5f) p += o * (1f - k);
            }
            else if (MovementType == MovementType.Clamped && o != 0f)
            {
                p += o;
                v = 0f;
            }
            else if (Inertia)
            {
                // The power of dt makes the slowdown independent of frame rate: at 0.135, a speed
                // of 1000 is 135 after one second. Speeds under 1 become zero so that the early
                // return above can take effect.
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else v = 0f;
            if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
        }
        SetContentPosition(position);
        if (MovementType == MovementType.Clamped)
        {
            // Coasting may have carried the content past an edge in this very step, so the bounds
            // are checked again before the frame ends.
            var after = Offset(Vector2.Zero);
            if (after != Vector2.Zero) SetContentPosition(content.AnchoredPosition + after);
        }
    }
}
