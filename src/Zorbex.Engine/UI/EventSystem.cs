using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;

namespace Zorbex.Engine.UI;

/// <summary>
/// Routes pointers to controls at the start of each frame, after input is read: the mouse is pointer
/// 0 (it hovers without a press; its left button is touch 0), each other finger is its own pointer, so
/// several controls can be held at once. Each pointer goes to the top-most raycast target under it;
/// enter, exit, down, up, click, begin drag, drag, end drag and scroll go to the nearest object at or
/// above it that handles them. Also keeps the selected object (for deselect and keyboard focus).
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();
    private GameObject? _selected;

    public override int Order => -900;

    public static EventSystem Current => Runtime.Current.GetSystem<EventSystem>();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public GameObject? CurrentSelected => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True when the pointer (0 for the mouse) is over a raycast target of a canvas.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast is { IsDestroyed: false };

    /// <summary>Where a pointer is now; false when it is not down (or, for 0, not known).</summary>
    public bool TryGetPointer(int pointerId, out PointerEventData data) => _pointers.TryGetValue(pointerId, out data!);

    public void SetSelectedGameObject(GameObject? go, PointerEventData? data = null)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        data ??= new PointerEventData(-1);
        if (old is { IsDestroyed: false }) Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (go is { IsDestroyed: false }) Execute<ISelectHandler>(go, h => h.OnSelect(data));
    }

    public override void BeforeFrame()
    {
        var input = Runtime.Current.GetSystem<InputSystem>();
        var ui = Runtime.Current.GetSystem<UiSystem>();
        ui.UpdateCanvases();

        foreach (var p in _pointers.Values) p.Seen = false;
        Touch? mouseTouch = null;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == InputSystem.MouseFingerId) { mouseTouch = t; continue; }
            Process(ui, Pointer(t.FingerId), t.Position, t.Phase == TouchPhase.Began,
                t.Phase is TouchPhase.Ended or TouchPhase.Canceled, Vector2.Zero, hovers: false);
        }
        // Pointer 0 always exists: the mouse hovers even with no button down.
        var mousePos = mouseTouch?.Position ?? input.MousePosition;
        Process(ui, Pointer(0), mousePos, mouseTouch?.Phase == TouchPhase.Began,
            mouseTouch?.Phase is TouchPhase.Ended or TouchPhase.Canceled, input.MouseScrollDelta, hovers: true);

        _gone.Clear();
        foreach (var (id, p) in _pointers) if (!p.Seen) _gone.Add(id);
        foreach (var id in _gone) _pointers.Remove(id);
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerEventData(id);
        return p;
    }

    private void Process(UiSystem ui, PointerEventData p, Vector2 position, bool pressed, bool released, Vector2 scroll, bool hovers)
    {
        p.Seen = true;
        var first = p.PointerEnter is null && !p.Pressed && p.Position == default;
        p.Delta = first ? Vector2.Zero : position - p.Position;
        p.Position = position;
        p.ScrollDelta = scroll;
        var over = ui.Raycast(position)?.GameObject;
        p.PointerCurrentRaycast = over;

        if (pressed)
        {
            // A release and press in one frame: finish the old press first.
            if (p.Pressed) Release(p, over);
            HandleEnterExit(p, over);
            Press(p, over);
        }
        else if (p.Pressed || hovers)
        {
            HandleEnterExit(p, over);
        }

        if (p.Pressed && p.PointerDrag is { IsDestroyed: false } drag) Drag(p, drag, position);

        if (released && p.Pressed) Release(p, over);

        if (scroll != Vector2.Zero && over is not null) Scroll(p, over);

        // A finger that lifted is gone: it leaves what it was over.
        if (released && !hovers) HandleEnterExit(p, null);
    }

    // The handlers' closures live in these, so a frame without drag or scroll makes none.
    private void Drag(PointerEventData p, GameObject drag, Vector2 position)
    {
        if (!p.Dragging && Vector2.Distance(position, p.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            p.Dragging = true;
            // Dragging something other than what was pressed (a list under a button): no click.
            if (p.PointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
                p.EligibleForClick = false;
                p.PointerPress = null;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero) Execute<IDragHandler>(drag, h => h.OnDrag(p));
    }

    private static void Scroll(PointerEventData p, GameObject over)
    {
        var target = GetEventHandler<IScrollHandler>(over);
        if (target is not null) Execute<IScrollHandler>(target, h => h.OnScroll(p));
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.Pressed = true;
        p.PressPosition = p.Position;
        p.EligibleForClick = true;
        p.Dragging = false;
        GameObject? handler = null;
        if (over is not null)
        {
            handler = GetEventHandler<IPointerDownHandler>(over);
            if (handler is not null) Execute<IPointerDownHandler>(handler, h => h.OnPointerDown(p));
            else handler = GetEventHandler<IPointerClickHandler>(over);
        }
        p.PointerPress = handler;
        p.PointerDrag = over is null ? null : GetEventHandler<IDragHandler>(over);
        var selectable = over is null ? null : GetEventHandler<ISelectHandler>(over);
        SetSelectedGameObject(selectable, p);
    }

    private static void Release(PointerEventData p, GameObject? over)
    {
        var press = p.PointerPress;
        if (press is { IsDestroyed: false })
        {
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
            var clickTarget = over is null ? null : GetEventHandler<IPointerClickHandler>(over);
            if (p.EligibleForClick && clickTarget == press) Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p));
        }
        if (p.Dragging && p.PointerDrag is { IsDestroyed: false } drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.Pressed = false;
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.EligibleForClick = false;
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? over)
    {
        var old = p.PointerEnter;
        if (old is { IsDestroyed: true }) old = null;
        if (old == over) return;
        SwapEnter(p, old, over);
    }

    // Apart from the check above, which runs every frame: its closures would be made on every call.
    private static void SwapEnter(PointerEventData p, GameObject? old, GameObject? over)
    {
        // Leave everything from the old object up to (not including) the common ancestor; enter likewise.
        var common = CommonRoot(old, over);
        for (var t = old?.Transform; t is not null && t.GameObject != common; t = t.Parent)
            Execute<IPointerExitHandler>(t.GameObject, h => h.OnPointerExit(p));
        p.PointerEnter = over;
        for (var t = over?.Transform; t is not null && t.GameObject != common; t = t.Parent)
            Execute<IPointerEnterHandler>(t.GameObject, h => h.OnPointerEnter(p));
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an active handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<Component>())
                if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return o;
        }
        return null;
    }

    /// <summary>Calls every active handler of the type on the object.</summary>
    public static void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is T h && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                try { call(h); }
                catch (Exception e) { Diagnostics.EngineLog.Exception(e, typeof(T).Name + " on '" + go.Name + "'"); }
            }
        }
    }
}
