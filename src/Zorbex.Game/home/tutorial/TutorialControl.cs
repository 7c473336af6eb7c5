using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Tutorial;

/// <summary>
/// The tutorial's pointer: frames a control of the screen and, given a layer, lifts the control into it so
/// it stays pressable above a dimmed screen; puts it back when the pointer hides.
/// </summary>
public sealed class TutorialControl : Behaviour
{
    public RectTransform? menuItem;

    /// <summary>The overlay layer the control is lifted into; none leaves it in place (an overlay that does not cover it).</summary>
    public RectTransform? parent;

    public bool needDelayForParenting;

    public RectTransform? oldParent;

    /// <summary>The frame laid over the control (a <see cref="TutorialRing"/> that follows it).</summary>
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
        if (menuItem is null || menuItem.IsDestroyed) return;
        // The frame follows the control where it is drawn (the list it sits in may still be scrolling), not
        // where it stood when the pointer showed.
        if (tip?.GameObject.GetComponent<TutorialRing>() is { } ring)
        {
            ring.target = menuItem;
            ring.follow();
        }
        // Lifted above a layer that covers the screen; a pointer without a layer leaves the control in place.
        if (parent is null) return;
        oldParent = menuItem.ParentRect;
        menuItem.SetParent(parent, true);
        _lifted = true;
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
