/*
 * Fills the settings controls from the player's preferences when the panel is enabled and writes
 * them back when it is disabled. OnEnable sets the controls without notifying, so loading does not
 * run the change handlers; what depends on them is refreshed by explicit calls. save reads every
 * control that exists and leaves the preference of a missing one alone. Volumes, quality preset
 * and language have handlers that act at once. The panel also handles sign-in, sign-out and the
 * reset of the player's record, some of which end in a scene load.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home;

/// <summary>
/// The home's settings in three tabs. Changes stay in the controls until the panel closes; only the
/// volumes, the quality preset and the language are written at once.
/// </summary>
public sealed class SettingsPanelControl : Behaviour
{
    /// <summary>
    /// The position is the dropdown index, so the dropdown's entries must follow this order. The
    /// names themselves are stored in the preferences and matched exactly, so renaming one orphans
    /// the choice of players who had it.
    /// </summary>
    public static readonly string[] Languages =
        ["Arabic", "English", "Russian", "Thai", "Turkish", "Vietnamese", "Portuguese", "Spanish", "German", "Indonesian", "Japanese", "Korean", "Hindi", "Chinese"];

    /// <summary>Per preset 0..3: shadows, fog and high-resolution textures; resolution; robot shading; environment.</summary>
    public static readonly (bool on, int sr, int robot, int env)[] Presets = [(false, 0, 0, 0), (false, 1, 1, 0), (true, 2, 2, 1), (true, 3, 2, 2)];

    /// <summary>
    /// One past the last index of Presets, so OnQualityIndexChanged shows the detail panel for it
    /// and then leaves the toggles alone. Adding a preset means moving this number too.
    /// </summary>
    public const int CustomPreset = 4;

    public static string privacyPolicyUrl = "https://zorbex.example/privacy";

    public GameObject? generalContent;
    public GameObject? gameplayContent;
    public GameObject? graphicContent;
    public Toggle? generalTabToggle;
    public Toggle? shadowToggle;
    public Toggle? hdrToggle;
    public Toggle? fogToggle;
    public Toggle? hiresToggle;
    public Toggle? bloomToggle;
    public Toggle? frameRateToggle;
    public Toggle? specialFxToggle;
    public Toggle? meterToggle;
    public Toggle? mileToggle;
    public Toggle? autoLookToggle;
    public Toggle? autoLookInvertedToggle;
    public CanvasGroup? autoLookInvertedCG;
    public Toggle? autoFireToggle;
    public Toggle? autoLockToRobotYouShootToggle;
    public Toggle? vibrationEffectToggle;
    public Slider? touchSensSlider;
    public Slider? musicSlider;
    public Slider? soundFxSlider;
    public Toggle[] srToggles = [];
    public Toggle[] qualityToggles = [];
    public Toggle[] robotQualityLevelToggles = [];
    public Toggle[] EnvQualityLevelToggles = [];
    public GameObject? qualityPanel;
    public Dropdown? langDropDown;
    public Text? nicknameText;
    public Image? flagImg;
    public Zorbex.Game.Social.NickNameControl? nickNameControl;
    public Text? metaVersionText;
    public GameObject? googleLoginBtn;
    public GameObject? googleLogoutBtn;
    public MainMenuManager? mainMenuManager;

    /// <summary>The tab buttons, general, gameplay and graphics: the open one is lit.</summary>
    public Image[] tabImages = [];
    public static readonly Zorbex.Engine.Color TabOpen = new(0.18f, 0.45f, 0.85f);
    public static readonly Zorbex.Engine.Color TabClosed = new(0.2f, 0.24f, 0.32f);

    public bool oldShadows;
    /// <summary>
    /// The texture setting last loaded or saved; save compares against it to tell whether the
    /// engine's quality level must change.
    /// </summary>
    public bool oldHiResTextures;

    /// <summary>
    /// Looked up on each access. Without GLUtils the panel works on its own private preferences, so
    /// the code here needs no null checks.
    /// </summary>
    private GamePrefs prefs => GLUtils.instance?.gamePrefs ?? _fallback;
    private readonly GamePrefs _fallback = new();

    protected override void OnEnable()
    {
        // Both events are static and would hold on to this panel, so OnDisable must remove exactly
        // what is added here.
        GoogleHelper.onGoogleAuthenticate += OnGoogleAuthenticate;
        Zorbex.Game.Social.FlagPanelControl.OnFlagSelected += setFlagImg;
        setFlagImg();
        var p = prefs;
        if (metaVersionText) metaVersionText!.Value = MetaDataManager.instance?.metaVersion ?? "";
        // The panel opens on the general tab each time; the toggle is then lit without notifying,
        // as the tab is already shown.
        generalTabClick();
        generalTabToggle?.SetIsOnWithoutNotify(true);
        if (nicknameText) nicknameText!.Value = UsrDbManager.instance?.usrTable.userName ?? "";
        (GLUtils.metricType == GLUtils.MetricType.MILE ? mileToggle : meterToggle)?.SetIsOnWithoutNotify(true);
        // Taken from the preferences before a preset can alter the toggles, so a difference
        // between the two is noticed by save.
        oldShadows = p.isShadows;
        oldHiResTextures = p.highResTextures;
        set(shadowToggle, p.isShadows);
        set(hdrToggle, p.isHDREnabled);
        set(fogToggle, p.isFog);
        set(hiresToggle, p.highResTextures);
        set(bloomToggle, p.isBloomEffects);
        set(frameRateToggle, p.frameRate60Enabled);
        set(specialFxToggle, p.isSpecialEffects);
        set(autoLookToggle, !p.isYAxisManuel);
        set(autoLookInvertedToggle, p.YAxisReverted);
        set(autoFireToggle, p.autoFire);
        set(autoLockToRobotYouShootToggle, p.autoLockToRobotYouShoot);
        set(vibrationEffectToggle, p.vibrationEffectEnabled);
        touchSensSlider?.SetValueWithoutNotify(p.touchSens);
        musicSlider?.SetValueWithoutNotify(GamePrefs.volumeSliderOf(p.musicVolume));
        soundFxSlider?.SetValueWithoutNotify(GamePrefs.volumeSliderOf(p.soundFxVolume));
        // Reads autoLookToggle, so it must come after that toggle is set; the silent set does not
        // call autoLookChanged.
        prepareInvertedYAxis();
        prepareGoogleButtons();
        setLangDropDown();
        selectOnly(srToggles, p.screenResIndex);
        selectOnly(robotQualityLevelToggles, p.robotShadingQualityLevel);
        selectOnly(EnvQualityLevelToggles, p.environmentQualityLevel);
        selectOnly(qualityToggles, p.qualityIndex);
        // Must stay last: for presets 0 to 3 it replaces the individual values loaded above with
        // the preset's, while for the custom preset the stored values remain on the toggles.
        OnQualityIndexChanged(p.qualityIndex);
    }

    protected override void OnDisable()
    {
        GoogleHelper.onGoogleAuthenticate -= OnGoogleAuthenticate;
        Zorbex.Game.Social.FlagPanelControl.OnFlagSelected -= setFlagImg;
        // Closing the panel is what commits the controls; there is no separate confirm step here.
        save();
    }

    public void setFlagImg()
    {
        if (flagImg && UsrDbManager.instance is { } db) flagImg!.Sprite = MainMenuManager.flagSprite(db.usrTable.flagId);
    }

    /// <summary>The name button: the nickname panel over the settings.</summary>
    public void showNicknamePanel() => nickNameControl?.showPanel();

    /// <summary>The flag button: the flag picker over the settings.</summary>
    public void showFlagPanel() => mainMenuManager?.flagPanel?.SetActive(true);

    private static void set(Toggle? toggle, bool on) => toggle?.SetIsOnWithoutNotify(on);

    /// <summary>
    /// An index outside the array turns every toggle off; firstOn then reports none and save keeps
    /// the stored value.
    /// </summary>
    private static void selectOnly(Toggle[] toggles, int index)
    {
        for (var i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(i == index);
    }

    /// <summary>The first toggle that is on; <paramref name="unchanged"/> when none is.</summary>
    public static int firstOn(Toggle[] toggles, int unchanged)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i].IsOn) return i;
        }
        return unchanged;
    }

    /// <summary>
    /// Copies the controls into the preferences and stores them. Sliders hold a linear position
    /// while the preferences hold decibels, so volumes are converted on the way, the reverse of
    /// OnEnable.
    /// </summary>
    public void save()
    {
        var p = prefs;
        if (musicSlider) p.musicVolume = GamePrefs.decibelsOfVolumeSlider(musicSlider!.Value);
        if (soundFxSlider) p.soundFxVolume = GamePrefs.decibelsOfVolumeSlider(soundFxSlider!.Value);
        // The unit is a static of GLUtils and not part of the preferences object. Only the meter
        // toggle is read: when it is off, the unit is miles.
        if (meterToggle) GLUtils.metricType = meterToggle!.IsOn ? GLUtils.MetricType.METER : GLUtils.MetricType.MILE;
        if (touchSensSlider) p.touchSens = touchSensSlider!.Value;
        if (autoLookToggle) p.isYAxisManuel = !autoLookToggle!.IsOn;
        if (autoLookInvertedToggle) p.YAxisReverted = autoLookInvertedToggle!.IsOn;
        if (autoLockToRobotYouShootToggle) p.autoLockToRobotYouShoot = autoLockToRobotYouShootToggle!.IsOn;
        if (autoFireToggle) p.autoFire = autoFireToggle!.IsOn;
        if (vibrationEffectToggle) p.vibrationEffectEnabled = vibrationEffectToggle!.IsOn;
        if (specialFxToggle) p.isSpecialEffects = specialFxToggle!.IsOn;
        if (bloomToggle) p.isBloomEffects = bloomToggle!.IsOn;
        if (frameRateToggle) p.frameRate60Enabled = frameRateToggle!.IsOn;
        if (shadowToggle) p.isShadows = shadowToggle!.IsOn;
        if (hdrToggle) p.isHDREnabled = hdrToggle!.IsOn;
        if (fogToggle) p.isFog = fogToggle!.IsOn;
        if (hiresToggle) p.highResTextures = hiresToggle!.IsOn;
        // Each group falls back to its current value, so an empty or wholly unselected group
        // changes nothing.
        p.screenResIndex = firstOn(srToggles, p.screenResIndex);
        p.robotShadingQualityLevel = firstOn(robotQualityLevelToggles, p.robotShadingQualityLevel);
        p.environmentQualityLevel = firstOn(EnvQualityLevelToggles, p.environmentQualityLevel);
        // The quality level is changed only if the texture choice differs from the last load or
        // save. Updating the old values below keeps a second save from asking again.
        if (p.highResTextures != oldHiResTextures) Invoke(nameof(changeQualitySettings), 0.1f);
        oldShadows = p.isShadows;
        oldHiResTextures = p.highResTextures;
        p.save();
    }

    /// <summary>Lower quality levels on devices that are not of the high-definition class, and one lower without high-resolution textures.</summary>
    public static int qualityLevel(bool isHD, bool highResTextures) => (isHD ? 0 : 2) + (highResTextures ? 0 : 1);

    /// <summary>
    /// Level 0 is used for a high-definition device with high-resolution textures and 1 without
    /// them; other devices get 2 and 3.
    /// </summary>
    public void changeQualitySettings() => QualitySettings.SetQualityLevel(qualityLevel(FxQualityControl.isHD, prefs.highResTextures), true);

    public void generalTabClick() => tab(generalContent);

    public void gameplayTabClick() => tab(gameplayContent);

    public void graphicsTabClick()
    {
        tab(graphicContent);
        VariableFramerateControl.highFrameRateDelay = 2f;
    }

    /// <summary>
    /// Activates the given content and deactivates the other two, comparing by reference.
    /// </summary>
    private void tab(GameObject? shown)
    {
        generalContent?.SetActive(shown == generalContent);
        gameplayContent?.SetActive(shown == gameplayContent);
        graphicContent?.SetActive(shown == graphicContent);
        // Same order as tabImages, since the button at each index is coloured by the content at
        // that index. The loop stops at the shorter list, so fewer buttons do no harm.
        GameObject?[] contents = [generalContent, gameplayContent, graphicContent];
        for (var i = 0; i < tabImages.Length && i < contents.Length; i++) tabImages[i].Color = contents[i] == shown ? TabOpen : TabClosed;
    }

    /// <summary>
    /// Despite the name it takes a slider position. The decibels are stored and sent to the mixer
    /// at once, so the change is heard while dragging; the string must match the parameter exposed
    /// by the mixer.
    /// </summary>
    public void musicToggleChanged(float value)
    {
        prefs.musicVolume = GamePrefs.decibelsOfVolumeSlider(value);
        GLUtils.audioMixer?.SetFloat("MusicVolume", prefs.musicVolume);
    }

    public void soundToggleChanged(float value)
    {
        prefs.soundFxVolume = GamePrefs.decibelsOfVolumeSlider(value);
        GLUtils.audioMixer?.SetFloat("SoundVolume", prefs.soundFxVolume);
    }

    public void autoLookChanged(bool _) => prepareInvertedYAxis();

    /// <summary>
    /// Manual inversion only matters when auto look is off, so with it on the group is dimmed to a
    /// quarter opacity and locked. A missing toggle counts as off.
    /// </summary>
    public void prepareInvertedYAxis()
    {
        var auto = autoLookToggle?.IsOn ?? false;
        if (!autoLookInvertedCG) return;
        autoLookInvertedCG!.Interactable = !auto;
        autoLookInvertedCG.Alpha = auto ? 0.25f : 1f;
    }

    /// <summary>
    /// Stores the preset index at once, but the settings behind it only move the toggles and reach
    /// the preferences through save. Index 1, for example, turns shadows, fog and high-resolution
    /// textures off and selects resolution 1, robot shading 1 and environment 0. HDR and bloom are
    /// not part of a preset.
    /// </summary>
    public void OnQualityIndexChanged(int index)
    {
        prefs.qualityIndex = index;
        qualityPanel?.SetActive(index == CustomPreset);
        // Ends here for the custom preset, whose index 4 equals the length of Presets, and for
        // negative indexes, leaving the toggles as they are.
        if (index < 0 || index >= Presets.Length) return;
        var (on, sr, robot, env) = Presets[index];
        set(shadowToggle, on);
        set(fogToggle, on);
        set(hiresToggle, on);
        selectOnly(srToggles, sr);
        selectOnly(robotQualityLevelToggles, robot);
        selectOnly(EnvQualityLevelToggles, env);
    }

    /// <summary>The stored language, else the device's; none selected when neither is in the list.</summary>
    public static int languageIndex(string langName, string systemLanguage) =>
        Array.IndexOf(Languages, langName.Length > 0 ? langName : systemLanguage);

    public void setLangDropDown()
    {
        if (!langDropDown) return;
        // A language outside the list gives -1, which is raised to 0, so the first entry shows;
        // the stored language is not touched.
        langDropDown!.SetValueWithoutNotify(Math.Max(0, languageIndex(prefs.langName, Application.SystemLanguage)));
    }

    public void onLangChanged(int index)
    {
        // An index outside the list keeps the stored language, which is then loaded again; with
        // nothing stored, English is loaded.
        if (index >= 0 && index < Languages.Length) prefs.langName = Languages[index];
        MultiLangManager.instance?.LoadLanguage(prefs.langName.Length > 0 ? prefs.langName : "English");
    }

    public void prepareGoogleButtons()
    {
        // A service set on GoogleHelper takes precedence over the backend's; with neither, the
        // player counts as signed out.
        var signedIn = (GoogleHelper.gamesService ?? Zorbex.Services.Backend.BackendServices.Current?.GamesService)?.IsAuthenticated ?? false;
        googleLoginBtn?.SetActive(!signedIn);
        googleLogoutBtn?.SetActive(signedIn);
    }

    public void googleLoginButtonClick() => GoogleHelper.instance?.init();

    public void googleLogoutButtonClick() =>
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("logoutGoogleDialogText"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            (GoogleHelper.gamesService ?? Zorbex.Services.Backend.BackendServices.Current?.GamesService)?.SignOut();
            // The buttons are refreshed half a second after the request, from the service's own
            // state, and not switched on the assumption that it worked.
            Invoke(nameof(prepareGoogleButtons), 0.5f);
        });

    /// <summary>
    /// The success argument is not consulted; the service's own state decides whether the game
    /// starts up again. The return to the hangar is called in both cases.
    /// </summary>
    public void OnGoogleAuthenticate(bool success)
    {
        prepareGoogleButtons();
        if ((GoogleHelper.gamesService ?? Zorbex.Services.Backend.BackendServices.Current?.GamesService)?.IsAuthenticated == true)
        {
            // The signed-in account's cloud record comes in with a fresh start-up, and its league and week with it.
            MainMenuManager.isCloudDataLoaded = false;
            // Another account may now be signed in: the link connects again as whoever it is.
            Social.ChatManager.instance?.deActivate();
            // These are static and survive a scene load, so they are cleared before it; otherwise
            // the new start-up would find the marks of the previous session.
            Zorbex.Game.Progress.TournamentChangePanelControl.isSendProfile = false;
            Zorbex.Game.Progress.EventPanelControl.isEventRecieved = false;
            Zorbex.Game.Progress.TournamentChangePanelControl.isShowContent = false;
            SceneManager.LoadScene("PrepareScene");
        }
        mainMenuManager?.returnToHangarFromSettings();
    }

    public void resetGameData() =>
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("RESET_DIALOG"), MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) resetKeepingIdentity();
        });

    /// <summary>A new player's record under the same name and server key, then the home again.</summary>
    public static void resetKeepingIdentity()
    {
        if (UsrDbManager.instance is not { } db) return;
        // Read before resetData and put back after it, then saved before the scene loads, so that
        // the home starts from the reset record under the old identity.
        var (name, key) = (db.usrTable.userName, db.usrTable.userNameKey);
        db.resetData();
        db.usrTable.userName = name;
        db.usrTable.userNameKey = key;
        db.Save();
        SceneManager.LoadScene("HomeLoadingScene");
    }

    /// <summary>
    /// An opener set on MainMenuManager goes before the one in GLUtils; with neither, the click
    /// does nothing.
    /// </summary>
    public void showPrivacyPolicy() => (MainMenuManager.openUrl ?? GLUtils.openUrl)?.Invoke(privacyPolicyUrl);

    public void OpenForumUrl() => (MainMenuManager.openUrl ?? GLUtils.openUrl)?.Invoke(GLUtils.forumUrl);

    public void OpenDiscordUrl() => (MainMenuManager.openUrl ?? GLUtils.openUrl)?.Invoke(MetaDataManager.instance?.discordLink ?? "");

    /// <summary>
    /// Escape peels off one layer per press: the flag picker is closed first, and the settings are
    /// left only when neither it nor the nickname window is open.
    /// </summary>
    protected override void Update()
    {
        if (!Zorbex.Engine.Input.Input.GetKeyDown(Zorbex.Engine.Input.KeyCode.Escape)) return;
        // The flag picker and the nickname window over the settings go first.
        if (mainMenuManager?.flagPanel is { ActiveInHierarchy: true } picker)
        {
            picker.SetActive(false);
            return;
        }
        // The press is swallowed without closing anything from here, so the settings stay open
        // beneath the nickname window.
        if (nickNameControl?.contentPanel is { ActiveInHierarchy: true }) return;
        mainMenuManager?.returnToHangarFromSettings();
    }
}
