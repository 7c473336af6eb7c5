using Zorbex.Engine.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Home;

// The player's own profile with its three tabs, the flag picker and the nickname object.
public sealed partial class MainMenuManager
{
    /// <summary>The object that carries the nickname's control; the start-up activates it.</summary>
    public GameObject? nicknamePanel;

    public GameObject? profilePanel;

    /// <summary>The profile's tab bar in the header, in place of its main content.</summary>
    public GameObject? upPanelProfile;

    public GameObject? flagPanel;

    public void showProfile() => openProfile(0);

    public void showBoosters() => openProfile(1);

    public void showPowerUps() => openProfile(2);

    private void openProfile(int tab)
    {
        hideHangar();
        ProfilePanelControl.startTabIndex = tab;
        // Shown again on the asked tab even when it is open already.
        profilePanel?.SetActive(false);
        profilePanel?.SetActive(true);
        upPanelProfile?.SetActive(true);
    }

    public void returnToHangarFromProfile()
    {
        profilePanel?.SetActive(false);
        upPanelProfile?.SetActive(false);
        showHangar();
    }
}
