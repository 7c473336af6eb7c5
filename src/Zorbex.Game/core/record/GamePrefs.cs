using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// The player's settings, kept in the key-value store under fixed keys. <see cref="load"/> reads them
/// with defaults that depend on the device class, <see cref="save"/> writes them; both apply the
/// render settings.
/// </summary>
public sealed class GamePrefs
{
    public float touchSens = 1f;
    public float soundFxVolume;
    public float musicVolume;
    public bool isShadows = true;
    public bool isSpecialEffects = true;
    public bool isBloomEffects = true;
    public bool isFog = true;
    public bool highResTextures = true;
    public int screenResIndex = 2;
    public bool frameRate60Enabled;
    public bool autoFire = true;
    public int qualityIndex = 2;
    public int robotShadingQualityLevel = 2;
    public int environmentQualityLevel = 2;
    public int consecutiveDays;
    public int uniqueDays;
    public int giftDayCount;
    public string langName = "";
    public bool isFpsCamera;
    public bool isHDREnabled;
    public bool isYAxisManuel;
    public bool YAxisReverted;
    public bool onlineMatchNotif = true;
    public bool autoLockToRobotYouShoot;
    public bool vibrationEffectEnabled = true;

    public PostEffectProfile[] postProcessProfiles = [];

    /// <summary>Developer switch: a match played offline with made-up results; never on in normal play.</summary>
    public static bool isFakeMatch;

    /// <summary>Developer switch: debug marks and readouts (scene, roster, frame rate) on screen; never on in normal play.</summary>
    public static bool isCheatingMode;

    public static readonly float[] RenderScales = [0.4f, 0.6f, 0.8f, 1.0f];

    /// <summary>
    /// Where a volume slider stands (0 silent, 1 full) for a level kept in mixer decibels: the sliders move
    /// in loudness, so their middle is half as loud rather than nearly silent.
    /// </summary>
    public static float volumeSliderOf(float decibels) => Mathx.Clamp01(AudioMixer.DecibelsToGain(decibels));

    /// <summary>The mixer decibels kept for a volume slider's place.</summary>
    public static float decibelsOfVolumeSlider(float value) => AudioMixer.GainToDecibels(Mathx.Clamp01(value));

    /// <summary>Sets the mixer's music and sound levels to the kept ones.</summary>
    public void applyVolumes(AudioMixer? mixer)
    {
        mixer?.SetFloat("MusicVolume", musicVolume);
        mixer?.SetFloat("SoundVolume", soundFxVolume);
    }

    public void load()
    {
        var hd = FxQualityControl.isHD;
        var lowEnd = FxQualityControl.isLowEndDevice;
        touchSens = Prefs.GetFloat("touchSens", 1f);
        soundFxVolume = Prefs.GetFloat("soundFxVolume", 0f);
        musicVolume = Prefs.GetFloat("musicVolume", 0f);
        isShadows = Flag("isShadows", hd);
        isSpecialEffects = Flag("isSpecialEffects", false);
        isBloomEffects = Flag("isBloomEffects", false);
        isFog = Flag("isFog", hd);
        highResTextures = Flag("highResTextures", hd);
        screenResIndex = Prefs.GetInt("screenResIndex", lowEnd ? 0 : 2);
        frameRate60Enabled = Flag("frameRate60Enabled", false);
        autoFire = Flag("autoFire", true);
        qualityIndex = Prefs.GetInt("qualityIndex", lowEnd ? 0 : 2);
        robotShadingQualityLevel = Prefs.GetInt("robotShadingQualityLevel", FxQualityControl.robotShadingQualityLevel);
        environmentQualityLevel = Prefs.GetInt("environmentQualityLevel", FxQualityControl.environmentQualityLevel);
        consecutiveDays = Prefs.GetInt("consecutiveDays", 0);
        uniqueDays = Prefs.GetInt("uniqueDays", 0);
        giftDayCount = Prefs.GetInt("giftDayCount", 0);
        langName = Prefs.GetString("langName", "");
        isFpsCamera = Flag("isFpsCamera", false);
        isYAxisManuel = Flag("isYAxisManuel", false);
        YAxisReverted = Flag("YAxisReverted", false);
        onlineMatchNotif = Flag("onlineMatchNotif", true);
        autoLockToRobotYouShoot = Flag("autoLockToRobotYouShoot", false);
        vibrationEffectEnabled = Flag("vibrationEffectEnabled", true);
        setSRP();
    }

    public void save()
    {
        Prefs.SetFloat("touchSens", touchSens);
        Prefs.SetFloat("soundFxVolume", soundFxVolume);
        Prefs.SetFloat("musicVolume", musicVolume);
        SetFlag("isShadows", isShadows);
        SetFlag("isSpecialEffects", isSpecialEffects);
        SetFlag("isBloomEffects", isBloomEffects);
        SetFlag("isFog", isFog);
        SetFlag("highResTextures", highResTextures);
        Prefs.SetInt("screenResIndex", screenResIndex);
        SetFlag("frameRate60Enabled", frameRate60Enabled);
        SetFlag("autoFire", autoFire);
        Prefs.SetInt("qualityIndex", qualityIndex);
        Prefs.SetInt("robotShadingQualityLevel", robotShadingQualityLevel);
        Prefs.SetInt("environmentQualityLevel", environmentQualityLevel);
        Prefs.SetInt("consecutiveDays", consecutiveDays);
        Prefs.SetInt("uniqueDays", uniqueDays);
        Prefs.SetInt("giftDayCount", giftDayCount);
        Prefs.SetString("langName", langName);
        SetFlag("isFpsCamera", isFpsCamera);
        // HDR is forced off by the render settings, so the stored value is always off.
        isHDREnabled = false;
        SetFlag("isHDREnabled", false);
        SetFlag("isYAxisManuel", isYAxisManuel);
        SetFlag("YAxisReverted", YAxisReverted);
        SetFlag("onlineMatchNotif", onlineMatchNotif);
        SetFlag("autoLockToRobotYouShoot", autoLockToRobotYouShoot);
        SetFlag("vibrationEffectEnabled", vibrationEffectEnabled);
        // The store writes in the background, so a refused write shows at the next save. The settings stay
        // in force and in the store's memory; this save (or the quit) writes them again.
        if (!Prefs.Save()) CsDebug.LogError("[ZORBEX] GamePrefs-> the last save failed, the settings are kept and saved again");
        setSRP();
    }

    /// <summary>Applies the frame rate, the render scale and the bloom switch.</summary>
    public void setSRP()
    {
        Application.TargetFrameRate = frameRate60Enabled ? 60 : 30;
        isHDREnabled = false;
        RenderPipelineSettings.isHDREnabled = false;
        RenderPipelineSettings.supportsHDR = false;
        RenderPipelineSettings.lowDynamicRangeGrading = true;
        if (screenResIndex >= 0 && screenResIndex < RenderScales.Length) RenderPipelineSettings.renderScale = RenderScales[screenResIndex];
        foreach (var profile in postProcessProfiles)
        {
            foreach (var component in profile.components)
            {
                if (component.name != "Bloom") continue;
                component.intensity = 5f;
                component.active = isBloomEffects;
            }
        }
    }

    /// <summary>Loads the post-effect profiles labelled "Posteffects"; they take the bloom setting at the next load or save.</summary>
    public async Task loadVolumes(IContentCatalog catalog)
    {
        var assets = await catalog.LoadAllAsync(Data.DesignAssets.PosteffectsLabel);
        postProcessProfiles = assets.OfType<PostEffectProfile>().ToArray();
    }

    private static bool Flag(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
