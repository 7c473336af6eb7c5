using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.UI;

/// <summary>
/// The root of a tree of UI rectangles. A screen canvas covers the screen, scaled by its
/// <see cref="CanvasScaler"/>; a world canvas sits at its transform in the 3D world and is drawn
/// facing the viewer where <see cref="UiSystem.WorldProjector"/> puts it. The canvas lays out and
/// rebuilds its draw list only after something on it changed.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private RectTransform? _rect;
    private bool _dirty = true;
    private Vector2 _lastScreen;
    private Vector2 _worldOrigin;
    private float _worldPixels = 1f;
    private bool _worldVisible = true;

    internal readonly List<RaycastEntry> Raycast = new(64);

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; MarkDirty(); } }
    }

    /// <summary>Higher orders draw later (on top) and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; MarkDirty(); } }
    }

    public bool IsScreenSpace => _renderMode == RenderMode.ScreenSpaceOverlay;

    /// <summary>True when no canvas sits above this one (nested canvases draw as part of their root).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Pixels per canvas unit (for a world canvas, at its current distance).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsScreenSpace) return _worldPixels;
            var scaler = GetComponent<CanvasScaler>();
            return scaler?.ComputeScale(Screen.Width, Screen.Height) ?? 1f;
        }
    }

    public Vector2 ScreenSizeInCanvasUnits
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The canvas's rectangle in screen pixels (origin bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var r = RectTransform.Rect;
            var a = CanvasToScreenPoint(new Vector2(r.X, r.Y));
            var b = CanvasToScreenPoint(new Vector2(r.XMax, r.YMax));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>What to draw, in canvas space; current after the frame's layout.</summary>
    /// <remarks>A reused canvas keeps its own, in its room: it is cleared as the canvas goes and rebuilt as it comes back.</remarks>
    [field: KeptOnReuse]
    public UiDrawList DrawList { get; } = new();

    /// <summary>False while a world canvas is behind the viewer or no projector is set.</summary>
    public bool IsVisible => IsScreenSpace || _worldVisible;

    internal bool Dirty => _dirty;

    public void MarkDirty()
    {
        _dirty = true;
        RectTransform.NewEpoch();
    }

    internal void ClearDirty() => _dirty = false;

    /// <summary>A point of canvas space in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 p)
    {
        if (!IsScreenSpace) return _worldOrigin + p * _worldPixels;
        var r = RectTransform.Rect;
        return (p - new Vector2(r.X, r.Y)) * ScaleFactor;
    }

    /// <summary>A screen point in canvas space; false for a world canvas not on screen.</summary>
    public bool ScreenToCanvasPoint(Vector2 screen, out Vector2 p)
    {
        if (!IsScreenSpace)
        {
            p = (screen - _worldOrigin) / _worldPixels;
            return _worldVisible && _worldPixels > 0f;
        }
        var r = RectTransform.Rect;
        p = screen / ScaleFactor + new Vector2(r.X, r.Y);
        return true;
    }

    /// <summary>The mapping from canvas space to screen pixels with y down, as hosts draw: screen = origin + (x, -y) * scale.</summary>
    public void GetScreenMapping(out Vector2 originYDown, out float scale)
    {
        var zero = CanvasToScreenPoint(Vector2.Zero);
        originYDown = new Vector2(zero.X, Screen.Height - zero.Y);
        scale = IsScreenSpace ? ScaleFactor : _worldPixels;
    }

    /// <summary>Lays out and rebuilds every canvas that changed, now, so positions can be read.</summary>
    public static void ForceUpdateCanvases() => Runtime.Current.GetSystem<UiSystem>().UpdateCanvases();

    internal bool CheckScreen()
    {
        var now = new Vector2(Screen.Width, Screen.Height);
        if (now == _lastScreen) return false;
        _lastScreen = now;
        return true;
    }

    /// <summary>Moves a world canvas to where the projector sees it; true when that changed what is on screen.</summary>
    internal bool UpdateWorldPlacement(UiSystem.WorldToScreen? projector)
    {
        if (IsScreenSpace) return false;
        var visible = false;
        Vector2 origin = default;
        var ppu = 0f;
        if (projector is not null && projector(Transform.Position, out var screen, out var pixelsPerWorldUnit))
        {
            visible = true;
            ppu = pixelsPerWorldUnit * MathF.Abs(Transform.LossyScale.X);
            origin = screen;
        }
        var changed = visible != _worldVisible || origin != _worldOrigin || MathF.Abs(ppu - _worldPixels) > 1e-6f;
        _worldVisible = visible;
        _worldOrigin = origin;
        _worldPixels = visible ? ppu : 1f;
        return changed;
    }

    protected internal override void Awake()
    {
        RectTransform.DrivingCanvas = this;
    }

    protected internal override void OnEnable()
    {
        RectTransform.DrivingCanvas = this;
        // A canvas needs input and pointer routing; made here, outside any frame's system loop.
        var runtime = Runtime.Current;
        runtime.GetSystem<Input.InputSystem>();
        runtime.GetSystem<EventSystem>();
        runtime.GetSystem<UiSystem>().Register(this);
        _dirty = true;
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.GetSystem<UiSystem>().Unregister(this);
        Raycast.Clear();
        DrawList.Clear();
        DrawList.Version++;
    }
}
