using System.Numerics;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// Who drives the bots, over a real room server: two players in one match, each driving half the bots, until
/// one of them leaves or goes to the background.
/// </summary>
[Trait("Category", "Server")]
public sealed class BotOwnersOverTheRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    private static int Actor(GameClient c) => c.Room!.LocalPlayer!.ActorNumber;

    /// <summary>The bots as a client sees them: id, owning actor, and whether its robot's view is this client's.</summary>
    private static List<(int id, int owner, bool viewMine)> Bots(GameClient c) => RoomMatch.Get(c, () =>
        SessionPlayerManager.instance!.sessionPlayers.Where(p => p.isDummy)
            .Select(p => (p.id, p.roomPlayer?.ActorNumber ?? 0, p.pControl?._photonView?.IsMine ?? false)).ToList());

    private static int Starts(GameClient c) => RoomMatch.Get(c, () => SpawnManager.instance!.initAICount);

    private static SpawnManager Spawner => SpawnManager.instance!;

    [Fact]
    public void WhenTheMastersClientLeavesTheOtherTakesItsBotsOverAndDrivesThem()
    {
        var (alice, bob) = _match.TwoInPlay();
        Assert.True(alice.Room!.IsMasterClient);
        var aliceActor = Actor(alice);
        var bobActor = Actor(bob);
        var alicesBots = Bots(bob).Where(b => b.owner == aliceActor).Select(b => b.id).ToList();
        Assert.NotEmpty(alicesBots);
        // Even teams of one human each: every bot has factors of 1.
        Assert.True(RoomMatch.Get(bob, () => SessionPlayerManager.instance!.sessionPlayers.Where(p => p.isDummy).All(p => p.lastSpawnedRobot is { aD: 1f, aH: 1f })));
        var startsBefore = Starts(bob);

        alice.Run(() => alice.Room!.LeaveRoom(false));
        _match.Until(() => bob.Room!.IsMasterClient && Bots(bob).All(b => b.owner == bobActor && b.viewMine), "bob drives every bot", dt: 0.1f);
        // One start on bob for each robot that came to him.
        _match.Until(() => Starts(bob) >= startsBefore + alicesBots.Count, "the bots' control starts on bob", dt: 0.1f);
        Assert.Equal(startsBefore + alicesBots.Count, Starts(bob));
        Assert.True(RoomMatch.Get(bob, () => alicesBots.All(id => SessionPlayerManager.instance!.getPlayerById(id)!.pControl!.isAI)));

        // Bob's respawn loop now brings back one of them when its robot goes.
        var botId = alicesBots[0];
        bob.Run(() => Spawner.destroyRobot(SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!, -1, -1));
        _match.Until(() => RoomMatch.Get(bob, () => SessionPlayerManager.instance!.getPlayerById(botId)!.pControl is { } pc && pc._photonView!.IsMine),
            "bob spawns the bot again", dt: 0.1f);
        Assert.Equal(bobActor, RoomMatch.Get(bob, () => SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!._photonView!.ViewId / RoomClient.ViewIdsPerActor));
    }

    [Fact]
    public void AMasterWhoPausesHandsOverTheMasterRoleAndItsBots()
    {
        var (alice, bob) = _match.TwoInPlay();
        var aliceActor = Actor(alice);
        var bobActor = Actor(bob);
        var alicesBots = Bots(alice).Where(b => b.owner == aliceActor).Select(b => b.id).ToList();
        var startsBefore = Starts(bob);

        alice.Pause(true);
        _match.Until(() => bob.Room!.IsMasterClient && !alice.Room!.IsMasterClient, "the master role moves to bob", dt: 0.1f);
        _match.Until(() => Bots(bob).All(b => b.owner == bobActor && b.viewMine) && Bots(alice).All(b => b.owner == bobActor && !b.viewMine),
            "both see bob driving every bot", dt: 0.1f);
        _match.Until(() => Starts(bob) >= startsBefore + alicesBots.Count, "the bots' control starts on bob", dt: 0.1f);
        // The handed-over robots are driven from bob's client: alice reads them from his stream.
        var botId = alicesBots[0];
        bob.Run(() => SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!.setPositions(new Vector3(7f, 0f, 7f)));
        _match.Until(() => RoomMatch.Get(alice, () => Vector3.Distance(SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!.Transform.Position, new Vector3(7f, 0f, 7f)) < 1f),
            "alice sees where bob put the bot", dt: 1f / 30f, realTime: true);
    }

    [Fact]
    public void OnlyTheMasterClaimingThemOrTheirOwnerMovesBots()
    {
        var (alice, bob) = _match.TwoInPlay();
        var aliceActor = Actor(alice);
        var bobActor = Actor(bob);
        var before = Bots(alice).Select(b => (b.id, b.owner)).ToList();
        Assert.Contains(before, b => b.owner == aliceActor);

        // Bob is neither the master nor the owner of alice's bots: his claim changes nothing anywhere. A player
        // property he sets after it tells when alice has had the claim.
        bob.Run(() =>
        {
            Spawner.spawnView!.Rpc(nameof(SpawnManager.getOwnerOfAIs), RpcTarget.AllBuffered, bob.Room!.LocalPlayer!, aliceActor);
            bob.Room.SetLocalPlayerProperties(new Zorbex.Protocol.Rooms.PropertyTable { ["mark"] = 1 });
        });
        _match.Until(() => RoomMatch.Get(alice, () => alice.Room!.CurrentRoom!.GetPlayer(bobActor)!.CustomProperties.ContainsKey("mark")), "alice hears bob's mark", dt: 0.1f);
        Assert.Equal(before, Bots(alice).Select(b => (b.id, b.owner)));
        Assert.Equal(before, Bots(bob).Select(b => (b.id, b.owner)));

        // His own bots are his to hand on.
        bob.Run(() => Spawner.spawnView!.Rpc(nameof(SpawnManager.getOwnerOfAIs), RpcTarget.AllBuffered, bob.Room!.MasterClient!, bobActor));
        _match.Until(() => Bots(alice).All(b => b.owner == aliceActor && b.viewMine) && Bots(bob).All(b => b.owner == aliceActor && !b.viewMine),
            "alice drives every bot", dt: 0.1f);
    }

    [Fact]
    public void AClientThatSeesABotsRobotDrivenElsewhereStopsItsBrain()
    {
        var (alice, bob) = _match.TwoInPlay();
        var aliceActor = Actor(alice);
        var bobActor = Actor(bob);

        // On alice, a bot of bob's whose record is behind: it still names alice, but its view is bob's. Alice hands
        // her bots to bob; this one she does not drive, so she only turns its brain off and leaves the view alone.
        var (botId, view) = RoomMatch.Get(alice, () =>
        {
            var p = SessionPlayerManager.instance!.sessionPlayers.First(x => x.isDummy && x.roomPlayer!.ActorNumber == bobActor);
            p.roomPlayer = alice.Room!.LocalPlayer;
            return (p.id, p.pControl!._photonView!.ViewId);
        });
        alice.Run(() => Spawner.getOwnerOfAIs(alice.Room!.CurrentRoom!.GetPlayer(bobActor), aliceActor, new RpcInfo(alice.Room.LocalPlayer, aliceActor, alice.Room.Time)));
        Assert.False(RoomMatch.Get(alice, () => SessionPlayerManager.instance!.getPlayerById(botId)!.pControl!.isAI));
        Assert.Equal(bobActor, RoomMatch.Get(alice, () => SessionPlayerManager.instance!.getPlayerById(botId)!.roomPlayer!.ActorNumber));
        Assert.Equal(bobActor, RoomMatch.Get(alice, () => alice.Room!.GetView(view)!.OwnerActorNumber));
        // Her own bots, whose views she holds, go to bob.
        Assert.True(Bots(alice).All(b => b.owner == bobActor));
        _match.Until(() => Bots(bob).All(b => b.viewMine) && Bots(alice).All(b => !b.viewMine), "bob holds every bot's view", dt: 0.1f);
    }

    [Fact]
    public void AForgedSpawnRecordIsBoundedOnTheOtherClients()
    {
        var (alice, bob) = _match.TwoInPlay();
        var bobActor = Actor(bob);
        // Bob spawns one of his own bots again, claiming ten times the damage and full upgrades.
        var botId = bob.Run(() =>
        {
            var p = SessionPlayerManager.instance!.sessionPlayers.First(x => x.isDummy && x.roomPlayer!.ActorNumber == bobActor);
            var forged = new SpawnedRobotTable { rI = p.lastSpawnedRobot!.rI, aD = 10f, aH = 10f, hUpd = 10, rUpd = 10 };
            Spawner.spawnView!.Rpc("SpawnRobotOnNet", RpcTarget.OthersBuffered, bob.Room!.AllocateViewId(), p.id, true,
                ZorbexUtils.SerializeToByteArray(forged)!, (byte)p.team, Vector3.Zero, Quaternion.Identity);
            return p.id;
        });
        _match.Until(() => RoomMatch.Get(alice, () => SessionPlayerManager.instance!.getPlayerById(botId)!.lastSpawnedRobot!.aD != 1f), "alice builds the forged robot", dt: 0.1f);
        var seen = RoomMatch.Get(alice, () => SessionPlayerManager.instance!.getPlayerById(botId)!.lastSpawnedRobot!);
        Assert.Equal((4f, 4f, 0, 0), (seen.aD, seen.aH, seen.hUpd, seen.rUpd));
    }
}
