using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home;

// The hangar's calls back into the shell.
public sealed partial class MainMenuManager : IHangarShell
{
    /// <summary>No gift panel is in the game yet: the hangar is what shows.</summary>
    public void hideGifts() => showHangar();
}
