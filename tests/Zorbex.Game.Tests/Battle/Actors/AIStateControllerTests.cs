/*
 * Tests the bot state machine and the decisions that drive it: finding an enemy, checking that a
 * target is still valid, and taking off or landing. The state machine test uses small recording
 * actions and decisions that share one trace list, so the exact call order can be compared. The
 * remaining tests place robots or a sloped wall through BotRig, advance time, and then read the
 * brain's target or the bot's flight state. Several set the detection delay by hand to choose
 * between a scan and the fallback between scans.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Actors;

public class AIStateControllerTests
{
    /// <summary>
    /// Records its calls in the shared trace, which makes the order between actions and decisions
    /// visible.
    /// </summary>
    private sealed class Step(string name, List<string> trace) : AIAction
    {
        public override void beginAct(AIStateController c) => trace.Add(name + ".begin");
        public override void updateAct(AIStateController c) => trace.Add(name + ".update");
        public override void exitAct(AIStateController c) => trace.Add(name + ".exit");
    }

    /// <summary>
    /// Gives a fixed answer, so the branch a transition takes is set by the test and the trace
    /// shows when it was asked.
    /// </summary>
    private sealed class Always(bool answer, string name, List<string> trace) : AIDecision
    {
        public override void Init(AIStateController c) => trace.Add(name + ".init");
        public override bool Decide(AIStateController c)
        {
            trace.Add(name + ".decide");
            return answer;
        }
    }

    /// <summary>
    /// Builds fresh states on each call, since a test adds transitions to them. State a has two
    /// actions so that interleaving with transitions can be seen; the brain starts in a without
    /// BeginState having been called.
    /// </summary>
    private static (AIStateController brain, List<string> trace, AIState a, AIState b, AIState c, AIState remain) Graph()
    {
        var trace = new List<string>();
        var a = new AIState("A");
        var b = new AIState("B");
        var c = new AIState("C");
        var remain = new AIState("remain");
        a.actions.Add(new Step("a0", trace));
        a.actions.Add(new Step("a1", trace));
        b.actions.Add(new Step("b", trace));
        c.actions.Add(new Step("c", trace));
        var brain = new GameObject("brain").AddComponent<AIStateController>();
        brain.currentState = a;
        brain.remainState = remain;
        return (brain, trace, a, b, c, remain);
    }

    [Fact]
    public void TransitionsRunInterleavedAndToTheEndOfTheStateThatBeganTheFrame()
    {
        using var rig = new BotRig(ground: false);

        // Leading to the remain state: the state runs on, neither exited nor begun again.
        var (brain, trace, a, b, c, remain) = Graph();
        a.transitions.Add(new AITransition(new Always(true, "stay", trace), remain, b));
        a.BeginState(brain);
        a.UpdateState(brain);
        // Action and transition of equal index run in turn: a0, then the first decision, then a1.
        // Decisions are initialised after the begin calls of the actions.
        Assert.Equal(["a0.begin", "a1.begin", "stay.init", "a0.update", "stay.decide", "a1.update"], trace);
        Assert.Same(a, brain.currentState);

        // Leading to the running state itself: it is exited and begun again in the same frame.
        (brain, trace, a, b, c, remain) = Graph();
        a.transitions.Add(new AITransition(new Always(true, "self", trace), a, b));
        a.BeginState(brain);
        trace.Clear();
        a.UpdateState(brain);
        // The restart happens in the middle of the update, and a1 still gets its update afterwards
        // because the loop carries on.
        Assert.Equal(["a0.update", "self.decide", "a0.exit", "a1.exit", "a0.begin", "a1.begin", "self.init", "a1.update"], trace);
        Assert.Same(a, brain.currentState);

        // Two transitions in one frame: both are asked, in order; the second switches again after the first.
        (brain, trace, a, b, c, remain) = Graph();
        a.transitions.Add(new AITransition(new Always(true, "toB", trace), b, remain));
        a.transitions.Add(new AITransition(new Always(false, "toC", trace), remain, c));
        a.BeginState(brain);
        trace.Clear();
        a.UpdateState(brain);
        // After toB the current state is b, yet a1 and toC still run because the loop belongs to
        // a. The false answer of toC picks c, and it is b, the current state by then, that is
        // exited.
        Assert.Equal(["a0.update", "toB.decide", "a0.exit", "a1.exit", "b.begin", "a1.update", "toC.decide", "b.exit", "c.begin"], trace);
        Assert.Same(c, brain.currentState);
    }

    /// <summary>
    /// The first value is the reason shown when a case fails. Cases sit in pairs on either side of
    /// a limit, such as 9 and 11 metres for an attacker or 59 and 61 for a human.
    /// </summary>
    public static TheoryData<string, WayPointTypes, bool, float, float, bool> DetectionCases => new()
    {
        // role, the enemy a bot?, distance, bearing from the bot's forward (degrees), detected
        { "an attacker ignores a bot 11 m straight ahead", WayPointTypes.ATTACK, true, 11f, 0f, false },
        { "an attacker sees a bot 9 m ahead", WayPointTypes.ATTACK, true, 9f, 0f, true },
        { "an attacker takes a human 59 m behind it", WayPointTypes.ATTACK, false, 59f, 180f, true },
        { "a human 61 m behind is not taken", WayPointTypes.ATTACK, false, 61f, 180f, false },
        { "an attacker's cone is 30 degrees", WayPointTypes.ATTACK, true, 9f, 35f, false },
        { "a roamer sees a bot 40 m ahead within its guns' reach", WayPointTypes.OFFENCE, true, 40f, 80f, true },
        { "a roamer does not see a bot 40 m out of view", WayPointTypes.OFFENCE, true, 40f, 100f, false },
        { "nor one beyond its guns' reach", WayPointTypes.OFFENCE, true, 51f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(DetectionCases))]
    public void DetectionTakesTheNearestInViewOrAnyHumanWithinSixtyMetres(string because, WayPointTypes role, bool enemyIsBot, float distance, float bearing, bool detected)
    {
        using var rig = new BotRig(ground: false);
        var brain = rig.MakeBot(Vector3.Zero);
        rig.Bot.wayPointType = role;
        // Turns the forward axis about the vertical by the bearing, so 0 is straight ahead of the
        // bot and 180 directly behind it.
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, bearing, 0f));
        var enemy = rig.Robot(2, 2, enemyIsBot, dir * distance);
        var detect = new AIDetectEnemyDecision();
        detect.Init(brain);
        // A delay of 0 makes a scan due, so the Decide call below looks around instead of waiting
        // for its interval.
        brain.checkDetectEnemyDecisionMaxDelay = 0f;
        rig.Frames(1);
        Assert.True(detected == detect.Decide(brain), because);
        // A failed detection must also leave the target null, not just answer false.
        Assert.Equal(detected ? enemy.owner : null, brain.targetPlayer);
    }

    [Fact]
    public void DetectionWaitsForPlayPrefersANearHumanAndFallsBackOnTheHitter()
    {
        using var rig = new BotRig(ground: false);
        var brain = rig.MakeBot(Vector3.Zero);
        var detect = new AIDetectEnemyDecision();
        // The arguments are player id, team, whether it is a bot, and position; the ids matter
        // below, where the hitter is named by id.
        var nearBot = rig.Robot(2, 2, true, new Vector3(0f, 0f, 10f));
        var human = rig.Robot(3, 2, false, new Vector3(0f, 0f, -40f));
        rig.Robot(4, 1, false, new Vector3(0f, 0f, 5f)); // a team-mate is never a target
        detect.Init(brain);
        brain.checkDetectEnemyDecisionMaxDelay = 0f;
        rig.Frames(1);

        rig.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
        // With valid enemies in place, only the match state can cause this refusal.
        Assert.False(detect.Decide(brain));
        rig.Match.currentGameState = RobotMatchState.PLAY;
        Assert.True(detect.Decide(brain));
        Assert.Same(human.owner, brain.targetPlayer); // behind, and after the nearer bot, yet taken

        // Between scans: the hitter, when it is still in the match.
        human.Transform.Position = new Vector3(0f, 0f, -200f);
        // Both enemies are moved beyond detection range, so a scan could not supply the target by
        // itself.
        nearBot.Transform.Position = new Vector3(0f, 0f, -200f);
        brain.targetPlayer = null;
        // A long delay keeps the next scan away, leaving the hitter as the only possible source of
        // a target.
        brain.checkDetectEnemyDecisionMaxDelay = 100f;
        Assert.False(detect.Decide(brain));
        // A rise in usedHealth is what tells the decision that the bot was hit; without it the
        // hitter is not looked up, as the refusal just above shows.
        rig.Bot.usedHealth += 50f;
        rig.Bot.LastHittedPlayerId = 3;
        Assert.True(detect.Decide(brain));
        Assert.Same(human.owner, brain.targetPlayer);

        // A hitter who has left costs nothing: the health is noted and the answer is no.
        rig.Bot.usedHealth += 50f;
        rig.Bot.LastHittedPlayerId = 77;
        Assert.False(detect.Decide(brain));
        // Noting the health even though no player 77 exists stops the same damage from triggering
        // another lookup on the next call.
        Assert.Equal(rig.Bot.usedHealth, brain.currentHealth);
        Assert.False(detect.Decide(brain));
    }

    [Fact]
    public void TheAliveCheckFailsOnStealthTeleportOrADarkCloud()
    {
        using var rig = new BotRig(ground: false);
        var brain = rig.MakeBot(Vector3.Zero);
        var enemy = rig.Robot(2, 2, true, new Vector3(0f, 0f, 10f));
        var alive = new AICheckEnemyAliveDecision();
        // No target has been set yet, which counts as not alive rather than causing an error.
        Assert.False(alive.Decide(brain));
        brain.targetPlayer = enemy.owner;
        Assert.True(alive.Decide(brain));
        // The conditions are raised one at a time and cleared again, so each refusal has a single
        // cause.
        enemy.isStealthAbility = true;
        Assert.False(alive.Decide(brain));
        enemy.isStealthAbility = false;
        enemy.isInTeleport = true;
        Assert.False(alive.Decide(brain));
        enemy.isInTeleport = false;
        // This flag is on the bot itself, not on its target: a bot inside the cloud loses sight of
        // an otherwise valid enemy.
        rig.Bot.isInDarkCloud = true;
        Assert.False(alive.Decide(brain));
    }

    /// <summary>A wide slab 14 m ahead whose face towards the bot leans <paramref name="fromUp"/> degrees from up.</summary>
    private static void Slope(float fromUp)
    {
        var slab = Primitives.Create(PrimitiveType.Cube, "slope");
        slab.Layer = GameLayers.Ground;
        var q = Mathx.Euler(-fromUp, 0f, 0f);
        // The upper face must lean towards the bot, so its normal needs a negative Z; if the first
        // rotation tips it away, the opposite sign is used. The angle from up is the same either
        // way.
        if (Vector3.Transform(Vector3.UnitY, q).Z > 0f) q = Mathx.Euler(fromUp, 0f, 0f);
        slab.Transform.Rotation = q;
        slab.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        slab.Transform.Position = new Vector3(0f, 3f, 15f);
    }

    [Theory]
    [InlineData(46f, 0f, false, true)]
    [InlineData(45f, 0f, false, false)]
    [InlineData(60f, 60f, false, false)] // fuel between a tenth and a half: no take-off …
    [InlineData(60f, 60f, true, true)]   // … and no landing either
    [InlineData(60f, 95f, true, false)]  // below a tenth it lands while it still needs to fly
    public void TheFlyCheckTakesOffAtSteepWallsWithFuelHysteresis(float wall, float usedFuel, bool flying, bool flies)
    {
        using var rig = new BotRig(ground: false);
        Slope(wall);
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only());
        // Fuel is counted as used, so 60 leaves less than half and 95 less than a tenth, the two
        // limits of the hysteresis.
        rig.Bot.usedFuel = usedFuel;
        rig.Bot.flyActive = flying;
        rig.Seconds(0.7f);
        Assert.Equal(flies, rig.Bot.flyActive);
        // The wall must be noticed even when fuel prevents take-off, so this is checked apart from
        // flyActive. The limit is exclusive: 46 degrees calls for flight and exactly 45 does not.
        Assert.Equal(wall > 45f, brain.isNeedFly || brain.flyDisableDelay == 0f);
    }

    [Fact]
    public void WithoutAWallTheBotLandsAfterFourSeconds()
    {
        using var rig = new BotRig(ground: false);
        var brain = rig.MakeBot(Vector3.Zero, first: BotRig.Only());
        rig.Bot.flyActive = true;
        rig.Seconds(3.5f);
        // Together the two checks bracket the limit: still flying after 3.5 seconds, landed by 5.
        Assert.True(rig.Bot.flyActive);
        rig.Seconds(1.5f);
        Assert.False(rig.Bot.flyActive);
        // The delay counts up while no wall calls for flight, so it must have passed 4 by the time
        // the bot has landed.
        Assert.True(brain.flyDisableDelay > 4f);
    }
}
