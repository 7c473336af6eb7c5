/*
 * Checks how a robot controller derives its stats in Init, whose robot it marks as the player's,
 * which steps a frame runs and when gravity is on. RobotFixture supplies robots that Init has
 * already run on once. A test then changes fields or calls Init again, steps the host where a
 * frame is needed, and reads the controller's fields or the step names its trace collected.
 * Equipment percentages come through a static lookup, so the test that replaces it must also put
 * it back.
 */
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Robot;

public class RobotControllerTests
{
    /// <summary>
    /// In the second row, two health upgrades of the 2000 set in the test add 4000 to 60000, and
    /// three speed upgrades add 0.75 / (20.75 * 3.6) * 6, about 0.060, for a run speed near 0.860.
    /// Booster percentages gain one point for each level above the first, away from zero: 10
    /// becomes 12 at level 3, and -10 becomes -12.
    /// </summary>
    public static TheoryData<int, int, float, EquipCardType?, int, float, float, float, float> InitCases => new()
    {
        // rUpd, hUpd, aH, booster, level, run speed, health, heat capacity, cooling
        { 0, 0, 1f, null, 0, 0.8f, 60000f, 100f, 30f },
        { 3, 2, 1f, null, 0, 0.8f + 0.75f / (20.75f * 3.6f) * 6f, 64000f, 100f, 30f },
        { 0, 0, 1.5f, null, 0, 0.8f, 90000f, 100f, 30f },
        { 0, 0, 1f, EquipCardType.HOT, 1, 0.8f, 66000f, 100f, 30f },      // +10 % health at level 1
        { 0, 0, 1f, EquipCardType.HOT, 3, 0.8f, 67200f, 100f, 30f },      // level 3: 1.12
        { 0, 0, 1f, EquipCardType.EBF, 3, 0.8f * 0.88f, 60000f, 100f, 30f }, // -10 % speed at level 3: 0.88
        { 0, 0, 1f, EquipCardType.ERCM, 1, 0.8f, 60000f, 110f, 22f },     // heating booster: cooling 0.2 of the new capacity
        { 0, 0, 1f, EquipCardType.UCCM, 2, 0.8f, 60000f, 100f, 30f },     // zero percentages change nothing
    };

    [Theory]
    [MemberData(nameof(InitCases))]
    public void InitAppliesUpgradesFactorsAndBoosters(int rUpd, int hUpd, float aH, EquipCardType? booster, int level, float run, float health, float heat, float cooling)
    {
        using var f = new RobotFixture();
        // A spawned booster is given just a type and a level, so its percentages have to come from
        // this lookup. Types without a case get a row of zeros, which is what the UCCM case relies
        // on.
        PlayerControl.equipmentLookup = type => type switch
        {
            EquipCardType.HOT => new EquipmentTable { type = type, HitPoint = 10f },
            EquipCardType.EBF => new EquipmentTable { type = type, Speed = -10f },
            EquipCardType.ERCM => new EquipmentTable { type = type, Heating = 10f },
            _ => new EquipmentTable { type = type },
        };
        try
        {
            var pc = f.Robot();
            var srt = new SpawnedRobotTable { rUpd = rUpd, hUpd = hUpd, aH = aH };
            if (booster is { } b) srt.boosters.Add(new SpawnedBooster(b, level));
            // Set before the second Init, which is the call under test. The fixture's own Init has
            // already filled these stats, so the expected values also show that Init computes them
            // afresh instead of adding to the old ones.
            pc.robotTable.step_health = 2000;
            pc.Init(srt);
            Assert.Equal(run, pc.RunSpeed, 4);
            Assert.Equal(health, pc.healthCapacity, 1);
            Assert.Equal(0.75f * health, pc.criticalUsedHealth, 1);
            Assert.Equal(heat, pc.heatCapacity, 3);
            Assert.Equal(cooling, pc.coolingCoef, 3);
            // Fly speed follows run speed in proportion: 31.125 at the base 0.8, and 27.39 with
            // the speed booster's factor of 0.88.
            Assert.Equal(20.75f * 1.5f * (pc.RunSpeed / 0.8f), pc.FlySpeed, 2);
        }
        finally
        {
            PlayerControl.equipmentLookup = type => MetaDataManager.instance?.GetEquipByType(type);
        }
    }

    [Fact]
    public void InitMarksOnlyTheOwnersHumanRobotAsThePlayers()
    {
        using var f = new RobotFixture();
        var mine = f.Robot();
        var remote = f.Robot(mine: false);
        var bot = f.Robot();
        // The fixture ran Init while this was still false, so the mark has to be decided again by
        // the Init below.
        bot.isAI = true;
        bot.Init(new SpawnedRobotTable { id = 9 });
        mine.Init(new SpawnedRobotTable { id = 7 });
        Assert.True(mine.isPlayerRobot);
        Assert.Equal(7, mine.usrRobotId);
        Assert.False(remote.isPlayerRobot);
        Assert.False(bot.isPlayerRobot);
    }

    /// <summary>
    /// The second case differs by calcWalkDistances, which is run just for the player's robot. In
    /// the third, the two flags set together put the wheel steps and the jump rockets in place of
    /// applyRun and applyHeadRotation.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "setGunTarget", "heat", "fuel", "health", "checkAbilities", "checkGround", "checkTargetRealVisible", "checkForObstacles", "applyRun", "applyHeadRotation", "checkCameraViewType" })]
    [InlineData(true, false, new[] { "setGunTarget", "heat", "fuel", "health", "checkAbilities", "checkGround", "checkTargetRealVisible", "checkForObstacles", "calcWalkDistances", "applyRun", "applyHeadRotation", "checkCameraViewType" })]
    [InlineData(false, true, new[] { "setGunTarget", "heat", "fuel", "health", "checkAbilities", "checkGround", "checkTargetRealVisible", "checkForObstacles", "wheelSteering", "wheelThrottle", "applyJumpRockets", "checkCameraViewType" })]
    public void EachFrameRunsItsStepsInOrder(bool playerRobot, bool wheelsAndNoHeadTurn, string[] expected)
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        pc.isPlayerRobot = playerRobot;
        pc.hasWheels = wheelsAndNoHeadTurn;
        pc.disableHeadRotation = wheelsAndNoHeadTurn;
        f.Host.Step();
        // Drops what the first step recorded, so that the comparison covers exactly one frame.
        pc.trace.Clear();
        f.Host.Step();
        Assert.Equal(expected, pc.trace);
        Assert.Contains(pc._photonView!.ViewId, f.Match.usedViewIds);
    }

    [Fact]
    public void NothingRunsWithoutANetworkView()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        // The fixture has already assigned an id, and zero takes it away again before the first
        // frame.
        pc._photonView!.ViewId = 0;
        f.Host.Step();
        Assert.Empty(pc.trace);
    }

    [Fact]
    public void LastHitterMovesToAssistOnlyOnAChange()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        pc.LastHittedPlayerId = 3;
        pc.LastHittedPlayerId = 5;
        // The repeat is the point of the test: a setter that shifted on each assignment would
        // overwrite the 3 with 5 and lose the assist.
        pc.LastHittedPlayerId = 5;
        Assert.Equal(5, pc.LastHittedPlayerId);
        Assert.Equal(3, pc.lastHittedOldPlayerId);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]  // destroyed: falls on every client
    [InlineData(false, false, true, true)]  // owner cut off: falls too
    public void GravityFollowsOwnershipDeathAndCutOff(bool mine, bool destroyed, bool offlink, bool gravity)
    {
        using var f = new RobotFixture();
        var pc = f.Robot(mine: mine);
        pc.isDead = true; // keep the death sequence out of it
        // Used health equal to the capacity already counts as destroyed, with no need to exceed
        // it.
        if (destroyed) pc.usedHealth = pc.healthCapacity;
        pc.isOfflink = offlink;
        f.Host.Step();
        Assert.Equal(gravity, pc._rigidbody!.UseGravity);
    }
}
