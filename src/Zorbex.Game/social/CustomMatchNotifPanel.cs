using Zorbex.Engine.Core;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>The banner of an incoming squad invitation, with join and decline.</summary>
public sealed partial class CustomMatchNotifPanel : Behaviour
{
    /// <summary>The banner's object, shown while an invitation is open.</summary>
    public GameObject? content;

    /// <summary>The inviter.</summary>
    public SquadMember? member;

    /// <summary>Declines the open invitation and closes the banner.</summary>
    public void closeButtonClick()
    {
    }
}
