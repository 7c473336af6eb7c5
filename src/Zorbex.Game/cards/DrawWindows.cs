namespace Zorbex.Game.Cards;

/// <summary>Where in a player's order of power-ups or boosters a chest's draw may reach, by player level and tendency.</summary>
internal static class DrawWindows
{
    // Lowest and highest position of the draw window by player level bracket (rows) and tendency (columns).
    private static readonly (int lo, int hi)[][] s_windows =
    [
        [(0, 2), (0, 2), (0, 3), (0, 3), (0, 8)],
        [(0, 2), (0, 2), (0, 3), (1, 4), (0, 8)],
        [(0, 2), (0, 3), (1, 4), (2, 5), (0, 8)],
        [(0, 3), (0, 4), (2, 5), (3, 6), (0, 8)],
        [(0, 4), (0, 5), (3, 6), (4, 7), (0, 8)],
        [(0, 4), (0, 6), (4, 7), (5, 8), (0, 8)],
        [(0, 5), (0, 8), (4, 8), (5, 8), (0, 8)],
    ];

    private static int bracket(int playerLevel) => playerLevel switch
    {
        <= 0 => 0,
        1 => 1,
        2 => 2,
        <= 5 => 3,
        <= 8 => 4,
        <= 10 => 5,
        _ => 6,
    };

    /// <summary>The window for a player level and tendency; the top capped at the order's last position.</summary>
    public static (int lo, int hi) window(int playerLevel, CardVariationTendency tendency, int kinds)
    {
        var t = (int)tendency;
        var (lo, hi) = t is >= 0 and <= 4 ? s_windows[bracket(playerLevel)][t] : (0, 2);
        return (lo, Math.Min(hi, kinds - 1));
    }
}
