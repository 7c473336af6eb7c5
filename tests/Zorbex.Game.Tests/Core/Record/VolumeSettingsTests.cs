/*
 * Checks that music and sound levels travel between storage, mixer and sliders on the home and
 * pause screens. Levels are stored before a screen is built, and closing the panel is the step
 * after which the stored value is checked.
 */
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Battle.Ui.Pause;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>The music and sound levels: kept in mixer decibels, moved in loudness by the sliders, applied at start.</summary>
public sealed class VolumeSettingsTests
{
    /// <summary>
    /// A parameter the mixer lacks gives NaN, which equals no expected level, so the assertion
    /// fails.
    /// </summary>
    private static float level(AudioMixer mixer, string name) => mixer.GetFloat(name, out var v) ? v : float.NaN;

    [Fact]
    public void AKeptMusicLevelIsHeardFromTheStartAndTheHomeSlidersShowAndSetIt()
    {
        using var f = new StartupFixture();
        Prefs.SetFloat("musicVolume", -20f);
        Prefs.SetFloat("soundFxVolume", -6f);
        var home = f.StartHome();
        var mixer = GLUtils.audioMixer!;
        Assert.Equal((-20f, -6f), (level(mixer, "MusicVolume"), level(mixer, "SoundVolume")));

        home.showSettings();
        f.Host.Step();
        var s = GameObject.FindObjectOfType<SettingsPanelControl>()!;
        // The slider is linear loudness: 10^(-20 / 20) = 0.1.
        Assert.Equal(0.1f, s.musicSlider!.Value, 3);
        s.musicSlider.Value = 0.5f;
        // The way back is 20 * log10(0.5), about -6.02 dB, and is heard before the panel closes.
        Assert.Equal(-6.02f, level(mixer, "MusicVolume"), 1);
        home.returnToHangarFromSettings();
        Assert.Equal(-6.02f, Prefs.GetFloat("musicVolume", 0f), 1);
    }

    [Fact]
    public void ThePauseMusicSliderShowsTheKeptLevelAndItsMovesAreHeardAndKept()
    {
        using var f = new RobotFixture();
        var utils = new GameObject("GLUtils").AddComponent<GLUtils>();
        // The level is set before the panel is shown, because the slider takes its position from
        // it.
        utils.gamePrefs.musicVolume = -20f;
        var mixer = GLUtils.audioMixer = AudioMixer.CreateStandard("AudioMixer1");
        var init = BattleCanvasBuilder.build(BattleUiBuilder.buildControls());
        init.hangarPanel!.SetActive(false);
        var pause = init.pausePanel!.GetComponent<PausePanelControl>()!;
        pause.show();
        f.Host.Step();
        Assert.Equal(0.1f, pause.musicSlider!.Value, 3);

        pause.musicSlider.Value = 0.5f;
        Assert.Equal(-6.02f, level(mixer, "MusicVolume"), 1);
        pause.resumeButtonClick();
        Assert.Equal(-6.02f, utils.gamePrefs.musicVolume, 1);
    }
}
