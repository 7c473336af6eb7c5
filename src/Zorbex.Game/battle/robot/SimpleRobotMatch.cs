using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Robot;

/// <summary>A match of fixed participants: demo arenas, training and the tests run robots in it.</summary>
public sealed class SimpleRobotMatch : IRobotMatch
{
    public RobotMatchState currentGameState { get; set; } = RobotMatchState.PLAY;
    public SessionPlayerManager.SessionPlayer? myPlayer { get; set; }
    public List<SessionPlayerManager.SessionPlayer> players { get; } = new();
    public IReadOnlyList<SessionPlayerManager.SessionPlayer> sessionPlayers => players;
    public HashSet<int> usedViewIds { get; } = new();
    public int teamAKillCount;
    public int teamBKillCount;
    public List<int> removedFromBase { get; } = new();

    // Asked every frame by several robots: a plain loop, no closure.
    public SessionPlayerManager.SessionPlayer? getPlayerById(int id)
    {
        foreach (var p in players)
            if (p.id == id) return p;
        return null;
    }

    public void publishDieCount(SessionPlayerManager.SessionPlayer player) => player.publishDieCount();

    public void removeKilledRobotFromBase(int playerId) => removedFromBase.Add(playerId);

    public void removeKilledNetRobotFromBase(int playerId, double msgTime) => removedFromBase.Add(playerId);

    public void addTeamKill(SessionPlayerManager.SessionPlayer deadOwner)
    {
        if (deadOwner.team != 1) teamAKillCount++;
        else teamBKillCount++;
    }
}
