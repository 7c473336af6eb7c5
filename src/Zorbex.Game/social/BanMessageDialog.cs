using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>The notice a banned player sees: the player's name and id, a mail to support, and the way out of the game.</summary>
public sealed class BanMessageDialog : Behaviour
{
    public static BanMessageDialog? instance;

    /// <summary>Shows the notice for the player of the saved record.</summary>
    public void show()
    {
    }

    /// <summary>Puts "#" and the player's id on the clipboard, with the "Copied UID" note (the own profile's id button).</summary>
    public static void ProfileCopyUID()
    {
    }
}
