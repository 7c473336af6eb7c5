using Zorbex.Engine.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Home;

public sealed partial class MainMenuManager
{
    /// <summary>The clan screen (its three tabs: the own clan, the clan search, the player search).</summary>
    public GameObject? clanPanel;

    /// <summary>The clan form, for a new clan or the player's own.</summary>
    public GameObject? createClanPanel;

    /// <summary>A clan's full profile.</summary>
    public GameObject? clanProfilePanel;

    /// <summary>The home's clan client, made once a home, and the load of the player's clan.</summary>
    private void startClan()
    {
        step(nameof(startClan));
        var clans = ClanDataManager.instance ?? new GameObject("ClanDataManager").AddComponent<ClanDataManager>();
        clans.getUserClan();
    }
}
