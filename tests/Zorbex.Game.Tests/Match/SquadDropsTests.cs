using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Battle.Loot;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Match;

public sealed class SquadDropsTests
{
    // Blueprints fly only in a squad match of the squad type that is still on; the limit counts what was looted before.
    [Theory]
    [InlineData("squad", 50, 0, 2)]
    [InlineData("squad", 10, 9, 1)]
    [InlineData("squad", 10, 10, 0)]
    [InlineData("friendly", 50, 0, 0)]
    [InlineData("left", 50, 0, 0)]
    [InlineData("solo", 50, 0, 0)]
    public void AKillDropsBlueprintsOnlyInASquadMatchAndUnderTheMatchLimit(string match, int max, int looted, int dropped)
    {
        using var t = new LootFixture();
        t.meta.maxBpLootCount = max;
        t.usr.lootedBpCount = looted;
        if (match != "solo")
        {
            var squad = new GameObject("Squads").AddComponent<SquadMatchManager>();
            squad.joinSquad("uid-lead", match == "friendly" ? SquadMatchType.FRIENDLY : SquadMatchType.SQUAD);
            if (match == "left") squad.leaveSquad();
        }
        var dead = t.f.Robot(owner: t.f.Player(2, team: 2), at: new Vector3(0f, 0f, 10f), mine: false);
        (dead.robotTable.id, dead.robotTable.hasBluePrints) = (5, true);
        dead.bpGunTableList.Add(new GunTable { id = 12, hasBluePrints = true });
        // A roll of 0: the robot's blueprint and the gun's, each while the limit allows.
        var seed = 0;
        while (new GameRandom(seed).Range(0, 3) != 0) seed++;
        SpawnManager.dropRandom = new GameRandom(seed);

        t.spawner.decideDrops(dead);

        Assert.Equal(dropped, t.spawner.bpCollectList.Sum(e => e.count));
        if (dropped > 0) Assert.Contains(t.spawner.bpCollectList, e => e is { type: Chest.CardType.ROBOT, id: 5 });
    }
}
