using Zorbex.Engine;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

public class GamePrefsTests : IDisposable
{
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
        var again = new GamePrefs();
        again.load();
        Assert.Equal((true, 3, false, "Turkish"), (again.frameRate60Enabled, again.screenResIndex, again.autoFire, again.langName));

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
        Assert.True(_host.RunUntilReal(() => load.IsCompleted, TimeSpan.FromSeconds(60)));
        var bloom = Assert.Single(prefs.postProcessProfiles).components.Single(c => c.name == "Bloom");
        Assert.False(bloom.active);
        prefs.save();
        Assert.True(bloom.active);
    }

    [Fact]
    public void AnUnknownScreenResolutionIndexLeavesTheRenderScale()
    {
        RenderPipelineSettings.renderScale = 0.6f;
        Prefs.SetInt("screenResIndex", 7);
        var prefs = new GamePrefs();
        prefs.load();
        Assert.Equal(7, prefs.screenResIndex);
        Assert.Equal(0.6f, RenderPipelineSettings.renderScale);
    }
}
