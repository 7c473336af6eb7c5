using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>The first-person armor frame's look: its animator's "armorAlpha" curve fades it in and out.</summary>
public sealed class FpsArmorOverlay : Behaviour
{
    public const string AlphaParameter = "armorAlpha";

    public Animator? anim;
    public CanvasGroup? group;

    /// <summary>The three states the panel plays: the frame fades in, fades out, or rests unseen.</summary>
    public static AnimatorController controller(float fade = 0.35f)
    {
        var c = new AnimatorController("FpsArmor");
        c.AddParameter(AlphaParameter, AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        layer.AddState(GunControlPanel.ArmorIdleState, new AnimationClip("armorIdle", fade).SetParameterCurve(AlphaParameter, AnimationCurve.Constant(0f)));
        layer.AddState(GunControlPanel.ArmorEnableState, new AnimationClip("armorEnable", fade).SetParameterCurve(AlphaParameter, AnimationCurve.Linear(0f, 0f, fade, 1f)));
        layer.AddState(GunControlPanel.ArmorDisableState, new AnimationClip("armorDisable", fade).SetParameterCurve(AlphaParameter, AnimationCurve.Linear(0f, 1f, fade, 0f)));
        layer.DefaultState = GunControlPanel.ArmorIdleState;
        return c;
    }

    protected override void LateUpdate()
    {
        if (anim is not null && group is not null) group.Alpha = anim.GetFloat(AlphaParameter);
    }
}
