using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Actors;

/// <summary>What the bots read of a capture base: whose it is and who of the other team stands on it.</summary>
public interface IBaseStationState
{
    /// <summary>The team that owns the base: 1 or 2.</summary>
    int teamCode { get; }

    int opponentRobotCount { get; }

    /// <summary>The other team's participants on the base, by id, in the order they stepped on.</summary>
    IReadOnlyDictionary<int, SessionPlayerManager.SessionPlayer> opponentRobots { get; }

    /// <summary>The first of <see cref="opponentRobots"/>, or none; read every frame a base is under attack, so it walks no boxed enumerator.</summary>
    SessionPlayerManager.SessionPlayer? firstOpponentRobot { get; }
}
