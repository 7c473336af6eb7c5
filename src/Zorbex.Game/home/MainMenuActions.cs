namespace Zorbex.Game.Home;

/// <summary>The home shell's announcements: no arguments.</summary>
public delegate void MainMenuActions();
