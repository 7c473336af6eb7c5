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
        startSquads();
        clans.getUserClan();
    }

    /// <summary>The squad model and the chat commands live for the whole run: a squad goes from home into a match and back.</summary>
    private static void startSquads()
    {
        if (SquadMatchManager.instance is not null) return;
        var go = new GameObject("SquadMatchManager");
        DontDestroyOnLoad(go);
        go.AddComponent<SquadMatchManager>();
        go.AddComponent<ChatManager>();
    }
}
