namespace Zorbex.Game.Home;

// The clan screen in place of the hangar.
public sealed partial class MainMenuManager
{
    /// <summary>The hangar's CLAN button: the clan screen, which picks its tab once the clan is loaded.</summary>
    public void showClanPanel()
    {
        if (clanPanel is null) return;
        hideHangar();
        clanPanel.SetActive(true);
    }

    /// <summary>Closes the clan screen and shows the hangar again.</summary>
    public void returnFromClanPanel()
    {
        clanPanel?.SetActive(false);
        showHangar();
    }
}
