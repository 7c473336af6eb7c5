using Zorbex.Engine.Core;

namespace Zorbex.Game.Social;

/// <summary>The clan form: creates a clan, or edits the player's own clan.</summary>
public sealed partial class CreateClanControl : Behaviour
{
    /// <summary>Set by the own-clan tab before it opens the form to edit; cleared whenever the form hides.</summary>
    public static bool isEditMode;
}
