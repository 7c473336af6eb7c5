namespace Zorbex.Server.Functions;

/// <summary>
/// What one match can give a player, from the game's scoring and the match's length. The session
/// score is assists + 10 × kills + damage ÷ 100 000 + capture seconds ÷ 10 − 5 × deaths, plus 30 on a
/// victory, never below 0, and 0 on any defeat while gold-less mode is on. Every figure below is an
/// upper bound on play, so a real match always fits; a claim outside them is not from a match.
/// </summary>
public static class MatchScoreLimits
{
    /// <summary>The longest battle clock (an assault; a skirmish runs 240 s, tutorial battles fewer).</summary>
    public static readonly TimeSpan LongestBattle = TimeSpan.FromSeconds(360);

    /// <summary>Two teams of six: a player faces six robots at most.</summary>
    public const int MaxEnemies = 6;

    /// <summary>A destroyed robot is back no sooner than this (bots after 5 s, players after 6 s).</summary>
    public const int ShortestRespawnSeconds = 5;

    /// <summary>A player destroyed comes back after this long in the robot choice.</summary>
    public const int PlayerRespawnSeconds = 6;

    /// <summary>
    /// More damage a second than any robot deals: the strongest gun deals some 9 300 a second, upgrades
    /// and boosters can raise that about fourfold, and a robot carries three guns at most.
    /// </summary>
    public const int MaxDamagePerSecond = 120_000;

    public const int VictoryBonus = 30;

    /// <summary>The whole seconds of battle a room open for <paramref name="length"/> can have held.</summary>
    public static int BattleSeconds(TimeSpan length) =>
        (int)Math.Floor(Math.Clamp(length.TotalSeconds, 0, LongestBattle.TotalSeconds));

    /// <summary>Robots the other team can lose in <paramref name="seconds"/>: each of the six once, then once per respawn.</summary>
    public static int EnemyLosses(int seconds) => MaxEnemies * ((seconds / ShortestRespawnSeconds) + 1);

    /// <summary>The times the player can be destroyed in <paramref name="seconds"/>.</summary>
    public static int PlayerLosses(int seconds) => (seconds / PlayerRespawnSeconds) + 1;

    /// <summary>
    /// The highest score with <paramref name="kills"/>: every other enemy loss an assist, the most
    /// damage and capture time, no deaths and a victory.
    /// </summary>
    public static long HighestScore(int kills, int seconds) =>
        (10L * kills) + (EnemyLosses(seconds) - kills) + ((long)seconds * MaxDamagePerSecond / 100_000) + (seconds / 10) + VictoryBonus;

    /// <summary>The lowest score other than a gold-less defeat's 0: the kills less every death there was time for.</summary>
    public static long LowestScore(int kills, int seconds) => Math.Max(0, (10L * kills) - (5L * PlayerLosses(seconds)));

    /// <summary>Why <paramref name="kills"/> and <paramref name="score"/> cannot come from a match of <paramref name="length"/>, or null when they can.</summary>
    public static string? Check(int kills, int score, TimeSpan length, bool goldLessMode)
    {
        var seconds = BattleSeconds(length);
        var most = EnemyLosses(seconds);
        if (kills > most)
        {
            return $"{kills} kills cannot be made in this match: in {seconds} s of battle the other team loses at most {most} robots.";
        }
        var highest = HighestScore(kills, seconds);
        if (score > highest)
        {
            return $"A score of {score} cannot come from this match: with {kills} kills in {seconds} s of battle it is at most {highest}.";
        }
        var lowest = LowestScore(kills, seconds);
        if (score < lowest && !(score == 0 && goldLessMode))
        {
            return $"A score of {score} cannot come from this match: {kills} kills give at least {lowest}, even with a death every {PlayerRespawnSeconds} s.";
        }
        return null;
    }
}
