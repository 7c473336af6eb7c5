using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Actors;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>What an attacker does on its way to the enemy base and on it, and how a bot stuck on one spot frees itself.</summary>
public class BotRoleTests
{
    /// <summary>A route along x, away from the enemy straight ahead, ending on "the enemy base" at (40, 0).</summary>
    private static List<Transform> Route(params float[] xs)
    {
        var route = new List<Transform>();
        foreach (var x in xs)
        {
            var p = new GameObject("wp").Transform;
            p.Position = new Vector3(x, 0f, 0f);
            route.Add(p);
        }
        return route;
    }

    private static AIStateController Bot(BotRig rig, WayPointTypes role, AIState first)
    {
        var brain = rig.MakeBot(Vector3.Zero, first: first);
        rig.Bot.wayPointType = role;
        rig.Bot.waypoints = Route(20f, 40f);
        rig.Bot.wayPointIndex = 0;
        rig.Bot.currentWayPoint = rig.Bot.waypoints[0].Position;
        return brain;
    }

    // Regression: in 18 all-bot assaults no base fell: an attacker that met or was hit by an enemy chased it off its way.
    [Theory]
    [InlineData(WayPointTypes.ATTACK, true)]
    [InlineData(WayPointTypes.OFFENCE, false)]
    [InlineData(WayPointTypes.DEFFENCE, false)]
    public void AnAttackerFightsOnItsWayAndOtherRolesStopToFight(WayPointTypes role, bool keepsWalking)
    {
        using var rig = new BotRig();
        var enemy = rig.Robot(2, 2, true, new Vector3(0f, 0f, 20f), 180f);
        var brain = Bot(rig, role, BotRig.Only(new AIPressAttackAction(), new AIChaseAction()));
        brain.targetPlayer = enemy.owner;
        brain.currentState!.BeginState(brain);
        rig.Seconds(2f);

        var agent = rig.Bot.nmAgent!;
        Assert.True(rig.Bot.gunFireButtonPressed);
        Assert.Equal(!keepsWalking, agent.IsStopped);
        // On along its way (x), not after the enemy (ahead, z).
        if (keepsWalking) Assert.True(agent.Destination.X > 15f && MathF.Abs(agent.Destination.Z) < 5f, $"heading for {agent.Destination}");
    }

    // Regression: an attacker that reached the enemy base walked on round its route, back to its own side.
    [Fact]
    public void AnAttackerAtTheEndOfItsWayStaysOnTheBaseAndMovesAboutOnIt()
    {
        using var rig = new BotRig();
        var brain = Bot(rig, WayPointTypes.ATTACK, BotRig.Only(new AIPatrolAction()));
        var bot = rig.Bot;
        var spots = new HashSet<Vector3>();
        bot.wayPointIndex = 1;
        brain.currentState!.BeginState(brain);
        // The robots of the rig do not move: the bot is put on each spot it heads for.
        for (var i = 0; i < 40; i++)
        {
            rig.Seconds(0.5f);
            Assert.Equal(1, bot.wayPointIndex);
            Assert.InRange(Vector3.Distance(bot.currentWayPoint, new Vector3(40f, 0f, 0f)), 0f, AIPatrolAction.HoldSpread + 0.01f);
            spots.Add(bot.currentWayPoint);
            bot.Transform.Position = bot.currentWayPoint;
        }
        Assert.True(spots.Count >= 4, $"{spots.Count} spots on the base in 20 s");
    }

    // Regression: bots stood on one spot for minutes, in patrol and in chase.
    [Theory]
    // Walking a way it does not get along: freed after a few seconds.
    [InlineData(false, AIStateController.StuckSeconds)]
    // Shooting from where it stands: a fight, left alone for a while, then moved off the spot too.
    [InlineData(true, AIStateController.StandingFightSeconds)]
    public void ABotThatHasNotMovedFreesItself(bool fighting, float after)
    {
        using var rig = new BotRig();
        var enemy = rig.Robot(2, 2, true, new Vector3(0f, 0f, 20f), 180f);
        var brain = Bot(rig, WayPointTypes.OFFENCE, fighting ? BotRig.Only(new AIChaseAction()) : BotRig.Only(new AIPatrolAction()));
        brain.targetPlayer = enemy.owner;
        brain.currentState!.BeginState(brain);
        rig.Seconds(after - 0.5f);
        Assert.True(brain.detourUntil < 0f, "freed too soon");
        Assert.Equal(fighting, rig.Bot.gunFireButtonPressed);
        rig.Seconds(1f);
        Assert.True(brain.detourUntil > Time.GameTime, "not freed");
        var agent = rig.Bot.nmAgent!;
        Assert.False(agent.IsStopped);
        Assert.True(Vector3.Distance(agent.Destination, rig.Bot.Transform.Position) > 4f);

        // The detour over, it takes up the way it had.
        var resume = brain.detourResume;
        rig.Seconds(brain.detourUntil - Time.GameTime + 0.05f);
        Assert.True(brain.detourUntil < 0f);
        if (!fighting) Assert.Equal(resume, agent.Destination);
    }
}
