/*
 * Steps the battle control panel by hand through frame(dt) and reads back the armor frame's
 * animator state and the glow's colour. The constructor builds the controls and the battle canvas,
 * hides the hangar panel, then points two static hooks at this test's prefs and robot. Each test
 * changes the robot or the camera pref and steps the panel, since the panel takes up such changes
 * in frame. Dispose puts the static hooks back before the fixture is torn down.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The first-person armor frame and power-up glow, on the battle canvas as the arena builds it.</summary>
public sealed class FirstPersonEffectsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the hooks as they were
    /// before the test replaced them.
    /// </summary>
    private readonly Func<GamePrefs?> _prefs = GunControlPanel.prefs;
    private readonly Func<PlayerControl?> _own = GunControlPanel.ownRobot;
    private readonly RobotFixture f = new();
    private readonly GamePrefs prefs = new() { isFpsCamera = true };
    private readonly TestRobot pc;
    private readonly GunControlPanel panel;

    public FirstPersonEffectsTests()
    {
        pc = f.Robot(owner: f.Player(1));
        panel = BattleUiBuilder.buildControls();
        BattleCanvasBuilder.build(panel).hangarPanel!.SetActive(false);
        // Play: the robot choice is closed and the controls are back.
        panel.GameObject.SetActive(true);
        GunControlPanel.prefs = () => prefs;
        GunControlPanel.ownRobot = () => pc;
        panel.pControl = pc;
    }

    public void Dispose()
    {
        GunControlPanel.prefs = _prefs;
        GunControlPanel.ownRobot = _own;
        f.Dispose();
    }

    private (string State, float Time) armorState()
    {
        // Layer 0 is read for both parts, so the name and the time belong to the same state.
        var info = panel.armorFpsEffectAnim!.GetCurrentAnimatorStateInfo(0);
        return (info.Name, info.NormalizedTime);
    }

    [Fact]
    public void TheArmorFrameStartsAtItsEndStateThenFollowsTheArmorAndRestsWhenTheViewLeavesFirstPerson()
    {
        pc.isArmorEnabled = true;
        panel.frame(0.02f);
        Assert.True(panel.armorFpsEffecObj!.ActiveSelf);
        // Time 1 is the end of the state: armor that is already on at the first frame shows as
        // closed, without playing the closing.
        Assert.Equal((GunControlPanel.ArmorEnableState, 1f), armorState());

        pc.isArmorEnabled = false;
        panel.frame(0.02f);
        Assert.Equal((GunControlPanel.ArmorDisableState, 0f), armorState());
        panel.frame(0.02f);
        Assert.Equal(GunControlPanel.ArmorDisableState, armorState().State); // no replay while unchanged

        prefs.isFpsCamera = false;
        panel.frame(0.02f);
        Assert.False(panel.armorFpsEffecObj.ActiveSelf);
        Assert.Equal(GunControlPanel.ArmorIdleState, armorState().State);
        Assert.False(panel.fpsShieldEffectObj!.ActiveSelf);
    }

    [Fact]
    public void AShieldHitFlaresTheGlowWhichFadesBackToTheShieldTint()
    {
        pc.hasShield_PU = true;
        panel.frame(0.02f);
        Assert.True(panel.fpsShieldEffectObj!.ActiveSelf);
        var gun = new GameObject("gun").AddComponent<EnergyGunControl>();
        gun.damage = 300;
        gun.sendShieldHitEvent(pc, 300);
        Assert.Equal(GunControlPanel.shieldActiveColor, panel.fpsShieldEffectImg!.Color);
        // Twenty steps of 0.05 s give the fade one second. Alpha is then compared to two decimals,
        // which allows for a small remainder.
        for (var i = 0; i < 20; i++) panel.frame(0.05f);
        Assert.Equal(GunControlPanel.shieldPassiveColor.A, panel.fpsShieldEffectImg.Color.A, 2);

        pc.hasShield_PU = false;
        panel.frame(0.02f);
        Assert.False(panel.fpsShieldEffectObj.ActiveSelf);
        // Hidden, the panel no longer listens: a hit leaves the glow as it was.
        panel.GameObject.SetActive(false);
        gun.sendShieldHitEvent(pc, 300);
        Assert.Equal(GunControlPanel.shieldPassiveColor.A, panel.fpsShieldEffectImg.Color.A, 2);
    }

    [Fact]
    public void DamageUnderTheArmorPowerUpFlaresRedAndOutsideFirstPersonNothingShows()
    {
        pc.hasArmor_PU = true;
        // This frame comes before the damage, so the 500 is a change between two frames.
        panel.frame(0.02f);
        pc.usedHealth += 500f;
        // A step of 0 lets no time pass, so the flare is compared at its full colour before any
        // fading.
        panel.frame(0f);
        Assert.Equal(GunControlPanel.armorActiveColor, panel.fpsShieldEffectImg!.Color);
        for (var i = 0; i < 20; i++) panel.frame(0.05f);
        Assert.Equal(GunControlPanel.armorPassiveColor.A, panel.fpsShieldEffectImg.Color.A, 2);

        prefs.isFpsCamera = false;
        panel.frame(0.02f);
        Assert.False(panel.fpsShieldEffectObj!.ActiveSelf);
        Assert.False(panel.armorFpsEffecObj!.ActiveSelf);
    }
}
