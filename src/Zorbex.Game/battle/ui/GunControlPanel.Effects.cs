using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot.Guns;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The first-person overlays: the armor frame follows the robot's armor, and the power-up glow flares
/// on hits while a shield or armor power-up runs, fading back to its resting tint.
/// </summary>
public sealed partial class GunControlPanel
{
    public const string ArmorEnableState = "ArmorEnable", ArmorDisableState = "ArmorDisable", ArmorIdleState = "ArmorIdle";

    public GameObject? armorFpsEffecObj;
    public Animator? armorFpsEffectAnim;
    public GameObject? fpsShieldEffectObj;
    public Image? fpsShieldEffectImg;
    public static readonly Color shieldActiveColor = new(1f, 1f, 1f, 0.5f);
    public static readonly Color shieldPassiveColor = new(1f, 0f, 0f, 0.25f);
    public static readonly Color armorActiveColor = new(1f, 0f, 0f, 0.8f);
    public static readonly Color armorPassiveColor = new(1f, 0.7f, 0f, 0.1f);
    public bool currentIsArmorEnabled;

    protected override void OnEnable() => BaseGunControl.onHittedToShield += onShieldHit;

    protected override void OnDisable() => BaseGunControl.onHittedToShield -= onShieldHit;

    /// <summary>A hit on the shielded own robot: the glow flares, and the frame fades it back.</summary>
    public void onShieldHit(int damage)
    {
        if (fpsShieldEffectImg is not null) fpsShieldEffectImg.Color = shieldActiveColor;
    }

    private bool firstPersonOn => prefs()?.isFpsCamera == true;

    /// <summary>The overlays for this frame; <paramref name="damaged"/>: the own robot lost health since the last frame.</summary>
    public void applyFpsEffects(bool damaged, float dt)
    {
        var pc = pControl;
        if (pc is null)
        {
            hideArmorOverlay();
            return;
        }
        var fps = firstPersonOn;
        if (fps && armorFpsEffecObj is not null)
        {
            var justShown = !armorFpsEffecObj.ActiveSelf;
            if (justShown) armorFpsEffecObj.SetActive(true);
            if (justShown || currentIsArmorEnabled != pc.isArmorEnabled)
            {
                currentIsArmorEnabled = pc.isArmorEnabled;
                // Just shown: straight to the end of the change, no fade in from nothing.
                armorFpsEffectAnim?.Play(currentIsArmorEnabled ? ArmorEnableState : ArmorDisableState, 0, justShown ? 1f : 0f);
            }
        }
        else if (!fps)
        {
            hideArmorOverlay();
        }

        if (fps && (pc.hasShield_PU || pc.hasArmor_PU))
        {
            armorFpsEffecObj?.SetActive(true);
            fpsShieldEffectObj?.SetActive(true);
            if (fpsShieldEffectImg is not null)
            {
                if (damaged && pc.hasArmor_PU) fpsShieldEffectImg.Color = armorActiveColor;
                var rest = pc.hasShield_PU ? shieldPassiveColor : armorPassiveColor;
                fpsShieldEffectImg.Color = Color.Lerp(fpsShieldEffectImg.Color, rest, MathF.Min(1f, 6f * dt));
            }
        }
        else if (fpsShieldEffectObj is { ActiveSelf: true })
        {
            fpsShieldEffectObj.SetActive(false);
        }
    }

    private void hideArmorOverlay()
    {
        if (armorFpsEffecObj is not { ActiveSelf: true }) return;
        armorFpsEffectAnim?.Play(ArmorIdleState, 0);
        armorFpsEffecObj.SetActive(false);
    }
}
