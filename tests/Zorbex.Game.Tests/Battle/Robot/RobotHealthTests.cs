/*
 * Follows a robot's heat, fuel, armor and health over time, then its death and the damage and
 * reports exchanged between clients. Time passes only as the host is stepped, so waits are counted
 * in frames, and tests of waiting times use frames of 0.05 s to keep those counts small. Damage
 * enters through AddUsedHealth or, with an attacker to credit, through applyDamageFrom; network
 * messages are handed straight to the method that receives them. In those messages actor 1 is the
 * robot's owner and actor 2 another client.
 */
using System.Numerics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

public class RobotHealthTests
{
    private static void RunSeconds(RobotFixture f, float seconds)
    {
        // Rounds because the division can land just below a whole number: 2.35 / 0.05 should be 47
        // frames, and a plain cast could give 46.
        var frames = (int)MathF.Round(seconds / f.Host.FrameTime);
        f.Host.RunFrames(frames);
    }

    [Fact]
    public void HeatOverheatsAtCapacityCoolsAfterTheLongWaitAndClearsAtSeventyPercent()
    {
        using var f = new RobotFixture(0.05f);
        var pc = f.Robot();
        // Lets one frame pass before any heat is added, so that the next step sees the heat as a
        // change.
        f.Host.Step();
        pc.AddHeat(150f);
        f.Host.Step(); // clamped to 100, changed this frame
        Assert.False(pc.isOverheated);
        f.Host.Step(); // unchanged at capacity for a frame
        Assert.True(pc.isOverheated);
        // After 47 frames nothing has cooled yet; the 10 frames that follow take the robot past
        // the end of the wait. Cooling then removes 30 * 0.05 = 1.5 heat per frame, so the 30 down
        // to the limit need 20 frames, and the last 24 cover them.
        RunSeconds(f, 2.35f);
        Assert.Equal(100f, pc.currentHeat);
        RunSeconds(f, 0.5f);
        Assert.True(pc.currentHeat < 100f);
        Assert.True(pc.isOverheated);
        // 30 heat per second: from 100 to 70 takes about a second more.
        RunSeconds(f, 1.2f);
        Assert.True(pc.currentHeat <= 70f);
        Assert.False(pc.isOverheated);
    }

    [Fact]
    public void HeatThatChangesEveryFrameNeverCools()
    {
        using var f = new RobotFixture(0.05f);
        var pc = f.Robot();
        // 60 frames are 3 s, twice the normal 1.5 s wait, yet each change starts the wait again.
        // The heat is therefore the plain sum, 60 * 0.5 = 30.
        for (var i = 0; i < 60; i++)
        {
            pc.AddHeat(0.5f);
            f.Host.Step();
        }
        Assert.Equal(30f, pc.currentHeat, 3);
        Assert.Equal(0f, pc.coolingDelay);
    }

    [Fact]
    public void InWaterHeatCountsThreeQuartersAndTheWaitIsShorter()
    {
        using var f = new RobotFixture(0.05f);
        var pc = f.Robot();
        // Must be set before AddHeat, since the three-quarter factor is applied as the heat is
        // added: 40 * 0.75 = 30.
        pc.isInWater = true;
        pc.AddHeat(40f);
        Assert.Equal(30f, pc.currentHeat);
        f.Host.Step();
        // With the step before it this makes 1.3 s, past the wait in water but short of the 1.5 s
        // on land, so cooling by now proves the shorter wait.
        RunSeconds(f, 1.25f); // 1.2 s in water instead of 1.5 s
        Assert.True(pc.currentHeat < 30f);
    }

    [Fact]
    public void FuelRefillsOneSecondAfterTheLastChangeAtTenPerSecond()
    {
        using var f = new RobotFixture(0.05f);
        var pc = f.Robot();
        pc.usedFuel = 50f;
        f.Host.Step();
        RunSeconds(f, 0.9f);
        Assert.Equal(50f, pc.usedFuel);
        // Two seconds in all: one of waiting and about one of refilling at 10 per second, which
        // brings 50 down to about 40. The range leaves room for a few frames either way.
        RunSeconds(f, 1.1f);
        Assert.InRange(pc.usedFuel, 38f, 41f);
    }

    [Fact]
    public void BodyArmorRechargesFiveSecondsAfterTheLastHit()
    {
        using var f = new RobotFixture(0.05f);
        var pc = f.Robot(RobotFixture.Row(armor: 1000, bodyArmor: true));
        pc.AddUsedHealth(600f);
        // Checks at 4.9 s and 5.1 s bracket the five seconds. The armor comes back in full within
        // that gap, not bit by bit.
        RunSeconds(f, 4.9f);
        Assert.Equal(600f, pc.usedArmorHealth);
        RunSeconds(f, 0.2f);
        Assert.Equal(0f, pc.usedArmorHealth);
    }

    /// <summary>
    /// Each case starts with 100 armor left. A hit of 300 uses that up and passes 200 on to health,
    /// while a hit of 50 fits and leaves health alone. With a breaker gun the same 50 takes all the
    /// remaining armor, but nothing spills over to health.
    /// </summary>
    [Theory]
    [InlineData(900f, 300f, false, 1000f, 200f)]
    [InlineData(900f, 50f, false, 950f, 0f)]
    [InlineData(900f, 50f, true, 1000f, 0f)]
    public void ArmorTakesHitsUntilUsedUp(float usedArmor, float hit, bool breaker, float armorAfter, float healthAfter)
    {
        using var f = new RobotFixture();
        var pc = f.Robot(RobotFixture.Row(armor: 1000, bodyArmor: true));
        pc.usedArmorHealth = usedArmor;
        pc.AddUsedHealth(hit, new GunTable { isBodyArmorBreaker = breaker }, 0f);
        Assert.Equal((armorAfter, healthAfter), (pc.usedArmorHealth, pc.usedHealth));
    }

    [Fact]
    public void RaidTakesATenthAndStackingHitsBuildUpTheirFactor()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        pc.isRaidAbility = true;
        pc.AddUsedHealth(1000f, null, 0f);
        Assert.Equal(100f, pc.usedHealth);
        // Switched off again so that the stacking hits below are not cut to a tenth as well.
        pc.isRaidAbility = false;

        var stacking = new GunTable { stackDamage = true };
        pc.AddUsedHealth(100f, stacking, 0f);
        pc.AddUsedHealth(100f, stacking, 0f);
        pc.AddUsedHealth(100f, stacking, 0f);
        // Each hit raises the factor by 0.02 for the next one, so three hits of 100 count as 100,
        // 102 and 104 and leave the factor at 0.06. The sum of 306 is held in stackDamage, and
        // health stays at the 100 from the raid hit until the stack runs out.
        Assert.Equal(0.06f, pc.stackDamageCoef, 4);
        Assert.Equal(100f + 102f + 104f, pc.stackDamage, 3);
        Assert.Equal(100f, pc.usedHealth);
        RunSeconds(f, 6f);
        Assert.Equal(0f, pc.stackDamage);
        Assert.Equal(100f + 306f, pc.usedHealth, 1);
    }

    [Theory]
    [InlineData(true, false, true, 500, 0f)]   // the owner applies and credits
    [InlineData(false, false, false, 0, 0f)]   // neither owner nor cut off: nothing
    [InlineData(false, true, true, 0, 500f)]   // owner away: applied here, kept for the owner, no credit here
    public void DamageIsAppliedAndCreditedOnlyWhereTheRulesAllow(bool mine, bool offlink, bool applied, int credit, float offline)
    {
        using var f = new RobotFixture();
        var attacker = f.Player(3);
        var pc = f.Robot(mine: mine);
        pc.isOfflink = offlink;
        // The return value has to agree with what happened: a refused hit returns false, leaves
        // health alone and keeps the hitter at -1, meaning nobody.
        Assert.Equal(applied, pc.applyDamageFrom(3, 500f));
        Assert.Equal(applied ? 500f : 0f, pc.usedHealth);
        Assert.Equal(applied ? 3 : -1, pc.lastHittedPlayerId);
        Assert.Equal(credit, attacker.damage);
        Assert.Equal(offline, pc.offlineUsedHealth);
    }

    [Fact]
    public void DeathRunsOnceWithOneKillCreditAndAnAssist()
    {
        using var f = new RobotFixture();
        var killer = f.Player(3, team: 2);
        var assist = f.Player(4, team: 2);
        var victim = f.Player(5, team: 1);
        var pc = f.Robot(owner: victim);
        var destroyed = 0;
        // Counts the removals in place of carrying them out, which keeps the robot at hand for the
        // checks and the late call below.
        PlayerControl.destroyRobot = (_, _, _) => destroyed++;
        Zorbex.Game.Content.Robots.RobotContent.registerAll();
        // The order of the two hits decides the roles. Player 4 is the last hitter until player
        // 3's fatal hit moves 4 to the assist.
        pc.applyDamageFrom(4, 100f);
        // Taken before the fatal hit, as the place where the explosion is expected.
        var at = pc.Transform.Position;
        pc.applyDamageFrom(3, pc.healthCapacity);
        f.Host.RunFrames(3);
        // The explosion bursts where the robot stood, not where its template was built.
        var sparks = Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<Zorbex.Engine.Particles.ParticleSystem>(), p => p.GameObject.Name.StartsWith("RobotExplosion", StringComparison.Ordinal));
        Assert.Equal(PlayerControl.explosionBurst, sparks.ParticleCount);
        Assert.True(Vector3.Distance(sparks.WorldPosition(sparks.Particles[0]), at) < 5f, $"sparks at {sparks.WorldPosition(sparks.Particles[0])}, robot at {at}");
        Assert.True(pc.isDead);
        Assert.Equal(1, destroyed);
        Assert.Equal(1, killer.killCount);
        Assert.Equal(1, assist.killAssistCount);
        // The victim is in team 1 and the killer in team 2, so the kill goes to team B's count.
        Assert.Equal(1, f.Match.teamBKillCount);
        Assert.Contains(5, f.Match.removedFromBase);

        // A late copy of the death call changes nothing.
        var data = ZorbexUtils.SerializeToByteArray(new PlayerControl.DestroyOnNetData { lastHittedPlayerId = 3 })!;
        // The sender is actor 1, the owner, so it is the robot being dead already that keeps the
        // counts at one.
        pc.destroyOnNet(data, new RpcInfo(null, 1, 0));
        Assert.Equal(1, killer.killCount);
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void ChangeOfRobotGivesNoCreditButStartsTheRepair()
    {
        using var f = new RobotFixture();
        var killer = f.Player(3);
        var me = f.Player(1);
        f.Match.myPlayer = me;
        var pc = f.Robot(owner: me);
        // The id given here is the key under which the repair is stored.
        pc.Init(new SpawnedRobotTable { id = 42 });
        pc.repairTime = 60f;
        // A fixed clock makes the end of the repair exact: 60 s are 600,000,000 ticks, so the
        // entry must be 601,000,000.
        PlayerControl.networkNowTicks = () => 1_000_000;
        try
        {
            pc.LastHittedPlayerId = 3;
            // Player 3 is on record as the last hitter, and only this flag keeps the kill from
            // being credited. The death itself still counts for the owner.
            pc.isDestroyingForChange = true;
            // Sets the damage directly instead of through a hit, so the death comes from the
            // health step of the next frame.
            pc.usedHealth = pc.healthCapacity;
            f.Host.Step();
            Assert.True(pc.isDead);
            Assert.Equal(0, killer.killCount);
            Assert.Equal(1, me.dieCount);
            Assert.Equal(1_000_000 + TimeSpan.FromSeconds(60).Ticks, PlayerControl.repairListDict[42]);
        }
        finally
        {
            PlayerControl.networkNowTicks = () => DateTime.UtcNow.Ticks;
        }
    }

    [Fact]
    public void RemoteDeathCountsOnceAndOnlyFromTheOwnerWhileTheOwnerIsThere()
    {
        using var f = new RobotFixture();
        var killer = f.Player(3, team: 2);
        var victim = f.Player(5, team: 1);
        var pc = f.Robot(mine: false, owner: victim);
        var data = ZorbexUtils.SerializeToByteArray(new PlayerControl.DestroyOnNetData { lastHittedPlayerId = 3, lastHittedOldPlayerId = -1 })!;

        // Both refused calls come before the valid one, which shows that they leave nothing behind
        // that would block the real death.
        pc.destroyOnNet(data, new RpcInfo(null, 2, 0)); // not the owner (actor 1): refused
        Assert.False(pc.isDead);
        pc.destroyOnNet([1, 2, 3], new RpcInfo(null, 1, 0)); // unreadable: refused, nothing lost
        Assert.False(pc.isDead);

        pc.destroyOnNet(data, new RpcInfo(null, 1, 0));
        // The repeat comes from the rightful owner with the same data, and still neither the
        // killer's nor the team's count may reach 2.
        pc.destroyOnNet(data, new RpcInfo(null, 1, 0));
        Assert.True(pc.isDead);
        Assert.Equal(1, killer.killCount);
        Assert.Equal(1, f.Match.teamBKillCount);
    }

    [Fact]
    public void AStallPastTheLagLimitCutsTheRobotOffUntilDataComesBack()
    {
        using var f = new RobotFixture();
        var copy = f.Robot(mine: false);
        // A function and not a single list, so each stream gets values of its own. The first value
        // is the position, which is compared with lastPos below.
        var values = () => new List<object?> { new Vector3(0f, 0f, 40f), new Vector2(0f, 0f), Vector3.Zero, new Vector2(0f, -1f), 0L, -1 };
        // Dates the message 0.6 s before the current time, which is more than the lag limit
        // allows.
        copy.readStream(RobotFixture.Stream(false, values()), f.Client.Time - 0.6, f.Client.Time);
        f.Host.Step();
        Assert.True(copy.IsOfflink);
        Assert.True(copy.readDataDelay > 0f);

        // Data while the reader waits only records its time.
        copy.readStream(RobotFixture.Stream(false, new List<object?> { new Vector3(9f, 9f, 9f) }), f.Client.Time, f.Client.Time);
        Assert.Equal(new Vector3(0f, 0f, 40f), copy.lastPos);
        // The time noted above shows that the owner is back, so this step ends the cut-off and
        // places the body.
        copy.extrapolate();
        Assert.False(copy.IsOfflink);
        Assert.Equal(0f, copy.offlineUsedHealth);
        Assert.Equal(40f, copy._rigidbody!.Position.Z, 2); // snapped to the last report
    }

    [Fact]
    public void OfflineDamageReportedToTheOwnerIsTakenOnceAndOnlyFromAnotherClient()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        var view = pc._photonView!.ViewId;
        pc.updateHeatlthOnOffline(view, 300f, 3, new RpcInfo(null, 1, 0)); // from the owner itself: refused
        Assert.Equal(0f, pc.usedHealth);
        pc.updateHeatlthOnOffline(view, 300f, 3, new RpcInfo(null, 2, 0));
        // A repeat of the same report. If it counted, used health would be 600 and not 300.
        pc.updateHeatlthOnOffline(view, 300f, 3, new RpcInfo(null, 2, 0));
        // Addressed to another view id, so its 900 must not reach this robot either.
        pc.updateHeatlthOnOffline(view + 1, 900f, 3, new RpcInfo(null, 2, 0));
        Assert.Equal(300f, pc.usedHealth);
        Assert.Equal(3, pc.lastHittedPlayerId);
    }
}
