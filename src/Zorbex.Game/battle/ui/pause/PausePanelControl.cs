using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Engine.Input;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui.Pause;

/// <summary>
/// The in-battle menu: the battle settings, a robot change with a one-minute cool-down, and leaving the
/// match. The match goes on while it is open.
/// </summary>
public sealed class PausePanelControl : Behaviour
{
    /// <summary>Seconds between two robot changes (the first one is free).</summary>
    public const float ChangeRobotCooldown = 60f;

    public Slider? soundSlider;
    public Slider? touchSensSlider;
    public Slider? musicSlider;
    public Toggle? autoLookToggle;
    public Toggle? autoLookInvertedToggle;
    public CanvasGroup? autoLookInvertedCG;
    public Toggle? autoLockToRobotYouShootToggle;
    public Toggle? autoFireToggle;
    public Button? changeRobotButton;
    public Text? changeRobotTimeText;
    public GameObject? hangarObj;
    public float changedRobotTime;
    public bool firstChangeRobot = true;
    public string sTxt = "s";

    private static GamePrefs? prefs => GLUtils.instance?.gamePrefs;

    protected override void Start() => sTxt = MultiLangManager.getMultiStr("s") is { Length: > 0 } s ? s : "s";

    // The Escape that opened the panel is still down in that frame; it must not close it again.
    private int _shownFrame = -1;

    /// <summary>Opens the panel over whatever is open, or brings it back on top when it already is.</summary>
    public void show()
    {
        _shownFrame = Time.FrameCount;
        Overlay.Show(GameObject);
    }

    protected override void OnEnable()
    {
        _shownFrame = Time.FrameCount;
        if (prefs is not { } p) return;
        soundSlider?.SetValueWithoutNotify(GamePrefs.volumeSliderOf(p.soundFxVolume));
        musicSlider?.SetValueWithoutNotify(GamePrefs.volumeSliderOf(p.musicVolume));
        touchSensSlider?.SetValueWithoutNotify(p.touchSens);
        autoLookToggle?.SetIsOnWithoutNotify(!p.isYAxisManuel);
        autoLookInvertedToggle?.SetIsOnWithoutNotify(p.YAxisReverted);
        autoLockToRobotYouShootToggle?.SetIsOnWithoutNotify(p.autoLockToRobotYouShoot);
        autoFireToggle?.SetIsOnWithoutNotify(p.autoFire);
        updateInvertedGroup();
    }

    protected override void OnDisable()
    {
        if (prefs is not { } p) return;
        if (soundSlider is not null) p.soundFxVolume = GamePrefs.decibelsOfVolumeSlider(soundSlider.Value);
        if (musicSlider is not null) p.musicVolume = GamePrefs.decibelsOfVolumeSlider(musicSlider.Value);
        if (touchSensSlider is not null) p.touchSens = touchSensSlider.Value;
        if (autoLookToggle is not null) p.isYAxisManuel = !autoLookToggle.IsOn;
        if (autoLookInvertedToggle is not null) p.YAxisReverted = autoLookInvertedToggle.IsOn;
        if (autoLockToRobotYouShootToggle is not null) p.autoLockToRobotYouShoot = autoLockToRobotYouShootToggle.IsOn;
        if (autoFireToggle is not null) p.autoFire = autoFireToggle.IsOn;
        p.save();
    }

    private void updateInvertedGroup()
    {
        if (autoLookInvertedCG is null) return;
        var auto = autoLookToggle?.IsOn ?? true;
        autoLookInvertedCG.Interactable = !auto;
        autoLookInvertedCG.Alpha = auto ? 0.25f : 1f;
    }

    public void resumeButtonClick() => GameObject.SetActive(false);

    public void soundToggleChanged()
    {
        if (prefs is not { } p || soundSlider is null) return;
        p.soundFxVolume = GamePrefs.decibelsOfVolumeSlider(soundSlider.Value);
        GLUtils.audioMixer?.SetFloat("SoundVolume", p.soundFxVolume);
    }

    public void musicToggleChanged()
    {
        if (prefs is not { } p || musicSlider is null) return;
        p.musicVolume = GamePrefs.decibelsOfVolumeSlider(musicSlider.Value);
        GLUtils.audioMixer?.SetFloat("MusicVolume", p.musicVolume);
    }

    public void touchToggleChanged()
    {
        if (prefs is { } p && touchSensSlider is not null) p.touchSens = touchSensSlider.Value;
    }

    public void autoFireChanged()
    {
        if (prefs is { } p && autoFireToggle is not null) p.autoFire = autoFireToggle.IsOn;
    }

    public void autoLookChanged() => updateInvertedGroup();

    protected override void Update() => frame(Time.GameTime);

    public void frame(float now)
    {
        // Only the panel on top takes the back key: under the robot choice it waits its turn.
        if (Input.BackPressed && Time.FrameCount != _shownFrame && GetComponent<Overlay>() is not { IsTop: false })
        {
            // An open dialog takes the back key first; the panel stays.
            if (MessageDialog.instance is { isActive: true } dialog) dialog.OnCancelButtonClick();
            else GameObject.SetActive(false);
        }
        if (hangarObj is null) return;
        var (interactable, text) = changeRobotState(hangarObj.ActiveInHierarchy, firstChangeRobot, now - changedRobotTime, sTxt);
        if (changeRobotButton is not null) changeRobotButton.Interactable = interactable;
        if (changeRobotTimeText is not null)
        {
            changeRobotTimeText.GameObject.SetActive(text.Length > 0);
            if (text.Length > 0) changeRobotTimeText.Value = text;
        }
    }

    /// <summary>
    /// The change-robot button: off while the hangar is shown; on for the first change or once a minute
    /// has passed; otherwise off with the whole seconds left.
    /// </summary>
    public static (bool interactable, string countdown) changeRobotState(bool hangarShown, bool firstChange, float sinceChange, string secondsSuffix)
    {
        if (hangarShown) return (false, "");
        if (firstChange || sinceChange >= ChangeRobotCooldown) return (true, "");
        var left = (int)MathF.Floor(ChangeRobotCooldown - sinceChange);
        return (false, left.ToString(CultureInfo.InvariantCulture) + secondsSuffix);
    }

    /// <summary>Destroys the own live robot as a change (no death counted); the spawner then opens the robot choice.</summary>
    public void changeRobotButtonClick()
    {
        if (changeRobotButton is { Interactable: false }) return;
        if (RobotMatch.current?.myPlayer?.pControl is not { isDead: false, IsDestroyed: false } robot) return;
        robot.isDestroyingForChange = true;
        robot.usedHealth = robot.healthCapacity;
        firstChangeRobot = false;
        changedRobotTime = Time.GameTime;
        GameObject.SetActive(false);
    }

    public void leaveMatchButtonClick()
    {
        var text = MultiLangManager.getMultiStr("LEAVEBATTLEDIALOG") is { Length: > 0 } s ? s : "Leave the battle?";
        if (MessageDialog.instance is { } dialog) dialog.show(text, MessageDialog.Type.DIALOG, ok => { if (ok) leaveMatch(); });
        else leaveMatch();
    }

    /// <summary>Leaves: the last player closes the room, the record is saved, the robots go, home follows.</summary>
    public void leaveMatch()
    {
        if (MultiConnManager.instance?.client is { IsConnected: true, OfflineMode: false, IsMasterClient: true, CurrentRoom: { PlayerCount: <= 1 } room })
        {
            room.IsVisible = false;
            room.IsOpen = false;
        }
        // A match left early still counts in the record, as a leave.
        SessionManager.instance?.saveIstatistics(false, false);
        UsrDbManager.instance?.Save();
        if (SessionPlayerManager.instance is { } players)
        {
            foreach (var p in players.sessionPlayers)
                if (p.pControl is { IsDestroyed: false } pc) Destroy(pc.GameObject);
            players.sessionPlayers.Clear();
            players.sessionPlayersDict.Clear();
        }
        Invoke(nameof(loadHomeLoadingScene), 0.1f);
    }

    public void loadHomeLoadingScene() => SceneManager.LoadScene("HomeLoadingScene");
}
