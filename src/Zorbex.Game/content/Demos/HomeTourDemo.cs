using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home, which then opens one of its overlays by itself: a settings tab, the
/// busy overlay, a passing message or the online match alert. Nothing is saved for the demo's sake;
/// run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class HomeTourDemo : Behaviour
{
    public enum Stage
    {
        Home,
        SettingsGeneral,
        SettingsGameplay,
        SettingsGraphics,
        Busy,
        Message,
        OnlineAlert,
    }

    /// <summary>The scene names, one per stage.</summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("HomeTour" + s, (Action)(() => build(s))));

    public Stage stage;
    private bool _opened;
    private RTMatchNotifPanelControl? _alert;

    public static void build(Stage stage)
    {
        var go = new GameObject("HomeTourDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<HomeTourDemo>().stage = stage;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume, which starts the network
    // clock at a launch; the tour asks for it instead.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        // The alert's countdown held still, to be looked at.
        if (_alert is { isShown: true }) _alert.delay = 5f;
        if (_opened || MainMenuManager.instance is not { isReady: true } home) return;
        _opened = true;
        open(home);
    }

    private void open(MainMenuManager home)
    {
        switch (stage)
        {
            case Stage.SettingsGeneral or Stage.SettingsGameplay or Stage.SettingsGraphics:
                home.showSettings();
                var settings = home.settingsPanel!.GetComponent<SettingsPanelControl>()!;
                if (stage == Stage.SettingsGameplay) settings.gameplayTabClick();
                if (stage == Stage.SettingsGraphics) settings.OnQualityIndexChanged(SettingsPanelControl.CustomPreset);
                if (stage == Stage.SettingsGraphics) settings.graphicsTabClick();
                break;
            case Stage.Busy:
                GameObject.FindObjectOfType<ProgressPanelControl>()?.begin(ProgressPanelControl.Family.Listing);
                break;
            case Stage.Message:
                ModalMessageDialog.instance?.show(MultiLangManager.getMultiStr("CONNERROR"), 3600f);
                break;
            case Stage.OnlineAlert:
                // The alert opens for players past their first battles, in memory only.
                if (Zorbex.Game.Core.Record.UsrDbManager.instance is { } db && db.usrTable.totalPlayCount < 4) db.usrTable.totalPlayCount = 4;
                var room = new RoomListEntry("demo-room", false, 1, 12, true, new PropertyTable { [RoomPropertyKeys.Name] = "37|Commander Aurelio" });
                _alert = GameObject.FindObjectOfType<RTMatchNotifPanelControl>();
                _alert?.OnFindAvailRoomToMatch(room);
                break;
        }
    }
}
