namespace Zorbex.Game.Progress;

/// <summary>The tournament panel's switches that the match end reads before it submits the score.</summary>
public static class TournamentChangePanelControl
{
    /// <summary>Above 0 the score is not submitted (the tournament is closed to the player).</summary>
    public static int accessState;

    /// <summary>
    /// The score goes out only while set. On until the tournament panel exists to switch it, so the
    /// leaderboards get the scores of every match.
    /// </summary>
    public static bool isSendProfile = true;

    public static void reset()
    {
        accessState = 0;
        isSendProfile = true;
    }
}
