namespace Zorbex.Game.Battle.Robot;

/// <summary>A match of fixed participants: demo arenas, training and the tests run robots in it.</summary>
public sealed class SimpleRobotMatch : IRobotMatch
{
    public RobotMatchState currentGameState { get; set; } = RobotMatchState.PLAY;
    public RobotSessionPlayer? myPlayer { get; set; }
    public List<RobotSessionPlayer> players { get; } = new();
    public IReadOnlyList<RobotSessionPlayer> sessionPlayers => players;
    public HashSet<int> usedViewIds { get; } = new();
    public int teamAKillCount;
    public int teamBKillCount;
    public List<int> removedFromBase { get; } = new();

    public RobotSessionPlayer? getPlayerById(int id) => players.Find(p => p.id == id);

    public void publishDieCount(RobotSessionPlayer player) { }

    public void removeKilledRobotFromBase(int playerId) => removedFromBase.Add(playerId);

    public void removeKilledNetRobotFromBase(int playerId, double msgTime) => removedFromBase.Add(playerId);

    public void addTeamKill(RobotSessionPlayer deadOwner)
    {
        if (deadOwner.team != 1) teamAKillCount++;
        else teamBKillCount++;
    }
}
