using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// A robot that comes back on the body and guns a destroyed robot left starts as a new robot would: the wreck's
/// state, the last life's damage, heat, fuel, target and view are gone, and it fights.
/// </summary>
public sealed class RespawnReuseTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public RespawnReuseTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        GameStatics.Reset();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    public void Dispose()
    {
        (SpawnManager.sparesPerDesign, SpawnManager.gunSparesPerDesign) = _spares;
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    private readonly (int Bodies, int Guns) _spares = (SpawnManager.sparesPerDesign, SpawnManager.gunSparesPerDesign);

    // A life of a body: its robot part and its view id.
    private readonly record struct Life(int RobotId, int ViewId);

    [Fact]
    public void A_robot_back_on_a_kept_body_starts_as_a_new_robot_and_fights()
    {
        // None kept before the battle: every robot that comes back on a kept body comes on one that had a life.
        (SpawnManager.sparesPerDesign, SpawnManager.gunSparesPerDesign) = (0, 0);
        using var match = new AllBotMatch(0, GameMode.SKIRMISH, 3);
        var lives = new Dictionary<GameObject, Life>(ReferenceEqualityComparer.Instance);
        var checkedRobots = new List<(PlayerControl Robot, float Health)>();
        var failures = new List<string>();
        var me = () => SessionPlayerManager.instance?.myPlayer;
        SpawnManager.SpawnActions onSpawn = () =>
        {
            foreach (var p in match.Players)
            {
                if (p.pControl is not { } pc || pc.IsDestroyed) continue;
                var body = pc.GameObject;
                var view = pc.GetComponent<NetworkViewComponent>()!;
                var life = new Life(pc.InstanceId, view.ViewId);
                if (lives.TryGetValue(body, out var before) && before.RobotId != pc.InstanceId && checkedRobots.Count < 4 && !checkedRobots.Exists(c => c.Robot == pc))
                {
                    failures.AddRange(differences(pc, p, before, me()));
                    checkedRobots.Add((pc, pc.healthCapacity));
                }
                lives[body] = life;
            }
        };
        SpawnManager.onRobotSpawn += onSpawn;
        try
        {
            while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
            var spawner = SpawnManager.instance!;
            for (var i = 0; i < 200 * AllBotMatch.FramesPerSecond && checkedRobots.Count < 4 && !match.Ended; i++) match.Step();
            Assert.True(checkedRobots.Count > 0, $"no robot came back on a kept body ({spawner.sparesReused} reused)");
            _output.WriteLine($"{checkedRobots.Count} robots checked of {spawner.sparesReused} bodies and guns reused");
            Assert.True(failures.Count == 0, string.Join("; ", failures));

            // And it is a robot of the fight: it takes hits and deals them, as its first life did.
            for (var i = 0; i < 20 * AllBotMatch.FramesPerSecond && !match.Ended; i++) match.Step();
            Assert.Contains(checkedRobots, c => c.Robot.isDead || c.Robot.IsDestroyed || c.Robot.usedHealth > 0f);
        }
        finally
        {
            SpawnManager.onRobotSpawn -= onSpawn;
        }
    }

    /// <summary>What a spawn sets on a robot, as a new one has it, that the reused one has not.</summary>
    private static IEnumerable<string> differences(PlayerControl pc, SessionPlayerManager.SessionPlayer seat, Life before, SessionPlayerManager.SessionPlayer? me)
    {
        var go = pc.GameObject;
        var view = pc.GetComponent<NetworkViewComponent>()!;
        var wreck = go.GetComponent<DeadRobotControl>();
        var design = pc.robotTable.abilities ?? [];
        var guns = new List<BaseGunControl>();
        go.GetComponentsInChildren(guns, true);
        var cases = new (string What, object? Has, object? New)[]
        {
            ("alive", !pc.IsDestroyed && !pc.IsKept && pc.Enabled && go.ActiveInHierarchy, true),
            ("dead", pc.isDead, false),
            ("health used", pc.usedHealth, 0f),
            ("armour used", pc.usedArmorHealth, 0f),
            ("critical damage", pc.isCriticalDamage, false),
            ("heat", (pc.currentHeat, pc.isOverheated), (0f, false)),
            ("fuel used", pc.usedFuel, 0f),
            ("last hitter", pc.lastHittedPlayerId, -1),
            ("target", pc.targetRobot, null),
            ("abilities on", pc.isDashAbility || pc.isRushAbility || pc.isJumpAbility || pc.isRaidAbility || pc.isPyroblastAbility, false),
            ("shield ability as designed", pc.hasShieldAbility, design.Contains(Zorbex.Game.Core.Data.RobotTable.RobotAbilityType.SHIELD)),
            ("owner", pc.owner, seat),
            ("seat's robot", seat.pControl, pc),
            ("team side", pc.isOpponent, me is not null && seat.team != me.team),
            // The match drives the player's own robot as a bot too.
            ("bot", pc.isAI, seat.isAI || seat == me),
            ("new view id", view.ViewId > 0 && view.ViewId != before.ViewId && view.View is not null, true),
            // The view the body had is taken again under the new id: calls to the old one must not reach it.
            ("view found by its new id only", view.View is { } v && v.Client.GetView(view.ViewId) == v && v.Client.GetView(before.ViewId) != v, true),
            ("body layer", go.Layer, GameLayers.Robot),
            ("wreck off", wreck is null || !wreck.Enabled, true),
            ("body collider on", go.GetComponent<Collider>()?.Enabled ?? true, true),
            ("guns mounted", guns.Count, seat.lastSpawnedRobot?.gs.Count ?? -1),
            ("guns at rest", guns.TrueForAll(g => !g.IsDestroyed && !g.isInFireState && !g.isInReloadState), true),
            ("guns' damage factor", guns.TrueForAll(g => g.aiDamageCoef == seat.lastSpawnedRobot!.aD), true),
        };
        foreach (var (what, has, fresh) in cases)
            if (!Equals(has, fresh)) yield return $"{seat.id} {what}: {has}, a new robot {fresh}";
    }
}
