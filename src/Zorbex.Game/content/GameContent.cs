using Zorbex.Engine.Audio;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Content;

/// <summary>Registers every scene and every piece of content the game builds in code.</summary>
public static class GameContent
{
    /// <summary>The first scene the application opens.</summary>
    public const string StartSceneName = "StartScene";

    private static bool s_registered;

    public static void RegisterAll()
    {
        GameLayers.Register();
        if (s_registered) return;
        s_registered = true;
        SceneManager.Register(StartSceneName, StartScene.Build);
        SceneManager.Register(PrepareScene.Name, PrepareScene.Build);
        SceneManager.Register(HomeLoadingScene.Name, HomeLoadingScene.Build);
        SceneManager.Register(HomeScene.Name, HomeScene.Build);
        SceneManager.Register(LootScene.Name, LootScene.Build);
        MatchScenes.RegisterAll();
        Demos.DemoScenes.RegisterAll();
        // Music and sound volumes are the mixer's "MusicVolume" and "SoundVolume"; menu sounds go
        // through the second "MenuSounds" group, the one under the sounds.
        AudioMixer.Register("AudioMixer1", () => AudioMixer.CreateStandard("AudioMixer1"));
        Robots.RobotContent.registerAll();
        AbilityContent.registerAll();
        PowerUpContent.registerAll();
        LootContent.registerAll();
    }

    /// <summary>Puts the design assets (robots, guns, power-ups, boosters) into the content catalogue's source by label.</summary>
    public static void RegisterDesignAssets(DictionaryContentSource source) => DesignAssets.registerInto(source);
}
