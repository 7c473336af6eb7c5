/*
 * Checks how the game adapts to the device: shading levels, frame rate, optional effects, and
 * fitting the camera and canvas to the screen. The components run on a headless host with a fixed
 * step, so a test changes a static setting or the screen size, steps the host and reads the
 * result. Those statics outlive a test, which is why GameStatics is reset at both ends and the
 * screen size is put back afterwards.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core;

public class DeviceQualityTests : IDisposable
{
    /// <summary>
    /// Each step lasts 0.02 seconds, so 0.9 seconds are about 45 steps.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    public DeviceQualityTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        // Screen is static and some tests resize it; later tests count on finding 1280 x 720
        // again.
        Screen.Width = 1280;
        Screen.Height = 720;
        _host.Dispose();
    }

    /// <summary>
    /// Neighbouring rows change little at a time. Dropping memory from 3000 to 1000 clears
    /// isHighMem and lowers both levels by one; going from 8 cores to 4 clears isHD and raises only
    /// the environment level, from 1 to 2. A memory of 1600 counts as high with Vulkan but not with
    /// OpenGL ES.
    /// </summary>
    [Theory]
    [InlineData(24, 8, "OpenGL ES 3.2", 3000, true, true, false, 2, 1)]
    [InlineData(24, 8, "OpenGL ES 3.2", 1000, true, false, false, 1, 0)]
    [InlineData(24, 4, "OpenGL ES 3.2", 3000, false, true, false, 2, 2)]
    [InlineData(23, 8, "OpenGL ES 3.2", 1000, false, false, true, 0, 0)]
    [InlineData(30, 8, "Vulkan 1.1", 1600, true, true, false, 2, 1)]
    [InlineData(30, 8, "OpenGL ES 3.2", 1600, true, false, false, 1, 0)]
    public void TheDeviceClassDecidesTheShadingLevels(int sdk, int cores, string api, int memory, bool hd, bool highMem, bool lowEnd, int robot, int env)
    {
        FxQualityControl.detectIsHD(sdk, cores, api, memory);
        Assert.Equal((hd, highMem, lowEnd), (FxQualityControl.isHD, FxQualityControl.isHighMem, FxQualityControl.isLowEndDevice));
        Assert.Equal((robot, env), (FxQualityControl.robotShadingQualityLevel, FxQualityControl.environmentQualityLevel));
    }

    [Fact]
    public void ABoostRaisesTheFrameRateForAboutASecondThenReturnsToThePlayersChoice()
    {
        var control = new GameObject("fps").AddComponent<VariableFramerateControl>();
        control.gamePrefs = new GamePrefs();
        _host.Step();
        Assert.Equal(30, Application.TargetFrameRate);
        // A delay of 2 lasts about one second: the rate is still 60 after a step and 0.9 seconds,
        // and back to 30 after another 0.2.
        VariableFramerateControl.highFrameRateDelay = 2f;
        _host.Step();
        Assert.Equal(60, Application.TargetFrameRate);
        _host.RunSeconds(0.9f);
        Assert.Equal(60, Application.TargetFrameRate);
        _host.RunSeconds(0.2f);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void APlayerWhoChose60KeepsItAfterABoost()
    {
        var control = new GameObject("fps").AddComponent<VariableFramerateControl>();
        control.gamePrefs = new GamePrefs { frameRate60Enabled = true };
        Application.TargetFrameRate = 60;
        VariableFramerateControl.forceHighFrameRate();
        // Two seconds is well past the end of the boost, so the 60 that remains comes from the
        // player's preference.
        _host.RunSeconds(2f);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void OptionalEffectsGoAtTheLowestEnvironmentLevelOfThePlayersSettings(int level, bool kept)
    {
        var utils = new GameObject("GLUtils").AddComponent<GLUtils>();
        // Must be set before the disabler is added: no step runs before the assertion, so the
        // decision falls while the component is being added.
        utils.gamePrefs.environmentQualityLevel = level;
        var fx = new GameObject("fx");
        fx.AddComponent<FxQuailtyEffectDisabler>();
        Assert.Equal(kept, fx.ActiveSelf);
    }

    /// <summary>
    /// No GLUtils object is created here, so the disabler finds no settings to read and must leave
    /// the object active.
    /// </summary>
    [Fact]
    public void OptionalEffectsStayWithoutSettings()
    {
        var fx = new GameObject("fx");
        fx.AddComponent<FxQuailtyEffectDisabler>();
        Assert.True(fx.ActiveSelf);
    }

    /// <summary>
    /// The safe area starts at 100 / 2000 = 0.05 and is 1800 / 2000 = 0.9 wide. So x = 0.5 maps to
    /// 0.05 + 0.5 * 0.9 = 0.5, and a width of 0.5 to 0.45; the vertical values stay as they are.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.05f, 0f, 0.9f, 1f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.45f, 1f)]
    public void TheCameraViewportMapsIntoTheSafeArea(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        // A 2000 x 1000 screen with a 100-pixel notch on the left and right.
        var safe = new Rect(100f, 0f, 1800f, 1000f);
        var fitted = CameraSafeAreaController.fit(new Rect(x, y, w, h), safe, 2000f, 1000f);
        Assert.Equal(ex, fitted.X, 4);
        Assert.Equal(ey, fitted.Y, 4);
        Assert.Equal(ew, fitted.Width, 4);
        Assert.Equal(eh, fitted.Height, 4);
    }

    [Fact]
    public void TheCameraRefitsWhenTheScreenChanges()
    {
        var cam = new GameObject("cam").AddComponent<CameraSafeAreaController>();
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), cam.viewport);
        Screen.Width = 1920;
        // The new width is noticed during a step, not when Screen is assigned.
        _host.Step();
        Assert.Equal(1920, cam.currentScreenWidth);
        cam.isSafeArea = false;
        _host.Step();
        // With the safe area switched off, the next step puts the original rectangle back.
        Assert.Equal(cam.originalRect, cam.viewport);
    }

    /// <summary>
    /// 1920 x 1440 is a ratio of 1.33 and switches to 0, matching by width; 2340 x 1080 is 2.17 and
    /// keeps the 0.5 given to the scaler.
    /// </summary>
    [Theory]
    [InlineData(1920, 1440, 0f)]
    [InlineData(2340, 1080, 0.5f)]
    public void NarrowScreensMatchTheCanvasByWidth(int width, int height, float match)
    {
        Screen.Width = width;
        Screen.Height = height;
        var go = new GameObject("canvas");
        // Set before the helper is added, so that the helper finds 0.5 as the scaler's own value.
        go.AddComponent<Zorbex.Engine.UI.CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var helper = go.AddComponent<CanvasScaleHelper>();
        _host.Step();
        Assert.Equal(match, CanvasScaleHelper.matchWidthOrHeightVal);
        Assert.Equal(match, helper.matchWidthOrHeight);
    }

    [Fact]
    public void PanelAnchorsCoverTheSafeArea()
    {
        var safe = new Rect(100f, 50f, 1800f, 900f);
        var (min, max) = CanvasScaleHelper.safeAreaAnchors(safe, 2000f, 1000f, 2000f, 1000f, 1f, 1f, 1f, true, false);
        // The lower corner is 100 / 2000 and 50 / 1000, both 0.05; the upper one is 1900 / 2000
        // and 950 / 1000, both 0.95.
        Assert.Equal(new Vector2(0.05f, 0.05f), min);
        Assert.Equal(new Vector2(0.95f, 0.95f), max);
        (min, _) = CanvasScaleHelper.safeAreaAnchors(safe, 2000f, 1000f, 2000f, 1000f, 1f, 1f, 1f, false, false);
        // With the first of the two flags off, the panel reaches down to the screen's bottom edge
        // instead of stopping at 0.05.
        Assert.Equal(0f, min.Y);
    }
}
