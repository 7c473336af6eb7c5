using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// Sits on the battle canvas and holds its panels; <see cref="init"/> hands them, once per arena, to the
/// session, the spawner, the bases and the map, so none of them searches the scene.
/// </summary>
public sealed class CanvasInitControl : Behaviour
{
    /// <summary>The mixer group path the canvas's sounds go to; the second match is the effects' one.</summary>
    public const string MenuSoundsGroup = "MenuSounds";

    public GunControlPanel? guncontrolpanel;
    public GameObject? hangarPanel;
    public InGameHangarControl? hangarControl;
    public GameObject? killLog;
    public RectTransform? logContainer;
    public RectTransform? tagParentTrans;
    public GameObject? waitSessionPanel, disconnectedPanel, reconnectPanel, pausePanel, map;
    public MatchResultPanelControl? matchResultPanel;
    public Text? waitTimeText, battleTimeText, gameModeText, condition1Text, condition2Text, condition3Text;
    public Image? badConnImage;
    public RectTransform? stationATagPrefab, stationBTagPrefab;
    public Text? stationATagText, stationBTagText;
    public Image? stationATagImage, stationBTagImage;
    public Image? mapImage;
    public float mapSizeX = 500f, mapSizeY = 500f;
    public Button? menuButton;
    public readonly List<AudioSource> asources = new();

    /// <summary>Told each step of <see cref="init"/> as it runs (tests follow the order through it).</summary>
    public static Action<string>? onInitStep;

    public void init(BaseStationControl? stationA, BaseStationControl? stationB, GameObject? joystickCanvas, Sprite? mapSprite, float sizeX, float sizeY)
    {
        if (hangarControl is not null) hangarControl.joystickCanvas = joystickCanvas;
        onInitStep?.Invoke("hangar");

        if (stationA is not null)
        {
            stationA.tagTrans = stationATagPrefab;
            stationA.tagText = stationATagText;
            stationA.tagImage = stationATagImage;
        }
        if (stationB is not null)
        {
            stationB.tagTrans = stationBTagPrefab;
            stationB.tagText = stationBTagText;
            stationB.tagImage = stationBTagImage;
        }
        stationA?.init();
        onInitStep?.Invoke("stationA");
        stationB?.init();
        onInitStep?.Invoke("stationB");
        onInitStep?.Invoke("matchInfo");

        if (SpawnManager.instance is { } spawner)
        {
            spawner.hangar = hangarPanel;
            spawner.tagParentTrans = tagParentTrans;
            spawner.logContainer = logContainer;
            spawner.KillLogObj = killLog;
            spawner.killLogControl = killLog?.GetComponent<KillLogControl>();
            spawner.gunControlPanel = guncontrolpanel;
            onInitStep?.Invoke("spawner");
        }

        if (SessionManager.instance is { } session)
        {
            session.baseStationA = stationA;
            session.baseStationB = stationB;
            session.waitSessionPanel = waitSessionPanel;
            if (matchResultPanel is not null) session.matchResultPanel = matchResultPanel;
            session.disconnectedPanel = disconnectedPanel;
            session.reConnectPanel = reconnectPanel;
            session.pausePanel = pausePanel;
            session.mapPanel = map;
            session.hangarControl = hangarControl;
            session.waitTimeLabel = waitTimeText;
            session.battleTimeLabel = battleTimeText;
            session.gameModeLabel = gameModeText;
            session.condition1Label = condition1Text;
            session.condition2Label = condition2Text;
            session.condition3Label = condition3Text;
            session.badConnImage = badConnImage;
            onInitStep?.Invoke("session");
            menuButton?.OnClick.AddListener(session.showPauseMenu);
            onInitStep?.Invoke("menu");
        }

        mapSizeX = sizeX;
        mapSizeY = sizeY;
        if (mapImage is not null) mapImage.Sprite = mapSprite;
        onInitStep?.Invoke("map");

        routeSounds(GLUtils.audioMixer);
        onInitStep?.Invoke("sounds");
    }

    /// <summary>
    /// Routes every interface sound to the second "MenuSounds" group (the effects' one). A mixer without
    /// it leaves them on the master and says so, rather than playing them as music.
    /// </summary>
    public bool routeSounds(AudioMixer? mixer)
    {
        var groups = mixer?.FindMatchingGroups(MenuSoundsGroup) ?? [];
        if (groups.Length < 2)
        {
            if (asources.Count > 0)
                CsDebug.LogError($"[ZORBEX] CanvasInitControl-> the mixer '{mixer?.Name ?? "(none)"}' has {groups.Length} '{MenuSoundsGroup}' group(s), two are needed; the battle canvas's sounds stay on the master");
            return false;
        }
        foreach (var source in asources) source.OutputAudioMixerGroup = groups[1];
        return true;
    }
}
