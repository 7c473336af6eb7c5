using Zorbex.Engine;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>Blueprints of power-ups, and each player's order of the nine kinds.</summary>
public static class PowerUpCardsManager
{
    /// <summary>Candidate orders of the kinds; a player keeps one row for good (position 0 is the bottom).</summary>
    public static readonly PowerUpCardType[][] powerUpCardConfigs = rows(
    [
        [0, 6, 1, 4, 7, 3, 2, 8, 5], [0, 7, 1, 4, 8, 3, 2, 6, 5], [0, 8, 1, 4, 6, 3, 2, 7, 5],
        [4, 6, 3, 2, 7, 5, 0, 8, 1], [4, 7, 3, 2, 8, 5, 0, 6, 1], [4, 8, 3, 2, 6, 5, 0, 7, 1],
        [2, 6, 5, 0, 8, 1, 4, 7, 3], [2, 7, 5, 0, 6, 1, 4, 8, 3], [2, 8, 5, 0, 7, 1, 4, 6, 3],
    ]);

    private static readonly LevelCards<PowerUpCardType> s_cards = new("PUFP_", "POWERUP", "powerup");

    /// <summary>Draws the player's row once, when the record is made.</summary>
    public static void initOnce(UsrChestTable table) => table.powerUpConfigIndex = draw(powerUpCardConfigs.Length);

    /// <summary>Adds blueprints of a power-up and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(PowerUpCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);

    internal static int draw(int rows) => GameRandom.Shared.Range(0, rows);

    private static PowerUpCardType[][] rows(int[][] values) => values.Select(r => r.Select(v => (PowerUpCardType)v).ToArray()).ToArray();
}
