using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.UI;

/// <summary>
/// Keeps every canvas of a runtime current. Before each draw (and before pointer events are routed)
/// it looks for canvases that changed: a property set on one of their controls, a transform that
/// moved, a child added, removed or shown, or a new screen size. Only those are laid out and have
/// their draw lists rebuilt; an unchanged screen costs one walk over its rectangles.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>Projects a world point to a screen point (pixels, y up); false when it is behind the viewer.</summary>
    public delegate bool WorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit);

    // Room for a battle's labels from the start: a list grown in battle allocates in the frame a label comes.
    private readonly List<Canvas> _canvases = new(CanvasRoom);
    private readonly List<Canvas> _sorted = new(CanvasRoom);
    private const int CanvasRoom = 64;
    private readonly UiMeshBuilder _builder = new();
    private bool _orderDirty = true;

    public override int Order => 100;

    /// <summary>How world canvases find their place on screen: the main camera unless something else is set.</summary>
    public WorldToScreen? WorldProjector { get; set; } = s_mainCamera;

    private static readonly WorldToScreen s_mainCamera = ProjectWithMainCamera;

    private static bool ProjectWithMainCamera(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit)
    {
        var camera = Rendering.Camera.Main;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            screen = default;
            pixelsPerWorldUnit = 0f;
            return false;
        }
        return camera.TryProject(world, out screen, out pixelsPerWorldUnit);
    }

    /// <summary>Canvases in draw order: world canvases, then screen canvases; lower sorting order first, then the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _sorted;
        }
    }

    /// <summary>How many canvases were laid out and rebuilt since start (for tests and benchmarks).</summary>
    public int RebuildCount { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
    }

    private void SortIfNeeded()
    {
        // Sorting order may change on a canvas at any time; a stable sort each call keeps it honest.
        _sorted.Clear();
        foreach (var c in _canvases) if (c.IsRootCanvas && !c.IsDestroyed) _sorted.Add(c);
        if (_orderDirty || _sorted.Count > 1)
        {
            for (var i = 1; i < _sorted.Count; i++)
            {
                var item = _sorted[i];
                var j = i - 1;
                while (j >= 0 && Compare(_sorted[j], item) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
                _sorted[j + 1] = item;
            }
            _orderDirty = false;
        }
    }

    // World canvases belong to the 3D scene: under every screen canvas, whatever their orders.
    private static int Compare(Canvas a, Canvas b)
    {
        var layer = (a.IsScreenSpace ? 1 : 0).CompareTo(b.IsScreenSpace ? 1 : 0);
        return layer != 0 ? layer : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    public override void BeforeDraw() => UpdateCanvases();

    /// <summary>Lays out and rebuilds the canvases that changed.</summary>
    public void UpdateCanvases()
    {
        SortIfNeeded();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var dirty = canvas.Dirty;
            dirty |= canvas.CheckScreen() && canvas.IsScreenSpace;
            dirty |= canvas.UpdateWorldPlacement(WorldProjector);
            var root = canvas.RectTransform;
            dirty |= Changed(root);
            if (!dirty) continue;
            Rebuild(canvas);
        }
    }

    private static bool Changed(RectTransform r)
    {
        var go = r.GameObject;
        var t = r.Transform;
        if (t.Version != r.SeenVersion || t.ChildCount != r.SeenChildCount || go.ActiveInHierarchy != r.SeenActive) return true;
        if (!go.ActiveInHierarchy) return false;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null && Changed(child)) return true;
        }
        return false;
    }

    private void Rebuild(Canvas canvas)
    {
        RebuildCount++;
        var root = canvas.RectTransform;
        // A second round when the first moved anything: fitters and groups may change sizes that
        // a parent group read before they changed.
        for (var round = 0; round < 2; round++)
        {
            RectTransform.DrivenChanged = false;
            Calculate(root, 0);
            SetLayout(root, 0);
            Calculate(root, 1);
            SetLayout(root, 1);
            if (!RectTransform.DrivenChanged) break;
        }
        var list = canvas.DrawList;
        list.Clear();
        canvas.Raycast.Clear();
        _builder.Begin(list);
        Build(canvas, root, Matrix3x2.Identity, 1f, true, true, -1, null);
        list.Version++;
        Remember(root);
        canvas.ClearDirty();
    }

    private static void Remember(RectTransform r)
    {
        var go = r.GameObject;
        var t = r.Transform;
        r.SeenVersion = t.Version;
        r.SeenChildCount = t.ChildCount;
        r.SeenActive = go.ActiveInHierarchy;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null) Remember(child);
        }
    }

    // ---- Layout ------------------------------------------------------------------------------

    private static void Calculate(RectTransform r, int axis)
    {
        var go = r.GameObject;
        if (!go.ActiveInHierarchy) return;
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null) Calculate(child, axis);
        }
        float min = 0f, preferred = 0f, flexible = 0f;
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.CollectChildren();
            group.CalculateInput(axis);
            min = LayoutUtility.GetMinSize(r, axis);
            preferred = LayoutUtility.GetPreferredSize(r, axis);
            flexible = LayoutUtility.GetFlexibleSize(r, axis);
        }
        else
        {
            var graphic = go.GetComponent<Graphic>();
            if (graphic is not null && graphic.Enabled) preferred = MathF.Max(0f, graphic.PreferredSize(axis));
        }
        var element = go.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            if (element.Min(axis) >= 0f) min = element.Min(axis);
            if (element.Preferred(axis) >= 0f) preferred = element.Preferred(axis);
            if (element.Flexible(axis) >= 0f) flexible = element.Flexible(axis);
        }
        LayoutUtility.Set(r, axis, min, MathF.Max(min, preferred), flexible);
    }

    private static void SetLayout(RectTransform r, int axis)
    {
        var go = r.GameObject;
        if (!go.ActiveInHierarchy) return;
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.Enabled && r.DrivingCanvas is null)
        {
            var mode = fitter.Fit(axis);
            if (mode == FitMode.MinSize) r.SetDrivenSize(axis, LayoutUtility.GetMinSize(r, axis));
            else if (mode == FitMode.PreferredSize) r.SetDrivenSize(axis, LayoutUtility.GetPreferredSize(r, axis));
        }
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.CollectChildren();
            group.SetLayout(axis);
        }
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null) SetLayout(child, axis);
        }
    }

    // ---- Draw list ---------------------------------------------------------------------------

    private void Build(Canvas canvas, RectTransform r, Matrix3x2 parentToCanvas, float alpha, bool interactable, bool blocks, int clip, Rect? clipRect)
    {
        var go = r.GameObject;
        if (!go.ActiveInHierarchy) return;
        var isRoot = r.DrivingCanvas is not null && r.DrivingCanvas.IsRootCanvas;
        var toCanvas = isRoot ? Matrix3x2.Identity : r.LocalToParent * parentToCanvas;
        SyncTransform(canvas, r, isRoot);
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            if (group.IgnoreParentGroups) { alpha = group.Alpha; interactable = group.Interactable; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; interactable &= group.Interactable; blocks &= group.BlocksRaycasts; }
        }
        var rect = r.Rect;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled)
        {
            var mask = go.GetComponent<Mask>();
            var showGraphic = mask is null || !mask.Enabled || mask.ShowMaskGraphic;
            _builder.Matrix = toCanvas;
            _builder.Alpha = alpha;
            _builder.Clip = clip;
            if (showGraphic && alpha > 0f) graphic.Populate(_builder, rect);
            if (graphic.RaycastTarget && blocks && Matrix3x2.Invert(toCanvas, out var inverse))
                canvas.Raycast.Add(new RaycastEntry(graphic, inverse, rect, clipRect, interactable));
        }
        var clipper = go.GetComponent<IClipper>();
        if (clipper is not null && clipper.IsClipping)
        {
            var bounds = Bounds(rect, toCanvas);
            var next = clipRect is { } outer ? Intersect(outer, bounds) : bounds;
            clip = canvas.DrawList.ClipRects.Count;
            canvas.DrawList.ClipRects.Add(next);
            clipRect = next;
        }
        var t = r.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null) Build(canvas, child, toCanvas, alpha, interactable, blocks, clip, clipRect);
        }
    }

    /// <summary>
    /// Keeps the transforms in step with the rectangles, so a control's transform position is its
    /// pivot in screen pixels (screen canvases; y up) or in the world (world canvases).
    /// </summary>
    private static void SyncTransform(Canvas canvas, RectTransform r, bool isRoot)
    {
        var t = r.Transform;
        if (isRoot)
        {
            if (!canvas.IsScreenSpace) return;
            var scale = canvas.ScaleFactor;
            var position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            var scale3 = new Vector3(scale, scale, 1f);
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalScale != scale3) t.LocalScale = scale3;
            return;
        }
        var p = r.LocalPivotPosition;
        var local = t.LocalPosition;
        if (local.X != p.X || local.Y != p.Y) t.LocalPosition = new Vector3(p.X, p.Y, local.Z);
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Max(x0, MathF.Min(a.XMax, b.XMax));
        var y1 = MathF.Max(y0, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ---- Hit tests ---------------------------------------------------------------------------

    /// <summary>The top-most raycast target under a screen point (y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    internal Graphic? Raycast(Vector2 screen, out bool interactable)
    {
        interactable = false;
        SortIfNeeded();
        for (var ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            if (!canvas.IsActiveAndEnabled || !canvas.ScreenToCanvasPoint(screen, out var p)) continue;
            var entries = canvas.Raycast;
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Graphic.IsDestroyed || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clip is { } clip && !clip.Contains(p)) continue;
                var local = Vector2.Transform(p, e.CanvasToLocal);
                if (!e.Rect.Contains(local)) continue;
                interactable = e.Interactable;
                return e.Graphic;
            }
        }
        return null;
    }

    /// <summary>False when a canvas group above the object turns interaction off (as of the last rebuild).</summary>
    internal static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
