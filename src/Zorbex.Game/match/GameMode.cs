namespace Zorbex.Game.Match;

/// <summary>How a match is decided.</summary>
public enum GameMode
{
    /// <summary>Decided by kills.</summary>
    SKIRMISH = 0,

    /// <summary>Decided by the capture of the enemy base.</summary>
    ASSAULT = 1,
}
