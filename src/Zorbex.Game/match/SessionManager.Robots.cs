using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Match;

/// <summary>
/// The running match as the arena's robots, camera and spawner see it: the participants are the session's
/// own, so counts written by a robot are the ones the session publishes.
/// </summary>
public sealed partial class SessionManager : IRobotMatch
{
    private static readonly List<SessionPlayerManager.SessionPlayer> s_noPlayers = new();
    private readonly HashSet<int> _ownViewIds = new();

    RobotMatchState IRobotMatch.currentGameState => currentGameState switch
    {
        GameState.PLAY => RobotMatchState.PLAY,
        GameState.GAMEOVER => RobotMatchState.GAMEOVER,
        GameState.SESSION_END => RobotMatchState.SESSION_END,
        _ => RobotMatchState.WAIT_FOR_PLAY,
    };

    SessionPlayerManager.SessionPlayer? IRobotMatch.myPlayer => SessionPlayerManager.instance?.myPlayer;

    IReadOnlyList<SessionPlayerManager.SessionPlayer> IRobotMatch.sessionPlayers => SessionPlayerManager.instance?.sessionPlayers ?? s_noPlayers;

    HashSet<int> IRobotMatch.usedViewIds => SessionPlayerManager.instance?.usedViewIds ?? _ownViewIds;

    public SessionPlayerManager.SessionPlayer? getPlayerById(int id) => SessionPlayerManager.instance?.getPlayerById(id);

    void IRobotMatch.publishDieCount(SessionPlayerManager.SessionPlayer player) => player.publishDieCount();

    /// <summary>Counts the kill at once; the next room update recounts both sides from the published kills.</summary>
    public void addTeamKill(SessionPlayerManager.SessionPlayer deadOwner)
    {
        if (deadOwner.team != 1) teamAKillCount++;
        else teamBKillCount++;
    }

    /// <summary>The spawner picks its points by this match's mode and battle time.</summary>
    private void attachSpawner()
    {
        SpawnManager.isSkirmish = () => gameMode == GameMode.SKIRMISH;
        SpawnManager.battleElapsed = () => baseBattleTime - battleTime;
    }

    private void detachSpawner()
    {
        SpawnManager.isSkirmish = () => false;
        SpawnManager.battleElapsed = () => 0f;
    }

    /// <summary>Brings the player's current robot into the arena once the battle controls are on and it has none.</summary>
    public void spawnMyRobot()
    {
        if (SessionPlayerManager.instance?.myPlayer is not { pControl: null } me || SpawnManager.instance is not { } spawner) return;
        spawner.SpawnRobot(MultiConnManager.usr.currentRobotId, me.id, false);
    }
}
