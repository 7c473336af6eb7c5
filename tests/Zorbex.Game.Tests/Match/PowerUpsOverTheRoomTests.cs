/*
 * Plays one power-up per case in a two-client match and compares what the clients see. Alice's
 * client alone triggers it; the test then waits in turn for both copies to appear, for the effect
 * to show on both, and for both copies to end. The times of appearance and end, kept per client in
 * made and ended, give the lifetimes compared last. All reads go through RoomMatch.Get, because a
 * client's objects and clock exist only inside its own runtime and statics.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// Each power-up used by alice's robot in a real match over the room server: bob's client makes the same
/// power-up, shows the same effect on his copy of her robot, and ends it when hers ends.
/// </summary>
[Trait("Category", "Server")]
public sealed class PowerUpsOverTheRoomTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so a power-up never meets the
    /// leftovers of another in the same match.
    /// </summary>
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Used looks up the exact class here. Since Kinds feeds in every value of the enum, a new card
    /// type needs an entry here and an arm in the effect switch, or its case throws.
    /// </summary>
    private static readonly Dictionary<PowerUpCardType, Type> s_kinds = new()
    {
        [PowerUpCardType.ARMOR] = typeof(Armor_PU),
        [PowerUpCardType.AREA_HEALTH] = typeof(AreaHealth_PU),
        [PowerUpCardType.HEALTH] = typeof(Health_PU),
        [PowerUpCardType.AREA_SHIELD] = typeof(AreaShield_PU),
        [PowerUpCardType.MOBILE_SHIELD] = typeof(MobileShield_PU),
        [PowerUpCardType.TELEPORT] = typeof(Teleport_PU),
        [PowerUpCardType.ENHANCED_BULLET] = typeof(EnhancedBullet_PU),
        [PowerUpCardType.MISSILE_STORM] = typeof(MissileStorm_PU),
        [PowerUpCardType.DRONE_ASSIST] = typeof(DroneAssist_PU),
    };

    /// <summary>The live power-up alice used, as this client made it (its heal objects in a zone aside).</summary>
    private static BasePowerUp? Used(GameClient c, PowerUpCardType type, int aliceId) => RoomMatch.Get(c, () =>
        GameObject.FindObjectsOfType<BasePowerUp>()
            .SingleOrDefault(p => !p.IsDestroyed && p.GetType() == s_kinds[type] && p.playerId == aliceId && !p.isInfinity));

    private static PlayerControl Robot(GameClient c, int id) =>
        RoomMatch.Get(c, () => SessionPlayerManager.instance!.getPlayerById(id)!.pControl!);

    /// <summary>
    /// Clients keep separate game clocks, so a time from here may only be compared with another
    /// from the same client.
    /// </summary>
    private static float Now(GameClient c) => RoomMatch.Get(c, () => Time.GameTime);

    public static TheoryData<PowerUpCardType> Kinds => new(Enum.GetValues<PowerUpCardType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void APowerUpUsedOnOneClientHasTheSameEffectAndEndOnTheOther(PowerUpCardType type)
    {
        var (alice, bob) = _match.TwoInPlay();
        // Fighting bots would change usedHealth, which the healing and missile checks rely on.
        RoomMatch.HoldBots(alice, bob);
        var clients = new[] { alice, bob };
        // The design rows of the power-ups, as the start scene loads them from the catalogue.
        foreach (var c in clients)
            c.Run(() =>
            {
                // The manager is reused if the client has one and created otherwise. Rows are
                // stored by type through the indexer, so loading them over existing ones replaces
                // them without an error.
                var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
                foreach (var row in DesignAssets.rowTexts("Design/Powerups").Select(JsonRecord.FromJson<PowerUpTable>)) meta.powerupsDict[row.type] = row;
            });
        var aliceId = RoomMatch.Get(alice, () => SessionPlayerManager.instance!.myPlayer!.id);
        var bobId = RoomMatch.Get(bob, () => SessionPlayerManager.instance!.myPlayer!.id);
        // An enemy of alice's that bob's client drives: bob himself, or one of his bots.
        var victimId = RoomMatch.Get(bob, () =>
        {
            // Teams are not fixed by the test. If bob is alice's opponent he is the victim; if
            // they share a team, it is the first enemy bot with a robot whose owner has bob's
            // actor number.
            var spm = SessionPlayerManager.instance!;
            var aliceTeam = spm.getPlayerById(aliceId)!.team;
            if (spm.myPlayer!.team != aliceTeam) return bobId;
            var bobActor = spm.myPlayer.roomPlayer!.ActorNumber;
            return spm.sessionPlayers.First(p => p.isDummy && p.team != aliceTeam && p.roomPlayer?.ActorNumber == bobActor && p.pControl is not null).id;
        });

        // Healing needs something to heal. Waiting for bob to see the damage matters because the
        // snapshot below is taken per client: with usedHealth still 0 on his side, the HEALTH
        // check for a lower value could not pass.
        if (type is PowerUpCardType.HEALTH or PowerUpCardType.AREA_HEALTH)
        {
            alice.Run(() => { var me = Robot(alice, aliceId); me.AddUsedHealth(me.healthCapacity * 0.5f); });
            _match.Until(() => Robot(bob, aliceId).usedHealth > 0f, "bob sees alice's robot damaged", dt: 0.1f);
        }
        // Taken before the power-up is made, as the teleport and healing effects are judged by the
        // change from these values.
        var before = clients.ToDictionary(c => c, c => RoomMatch.Get(c, () => (Robot(c, aliceId).Transform.Position, Robot(c, aliceId).usedHealth)));

        alice.Run(() => Robot(alice, aliceId).GeneratePowerUp(type));
        var made = new Dictionary<GameClient, float>();
        // Only the first sighting is recorded, so made holds the start time even if one client
        // sees the power-up some frames before the other. The small step keeps that time close to
        // the real start.
        _match.Until(() =>
        {
            foreach (var c in clients)
                if (!made.ContainsKey(c) && Used(c, type, aliceId) is not null) made[c] = Now(c);
            return made.Count == 2;
        }, "both clients make the power-up", dt: 0.02f);
        // Both copies must still be live at this point. The references are kept because lifeTime
        // is read from them after the power-ups have ended.
        var copies = clients.Select(c => Used(c, type, aliceId)!).ToArray();
        Assert.Equal(copies[0].level, copies[1].level);
        foreach (var (c, pu) in clients.Zip(copies)) Assert.Equal(Robot(c, aliceId).instanceId, pu.robotInstanceId);

        // What each kind does, seen on both clients' copies of alice's robot.
        Func<GameClient, bool> effect = type switch
        {
            PowerUpCardType.ARMOR => c => Robot(c, aliceId) is { hasArmor_PU: true } r && r.armor_Pu_Coef < 1f,
            PowerUpCardType.ENHANCED_BULLET => c => Robot(c, aliceId) is { hasEnhanced_PU: true } r && r.enhanced_Pu_Coef > 1f,
            PowerUpCardType.MOBILE_SHIELD => c => Robot(c, aliceId).hasShield_PU,
            PowerUpCardType.HEALTH => c => Robot(c, aliceId).lastHealTime >= made[c] && Robot(c, aliceId).usedHealth < before[c].usedHealth,
            PowerUpCardType.AREA_HEALTH => c => ((AreaHealth_PU?)Used(c, type, aliceId))?.healths.ContainsKey(Robot(c, aliceId).instanceId) == true
                && Robot(c, aliceId).lastHealTime >= made[c],
            PowerUpCardType.AREA_SHIELD => c => ((AreaShield_PU?)Used(c, type, aliceId))?.dome is { startHealth: > 0f },
            PowerUpCardType.TELEPORT => c => Used(c, type, aliceId) is null
                && Vector3.Distance(Robot(c, aliceId).Transform.Position, before[c].Position) > 50f && !Robot(c, aliceId).isInTeleport,
            PowerUpCardType.MISSILE_STORM => c => ((MissileStorm_PU?)Used(c, type, aliceId))?.isRocketsSent == true && Robot(c, victimId).usedHealth > 0f,
            PowerUpCardType.DRONE_ASSIST => c => Used(c, type, aliceId) is DroneAssist_PU { currentState: DroneAssist_PU.BehaviourState.ATTACK } d
                && d.targetPControl?.owner?.id == victimId,
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        // The storm and the drone wait for a trigger beyond GeneratePowerUp, so it is given before
        // the wait for the effect, which would otherwise time out.
        if (type == PowerUpCardType.MISSILE_STORM)
        {
            // Alice chooses the victim's position on the map; the rockets fall there on both clients.
            alice.Run(() => ((MissileStorm_PU)Used(alice, type, aliceId)!).onMapSelected(Robot(alice, victimId).Transform.Position));
        }
        if (type == PowerUpCardType.DRONE_ASSIST)
        {
            // The victim hits alice: her drone turns on it.
            alice.Run(() => Robot(alice, aliceId).LastHittedPlayerId = victimId);
        }
        // The effect must hold on both clients in the same check, not merely at some time on each.
        // For TELEPORT it includes the power-up being gone already, so the wait for the end below
        // is met at once.
        _match.Until(() => clients.All(effect), $"both clients show the {type}", dt: 0.05f);

        if (type == PowerUpCardType.AREA_SHIELD)
        {
            var domes = clients.Select(c => RoomMatch.Get(c, () => ((AreaShield_PU)Used(c, type, aliceId)!).dome!)).ToArray();
            Assert.Equal(domes[0].startHealth, domes[1].startHealth);
            Assert.True(Vector3.Distance(domes[0].Transform.Position, domes[1].Transform.Position) < 2f, "the dome stands at one place on both");
        }
        if (type == PowerUpCardType.TELEPORT)
        {
            // The effect has already required a move of more than 50 units on each client, so a
            // gap under 5 means they agree on the landing place and not on the starting one.
            var landed = clients.Select(c => RoomMatch.Get(c, () => Robot(c, aliceId).Transform.Position)).ToArray();
            Assert.True(Vector3.Distance(landed[0], landed[1]) < 5f, $"alice's robot landed at {landed[0]} and {landed[1]}");
        }
        if (type == PowerUpCardType.MISSILE_STORM)
        {
            // The victim's client applied the damage once; alice's shows the same health from its stream.
            _match.Until(() => Math.Abs(Robot(alice, victimId).usedHealth - Robot(bob, victimId).usedHealth) < 1f, "both agree on the victim's health", dt: 0.05f);
        }

        var ended = new Dictionary<GameClient, float>();
        // An end is noted at the first check that no longer finds the power-up, so it can be late
        // by about one step. The time-out is raised above the default for long-lived kinds.
        _match.Until(() =>
        {
            foreach (var c in clients)
                if (!ended.ContainsKey(c) && Used(c, type, aliceId) is null) ended[c] = Now(c);
            return ended.Count == 2;
        }, $"the {type} ends on both", dt: 0.05f, timeoutMs: 90000);
        // Subtracting within a client removes the offset between the clocks. Seen from 12.0 to
        // 22.0 on alice's and from 15.1 to 25.3 on bob's, the lives are 10.0 and 10.2, and the
        // difference of 0.2 passes.
        var lives = clients.Select(c => ended[c] - made[c]).ToArray();
        Assert.True(MathF.Abs(lives[0] - lives[1]) < 0.5f, $"lives {lives[0]} and {lives[1]}");
        // Only bob's life is held against lifeTime, since alice's is already tied to his within
        // 0.5. For a lifeTime of 10, anything from 9.9 to 10.5 passes; the slack covers the coarse
        // sighting of start and end.
        if (copies[0].lifeTime > 0f && type != PowerUpCardType.MISSILE_STORM)
            Assert.InRange(lives[1], copies[1].lifeTime - 0.1f, copies[1].lifeTime + 0.5f);
        foreach (var c in clients)
        {
            // All the flags are checked whatever the kind, so one left set by a different
            // power-up's code fails too.
            var r = Robot(c, aliceId);
            Assert.False(r.hasArmor_PU || r.hasEnhanced_PU || r.hasShield_PU || r.isInTeleport, $"{c.Name}'s copy keeps a flag");
        }
    }
}
