using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content;

/// <summary>
/// The match-making scene and the arenas: each arena builds its ground, spawn points and spawner, then the
/// session joins it.
/// </summary>
public static class MatchScenes
{
    public static void RegisterAll()
    {
        // The start scene prepares and connects the room client (the way home is wired by the client's manager).
        StartSceneControl.prepareMultiplayer = () => MultiConnManager.ensureInstance();
        StartSceneControl.connectMultiplayer = () => MultiConnManager.ensureInstance().Connect();
        StartSceneControl.loadFlagSprites = SessionPlayerManager.LoadFlagSprites;
        SceneManager.Register(MakeMatchSceneControl.SceneName, BuildMatchMaking);
        foreach (var name in MakeMatchSceneControl.StageScenes.Distinct()) SceneManager.Register(name, () => BuildArena(name));
    }

    private static void BuildMatchMaking()
    {
        MultiConnManager.ensureInstance();
        // Held inactive until its controls are in place: it sets them the moment it is enabled.
        var go = new GameObject("MakeMatchSceneControl");
        go.SetActive(false);
        var control = go.AddComponent<MakeMatchSceneControl>();
        MatchMakingUiBuilder.build(control);
        go.SetActive(true);
    }

    private static void BuildArena(string name)
    {
        // The battle's code compiles while the arena loads and counts down; the battle's first frame waits for it.
        BattleWarmUp.start();
        MultiConnManager.ensureInstance();
        // Robot and gun designs come from the design data, or from the design assets when it has none.
        ArenaDemoMatch.useDesignAssets();
        ArenaScenes.builderFor(name)();
        new GameObject("SessionManager").AddComponent<SessionManager>();
        // The battle screen once the session exists: the stick, the controls, the battle canvas and its wiring.
        BattleCanvasBuilder.completeArena();
        ResultUiBuilder.build();
        // The load's garbage collected now, in the frame that loads the arena, rather than in a countdown frame.
        BattleWarmUp.settleLoad();
    }
}
