namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The robot's abilities' per-frame rules.</summary>
    protected virtual void checkAbilities() { }
}
