using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>
/// The tutorial's pointer: lifts a control of the screen into the overlay layer, so it stays pressable
/// above the dimmed screen, and frames it; puts it back when the pointer hides.
/// </summary>
public sealed class TutorialControl : Behaviour
{
    public RectTransform? menuItem;

    /// <summary>The overlay layer the control is lifted into.</summary>
    public RectTransform? parent;

    public bool needDelayForParenting;

    public RectTransform? oldParent;

    /// <summary>The frame laid over the lifted control.</summary>
    public RectTransform? tip;

    public float delay = 0.5f;

    public Animator? animator;

    private bool _lifted;

    protected override void OnEnable()
    {
        _lifted = false;
        Invoke(nameof(showTutorial), needDelayForParenting ? delay : 0.1f);
    }

    public void showTutorial()
    {
        if (!IsActiveAndEnabled) return;
        animator?.Play("tutorialAnim", 0, 0f);
        if (menuItem is null || menuItem.IsDestroyed || parent is null) return;
        oldParent = menuItem.ParentRect;
        menuItem.SetParent(parent, true);
        _lifted = true;
        if (tip is null) return;
        tip.AnchoredPosition = menuItem.AnchoredPosition;
        tip.AnchorMax = menuItem.AnchorMax;
        tip.AnchorMin = menuItem.AnchorMin;
        tip.OffsetMin = menuItem.OffsetMin;
        tip.OffsetMax = menuItem.OffsetMax;
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(showTutorial));
        if (!_lifted) return;
        _lifted = false;
        if (menuItem is null || menuItem.IsDestroyed) return;
        if (oldParent is not null && !oldParent.IsDestroyed) menuItem.SetParent(oldParent, true);
        else Destroy(menuItem.GameObject);
    }
}
