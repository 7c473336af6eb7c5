using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

/// <summary>One squad member in the match-making scene: the name and a mark that turns green once the member is in the room.</summary>
public sealed class SquadMemberStatusRowControl : Behaviour
{
    public static readonly Color Connected = new(0f, 1f, 0f, 1f);
    public static readonly Color Missing = new(0.5f, 0.5f, 0.5f, 1f);

    public Text? nameText;
    public Image? statusImg;
    public bool isConnectedToRoom;

    public void setConnected(bool connected)
    {
        isConnectedToRoom = connected;
        if (statusImg is not null) statusImg.Color = connected ? Connected : Missing;
    }
}
