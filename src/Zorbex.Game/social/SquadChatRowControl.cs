using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

/// <summary>One line of the squad chat: who said it and what.</summary>
public sealed class SquadChatRowControl : Behaviour
{
    public Text? nickText, msgText;

    public void init(string nick, string msg)
    {
        if (nickText) nickText!.Value = nick;
        if (msgText) msgText!.Value = msg;
    }
}
