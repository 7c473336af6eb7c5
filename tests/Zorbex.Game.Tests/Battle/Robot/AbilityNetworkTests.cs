using System.Diagnostics;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Match;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>The ability calls between two game clients over a real room server on loopback.</summary>
[Trait("Category", "Server")]
public class AbilityNetworkTests
{
    private static void Until(BattleClient a, BattleClient b, Func<bool> done, string what, int ms = 60000) => BattleClient.Until(a, b, done, what, ms);

    /// <summary>Two clients in one room over a real server, alice's robot of one design and bob's of another, each seen by both.</summary>
    private sealed class Pair : IDisposable
    {
        public readonly RoomServer server = new(new RoomServerOptions());
        public readonly BattleClient a, b;
        public readonly PlayerControl aliceOnA, aliceOnB, bobOnA, bobOnB;

        public Pair(int aliceDesign, int bobDesign)
        {
            server.Start();
            ArenaDemoMatch.useDesignAssets();
            RobotContent.registerAll();
            AbilityContent.registerAll();
            PlayerControl.plugAbilities();
            a = new BattleClient(server.Port, "alice");
            b = new BattleClient(server.Port, "bob");
            BattleClient.InOneRoom(a, b);

            BattleClient.Participants(a, b);
            a.buildArena();
            b.buildArena();
            a.activate();
            a.spawner!.StartCoroutine(a.spawner.SpawnRobot(-1, 1, false, new SpawnedRobotTable { rI = aliceDesign }, 1, new Vector3(-5f, 0.2f, 0f), Quaternion.Identity, true));
            b.activate();
            b.spawner!.StartCoroutine(b.spawner.SpawnRobot(-1, 2, false, new SpawnedRobotTable { rI = bobDesign }, 2, new Vector3(5f, 0.2f, 0f), Quaternion.Identity, true));
            Until(a, b, () => a.match.players.All(p => p.pControl is not null) && b.match.players.All(p => p.pControl is not null), "both see both robots");
            aliceOnA = a.match.getPlayerById(1)!.pControl!;
            aliceOnB = b.match.getPlayerById(1)!.pControl!;
            bobOnA = a.match.getPlayerById(2)!.pControl!;
            bobOnB = b.match.getPlayerById(2)!.pControl!;
        }

        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
            server.Dispose();
            RobotMatch.current = null;
            SpawnManager.instance = null;
            PlayerControl.destroyRobot = null;
        }
    }

    private static int designWith(Ability ability, bool humanoid = true) =>
        RobotModelBuilder.designRows().First(r => r.abilities?.Contains(ability) == true && (humanoid || !r.isHumanoid)).id;

    [Fact]
    public void AbilityCallsReachTheOtherClientsCopyAndOnlyTheOwnerMaySendThem()
    {
        using var pair = new Pair(designWith(Ability.DARKCLOUD), designWith(Ability.ARMOR, humanoid: false));
        var (a, b) = (pair.a, pair.b);
        var (aliceOnA, aliceOnB, bobOnA, bobOnB) = (pair.aliceOnA, pair.aliceOnB, pair.bobOnA, pair.bobOnB);
        {
            // Bob forges a raid for alice's robot: neither copy takes it.
            b.activate();
            aliceOnB._photonView!.Rpc("applyAbilityRaid", RpcTarget.AllViaServer);
            BattleClient.Flush(a, b, b);
            Assert.False(aliceOnA.isRaidAbility || aliceOnB.isRaidAbility);

            // Alice's own calls: a raid, a shield dome and a dark cloud on bob's robot.
            a.activate();
            aliceOnA.applyAbility(Ability.RAID, true);
            aliceOnA.applyAbility(Ability.SHIELD, true);
            aliceOnA.targetRobot = bobOnA;
            aliceOnA.applyAbility(Ability.DARKCLOUD, true);
            Until(a, b, () => aliceOnB.isRaidAbility && aliceOnA.isRaidAbility, "both copies raid");
            Until(a, b, () => a.count<ShieldAbilityControl>() == 1 && b.count<ShieldAbilityControl>() == 1, "a dome on each client");
            Until(a, b, () => a.count<DarkCloudControl>() == 1 && b.count<DarkCloudControl>() == 1, "a cloud on each client");
            // Each client marks only its own robots: bob's robot is marked on bob's client.
            Until(a, b, () => bobOnB.isInDarkCloud, "bob's robot is in the cloud on bob's client");
            Assert.False(bobOnA.isInDarkCloud);

            // Bob switches his armor on: the flag travels with the call.
            b.activate();
            bobOnB.applyAbility(Ability.ARMOR, true);
            Until(a, b, () => bobOnA.isArmorEnabled, "alice sees bob's armor on");
            Assert.True(bobOnB.isArmorEnabled);

            // Alice's smash landing: a blast on each client, belonging to alice's robot.
            a.activate();
            PlayerControl.finishSmashAbility!(aliceOnA, 1, aliceOnA.Transform.Position);
            Until(a, b, () => a.count<SmashAbilityControl>() == 1 && b.count<SmashAbilityControl>() == 1, "a blast on each client");
            b.activate();
            Assert.Same(aliceOnB, GameObject.FindObjectOfType<SmashAbilityControl>()!.pControl);
        }
    }
    /// <summary>Whether an ability is at work on a copy of alice's robot (or, for the cage, on that client).</summary>
    private static bool atWork(Ability a, BattleClient c, PlayerControl alice) => a switch
    {
        Ability.DASH => alice.isDashAbility,
        Ability.RUSH => alice.isRushAbility,
        Ability.STEALTH => alice.isStealthAbility,
        Ability.PYROBLAST => alice.isPyroblastAbility,
        Ability.MELEE => alice.isMeleeAbility,
        Ability.CAGE => c.count<Zorbex.Engine.Rendering.MeshRenderer>() > 0 && countNamed(c, "CageAbility") > 0,
        Ability.JUMP => alice.Transform.Position.Y > 3f,
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    private static int countNamed(BattleClient c, string name)
    {
        c.activate();
        return GameObject.FindObjectsOfType<Transform>().Count(t => t.Parent is null && t.GameObject.Name.StartsWith(name, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Ability.DASH)]
    [InlineData(Ability.RUSH)]
    [InlineData(Ability.STEALTH)]
    [InlineData(Ability.CAGE)]
    [InlineData(Ability.PYROBLAST)]
    [InlineData(Ability.MELEE)]
    [InlineData(Ability.JUMP)]
    public void AnAbilityUsedOnOneClientWorksAndEndsOnTheOtherToo(Ability ability)
    {
        using var pair = new Pair(designWith(ability), designWith(Ability.ARMOR, humanoid: false));
        var (a, b) = (pair.a, pair.b);
        // Alice's robot faces bob's, which is her target (the cage, the pyroblast and the sword go at it);
        // the robots settle and the target travels in her stream.
        a.activate();
        pair.aliceOnA.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var settle = 0;
        Until(a, b, () =>
        {
            a.activate();
            pair.aliceOnA.targetRobot = pair.bobOnA;
            pair.aliceOnA.isTargetLocked = true;
            pair.aliceOnA.targetRobotIdForNet = 2;
            return ++settle > 120 && pair.aliceOnB.targetRobot == pair.bobOnB;
        }, "the robots settle and bob's client knows alice's target");
        a.activate();
        pair.aliceOnA.applyAbility(ability, true);
        // A call reaches bob's client no later than what alice sends after it.
        var afterUse = a.sendMarker();

        // It shows on both clients and ends on both, having run about as long on each. Where bob's client runs
        // the ability itself on alice's call, both run it for a stretch of game time; where it follows alice's
        // stream, it sees the ability begin and end in the stream's messages, so it is timed by their server
        // stamps against the wall clock alice's client lived it by. The frames keep to the wall clock, as the
        // streams send by it; the tolerance is what the stream and the frames can resolve on this run.
        var streamed = ability is Ability.DASH or Ability.RUSH or Ability.JUMP;
        double? startA = null, endA = null, startB = null, endB = null, stampAtStartA = null;
        bool shownB = false, shownEndedB = false;
        bool? startedByMarker = null;
        double lastStamp = 0d, maxStampStep = 0d, lastWall = 0d, maxFrame = 0d;
        var clock = 0f;
        var wall = Stopwatch.StartNew();
        Until(a, b, () =>
        {
            clock += 1f / 30f;
            while (wall.Elapsed.TotalSeconds < clock) Thread.Sleep(1);
            var now = wall.Elapsed.TotalSeconds;
            maxFrame = Math.Max(maxFrame, now - lastWall);
            lastWall = now;
            var stamp = pair.aliceOnB.lastTimeStamp;
            if (stamp != lastStamp && lastStamp > 0d) maxStampStep = Math.Max(maxStampStep, stamp - lastStamp);
            lastStamp = stamp;

            var onA = atWork(ability, a, pair.aliceOnA);
            var onB = atWork(ability, b, pair.aliceOnB);
            var carriedB = streamed ? carried(ability, pair.aliceOnB) : onB;
            var timeA = streamed ? now : clock;
            var timeB = streamed ? stamp : clock;
            if (onA && startA is null)
            {
                startA = timeA;
                stampAtStartA = stamp;
            }
            else if (!onA && startA is not null) endA ??= timeA;
            if (carriedB) startB ??= timeB; else if (startB is not null) endB ??= timeB;
            if (onB) shownB = true; else if (shownB) shownEndedB = true;
            if (startedByMarker is null && b.heardMarkers.Contains(afterUse)) startedByMarker = startB is not null;
            return endA is not null && endB is not null && shownEndedB || clock > 20f;
        }, $"{ability} is seen and ends on both clients", ms: 120000);

        var tolerance = 2 * maxStampStep + 2 * maxFrame + 1f / 30f;
        var seen = $"{ability}: on alice's client from {startA} to {endA}, on bob's from {startB} to {endB}, shown {shownB}/{shownEndedB}; "
            + $"stream stamp on bob's client when it began on alice's {stampAtStartA}, largest stream step {maxStampStep:F3} s, largest frame {maxFrame:F3} s";
        Assert.True(endA is not null && endB is not null && shownB && shownEndedB, seen);
        if (streamed)
        {
            // The first message to carry it follows the one bob's client had when it began on alice's, by a stream step or so.
            var lag = startB!.Value - stampAtStartA!.Value;
            Assert.True(lag >= 0d && lag <= tolerance, $"{seen}; tolerance {tolerance:F3} s");
        }
        else
        {
            Assert.True(startedByMarker == true, "bob's client heard what alice sent after the call before the call itself: " + seen);
        }
        Assert.True(Math.Abs((endB!.Value - startB!.Value) - (endA!.Value - startA!.Value)) <= tolerance, $"{seen}; tolerance {tolerance:F3} s");
    }

    /// <summary>What alice's stream has brought bob's client of an ability it carries (the copy shows it from there).</summary>
    private static bool carried(Ability a, PlayerControl alice) => a switch
    {
        Ability.DASH => alice.isDashAbility,
        Ability.RUSH => alice.isRushAbility,
        Ability.JUMP => alice.lastPos.Y > 3f,
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };
}
