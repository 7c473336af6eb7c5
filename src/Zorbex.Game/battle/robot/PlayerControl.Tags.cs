using Zorbex.Game.Battle.Ui;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The name tag over this robot; none on the player's own robot.</summary>
    public TagControl? tagControl;
}
