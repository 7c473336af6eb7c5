/*
 * Checks what a destroyed robot yields: blueprints collected for the match and loot items left on
 * the field. Where a roll matters, the test puts a seeded generator in the static
 * SpawnManager.dropRandom before the drop, since the drop draws from it. Results are read from the
 * spawner's list or from the items in the scene. Blueprints are listed at once but join the
 * displayed count when their flight arrives, so the flight test also has to run frames.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Loot;

public class DropTests
{
    /// <summary>A seed whose first roll of 0..2 is <paramref name="r"/>.</summary>
    private static int seedFor(int r)
    {
        // Ends at the first seed that fits, and predicts the drop only while the drop's first draw
        // is this same Range(0, 3).
        for (var seed = 0; ; seed++)
            if (new GameRandom(seed).Range(0, 3) == r) return seed;
    }

    // r picks the kinds (0 both, 1 gun, 2 robot); each must keep list + looted within the limit.
    [Theory]
    [InlineData(0, true, true, 50, 0, 0, true, true)]
    [InlineData(1, true, true, 50, 0, 0, false, true)]
    [InlineData(2, true, true, 50, 0, 0, true, false)]
    [InlineData(0, true, true, 10, 9, 0, true, false)]   // the gun would make 11
    [InlineData(0, true, true, 10, 8, 0, true, true)]
    [InlineData(0, true, true, 10, 5, 5, false, false)]  // the match's list counts too
    [InlineData(0, true, true, 10, 5, 4, true, false)]
    [InlineData(2, false, true, 50, 0, 0, false, false)] // a robot without blueprints
    [InlineData(1, true, false, 50, 0, 0, false, false)] // no gun with blueprints
    public void BlueprintDropsFollowTheRollAndTheLimit(int r, bool robotHasBp, bool gunHasBp, int max, int looted, int inList, bool robotDrop, bool gunDrop)
    {
        using var t = new LootFixture();
        t.meta.maxBpLootCount = max;
        t.usr.lootedBpCount = looted;
        for (var i = 0; i < inList; i++) t.spawner.addToBpCollectList(Chest.CardType.GUN, 77);
        var dead = t.f.Robot(owner: t.f.Player(2, team: 2), at: new Vector3(0f, 0f, 10f), mine: false);
        dead.robotTable.id = 5;
        dead.robotTable.hasBluePrints = robotHasBp;
        if (gunHasBp) dead.bpGunTableList.Add(new GunTable { id = 12, hasBluePrints = true });
        SpawnManager.dropRandom = new GameRandom(seedFor(r));

        t.spawner.dropBlueprints(dead);

        // The displayed number stays at what was listed before the drop; the new blueprints join
        // it on arrival.
        Assert.Equal(inList, t.spawner.collectBpCountForDisplay);
        // The robot's blueprint takes the last place ahead of the gun's: with 5 looted and 4
        // listed of 10, the robot makes 10 and the gun is refused.
        Assert.Equal(robotDrop, t.spawner.bpCollectList.Any(e => e is { type: Chest.CardType.ROBOT, id: 5, count: 1 }));
        Assert.Equal(gunDrop, t.spawner.bpCollectList.Any(e => e is { type: Chest.CardType.GUN, id: 12, count: 1 }));
    }

    [Fact]
    public void BlueprintsFlyToThePlayersRobotAndCountOnArrivalUnlessItIsGone()
    {
        using var t = new LootFixture();
        // The flights are the spawner's routines, which run while it is enabled, as in the arena.
        t.spawner.Enabled = true;
        t.mine.targetTrans = t.mine.Transform;
        var heard = 0;
        SpawnManager.onBpCollected += () => heard++;
        var dead = t.f.Robot(owner: t.f.Player(2, team: 2), at: new Vector3(0f, 0f, 10f), mine: false);
        (dead.robotTable.id, dead.robotTable.hasBluePrints) = (5, true);
        dead.bpGunTableList.Add(new GunTable { id = 12, hasBluePrints = true });
        SpawnManager.dropRandom = new GameRandom(seedFor(0));
        t.spawner.dropBlueprints(dead);
        t.spawner.addToBpCollectList(Chest.CardType.ROBOT, 5);
        // The same kind and id raises the entry's count; Single would throw on a second robot
        // entry.
        Assert.Equal(2, t.spawner.bpCollectList.Single(e => e.type == Chest.CardType.ROBOT).count);
        Assert.Equal(0, t.spawner.collectBpCountForDisplay);

        t.f.Host.RunSeconds(1.5f);
        // Two flights landed, robot and gun. The blueprint added straight to the list had no
        // flight and is not in this number.
        Assert.Equal((2, 2), (t.spawner.collectBpCountForDisplay, heard));
        Assert.DoesNotContain(Zorbex.Engine.Core.GameObject.FindObjectsOfType<BpCollectItemControl>(), b => !b.IsDestroyed);

        // A flight whose target robot goes first vanishes without counting.
        SpawnManager.dropRandom = new GameRandom(seedFor(2));
        t.spawner.dropBlueprints(dead);
        t.f.Host.Step();
        var flying = Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<BpCollectItemControl>(), b => !b.IsDestroyed);
        Zorbex.Engine.Core.EngineObject.DestroyImmediate(t.mine.GameObject);
        t.f.Host.RunSeconds(1f);
        Assert.True(flying.IsDestroyed);
        Assert.Equal(2, heard);
    }

    /// <summary>
    /// The rows fit a straight line that stops at level 103: for level 51, 100 - 50 * 51 / 103 is
    /// 75.2, giving 75, and level 150 counts as 103.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 100)]
    [InlineData(51, 100, 50, 75)]
    [InlineData(103, 100, 50, 50)]
    [InlineData(150, 100, 50, 50)]
    public void LootChanceMovesFromTheHighWeightAtLevelZeroToTheLowOneAt103(int level, int w, int l, int chance) =>
        Assert.Equal(chance, SpawnManager.lootChance(level, w, l));

    [Theory]
    [InlineData("y|101,101|10,20|15|50,10,10,10,10,10|10,5", 0, true)]
    [InlineData("y|0,101|10,20|15|50,10,10,10,10,10|10,5", 0, false)]    // a chance of 0 at level 0
    [InlineData("y|0,101|10,20|15|50,10,10,10,10,10|10,5", 103, true)]
    [InlineData("y|-1,101|10,20|15|50,10,10,10,10,10|10,5", 103, false)] // a negative weight turns loot off
    public void LootIsDroppedByTheChanceOfThePlayersLevel(string lootParams, int level, bool dropped)
    {
        using var t = new LootFixture(lootParams);
        t.usr.level = level;
        var dead = t.f.Robot(owner: t.f.Player(2, team: 2), at: new Vector3(3f, 0f, 10f), mine: false);
        for (var seed = 0; seed < 10; seed++)
        {
            // Ten seeds must agree, so that the weights decide and not a lucky roll: 0,101 gives a
            // chance of 0 at level 0 and 101 at level 103.
            SpawnManager.dropRandom = new GameRandom(seed);
            Assert.Equal(dropped, t.spawner.dropLoot(dead) is not null);
        }
    }

    [Fact]
    public void ThePlayersKillDropsLootButABotsKillDoesNot()
    {
        using var t = new LootFixture();
        // On the player's own team, so the two kills differ in who made them and not in side.
        var bot = t.f.Player(3, team: 1);
        foreach (var killer in new[] { bot.id, t.me.id })
        {
            var dead = t.f.Robot(owner: t.f.Player(10 + killer, team: 2), at: new Vector3(0f, 0f, 10f));
            (dead.isAI, dead.isPlayerRobot) = (true, false);
            dead.applyDamageFrom(killer, dead.healthCapacity * 2f);
            dead.healthControl();
        }
        // The fixture's default weights 101,101 make a drop certain for the player's kill, so a
        // second item would mean that the bot's kill had dropped one too.
        Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<LootItemControl>(), i => !i.IsDestroyed);
    }
}
