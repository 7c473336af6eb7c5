namespace Zorbex.Game.Progress;

/// <summary>
/// The league and tournament state of the last profile submission, read across the game. The week
/// result panel that fills it is being built; until then these keep their starting values.
/// </summary>
public static class TournamentChangePanelControl
{
    /// <summary>0 normal, 1 barred from leaderboards, 2 banned. Above 0 the score is not submitted.</summary>
    public static int accessState;

    /// <summary>A "submitProfile" reply came in this process; the match end submits scores only then.</summary>
    public static bool isSendProfile = true;

    /// <summary>1 marks a partner.</summary>
    public static int isPartner;

    /// <summary>The score needed for the next league.</summary>
    public static int minSpForNextLeague;

    /// <summary>The end of the running week as ticks of network time; 0 until a reply came.</summary>
    public static long remainingTime;

    /// <summary>A "submitProfile" call is under way.</summary>
    public static bool isInProcess;

    /// <summary>Ticks left in the running week; negative once it has ended.</summary>
    public static long GetRemainingTime() => remainingTime - (Core.NistDate.inst?.Now ?? Core.NistDate.FixedDate).Ticks;

    public static void reset()
    {
        accessState = 0;
        isSendProfile = true;
        isPartner = 0;
        minSpForNextLeague = 0;
        remainingTime = 0;
        isInProcess = false;
    }
}
