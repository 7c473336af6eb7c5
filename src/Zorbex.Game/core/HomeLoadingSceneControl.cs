using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;

namespace Zorbex.Game.Core;

/// <summary>"HomeLoadingScene", the way back to the menus: leaves the team, disconnects, and loads "HomeScene" 0.2 s later.</summary>
public sealed class HomeLoadingSceneControl : Behaviour
{
    public static bool needDisconnect = true;

    /// <summary>The multiplayer client's team, state and disconnect; match-making assigns them.</summary>
    public static Action leaveTeam = () => { };
    public static Func<bool> isDisconnected = () => true;
    public static Action disconnect = () => { };

    protected override void Start()
    {
        leaveTeam();
        if (needDisconnect && !isDisconnected()) disconnect();
        needDisconnect = true;
        Invoke(nameof(loadHomeScene), 0.2f);
    }

    public void loadHomeScene() => SceneManager.LoadScene("HomeScene");
}
