using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>The clan screen's player search tab: players found by name, and the clan invitations.</summary>
public sealed partial class SearchUserPanelControl : Behaviour
{
}
