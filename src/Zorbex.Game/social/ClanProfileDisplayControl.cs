using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>A clan's full profile: its emblem, description and members, and joining it.</summary>
public sealed partial class ClanProfileDisplayControl : Behaviour
{
    /// <summary>The clan to show; set by the opener before it shows the panel.</summary>
    public string clanId = "";
}
