using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home;

// The hangar's calls back into the shell.
public sealed partial class MainMenuManager : IHangarShell
{
    /// <summary>The robot screen comes with the robot store; until then a tap on the model stays in the hangar.</summary>
    public void showRobotList2()
    {
    }

    /// <summary>No gift panel is in the game yet: the hangar is what shows.</summary>
    public void hideGifts() => showHangar();
}
