using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// Base of the controls a player operates: an interactable flag (combined with the canvas groups
/// above), the normal, highlighted, pressed and disabled looks on its target graphic, pointer down
/// and up events (hold-to-fire buttons), and select and deselect.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _target;
    private int _pointersInside;
    private int _pointersDown;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            UpdateLook();
            if (!value) ReleaseHeld();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; UpdateLook(); }
    }

    /// <summary>The graphic tinted by the state (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set { if (_target is not null && _target != value) _target.StateTint = Color.White; _target = value; UpdateLook(); }
    }

    /// <summary>A pointer went down on the control while it was interactable.</summary>
    public UIEvent OnDown { get; } = new();

    /// <summary>That pointer was lifted (wherever it is now).</summary>
    public UIEvent OnUp { get; } = new();

    public UIEvent OnSelected { get; } = new();

    public UIEvent OnDeselected { get; } = new();

    public bool IsPressed => _pointersDown > 0;

    public bool IsHighlighted => _pointersInside > 0;

    public bool IsSelected => EventSystem.Current.CurrentSelected == GameObject;

    /// <summary>Interactable itself and under no canvas group that turns interaction off.</summary>
    public bool IsInteractable() => _interactable && UiSystem.GroupsAllowInteraction(GameObject);

    protected internal override void Awake()
    {
        _target ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateLook();

    protected internal override void OnDisable()
    {
        _pointersInside = 0;
        if (_target is not null) _target.StateTint = Color.White;
        ReleaseHeld();
    }

    /// <summary>A control held while it is switched off or hidden lets go, so a held fire button never sticks.</summary>
    private void ReleaseHeld()
    {
        if (_pointersDown == 0) return;
        _pointersDown = 0;
        UpdateLook();
        OnUp.Invoke();
    }

    /// <summary>Applies the look of the current state; called on every state change.</summary>
    public void UpdateLook()
    {
        if (_target is null || _target.IsDestroyed) return;
        _target.StateTint = !IsInteractable() ? _colors.Disabled
            : _pointersDown > 0 ? _colors.Pressed
            : _pointersInside > 0 ? _colors.Highlighted
            : _colors.Normal;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointersInside++;
        UpdateLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointersInside = Math.Max(0, _pointersInside - 1);
        UpdateLook();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointersDown++;
        UpdateLook();
        OnDown.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_pointersDown == 0) return;
        _pointersDown--;
        UpdateLook();
        OnUp.Invoke();
    }

    public virtual void OnSelect(PointerEventData eventData) => OnSelected.Invoke();

    public virtual void OnDeselect(PointerEventData eventData) => OnDeselected.Invoke();
}
