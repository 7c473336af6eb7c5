using Zorbex.Game.Battle.Ui;

namespace Zorbex.Game.Match;

public sealed partial class SpawnManager
{
    /// <summary>The battle controls and indicators of the player's robot, handed over by the battle canvas.</summary>
    public GunControlPanel? gunControlPanel;
}
