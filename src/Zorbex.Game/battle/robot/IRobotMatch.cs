using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The match session as the robot, the battle camera and the spawner see it: participants, state and
/// the capture bases. The match session implements it and sets <see cref="RobotMatch.current"/>.
/// </summary>
public interface IRobotMatch
{
    RobotMatchState currentGameState { get; }

    /// <summary>The local player's participant, or none before it is known.</summary>
    SessionPlayerManager.SessionPlayer? myPlayer { get; }

    /// <summary>Every participant, in the match's order.</summary>
    IReadOnlyList<SessionPlayerManager.SessionPlayer> sessionPlayers { get; }

    /// <summary>View ids already used for robots in this match.</summary>
    HashSet<int> usedViewIds { get; }

    SessionPlayerManager.SessionPlayer? getPlayerById(int id);

    /// <summary>Publishes a participant's die count ("di_" + id).</summary>
    void publishDieCount(SessionPlayerManager.SessionPlayer player);

    void removeKilledRobotFromBase(int playerId);

    void removeKilledNetRobotFromBase(int playerId, double msgTime);

    /// <summary>Counts a kill for the side opposite to the dead robot's owner.</summary>
    void addTeamKill(SessionPlayerManager.SessionPlayer deadOwner);
}
