/*
 * Lets the player rearrange the battle controls and keeps the result in Prefs. Start records the
 * default placement and then loads the stored one, so resetButtonClick has something to return to.
 * onTransDown picks an element, after which Update moves it with the first finger and the slider
 * handlers size it. Buttons move by their anchored position and scale, while the joystick moves
 * through its spacing and size settings. Nothing is stored during editing: OnDisable writes the
 * whole layout, under the same keys that InGameLayoutControl and JoystickCustomsLoader read.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The control layout designer: the player drags the battle buttons and the joystick, sizes them with
/// the sliders and the layout is stored when the designer closes.
/// </summary>
public sealed class InGameLayoutDesignerControl : Behaviour
{
    public GameObject? joystickCanvas;
    public Joystick? joystick;

    /// <summary>The laid-out buttons by key stem, and the joystick's handle area.</summary>
    public readonly Dictionary<string, RectTransform> elements = new();
    /// <summary>
    /// Compared by identity to tell the joystick from the buttons, since its placement lives in the
    /// Joystick's own settings and not in this rectangle.
    /// </summary>
    public RectTransform? joystickElement;
    public RectTransform? titleRect;
    public RectTransform? selectedTransPointer;
    public Slider? scaleSlider, joystickScaleSlider;
    public Toggle? dynamicPosToggle;
    public RectTransform? contentTrans;

    /// <summary>
    /// Button positions as they stood before loadLayout ran; resetButtonClick restores them.
    /// </summary>
    public readonly Dictionary<string, Vector2> initPoses = new();
    public float ultInitX, ultInitY, ultInitSize;
    /// <summary>
    /// The first is the element being dragged and is cleared when the finger lifts. The second is
    /// the selected one and outlives the drag, so the sliders still know what to size.
    /// </summary>
    public RectTransform? currentTransform, currentTransformForPointer;
    public Vector2 currentTransInitPos;
    /// <summary>
    /// Limits for dragPosition in contentTrans units, measured once in Start; both stay 0 if that
    /// conversion fails.
    /// </summary>
    public float halfWidth, height;
    /// <summary>
    /// lastTouchPosition holds the point where the drag began, not the latest one. The other two
    /// hold the joystick's previous and current points.
    /// </summary>
    public Vector2 lastTouchPosition, prevPosition, curPosition;

    /// <summary>The first finger this frame (the mouse counts as one).</summary>
    public static Func<Touch?> firstTouch = () =>
    {
        var t = Runtime.Current.FindSystem<InputSystem>()?.Touches;
        return t is { Count: > 0 } ? t[0] : null;
    };

    protected override void Start()
    {
        // Must come before loadLayout, which overwrites these positions and the joystick values
        // with the stored ones.
        foreach (var (stem, rect) in elements) initPoses[stem] = rect.AnchoredPosition;
        if (joystick is not null) (ultInitX, ultInitY, ultInitSize) = (joystick.CustomSpacingX, joystick.CustomSpacingY, joystick.JoystickSize);
        // The screen's far corner in local units gives half the width and half the height, taking
        // the origin as the screen's centre: a corner of (960, 540) gives halfWidth 960 and height
        // 1080.
        if (contentTrans is not null && contentTrans.ScreenPointToLocal(new Vector2(Screen.Width, Screen.Height), out var corner))
        {
            halfWidth = corner.X;
            height = corner.Y * 2f;
        }
        loadLayout();
    }

    protected override void OnEnable() => joystickCanvas?.SetActive(true);

    protected override void OnDisable()
    {
        // The canvas may already be destroyed when the designer is disabled, so it is checked
        // before use.
        if (joystickCanvas is not null && !joystickCanvas.IsDestroyed) joystickCanvas.SetActive(false);
        currentTransform = currentTransformForPointer = null;
        saveLayout();
    }

    public void loadLayout()
    {
        // Each current value doubles as the fallback, so a missing key changes nothing.
        // UpdatePositioning comes last, once all three values are set.
        if (joystick is not null)
        {
            joystick.CustomSpacingX = Prefs.GetFloat(JoystickCustomsLoader.spacingXKey, joystick.CustomSpacingX);
            joystick.CustomSpacingY = Prefs.GetFloat(JoystickCustomsLoader.spacingYKey, joystick.CustomSpacingY);
            joystick.JoystickSize = Prefs.GetFloat(JoystickCustomsLoader.sizeKey, joystick.JoystickSize);
            joystick.UpdatePositioning();
        }
        if (dynamicPosToggle is not null) dynamicPosToggle.IsOn = Prefs.GetInt(JoystickCustomsLoader.dynamicKey, 1) == 1;
        foreach (var (stem, rect) in elements) InGameLayoutControl.applyElement(rect, stem);
    }

    public void saveLayout()
    {
        if (joystick is not null)
        {
            Prefs.SetFloat(JoystickCustomsLoader.spacingXKey, joystick.CustomSpacingX);
            Prefs.SetFloat(JoystickCustomsLoader.spacingYKey, joystick.CustomSpacingY);
            Prefs.SetFloat(JoystickCustomsLoader.sizeKey, joystick.JoystickSize);
            Prefs.SetFloat(JoystickCustomsLoader.radiusKey, joystick.RadiusModifier);
        }
        // Reads as (IsOn ?? true) ? 1 : 0, so without a toggle the joystick is stored as dynamic,
        // matching the default of 1 used on loading.
        Prefs.SetInt(JoystickCustomsLoader.dynamicKey, dynamicPosToggle?.IsOn ?? true ? 1 : 0);
        foreach (var (stem, rect) in elements) InGameLayoutControl.saveElement(rect, stem);
        Prefs.Save();
    }

    public void onTransDown(RectTransform t)
    {
        // Set before the sliders below, because onScaleSliderChanged writes to whatever is
        // selected at that moment.
        currentTransform = currentTransformForPointer = t;
        currentTransInitPos = t.AnchoredPosition;
        // The marker needs the same parent as the element, as showSelection copies anchors and
        // position that only mean the same under one parent.
        if (selectedTransPointer is not null && t.Transform.Parent is not null) selectedTransPointer.Transform.SetParent(t.Transform.Parent, false);
        if (t == joystickElement)
        {
            if (joystickScaleSlider is not null && joystick is not null) joystickScaleSlider.Value = joystick.JoystickSize;
        }
        else if (scaleSlider is not null) scaleSlider.Value = t.LocalScale.X;
    }

    public void onScaleSliderChanged()
    {
        // The joystick is left out because its size is JoystickSize, not a scale of its rectangle.
        if (currentTransformForPointer is null || scaleSlider is null || currentTransformForPointer == joystickElement) return;
        currentTransformForPointer.LocalScale = new Vector2(scaleSlider.Value, scaleSlider.Value);
    }

    public void onJoystickScaleSliderChanged()
    {
        if (joystick is null || joystickScaleSlider is null) return;
        joystick.JoystickSize = joystickScaleSlider.Value;
        joystick.UpdatePositioning();
    }

    public void resetButtonClick()
    {
        // Returns to the values captured in Start, not to the stored ones. The stored layout
        // changes only when the designer is next disabled.
        if (joystick is not null)
        {
            (joystick.CustomSpacingX, joystick.CustomSpacingY, joystick.JoystickSize) = (ultInitX, ultInitY, ultInitSize);
            joystick.UpdatePositioning();
        }
        if (dynamicPosToggle is not null) dynamicPosToggle.IsOn = true;
        foreach (var (stem, rect) in elements)
        {
            if (initPoses.TryGetValue(stem, out var p)) rect.AnchoredPosition = p;
            rect.LocalScale = Vector2.One;
        }
        // Dropping the selection makes showSelection hide the marker and both sliders on the next
        // Update.
        currentTransform = currentTransformForPointer = null;
    }

    /// <summary>Hides the designer, which stores the layout.</summary>
    public void closeButtonClick() => GameObject.SetActive(false);

    /// <summary>
    /// A dragged button's new position: buttons that started on the left stay in the left half, the
    /// others in the right half, none below the bottom or into the title bar.
    /// </summary>
    public static Vector2 dragPosition(Vector2 initPos, Vector2 drag, Vector2 size, float halfWidth, float height, float titleHeight)
    {
        var x = initPos.X + drag.X;
        var y = initPos.Y + drag.Y;
        float minX, maxX, minY;
        // With halfWidth 960 and a 200 by 200 button, the left side allows x from -860 to -100 and
        // y from 100, the right side x from 0 to 860 and y from 0. Neither range crosses sides, so
        // a button keeps its side over repeated drags.
        if (initPos.X < 0f)
        {
            (minX, maxX, minY) = (size.X / 2f - halfWidth, -size.X / 2f, size.Y / 2f);
        }
        else
        {
            (minX, maxX, minY) = (0f, halfWidth - size.X / 2f, 0f);
        }
        var maxY = height - titleHeight - size.Y / 2f;
        // The upper limit is applied last and wins if the range is empty, where Math.Clamp would
        // throw.
        x = MathF.Min(MathF.Max(x, minX), maxX);
        y = MathF.Min(MathF.Max(y, minY), maxY);
        return new Vector2(x, y);
    }

    /// <summary>The joystick's spacing after a drag of (dx, dy), each kept within 0..40.</summary>
    public static Vector2 joystickSpacing(Vector2 spacing, float dx, float dy, float screenWidth, float screenHeight)
    {
        // On a 2280 by 1080 screen, 471.5 units of sideways drag cover the full 0..40. Vertically
        // the factor is 50 / 298.9, so about 239 units already reach 40.
        var kx = 40f / (screenWidth / 2280f * 471.5f);
        var ky = 50f / (screenHeight / 1080f * 298.9f);
        return new Vector2(Math.Clamp(spacing.X + kx * dx, 0f, 40f), Math.Clamp(spacing.Y + ky * dy, 0f, 40f));
    }

    protected override void Update()
    {
        showSelection();
        if (currentTransform is null) return;
        // No finger ends the drag only; currentTransformForPointer stays set.
        if (firstTouch() is not { } touch)
        {
            currentTransform = null;
            return;
        }
        if (contentTrans is null || !contentTrans.ScreenPointToLocal(touch.Position, out var p)) return;
        if (touch.Phase == TouchPhase.Began)
        {
            // Records the origin that later moves are measured from, so onTransDown must have set
            // currentTransform by this frame.
            lastTouchPosition = prevPosition = curPosition = p;
            return;
        }
        if (touch.Phase != TouchPhase.Moved) return;
        if (currentTransform == joystickElement && joystick is not null)
        {
            // The joystick adds up steps between frames, each clamped, so after overshooting a
            // limit it responds as soon as the finger turns back.
            prevPosition = curPosition;
            curPosition = p;
            var s = joystickSpacing(new Vector2(joystick.CustomSpacingX, joystick.CustomSpacingY), p.X - prevPosition.X, p.Y - prevPosition.Y, Screen.Width, Screen.Height);
            (joystick.CustomSpacingX, joystick.CustomSpacingY) = (s.X, s.Y);
            joystick.UpdatePositioning();
            return;
        }
        // Buttons use the whole offset since the press. One pushed past its limit therefore waits
        // until the finger returns to the point where it stopped.
        currentTransform.AnchoredPosition = dragPosition(currentTransInitPos, p - lastTouchPosition, currentTransform.SizeDelta, halfWidth, height, titleRect?.SizeDelta.Y ?? 0f);
    }

    private void showSelection()
    {
        var sel = currentTransformForPointer;
        // Switches the slider's parent, so whatever is grouped with the slider goes with it. At
        // most one of the two groups shows.
        scaleSlider?.Transform.Parent?.GameObject.SetActive(sel is not null && sel != joystickElement);
        joystickScaleSlider?.Transform.Parent?.GameObject.SetActive(sel is not null && sel == joystickElement);
        if (selectedTransPointer is null) return;
        selectedTransPointer.GameObject.SetActive(sel is not null);
        if (sel is null) return;
        // Copied every frame so that the marker follows both dragging and resizing.
        selectedTransPointer.AnchorMin = sel.AnchorMin;
        selectedTransPointer.AnchorMax = sel.AnchorMax;
        selectedTransPointer.Pivot = sel.Pivot;
        selectedTransPointer.AnchoredPosition = sel.AnchoredPosition;
        selectedTransPointer.SizeDelta = sel.SizeDelta;
        selectedTransPointer.LocalScale = sel.LocalScale;
        selectedTransPointer.Transform.LocalRotation = Quaternion.Identity;
    }
}
