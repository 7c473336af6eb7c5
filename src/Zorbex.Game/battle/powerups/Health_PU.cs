/*
 * Heals a robot by lowering its usedHealth a little each frame, and ends the power-up once the
 * robot is gone or dead.
 */
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>The heal: 2.5 % of the robot's health capacity per second for its duration.</summary>
public class Health_PU : BasePowerUp
{
    public const float HealRate = 0.025f;

    protected override void Start()
    {
        if (robot is { } pc) attachTo(pc.Transform);
    }

    protected override void Update()
    {
        if (robot is not { } pc)
        {
            endWithRobot();
            return;
        }
        if (pc.isDead)
        {
            doDestroy();
            return;
        }
        pc.stackDamage = 0f;
        pc.stackDamageCoef = 0f;
        // The lower bound of 0 stops a nearly whole robot from gaining health beyond
        // healthCapacity.
        pc.usedHealth = MathF.Floor(MathF.Max(pc.usedHealth - pc.healthCapacity * HealRate * Time.DeltaTime, 0f));
        pc.lastHealTime = Time.GameTime;
    }
}
