namespace Zorbex.Game.Battle.Actors;

/// <summary>True for a defender whose own base has an enemy robot on it.</summary>
public sealed class AICheckBaseAttackDecision : AIDecision
{
    public override bool Decide(AIStateController controller)
    {
        if (controller.pControl is not { owner: { } owner } robot || robot.wayPointType != WayPointTypes.DEFFENCE) return false;
        return AIStateController.baseOf(owner.team == 1 ? 1 : 2) is { opponentRobotCount: > 0 };
    }
}
