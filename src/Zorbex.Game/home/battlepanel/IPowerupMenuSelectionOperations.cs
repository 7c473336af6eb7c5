using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>What the power-up slot and choice buttons ask of the panel that hosts them.</summary>
public interface IPowerupMenuSelectionOperations
{
    void selectPowerup(PowerUpCardType type);

    void showPowerupList(int slotIndex);
}
