using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial who has gained levels, then the level
/// map: playing levels 10 to 12 with each panel closed after a moment ("LevelMapPlaying"), stopped on
/// the robot and guns that level 10 unlocks ("LevelMapUnlocks"), on the gift of level 11
/// ("LevelMapGift"), or on the first level a new player plays ("LevelMapFirst"). Nothing is saved for the demo's sake; run it on a data folder of its own.
/// </summary>
public sealed class LevelMapDemo : Behaviour
{
    public enum Stage
    {
        Playing,
        Unlocks,
        Gift,
        First,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("LevelMap" + s, (Action)(() => build(s))));

    public Stage stage;
    private LevelMapPanelControl? _map;
    private float _openFor;

    public static void build(Stage stage)
    {
        var go = new GameObject("LevelMapDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<LevelMapDemo>().stage = stage;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume: the demo asks for the network clock itself.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_map is not null)
        {
            if (stage == Stage.Playing) closePanelsAfterAMoment(_map);
            return;
        }
        if (MainMenuManager.instance is not { isReady: true } home || UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        (u.oldLevel, u.level) = stage switch
        {
            Stage.Playing => (9, 12),
            Stage.Unlocks => (9, 10),
            Stage.Gift => (10, 11),
            _ => (0, 1),
        };
        u.levelProc = 40;
        _map = home.GameObject.GetComponentInChildren<LevelMapPanelControl>(true);
        _map?.GameObject.SetActive(true);
    }

    // Playing through: each gift or unlock panel stays for a second and a half, as a player would read it.
    private void closePanelsAfterAMoment(LevelMapPanelControl map)
    {
        var open = map.earnedGiftPanel is { ActiveSelf: true } || map.unlockedsPanel is { ActiveSelf: true };
        _openFor = open ? _openFor + Time.DeltaTime : 0f;
        if (_openFor < 1.5f) return;
        map.closeEarnedGiftPanel();
        map.closeUnlockedsPanel();
    }
}
