using Zorbex.Engine;

namespace Zorbex.Game.Content;

/// <summary>Registers every scene and every piece of content the game builds in code.</summary>
public static class GameContent
{
    /// <summary>The first scene the application opens.</summary>
    public const string StartSceneName = "StartScene";

    private static bool s_registered;

    public static void RegisterAll()
    {
        if (s_registered) return;
        s_registered = true;
        SceneManager.Register(StartSceneName, StartScenePlaceholder.Build);
    }
}
