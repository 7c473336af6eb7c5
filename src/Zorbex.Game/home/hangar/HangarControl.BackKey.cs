using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;

namespace Zorbex.Game.Home.Hangar;

// The back key for every home panel without its own handling; with nothing open it asks to quit.
public sealed partial class HangarControl
{
    public GameObject? missionsDialogPanel;
    public GameObject? nickNamePanel;
    public GameObject? feedbackPanel;
    public GameObject? giftPanel;
    public GameObject? sellBundleContentPanel;
    public GameObject? sellPremiumPanel;
    public GameObject? leaderboardPanel;
    public GameObject? playerProfilePanel;
    public GameObject? activeEventPanel;
    public GameObject? eventListPanel;
    public GameObject? leaguesPanel;
    public GameObject? tournamentsPanel;
    public GameObject? tournamentChangePanel;
    public GameObject? feedbackRepliesPanel;
    public GameObject? customMatchPanel;
    public GameObject? clanPanel;

    /// <summary>The pending-upgrades panel's content and its close; set when that panel is in the scene.</summary>
    public GameObject? pendingUpgradesContent;
    public Action? pendingUpgradesClose;

    protected override void Update()
    {
        if (Input.BackPressed) backKey();
    }

    private static bool open(GameObject? panel) => panel is { ActiveInHierarchy: true };

    // The clan screen's layers close from the top: the clan form and profile over it, then its own
    // sub-panels, then the screen itself (the hangar comes back).
    private bool clanBackKey()
    {
        if (MessageDialog.instance is { isActive: true }) return false;
        var home = mainMenuManager as MainMenuManager;
        foreach (var p in new[] { home?.createClanPanel, home?.clanProfilePanel })
        {
            if (!open(p)) continue;
            p!.SetActive(false);
            return true;
        }
        if (clanPanel!.GetComponent<Social.ClanMainPanelControl>()?.myClanPanel?.GetComponent<Social.MyClanPanelControl>() is { } mine)
        {
            foreach (var p in new[] { mine.changeRolePanel, mine.sendMessageDialog })
            {
                if (!open(p)) continue;
                p!.SetActive(false);
                return true;
            }
        }
        if (home is not null) home.returnFromClanPanel();
        else clanPanel.SetActive(false);
        return true;
    }

    /// <summary>What one press of the back key does, only the first that applies.</summary>
    public void backKey()
    {
        // The back key leaves the squad lobby alone: leaving a squad is for its own buttons.
        if (Social.SquadMatchPanelControl.isActive || open(feedbackRepliesPanel) || open(tournamentChangePanel)) return;
        if (open(customMatchPanel))
        {
            if (MessageDialog.instance is { isActive: true } notice) notice.OnCancelButtonClick();
            else customMatchPanel!.SetActive(false);
            return;
        }
        GameObject?[] hidden = [tournamentsPanel, leaguesPanel, playerProfilePanel, leaderboardPanel, activeEventPanel, eventListPanel, feedbackPanel];
        foreach (var p in hidden)
        {
            if (!open(p)) continue;
            p!.SetActive(false);
            return;
        }
        if (open(clanPanel) && clanBackKey()) return;
        if (open(giftPanel))
        {
            mainMenuManager?.hideGifts();
            return;
        }
        if (open(nickNamePanel)) return;
        foreach (var p in new[] { missionsDialogPanel, sellBundleContentPanel, sellPremiumPanel })
        {
            if (!open(p)) continue;
            // The premium dialog stays while its purchase runs.
            if (p!.GetComponent<Zorbex.Game.Store.PremiumSellPanelControl>() is { } premium) premium.close();
            else p.SetActive(false);
            return;
        }
        if (MessageDialog.instance is { isActive: true } dialog)
        {
            dialog.OnCancelButtonClick();
            return;
        }
        if (open(pendingUpgradesContent))
        {
            pendingUpgradesClose?.Invoke();
            return;
        }
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("exitgametext"), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            NotifHelper.instance?.setNotifs();
            Application.Quit();
        });
    }
}
