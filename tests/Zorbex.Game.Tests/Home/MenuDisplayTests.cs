/*
 * Tests parts of the home menu one by one on a headless host: robot body materials and paint
 * textures, the rotor's motion, button enabling, the shared sound gate and the menu music. There
 * is no scene; a test creates the objects it needs and then either steps the host or calls the
 * component's own step. Several of these parts keep static state, such as the material set, the
 * rotor's clock and the sound instance, so the statics are reset before and after every test. Time
 * advances in frames of 0.05 s, on which the sound timings are built.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The pieces of a menu model and the menu's sounds: materials, rotor, button looks, the sound gate, the music.</summary>
public sealed class MenuDisplayTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    /// <summary>
    /// The reset comes first so that the new GLUtils starts from clean statics; the material test
    /// then reaches its game preferences through GLUtils.instance.
    /// </summary>
    public MenuDisplayTests()
    {
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
    }

    /// <summary>
    /// The host goes first, so that anything its teardown does to static state is still wiped by
    /// the reset.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Columns are shading level, humanoid, own material and expected name. At levels 0 to 2 the
    /// robot's own material wins over the humanoid choice: level 0 takes the plain one, 1 and 2 the
    /// HD one. Without one, a humanoid gets the Emit variant. Levels 3 and 5 keep the model's
    /// material, even when the robot has its own.
    /// </summary>
    public static TheoryData<int, bool, bool, string> MaterialCases => new()
    {
        { 0, false, true, "ownMat" },
        { 1, false, true, "ownHdMat" },
        { 2, true, true, "ownHdMat" },
        { 0, true, false, "robotSimpleLitEmitMat" },
        { 0, false, false, "robotSimpleLitMat" },
        { 1, true, false, "robotLitEmitMat1" },
        { 1, false, false, "robotLitMat1" },
        { 2, true, false, "robotLitEmitMat2" },
        { 2, false, false, "robotLitMat2" },
        { 3, true, false, "robotLeg" },
        { 5, false, true, "robotLeg" },
    };

    [Theory]
    [MemberData(nameof(MaterialCases))]
    public void TheBodyMaterialFollowsTheShadingLevelTheRobotsOwnMaterialAndWhetherItIsHumanoid(int level, bool humanoid, bool own, string expected)
    {
        // The set is static on PlayerControl, so it must be in place before loadTextures looks a
        // material up.
        var materials = PlayerControl.robotMaterials = new RobotMaterials();
        materials.custom["ownMat"] = new Material { Name = "ownMat" };
        materials.custom["ownHdMat"] = new Material { Name = "ownHdMat" };
        GLUtils.instance!.gamePrefs.robotShadingQualityLevel = level;
        var model = new GameObject("model");
        var leg = Primitives.Create(PrimitiveType.Cube, "robotLegL", new Material { Name = "robotLeg" }, collider: false);
        leg.Transform.SetParent(model.Transform, false);
        Primitives.Create(PrimitiveType.Cube, "visor", new Material { Name = "visor" }, collider: false).Transform.SetParent(model.Transform, false);
        var gui = model.AddComponent<RobotGuiControl>();
        var row = new RobotTable { ResName = "none", isHumanoid = humanoid, customRobotMat = own ? "ownMat" : "", customRobotHdMat = own ? "ownHdMat" : "" };
        gui.loadTextures(0, row);
        // Only the leg is collected; the visor is in the model to show that other renderers are
        // left out.
        Assert.Single(gui.robotRenderers);
        Assert.Equal(expected, leg.GetComponent<Renderer>()!.SharedMaterial.Name);
    }

    /// <summary>A catalogue holding only the addresses it was given, each a texture named by its address.</summary>
    private sealed class FakeTextures(params string[] addresses) : IPaintTextureSource
    {
        public bool hasLocation(string address) => addresses.Contains(address);

        /// <summary>
        /// Completes at once, with null for an address outside the catalogue, so a test needs no
        /// real loading time.
        /// </summary>
        public Task<Texture2D?> loadTexture(string address) =>
            Task.FromResult(addresses.Contains(address) ? new Texture2D(1, 1) { Name = address } : null);
    }

    [Fact]
    public void APaintJobWithoutItsOwnNormalMapTakesJobZerosAndKeepsTheModelsTint()
    {
        const string folder = "Assets/Models/Robots/Prefabs/robotTextures/bot";
        // Job 3 has just its base texture here. The normal and emission maps exist only under pj0,
        // so those two must be taken from there while the base stays with job 3.
        PlayerControl.paintTextures = new FakeTextures(folder + "/pj3/upA2.psd", folder + "/pj0/upN.png", folder + "/pj0/upE.png");
        var model = new GameObject("model");
        var torso = Primitives.Create(PrimitiveType.Cube, "robotTorso", new Material { Name = "robotUp" }, collider: false);
        torso.Transform.SetParent(model.Transform, false);
        var renderer = torso.GetComponent<Renderer>()!;
        // The tint is in the property block before the textures arrive; writing a fresh block
        // instead of adding to the existing one would lose it.
        var tint = new MaterialPropertyBlock();
        tint.SetColor("_Color", Color.Red);
        renderer.SetPropertyBlock(tint);
        model.AddComponent<RobotGuiControl>().loadTextures(3, new RobotTable { ResName = "bot" });
        // Gives the load a frame to finish and reach the renderer before the block is read back.
        _host.Step();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        string? name(string property) => block.TryGetTexture(property, out var t) ? t?.Name : null;
        Assert.Equal(folder + "/pj3/upA2.psd", name("_BaseMap"));
        Assert.Equal(folder + "/pj0/upN.png", name("_BumpMap"));
        Assert.Equal(folder + "/pj0/upE.png", name("_EmissionMap"));
        Assert.True(block.TryGetColor("_Color", out var kept) && kept == Color.Red);
    }

    [Fact]
    public void TheRotorPausesThenSpinsAtItsSpeedAndStopsForEachNewDirectionWhileSwitchedOffItEasesToRest()
    {
        // A fixed seed makes the drawn speeds, directions and delays repeatable from run to run.
        RamdomRotorRotateControl.random = new GameRandom(5);
        var rotor = new GameObject("rotor").AddComponent<RamdomRotorRotateControl>();
        var rest = rotor.Transform.LocalRotation;
        rotor.currentSpeed = 0f;
        // The first pause of 0.5 s on the shared clock: slowing from standstill, no turn.
        for (var i = 0; i < 10; i++) rotor.step(0.05f);
        // Ten steps of 0.05 s fill the pause. The clock is static, so rotors share it and a test
        // that needs a known phase has to set it.
        Assert.Equal(0.5f, RamdomRotorRotateControl.startDelay, 3);
        Assert.True(Mathx.Angle(rest, rotor.Transform.LocalRotation) < 1e-3f);

        // Then it spins at its drawn speed in its drawn direction.
        var before = rotor.Transform.LocalRotation;
        rotor.step(0.05f);
        Assert.Equal(rotor.speed, rotor.currentSpeed);
        Assert.InRange(rotor.speed, 5f, 50f);
        // One step turns the rotor by speed times step length; at 20 degrees a second that is 1
        // degree.
        Assert.Equal(rotor.speed * 0.05f, Mathx.Angle(before, rotor.Transform.LocalRotation), 2);

        // One second after the spin began (the first direction period) a new pause starts, without a turn in that frame.
        for (var i = 0; i < 18; i++) rotor.step(0.05f);
        // The first spinning step and these 18 add up to 0.95 s, so the next step reaches the 1 s
        // period.
        before = rotor.Transform.LocalRotation;
        rotor.step(0.05f);
        // The new pause restarts the shared clock and draws fresh lengths for the pause and the
        // direction period.
        Assert.Equal(0f, RamdomRotorRotateControl.startDelay);
        Assert.Equal(1f, rotor.returnToInitPosDelay);
        Assert.InRange(rotor.startDelayMax, 0.75f, 3f);
        Assert.InRange(rotor.dirChangeMaxDelay, 0.5f, 2f);
        Assert.Equal(before, rotor.Transform.LocalRotation);

        RamdomRotorRotateControl.IsActive = false;
        // Two seconds switched off are enough to bring the rotor back to within half a degree of
        // its starting rotation.
        for (var i = 0; i < 40; i++) rotor.step(0.05f);
        Assert.True(Mathx.Angle(rest, rotor.Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void ASpeedChangeTakesTheDirectionPeriodAsItsSpeed()
    {
        RamdomRotorRotateControl.random = new GameRandom(9);
        var rotor = new GameObject("rotor").AddComponent<RamdomRotorRotateControl>();
        // Puts the clock past the first 0.5 s pause, so the single step spins instead of waiting.
        RamdomRotorRotateControl.startDelay = 1f;
        rotor.dirChangeMaxDelay = 1.6f;
        rotor.speedChangeMaxDelay = 0.1f;
        // The step of 0.15 s exceeds the 0.1 s speed period, which forces a new speed within one
        // call. It is derived from the direction period: 1.6 gives 40, a factor of 25.
        rotor.step(0.15f);
        Assert.Equal(40f, rotor.speed, 3);
        Assert.Equal(40f, rotor.currentSpeed, 3);
    }

    [Fact]
    public void ADisabledButtonWithoutImageIsNotInteractableHasAFadedTextAndAStoppedAnimator()
    {
        var canvas = UiNode.Canvas("c");
        canvas.Button("Op", "UPGRADE", null, b => b.GameObject.AddComponent<Animator>());
        var go = canvas.GameObject.GetComponentsInChildren<Button>(true).Single().GameObject;
        var handler = go.AddComponent<OpButtonHandler>();
        // Only the text is assigned by hand; the handler finds its button and animator on its own
        // object.
        handler.text = go.GetComponentInChildren<Text>(true);
        var background = go.GetComponent<Image>()!.Color;
        handler.setEnabled(false);
        Assert.False(handler.button!.Interactable);
        Assert.False(handler.anim!.Enabled);
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), handler.text!.Color);
        // Disabling fades the text to an alpha of 0.2 but must leave the background colour alone.
        Assert.Equal(background, go.GetComponent<Image>()!.Color);
        handler.setEnabled(true);
        Assert.Equal(1f, handler.text.Color.A);
        Assert.True(handler.button.Interactable);
    }

    [Fact]
    public void TheButtonDisablerGreysItsButtonsWhileItsObjectIsShown()
    {
        var canvas = UiNode.Canvas("c");
        canvas.Button("Op", "GUNS");
        var handler = canvas.GameObject.GetComponentsInChildren<Button>(true).Single().GameObject.AddComponent<OpButtonHandler>();
        var cover = new GameObject("cover");
        cover.SetActive(false);
        // The list is filled while the cover is inactive, so it is already in place when
        // activation disables the buttons. Hiding the cover enables them again.
        cover.AddComponent<ButtonDisabler>().buttons = [handler];
        cover.SetActive(true);
        Assert.False(handler.button!.Interactable);
        cover.SetActive(false);
        Assert.True(handler.button.Interactable);
    }

    // ---- Sounds -----------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 0.2f, 0.25f, 0.3f }, new[] { true, false, false })]
    [InlineData(new[] { 0.2f, 0.35f }, new[] { true, true })]
    [InlineData(new[] { 0.2f, 0.3f, 0.35f }, new[] { true, false, true })]
    [InlineData(new[] { 0.05f }, new[] { false })]
    public void AtMostOneMenuSoundStartsInEachTenthOfASecond(float[] times, bool[] played)
    {
        // The gap must be longer than 0.1 s: after a sound at 0.2, one at 0.3 is still dropped. A
        // dropped request does not move the clock, so 0.35 passes, being 0.15 after the last
        // accepted one. The clock starts at zero, which is why 0.05 is refused too.
        var sounds = new GameObject("sounds").AddComponent<MenuSoundsControl>();
        var results = new List<bool>();
        var t = 0f;
        foreach (var at in times)
        {
            while (Time.GameTime < at - 1e-4f) _host.Step();
            // Summed float frames can end slightly under the requested time, and the loop's small
            // tolerance avoids running one frame too many.
            t = Time.GameTime;
            // canPlay is more than a query: a yes also records the time, so calling it twice for
            // one sound would drop that sound.
            results.Add(sounds.canPlay());
        }
        Assert.Equal(played, results);
        Assert.True(t > 0f);
    }

    [Fact]
    public void AllFourSoundsShareTheGateSoATabClickRightAfterAButtonClickIsDropped()
    {
        var go = new GameObject("sounds");
        var source = go.AddComponent<AudioSource>();
        var sounds = go.AddComponent<MenuSoundsControl>();
        sounds.aSource = source;
        sounds.buttonClickClip = AudioClip.Noise("b", 0.05f);
        sounds.tabClickClip = AudioClip.Noise("t", 0.05f);
        Assert.Same(sounds, MenuSoundsControl.instance);
        // Moves past the first tenth of a second, in which the gate would refuse even the first
        // sound.
        _host.RunSeconds(0.2f);
        sounds.PlayButtonClickSound();
        var first = sounds.lastPlayTime;
        Assert.True(first > 0);
        _host.Step();
        sounds.PlayTabClickSound();
        sounds.PlayToggleClickSound();
        // An unchanged time shows that neither later click got through, as an accepted one would
        // have recorded its own.
        Assert.Equal(first, sounds.lastPlayTime);
        // Deactivating the object clears the static instance, so callers do not keep a hidden
        // sound control.
        go.SetActive(false);
        Assert.Null(MenuSoundsControl.instance);
    }

    [Fact]
    public void TheMenuMusicPausesForARewardedVideoAndGoesOnAfterButOnlyWhileEnabled()
    {
        var go = new GameObject("music");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Noise("music", 5f);
        source.Loop = true;
        go.AddComponent<MenuMusicControl>();
        source.Play();
        // The video events are static delegates, invoked here in place of an ad; the music control
        // reacts to them and pauses its source without stopping it.
        RewardedAdHelper.OnRewardedVideoStart?.Invoke();
        Assert.True(source.Paused);
        RewardedAdHelper.OnRewardedVideoClosed?.Invoke();
        Assert.False(source.Paused);
        Assert.True(source.IsPlaying);

        // A disabled control must ignore the start event, so the source goes on playing unpaused.
        go.GetComponent<MenuMusicControl>()!.Enabled = false;
        RewardedAdHelper.OnRewardedVideoStart?.Invoke();
        Assert.False(source.Paused);
    }
}
