using Zorbex.Game.Core;

namespace Zorbex.Game.Progress;

/// <summary>The battle coefficients of the leagues.</summary>
public static class TournamentReward
{
    public readonly record struct BattleRewards(float goldCoef, float silverCoef);

    /// <summary>By main league: 1, 1.2 … 1.7 for the leagues 10 to 70; 0 for any other.</summary>
    public static BattleRewards getBattleRewards(int leagueId)
    {
        var coef = GLUtils.getMainLeagueId(leagueId) switch
        {
            10 => 1f,
            20 => 1.2f,
            30 => 1.3f,
            40 => 1.4f,
            50 => 1.5f,
            60 => 1.6f,
            70 => 1.7f,
            _ => 0f,
        };
        return new BattleRewards(coef, coef);
    }
}
