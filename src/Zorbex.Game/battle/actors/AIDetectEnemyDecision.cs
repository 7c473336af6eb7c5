/*
 * Gives a bot a target, by sight or by being hit, and answers true on the frame it does so. The
 * decision object is shared between bots, so the timer, health mark and target live on the
 * controller. Init has to run first: it draws the look interval and marks the health that Decide
 * compares against. A look that falls due goes before the health check.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// Looks for an enemy every 1 to 2 s: the nearest in range and in front, or at once any human within
/// 60 m; between looks, whoever hit the bot.
/// </summary>
public sealed class AIDetectEnemyDecision : AIDecision
{
    public const float HumanSqrDistance = 3600f;

    public override void Init(AIStateController controller)
    {
        controller.checkDetectEnemyDecisionMaxDelay = controller.rnd.Range(1f, 2f);
        if (controller.pControl is { } robot) controller.currentHealth = robot.usedHealth;
    }

    public override bool Decide(AIStateController controller)
    {
        if (controller.pControl is not { } robot || RobotMatch.current is not { } match) return false;
        if (match.currentGameState == RobotMatchState.WAIT_FOR_PLAY) return false;
        controller.checkDetectEnemyDecisionDelay += Engine.Core.Time.DeltaTime;
        if (controller.checkDetectEnemyDecisionDelay >= controller.checkDetectEnemyDecisionMaxDelay)
        {
            controller.checkDetectEnemyDecisionDelay = 0f;
            if (scan(controller, robot, match) is { } found)
            {
                controller.targetPlayer = found;
                return true;
            }
        }
        if (robot.usedHealth == controller.currentHealth) return false;
        if (match.getPlayerById(robot.lastHittedPlayerId) is { } hitter)
        {
            controller.targetPlayer = hitter;
            return true;
        }
        // No player matches the last hit, so the present health becomes the mark and the same
        // change is not looked up again next frame.
        controller.currentHealth = robot.usedHealth;
        return false;
    }

    private static SessionPlayerManager.SessionPlayer? scan(AIStateController controller, PlayerControl robot, IRobotMatch match)
    {
        var range = controller.sqrMaxGunDist;
        var cone = 90f;
        if (robot.wayPointType == WayPointTypes.ATTACK)
        {
            // Squared, so an attacker looks 10 m ahead, within 30 degrees either side of forward;
            // other roles use gun range and the front half.
            range = 100f;
            cone = 30f;
        }
        var myTeam = robot.owner?.team ?? 0;
        var held = controller.isHeld;
        var pos = robot.trans.Position;
        var forward = robot.trans.Forward;
        SessionPlayerManager.SessionPlayer? best = null;
        var bestS = float.MaxValue;
        var players = match.sessionPlayers;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.team == myTeam || p.pControl is not { IsDestroyed: false } other) continue;
            var d = other.trans.Position - pos;
            var s = d.LengthSquared();
            // On the same spot there is no direction, so zero avoids dividing by zero.
            var u = MathF.Sqrt(s) <= 1e-5f ? Vector3.Zero : d / MathF.Sqrt(s);
            var inView = held || Mathx.Angle(forward, u) < cone;
            if (inView && s <= range && s < bestS)
            {
                best = p;
                bestS = s;
            }
            // Ignores range and cone and takes the first such human in list order: one 50 m behind
            // (2500) beats a bot 5 m ahead.
            if (s < HumanSqrDistance && !p.isAI) return p;
        }
        return best;
    }
}
