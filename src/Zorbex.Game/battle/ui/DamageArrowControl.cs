using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// One arrow that flashes towards where the player's robot was hit from. It fades while it lives and
/// hides itself after <see cref="lifeTime"/>, going back to the control panel's queue for reuse.
/// </summary>
public sealed class DamageArrowControl : Behaviour
{
    public const float lifeTime = 0.46f;

    /// <summary>The arrow's image rectangle, turned by the control panel.</summary>
    public RectTransform? imageTrans;

    /// <summary>The angle the arrow was started with, in degrees.</summary>
    public float angle;

    public float age;

    public void init(float angle)
    {
        this.angle = angle;
        age = 0f;
        setAlpha(1f);
        CancelInvoke(nameof(disableArrow));
        Invoke(nameof(disableArrow), lifeTime);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        setAlpha(1f - age / lifeTime);
    }

    public void disableArrow()
    {
        CancelInvoke(nameof(disableArrow));
        // Only a shown arrow goes back: queued twice it would be handed out twice.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        GunControlPanel.disabledDamageArrows.Enqueue(GameObject);
    }

    private void setAlpha(float a)
    {
        if (imageTrans?.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(Mathx.Clamp01(a));
    }
}
