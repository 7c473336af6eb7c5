using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.UI;

/// <summary>
/// The rectangle of a UI object, beside its <see cref="Engine.Core.Transform"/>: anchors in the parent's
/// rectangle (0,0 bottom-left to 1,1 top-right), a pivot, the pivot's position relative to the
/// anchors and the size beyond the anchors. Scale and z rotation are the transform's own. Units are
/// canvas units, y up. Any change marks the owning canvas for a layout pass before the next draw.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    // Layout inputs gathered by the layout pass, per axis (0 = x, 1 = y).
    internal Vector2 LayoutMin;
    internal Vector2 LayoutPreferred;
    internal Vector2 LayoutFlexible;

    // What the canvas saw at its last pass; a difference means something moved without telling.
    internal int SeenVersion = -1;
    internal int SeenChildCount = -1;
    internal bool SeenActive;

    /// <summary>Set by the canvas on its own rectangle; it is then sized by the screen, not its parent.</summary>
    internal Canvas? DrivingCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } }
    }

    /// <summary>The pivot relative to the point the anchors give (their pivot-weighted mid point).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkLayoutDirty(); } }
    }

    /// <summary>Size added to the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } }
    }

    /// <summary>The point the rectangle is placed, scaled and turned about, relative to its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            MarkLayoutDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            MarkLayoutDirty();
        }
    }

    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float ZRotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            // Sizes depend on every rectangle above; a change anywhere starts a new epoch, and
            // re-parenting bumps the transform's version.
            var version = Transform.Version;
            if (_sizeEpoch == s_epoch && _sizeVersion == version && Screen.Width == _sizeScreen.X && Screen.Height == _sizeScreen.Y) return _size;
            Vector2 size;
            if (DrivingCanvas is { } c && c.IsScreenSpace && c.IsRootCanvas) size = c.ScreenSizeInCanvasUnits;
            else size = (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;
            _size = size;
            _sizeEpoch = s_epoch;
            _sizeVersion = version;
            _sizeScreen = (Screen.Width, Screen.Height);
            return size;
        }
    }

    private static int s_epoch;
    private int _sizeEpoch = -1;
    private int _sizeVersion = -1;
    private (int X, int Y) _sizeScreen;
    private Vector2 _size;

    /// <summary>Forgets every cached size (a scaler, a parent or a transform changed).</summary>
    internal static void NewEpoch() => s_epoch++;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (DrivingCanvas is not null && DrivingCanvas.IsRootCanvas) return Vector2.Zero;
            var pr = ParentRect;
            if (pr is null) return _anchoredPosition;
            var r = pr.Rect;
            var min = new Vector2(r.X, r.Y) + _anchorMin * r.Size;
            var max = new Vector2(r.X, r.Y) + _anchorMax * r.Size;
            return Vector2.Lerp(min, max, _pivot) + _anchoredPosition;
        }
    }

    /// <summary>From this rectangle's space to its parent's.</summary>
    public Matrix3x2 LocalToParent
    {
        get
        {
            var s = LocalScale;
            var m = Matrix3x2.CreateScale(s);
            var rot = ZRotation;
            if (rot != 0f) m *= Matrix3x2.CreateRotation(rot * (MathF.PI / 180f));
            return m * Matrix3x2.CreateTranslation(LocalPivotPosition);
        }
    }

    /// <summary>From this rectangle's space to the space of its root canvas.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = Matrix3x2.Identity;
            for (var r = this; r is not null; r = r.ParentRect)
            {
                if (r.DrivingCanvas is not null && r.DrivingCanvas.IsRootCanvas) break;
                m *= r.LocalToParent;
            }
            return m;
        }
    }

    /// <summary>The root canvas this rectangle is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>The centre of the rectangle in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var canvas = Canvas;
            var r = Rect;
            var p = Vector2.Transform(r.Center, LocalToCanvas);
            return canvas is null ? p : canvas.CanvasToScreenPoint(p);
        }
    }

    /// <summary>A screen point (bottom-left origin) in this rectangle's space; false when the canvas is not drawn.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas is null || !canvas.ScreenToCanvasPoint(screen, out var p)) return false;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        local = Vector2.Transform(p, inv);
        return true;
    }

    /// <summary>The pivot in the space of the root canvas; setting it moves the anchored position.</summary>
    public Vector2 CanvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas);
        set
        {
            var parent = ParentRect;
            var toParent = parent is null ? Matrix3x2.Identity : Matrix3x2.Invert(parent.LocalToCanvas, out var inv) ? inv : Matrix3x2.Identity;
            var wanted = Vector2.Transform(value, toParent);
            AnchoredPosition += wanted - LocalPivotPosition;
        }
    }

    /// <summary>Moves under another rectangle, keeping the place on screen or, without it, the anchored position.</summary>
    public void SetParent(RectTransform? parent, bool keepScreenPosition)
    {
        var before = CanvasPosition;
        Transform.SetParent(parent?.Transform, false);
        if (keepScreenPosition) CanvasPosition = before;
        MarkLayoutDirty();
    }

    /// <summary>A point of another rectangle's space in this rectangle's space (same canvas).</summary>
    public Vector2 FromRect(RectTransform other, Vector2 point)
    {
        var canvas = Vector2.Transform(point, other.LocalToCanvas);
        return Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(canvas, inv) : canvas;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    /// <summary>Sizes the rectangle along one axis (0 x, 1 y) keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors stretch to the parent with the given insets from its edges.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Derivation: offsetMin = (left, bottom) and offsetMax = (-right, -top).
        _anchoredPosition = new Vector2(left + _sizeDelta.X * _pivot.X, bottom + _sizeDelta.Y * _pivot.Y);
        MarkLayoutDirty();
    }

    /// <summary>Layout groups place children through this without re-marking the canvas in its own pass.</summary>
    internal void SetDriven(int axis, float position, float size, bool setSize)
    {
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var pos = _anchoredPosition;
        if (axis == 0) { min.X = 0f; max.X = 0f; } else { min.Y = 1f; max.Y = 1f; }
        if (setSize)
        {
            if (axis == 0) delta.X = size; else delta.Y = size;
        }
        var s = axis == 0 ? delta.X : delta.Y;
        var scale = axis == 0 ? LocalScale.X : LocalScale.Y;
        if (axis == 0) pos.X = position + s * _pivot.X * scale;
        else pos.Y = -position - s * (1f - _pivot.Y) * scale;
        Drive(min, max, delta, pos);
    }

    internal void SetDrivenSize(int axis, float size)
    {
        var parent = ParentSize();
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        Drive(_anchorMin, _anchorMax, delta, _anchoredPosition);
    }

    /// <summary>True once a layout pass moved or resized something (another round may be needed).</summary>
    internal static bool DrivenChanged;

    private void Drive(Vector2 min, Vector2 max, Vector2 delta, Vector2 pos)
    {
        if (min == _anchorMin && max == _anchorMax && delta == _sizeDelta && pos == _anchoredPosition) return;
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        _anchoredPosition = pos;
        DrivenChanged = true;
        MarkLayoutDirty();
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Tells the root canvas to lay out and redraw before the next draw.</summary>
    public void MarkLayoutDirty()
    {
        s_epoch++;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsRootCanvas) { c.MarkDirty(); return; }
        }
    }

    protected internal override void OnEnable() => MarkLayoutDirty();

    protected internal override void OnDisable() => MarkLayoutDirty();
}
