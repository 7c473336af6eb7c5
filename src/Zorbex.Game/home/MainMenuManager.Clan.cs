using Zorbex.Engine.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Home;

public sealed partial class MainMenuManager
{
    /// <summary>The home's clan client, made once a home, and the load of the player's clan.</summary>
    private void startClan()
    {
        step(nameof(startClan));
        var clans = ClanDataManager.instance ?? new GameObject("ClanDataManager").AddComponent<ClanDataManager>();
        clans.getUserClan();
    }
}
