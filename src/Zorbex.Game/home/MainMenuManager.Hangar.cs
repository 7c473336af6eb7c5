using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Home;

// The hangar's calls back into the shell.
public sealed partial class MainMenuManager : IHangarShell
{
}
