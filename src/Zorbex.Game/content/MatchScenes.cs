using Zorbex.Engine;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content;

/// <summary>
/// The match-making scene and the arenas. Until the arenas are built, each one is a plain ground with
/// its spawn placements, the session and the spawner.
/// </summary>
public static class MatchScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(MakeMatchSceneControl.SceneName, BuildMatchMaking);
        foreach (var name in MakeMatchSceneControl.StageScenes.Distinct()) SceneManager.Register(name, BuildArena);
    }

    private static void BuildMatchMaking()
    {
        MultiConnManager.ensureInstance();
        new GameObject("MakeMatchSceneControl").AddComponent<MakeMatchSceneControl>();
    }

    private static void BuildArena()
    {
        MultiConnManager.ensureInstance();
        var ground = new GameObject("ground");
        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Transform.Parent = ground.Transform;
        spawner.addPlainSets(250f);
        new GameObject("SessionManager").AddComponent<SessionManager>();
    }
}
