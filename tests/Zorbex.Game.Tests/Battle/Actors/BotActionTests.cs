/*
 * Checks how a bot's chase action tunes its aim, turns, fires, dodges and changes target, with a
 * small rig in place of a whole match. Most tests build a rig, give the brain a target, begin its
 * state by hand, then change heat, angle or used health and step frames to see the reaction. What
 * the bot remembers between frames sits on its brain, so the tests read and set timers and flags
 * there and not on the action. Sight checks run on a timer, which the tests push to its limit when
 * they need a result on the next frame.
 */
using System.Numerics;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.Battle.Actors;

public class BotActionTests
{
    /// <summary>
    /// The rows sit on both sides of the steps: 14 and 15 differ only in the fade speed, while 29
    /// and 30 differ in error, fade and lowest look speed. Moving a threshold by one level fails a
    /// row.
    /// </summary>
    [Theory]
    [InlineData(14, 3f, 1f, 3f, 10f)]
    [InlineData(15, 3f, 2f, 3f, 10f)]
    [InlineData(29, 3f, 2f, 3f, 10f)]
    [InlineData(30, 2f, 3f, 8f, 10f)]
    [InlineData(60, 1.5f, 4f, 10f, 14f)]
    [InlineData(80, 0.5f, 8f, 15f, 20f)]
    public void TheAimTuningFollowsTheMatchsLowestLevel(int level, float error, float fade, float min, float max)
    {
        using var rig = new BotRig(ground: false);
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only());
        new AIChaseAction().applyTuning(brain, level);
        Assert.Equal((error, fade, min, max), (brain.ChaseAction_errorVal, brain.ChaseAction_errorZeroSpeed, brain.ChaseAction_lookMinSpeed, brain.ChaseAction_lookMaxSpeed));
    }

    [Fact]
    public void OneMatchsTuningNeverReachesTheNext()
    {
        // Every bot's graph shares one chase action; a strong lobby before a weak one must leave it as it was.
        var chase = new AIChaseAction();
        // The strong rig is gone before the weak one is built, so only the chase action itself
        // could carry level 80 values over.
        using (var strong = new BotRig(ground: false))
            chase.applyTuning(strong.MakeBot(Vector3.Zero, first: BotRig.Only()), 80);
        using var weak = new BotRig(ground: false);
        var brain = weak.MakeBot(Vector3.Zero, first: BotRig.Only());
        chase.applyTuning(brain, 10);
        Assert.Equal((3f, 1f, 3f, 10f), (brain.ChaseAction_errorVal, brain.ChaseAction_errorZeroSpeed, brain.ChaseAction_lookMinSpeed, brain.ChaseAction_lookMaxSpeed));
        // The action's own fields must still hold the lowest tuning: applyTuning writes its result
        // to the brain and only reads from here.
        Assert.Equal((3f, 1f, 3f, 10f), (chase.errorVal, chase.errorZeroSpeed, chase.lookMinSpeed, chase.lookMaxSpeed));
    }

    /// <summary>
    /// The rows fit 1 - |delta| / 35 with a floor of 0.1: 17.5 degrees gives 0.5 on either side,
    /// 31.4 gives 0.1028571, and from 31.5 on the floor holds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(17.5f, 0.5f)]
    [InlineData(-17.5f, 0.5f)]
    [InlineData(31.4f, 0.1028571f)]
    [InlineData(31.5f, 0.1f)]
    [InlineData(120f, 0.1f)]
    public void TheTurnIsSlowFarOffAimAndQuickensAsItClosesIn(float delta, float factor) =>
        Assert.Equal(factor, AIChaseAction.turnFactor(delta), 5);

    /// <summary>A bot chasing an enemy 20 m ahead, in clear sight, aimed at it.</summary>
    private static (BotRig rig, AIStateController brain, PlayerControl enemy) Chase()
    {
        // The rig is handed over undisposed, so the caller must take it in a using of its own.
        var rig = new BotRig();
        var enemy = rig.Robot(2, 2, true, new Vector3(0f, 0f, 20f), 180f);
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only(new AIChaseAction()));
        brain.targetPlayer = enemy.owner;
        brain.currentState!.BeginState(brain);
        return (rig, brain, enemy);
    }

    /// <summary>
    /// Raises the check's timer to its limit, so that a single frame is enough to run the next
    /// sight check.
    /// </summary>
    private static void NextSightCheck(BotRig rig, AIStateController brain)
    {
        brain.ChaseAction_checkRayDelay = brain.ChaseAction_checkRayMaxDelay;
        rig.Frames(1);
    }

    [Fact]
    public void GunsStopAboveThreeQuartersHeatOrOffAimAndWaitForAQuarter()
    {
        var (rig, brain, _) = Chase();
        using var _r = rig;
        var bot = rig.Bot;
        NextSightCheck(rig, brain);
        Assert.True(bot.isGunFired[0] && bot.isGunFired[3] && bot.gunFireButtonPressed);
        rig.Frames(5);
        Assert.True(bot.isGunFired[0]); // between checks the guns keep on

        // 80 is over the limit and starts the wait. 50 would be cool enough to go on firing, but a
        // waiting bot holds until 25.
        bot.currentHeat = 80f;
        NextSightCheck(rig, brain);
        Assert.False(bot.isGunFired[0]);
        Assert.True(brain.waitForRefireHeatCapacity);
        bot.currentHeat = 50f;
        NextSightCheck(rig, brain);
        Assert.False(bot.isGunFired[0]);
        bot.currentHeat = 25f;
        NextSightCheck(rig, brain); // the wait ends; the guns are left as they are
        Assert.False(bot.isGunFired[0]);
        Assert.False(brain.waitForRefireHeatCapacity);
        NextSightCheck(rig, brain);
        Assert.True(bot.isGunFired[0]);

        // Off aim by 5 degrees or more: the same wait, though the heat is low.
        bot.currentHeat = 0f;
        // The enemy stands at angle 0, so this puts the aim 30 degrees off, too far to be turned
        // back within the one frame before the check.
        bot.upAngle = 30f;
        NextSightCheck(rig, brain);
        Assert.False(bot.isGunFired[0]);
        Assert.True(brain.waitForRefireHeatCapacity);
    }

    [Fact]
    public void ATeamMateInTheLineBlocksTheShot()
    {
        var (rig, brain, _) = Chase();
        using var _r = rig;
        NextSightCheck(rig, brain);
        Assert.True(rig.Bot.isGunFired[0]);
        // Halfway along the 20 m line to the enemy and on the bot's own team, so the sight ray
        // meets this robot first.
        rig.Robot(3, 1, true, new Vector3(0f, 0f, 10f));
        NextSightCheck(rig, brain);
        Assert.False(rig.Bot.isGunFired[0]);
        Assert.False(brain.ChaseAction_isRobotHitted);
    }

    [Fact]
    public void AHitBotDodgesAtMostOncePerRunAndSpendsADuePowerUp()
    {
        var (rig, brain, _) = Chase();
        using var _r = rig;
        var bot = rig.Bot;
        // With availTime 0 the power-up is due from the start, so the first hit can spend it.
        bot.owner!.pendingPowerupsForAI.Add(new SessionPlayerManager.SessionPlayer.PendingPowerup { type = PowerUpCardType.HEALTH, level = 1, availTime = 0f });
        NextSightCheck(rig, brain);
        // The brain notices a hit by the rise in used health, so no shot has to be fired.
        bot.usedHealth += 10f;
        rig.Frames(1);
        Assert.True(brain.isInEscape);
        Assert.InRange(brain.escapeDuration, 0.9f, 3f);
        Assert.Empty(bot.owner.pendingPowerupsForAI);
        Assert.False(bot.nmAgent!.IsStopped);
        var run = brain.escapeDuration;

        bot.usedHealth += 10f; // hit again during the run: no new dodge
        rig.Frames(1);
        Assert.True(brain.escapeDuration < run);
        // Stops just short of the first run's end, with under 0.15 s left.
        rig.Seconds(run - 0.15f);
        Assert.InRange(brain.escapeDuration, 0f, 0.2f); // still the first run
        // Crosses the end of the first run. A new run lasts at least 0.9 s and has used up less
        // than 0.2 s by now, so more than 0.6 s must be left.
        rig.Seconds(0.3f);
        Assert.True(brain.escapeDuration > 0.6f, "the second hit is answered once the first run is over");
    }

    [Fact]
    public void WithNowhereToRunTheDodgeIsTriedAgainAfterAQuarterSecond()
    {
        using var rig = new BotRig(ground: false); // no walkable grid: no point is ever found
        var enemy = rig.Robot(2, 2, true, new Vector3(0f, 0f, 20f), 180f);
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only(new AIChaseAction()));
        brain.targetPlayer = enemy.owner;
        brain.currentState!.BeginState(brain);
        NextSightCheck(rig, brain);
        rig.Bot.usedHealth += 10f;
        rig.Frames(1);
        Assert.False(brain.isInEscape);
        // Outside an escape the same field counts down to the next try, here from 0.25 s with one
        // frame gone.
        Assert.InRange(brain.escapeDuration, 0.2f, 0.25f);
    }

    [Fact]
    public void AThirdPartysHitTurnsTheBotOnlyAfterHalfASecondWithoutSight()
    {
        var (rig, brain, enemy) = Chase();
        using var _r = rig;
        var third = rig.Robot(3, 2, false, new Vector3(40f, 0f, -40f));
        enemy.Transform.Position = new Vector3(0f, 0f, 500f); // far off and out of the line
        var wall = Zorbex.Engine.Rendering.Primitives.Create(Zorbex.Engine.Rendering.PrimitiveType.Cube, "wall");
        // The cube spans 10 m across and from 1 m below the ground to 5 m above it, which cuts the
        // sight line ahead.
        wall.Transform.Position = new Vector3(0f, 2f, 10f);
        wall.Transform.LocalScale = new Vector3(10f, 6f, 1f);
        NextSightCheck(rig, brain);
        rig.Bot.usedHealth += 10f;
        rig.Bot.LastHittedPlayerId = third.owner!.id;
        // 0.3 s is still within the half second without sight; the 0.4 s below brings it to 0.7 s,
        // past it.
        rig.Seconds(0.3f);
        Assert.Same(enemy.owner, brain.targetPlayer);
        rig.Seconds(0.4f);
        Assert.Same(third.owner, brain.targetPlayer);
    }

    [Fact]
    public void AHeldBotTurnsAndFiresButNeitherJumpsNorDodgesNorPatrols()
    {
        var used = new List<Ability>();
        // Records the abilities the bot starts, so the test can tell a jump that was held back
        // from one that was used.
        PlayerControl.abilityStarter = (_, a, _) => used.Add(a);
        using var rig = new BotRig();
        var enemy = rig.Robot(2, 2, true, new Vector3(10f, 0f, 20f), 180f);
        var row = Robot.RobotFixture.Row();
        row.abilities = [Ability.JUMP];
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only(new AIPatrolAction(), new AIChaseAction()), row: row);
        var bot = rig.Bot;
        bot.waypoints = [new Zorbex.Engine.Core.GameObject("wp").Transform];
        bot.waypoints[0].Position = new Vector3(-30f, 0f, -30f);
        // The jump is made ready on purpose: only the hold can then explain why it isn't used.
        bot.hasJumpAbility = bot.jumpAvail = true;
        brain.targetPlayer = enemy.owner;
        // Far beyond the seconds played here, so the bot stays held until the test clears it.
        bot.movableAITime = 1000f;
        brain.currentState!.BeginState(brain);
        var startAngle = bot.upAngle;

        rig.Seconds(2f);
        NextSightCheck(rig, brain);
        bot.usedHealth += 10f;
        rig.Seconds(1f);

        // The target at (10, 20) lies about 26.6 degrees to the side, so a finished turn clears 20
        // degrees.
        Assert.True(MathF.Abs(bot.upAngle - startAngle) > 20f, "turned to the target");
        Assert.True(bot.isGunFired[0], "fires");
        Assert.DoesNotContain(Ability.JUMP, used);
        Assert.False(brain.isInEscape);
        Assert.True(bot.nmAgent!.IsStopped, "stands instead of walking its patrol");

        bot.movableAITime = 0f; // once the hold has passed, the patrol walks on and the jump is used
        NextSightCheck(rig, brain);
        rig.Seconds(0.5f);
        Assert.Contains(Ability.JUMP, used);
    }
}
