using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

/// <summary>The contents of the clan screen's search tabs, built into the containers the clan screen gives.</summary>
public static class ClanTabBuilders
{
    /// <summary>The clan search tab inside <paramref name="tab"/>.</summary>
    public static JoinToClanContentControl? buildClanSearch(UiNode tab, MainMenuManager home) => null;

    /// <summary>The player search tab inside <paramref name="tab"/>.</summary>
    public static SearchUserPanelControl? buildPlayerSearch(UiNode tab, MainMenuManager home) => null;
}
