/*
 * Exercises how the game settings are loaded, saved and carried into the engine: first-start
 * defaults, frame rate, render scale, bloom and the copy on disk. A test first sets up static
 * state (device detection or stored Prefs keys), then calls load or save on a GamePrefs and reads
 * the result from the object, the engine statics or the store. Prefs, RenderPipelineSettings and
 * Application are shared between tests, so each test runs between two calls of GameStatics.Reset.
 * Where the disk copy matters, Prefs.UseFile(null) comes before the read.
 */
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

public class GamePrefsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// GameStatics.Reset is called. xUnit builds a new instance for each test case, which gives
    /// each one its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public GamePrefsTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    [Fact]
    public void FirstStartOnALowEndDeviceTakesTheLowDefaults()
    {
        // Detection must run before load, which picks its first-start defaults from the flags left
        // here. The desktop test below differs in this call alone and ends with the other set of
        // defaults.
        FxQualityControl.detectIsHD(23, 4, "OpenGL ES 3.0", 1000);
        var prefs = new GamePrefs();
        prefs.load();
        Assert.Equal((false, false, false), (prefs.isShadows, prefs.isFog, prefs.highResTextures));
        Assert.Equal((0, 0, 0, 0), (prefs.screenResIndex, prefs.qualityIndex, prefs.robotShadingQualityLevel, prefs.environmentQualityLevel));
        Assert.Equal(0.4f, RenderPipelineSettings.renderScale);
    }

    [Fact]
    public void FirstStartOnTheDesktopTakesTheHighDefaults()
    {
        // The desktop reports itself as a capable device: HD with plenty of graphics memory.
        FxQualityControl.detectIsHD();
        // Checks the precondition apart from the defaults, so a change in device detection fails
        // here and not in the comparisons below.
        Assert.True(FxQualityControl.isHD && FxQualityControl.isHighMem && !FxQualityControl.isLowEndDevice);
        var prefs = new GamePrefs();
        prefs.load();
        Assert.Equal((true, true, true), (prefs.isShadows, prefs.isFog, prefs.highResTextures));
        Assert.Equal((2, 2, 2, 1), (prefs.screenResIndex, prefs.qualityIndex, prefs.robotShadingQualityLevel, prefs.environmentQualityLevel));
        Assert.Equal(0.8f, RenderPipelineSettings.renderScale);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void SaveWritesEveryKeyAsFlagsAndAppliesTheRenderSettings()
    {
        // The old value 1 and the fallback 7 both differ from the expected 0. Reading 0 after the
        // save therefore proves that the unset flag was written: an untouched key would give 1 and
        // a missing one 7.
        Prefs.SetInt("isHDREnabled", 1);
        var prefs = new GamePrefs { frameRate60Enabled = true, screenResIndex = 3, autoFire = false, langName = "Turkish", isBloomEffects = true };
        var bloom = new PostEffectComponent { name = "Bloom", active = false };
        prefs.postProcessProfiles = [new PostEffectProfile { components = { bloom } }];
        prefs.save();
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(1.0f, RenderPipelineSettings.renderScale);
        Assert.Equal((true, 5f), (bloom.active, bloom.intensity));
        Assert.Equal(0, Prefs.GetInt("isHDREnabled", 7));
        Assert.Equal(0, Prefs.GetInt("autoFire", 7));
        Prefs.UseFile(null); // read back what reached the disk
        // A second object is needed here, since the first still holds the values in its own
        // fields.
        var again = new GamePrefs();
        again.load();
        Assert.Equal((true, 3, false, "Turkish"), (again.frameRate60Enabled, again.screenResIndex, again.autoFire, again.langName));

        // Saving once more with the flag off shows that the frame rate is set in both directions,
        // not just raised to 60.
        again.frameRate60Enabled = false;
        again.save();
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void ShippedPostEffectsLoadFromTheCatalogueAndTakeTheBloomSettingAtTheNextSave()
    {
        var source = new Zorbex.Services.Platform.DictionaryContentSource();
        Zorbex.Game.Content.GameContent.RegisterDesignAssets(source);
        var catalog = new Zorbex.Services.Platform.DesktopContentCatalog(GameStatics.Services(_host), source);
        var prefs = new GamePrefs { isBloomEffects = true };
        var load = prefs.loadVolumes(catalog);
        // The load is asynchronous, so the host runs until the task completes. The 60 seconds turn
        // a hang into a failed assertion.
        Assert.True(_host.RunUntilReal(() => load.IsCompleted, TimeSpan.FromSeconds(60)));
        var bloom = Assert.Single(prefs.postProcessProfiles).components.Single(c => c.name == "Bloom");
        // Loading alone does not apply isBloomEffects; the effect stays inactive until save pushes
        // the setting into the loaded profile.
        Assert.False(bloom.active);
        prefs.save();
        Assert.True(bloom.active);
    }

    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(1, 0.6f)]
    [InlineData(2, 0.8f)]
    [InlineData(3, 1.0f)]
    public void TheResolutionSettingReachesTheScaleTheWindowDrawsTheWorldAt(int index, float scale)
    {
        // The key is stored before load and no save follows, so load itself has to apply the
        // scale. Each index adds 0.2 to 0.4: index 2 gives 0.8.
        Prefs.SetInt("screenResIndex", index);
        new GamePrefs().load();
        // The window host draws the world at the render world's scale (and the interface at full size).
        Assert.Equal(scale, _host.Runtime.GetSystem<RenderWorld>().RenderScale);
        Assert.Equal(scale, QualitySettings.RenderScale);
    }

    [Fact]
    public void AnUnknownScreenResolutionIndexLeavesTheRenderScale()
    {
        // Index 7 lies outside the known 0 to 3. Starting from 0.6 shows that load does not fall
        // back to index 0, 2 or 3, which would give 0.4, 0.8 or 1.0, while the odd index itself is
        // kept as read.
        RenderPipelineSettings.renderScale = 0.6f;
        Prefs.SetInt("screenResIndex", 7);
        var prefs = new GamePrefs();
        prefs.load();
        Assert.Equal(7, prefs.screenResIndex);
        Assert.Equal(0.6f, RenderPipelineSettings.renderScale);
        Assert.Equal(0.6f, _host.Runtime.GetSystem<RenderWorld>().RenderScale);
    }

    [Fact]
    public void ASaveTheDiskRefusesIsLoggedAndTheSettingsStayForTheNextSave()
    {
        var errors = new List<string>();
        void OnLogged(string msg, CsDebug.LogEventType type)
        {
            if (type == CsDebug.LogEventType.ERROR_LOG) errors.Add(msg);
        }
        // The event is static and outlives the test, so the finally block must take the handler
        // off again or later tests would still feed this list.
        CsDebug.onLogged += OnLogged;
        try
        {
            // A folder in the file's place refuses the write as a full disk would.
            Directory.CreateDirectory(Prefs.FilePath);
            var prefs = new GamePrefs { frameRate60Enabled = true, langName = "Turkish" };
            prefs.save();
            // Flush returns true even though the write was refused: it tells that the writer has
            // finished, not that the file was written.
            Assert.True(Prefs.Flush(TimeSpan.FromSeconds(60)));
            // The store writes in the background: the next save learns of the refusal, without waiting.
            Assert.DoesNotContain(errors, e => e.StartsWith("[ZORBEX] GamePrefs", StringComparison.Ordinal));
            // This save reports the failure of the one before and hands over its own write, which
            // meets the same folder.
            prefs.save();

            Assert.Contains(errors, e => e.StartsWith("[ZORBEX] GamePrefs", StringComparison.Ordinal));
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.Equal("Turkish", Prefs.GetString("langName"));

            // The second save's write has to be over before the folder goes; otherwise it might
            // succeed late and hide whether the third save wrote the file.
            Assert.True(Prefs.Flush(TimeSpan.FromSeconds(60)));
            Directory.Delete(Prefs.FilePath);
            prefs.save();
            Prefs.UseFile(null);
            Assert.Equal("Turkish", Prefs.GetString("langName"));
        }
        finally
        {
            CsDebug.onLogged -= OnLogged;
        }
    }
}
