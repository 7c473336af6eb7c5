namespace Zorbex.Game.Match;

/// <summary>The state of the running match.</summary>
public enum GameState
{
    WAIT_FOR_PLAY = 0,
    PLAY = 1,

    /// <summary>Kept for its value; no state change reaches it.</summary>
    GAMEOVER = 2,
    SESSION_END = 3,
}
