namespace Zorbex.Game.Battle.Actors;

/// <summary>True while the bot's target is there to fight: present, not hidden, not teleporting, and the bot not blinded.</summary>
public sealed class AICheckEnemyAliveDecision : AIDecision
{
    public override bool Decide(AIStateController controller)
    {
        if (controller.pControl is not { } robot) return false;
        if (controller.targetPlayer?.pControl is not { IsDestroyed: false, isDead: false } target) return false;
        return !target.isStealthAbility && !target.isInTeleport && !robot.isInDarkCloud;
    }
}
