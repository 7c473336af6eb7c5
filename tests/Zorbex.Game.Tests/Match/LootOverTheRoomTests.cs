using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>Loot over a real room server: each client decides its own, and only the killer's player picks it up.</summary>
[Trait("Category", "Server")]
public sealed class LootOverTheRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    private static LootItemControl[] Loot(GameClient c) => RoomMatch.Get(c, () =>
        GameObject.FindObjectsOfType<LootItemControl>().Where(i => !i.IsDestroyed).ToArray());

    private static int Scraps(GameClient c) => RoomMatch.Get(c, () => UsrDbManager.instance!.usrTable.sessionLootCount);

    [Fact]
    public void AKillersLootLiesOnlyOnItsClientAndIsCountedOnceWhenItsRobotPicksItUp()
    {
        var (alice, bob) = _match.TwoInPlay();
        RoomMatch.HoldBots(alice, bob);
        foreach (var c in new[] { alice, bob })
            c.Run(() =>
            {
                // Every kill drops a scrap item, one that lasts: the frames stepped while the room delivers the
                // death run far faster than the wall clock, so a short-lived item could be gone before it is reached.
                var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
                meta.parseLootParams("y|101,101|10,20|600|101,0,0,0,0,0|10,5");
            });

        // Alice destroys one of the bots bob drives: bob's client reports the death, alice's decides the loot.
        var aliceId = alice.Room!.LocalPlayer!.ActorNumber;
        var bobActor = bob.Room!.LocalPlayer!.ActorNumber;
        var botId = RoomMatch.Get(bob, () => SessionPlayerManager.instance!.sessionPlayers
            .First(p => p.isDummy && p.roomPlayer?.ActorNumber == bobActor && p.team != SessionPlayerManager.instance.myPlayer!.team).id);
        bob.Run(() =>
        {
            var pc = SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!;
            pc.applyDamageFrom(aliceId, pc.healthCapacity * 2f);
            pc.healthControl();
        });
        _match.Until(() => Loot(alice).Length == 1, "alice's loot lies in the arena", dt: 0.1f);
        Assert.Empty(Loot(bob));
        _match.Until(() => RoomMatch.Get(alice, () => Loot(alice)[0].coll!.Enabled), "the item's model is there", dt: 0.05f);

        var amount = RoomMatch.Get(alice, () => Loot(alice)[0].scrapAmount);
        Assert.InRange(amount, 10, 20);
        alice.Run(() =>
        {
            var item = Loot(alice)[0];
            SessionPlayerManager.instance!.myPlayer!.pControl!.setPositions(item.Transform.Position - new System.Numerics.Vector3(0f, 1.5f, 0f));
        });
        _match.Until(() => Scraps(alice) > 0, "alice picks the scraps up", dt: 0.02f);
        // She stays on it while it collapses: still counted once, and never on bob.
        _match.Until(() => Loot(alice).Length == 0, "the item collapses", dt: 0.05f);
        Assert.Equal(amount, Scraps(alice));
        Assert.Equal(0, Scraps(bob));
    }
}
