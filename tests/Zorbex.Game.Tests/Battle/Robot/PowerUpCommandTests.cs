/*
 * Tests how power-up commands travel from a robot to its own client, the other clients and the
 * enemy bots that may answer. Most tests make robots in the offline room of PowerUpFixture and
 * call either the sending methods or the OnNet receivers, the latter with a made-up sender. The
 * two server tests instead join two BattleClients through a real RoomServer and compare what each
 * one ends up with. Results are read from the scene and from Heard, which records static
 * PlayerControl events. Because those events and the replaced lookups are process-wide statics,
 * each test has to put them back when it ends.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>
/// A robot fixture inside an offline room, with the power-up objects registered, fixed design rows and
/// the power-up statics put back afterwards.
/// </summary>
internal sealed class PowerUpFixture : IDisposable
{
    /// <summary>
    /// Later level assertions rest on these numbers. Duration grows by durationUpg for each level
    /// above the first, so ARMOR lives 8 seconds at level 1 and 8 + 2 × 0.5 = 9 at level 3.
    /// Strength grows the same way in percent: ARMOR at level 3 gives 30 + 2 × 2 = 34. A kind
    /// without a row here yields null from the lookup.
    /// </summary>
    public static readonly Dictionary<PowerUpCardType, PowerUpTable> rows = new()
    {
        [PowerUpCardType.ARMOR] = new() { type = PowerUpCardType.ARMOR, duration = 8f, durationUpg = 0.5f, val = 30f, valUpg = 2f },
        [PowerUpCardType.AREA_HEALTH] = new() { type = PowerUpCardType.AREA_HEALTH, duration = 6f, durationUpg = 0.5f },
        [PowerUpCardType.HEALTH] = new() { type = PowerUpCardType.HEALTH, duration = 8f, durationUpg = 0.5f },
        [PowerUpCardType.AREA_SHIELD] = new() { type = PowerUpCardType.AREA_SHIELD, duration = 8f, durationUpg = 0.5f },
        [PowerUpCardType.MOBILE_SHIELD] = new() { type = PowerUpCardType.MOBILE_SHIELD, duration = 10f, durationUpg = 0.5f },
        [PowerUpCardType.TELEPORT] = new() { type = PowerUpCardType.TELEPORT, duration = 0f },
        [PowerUpCardType.ENHANCED_BULLET] = new() { type = PowerUpCardType.ENHANCED_BULLET, duration = 10f, durationUpg = 0.5f, val = 20f, valUpg = 2f },
        [PowerUpCardType.MISSILE_STORM] = new() { type = PowerUpCardType.MISSILE_STORM, duration = 30f, val = 10f, valUpg = 1f },
        [PowerUpCardType.DRONE_ASSIST] = new() { type = PowerUpCardType.DRONE_ASSIST, duration = 15f, durationUpg = 0.5f },
    };

    public readonly RobotFixture f;

    /// <summary>
    /// The robot fixture comes first because the room is created through its client, and localActor
    /// can be read once that room exists. The statics are replaced last, so a constructor that
    /// fails earlier leaves them untouched.
    /// </summary>
    public PowerUpFixture(float frameTime = 1f / 50f)
    {
        f = new RobotFixture(frameTime);
        PowerUpContent.registerAll();
        Assert.True(f.Client.CreateRoom(new RoomOptions()));
        BasePowerUp.metaLookup = t => rows.GetValueOrDefault(t);
        // Each kind counts as a level 2 card, so a use that names no level can be told apart from
        // level 1, the value Dispose restores.
        PlayerControl.powerUpCardLevel = _ => 2;
        PlayerControl.botOwnerActor = p => p.roomPlayer?.ActorNumber ?? -1;
        // A fixed seed keeps the choice of answering bot the same from run to run.
        PlayerControl.powerUpRandom = new GameRandom(7);
        PlayerControl.isFpsCamera = () => false;
    }

    public HeadlessHost Host => f.Host;

    public int localActor => f.Client.LocalPlayer!.ActorNumber;

    /// <summary>
    /// Filters out objects that are already marked destroyed, so a count taken here is of power-ups
    /// still in play.
    /// </summary>
    public static T[] live<T>() where T : BasePowerUp => GameObject.FindObjectsOfType<T>().Where(p => !p.IsDestroyed).ToArray();

    /// <summary>
    /// Must run even when an assertion fails, hence the using at each call site: a lookup left
    /// behind would feed these rows to whichever test runs next. The statics go back before the
    /// robot fixture is torn down.
    /// </summary>
    public void Dispose()
    {
        BasePowerUp.metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);
        PlayerControl.powerUpCardLevel = _ => 1;
        PlayerControl.botOwnerActor = p => p.roomPlayer?.ActorNumber ?? -1;
        PlayerControl.powerUpRandom = null;
        PlayerControl.isFpsCamera = () => Zorbex.Game.Core.GLUtils.instance?.gamePrefs?.isFpsCamera ?? false;
        f.Dispose();
    }
}

public class PowerUpCommandTests
{
    // Bots as (team, driving actor); the user is actor 5 of team 1, this client is actor 1.
    public static TheoryData<string, (int team, int driver)[], bool, int[]> AnswerCases => new()
    {
        { "the user's client answers with one of its two enemy bots", [(2, 1), (2, 1), (2, 9)], true, [0, 1] },
        { "the user's client without bots of its own leaves it", [(2, 9), (2, 5)], true, [] },
        { "bots of the user's own team never answer", [(1, 1), (1, 1)], true, [] },
        { "another client answers when it drives more than the rest", [(2, 1), (2, 1), (2, 1), (2, 9)], false, [0, 1, 2] },
        { "one bot here against three elsewhere: C is not shorter than A", [(2, 1), (2, 9), (2, 9), (2, 9)], false, [] },
        { "a user that drives an enemy bot answers itself, nobody else does", [(2, 1), (2, 1), (2, 5)], false, [] },
        { "equal counts here and elsewhere: nobody answers", [(2, 1), (2, 9)], false, [] },
    };

    /// <summary>
    /// Runs the choice alone, with no robots or network. The user is actor 5 in each case, and
    /// userIsLocal tells whether this client is the one that used the power-up. The rule differs by
    /// side: the user's own client needs just one enemy bot of its own, while another client must
    /// drive more of them than the rest together. Three here against one elsewhere answers; one
    /// against one does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void TheAnsweringBotFollowsWhoDrivesTheEnemyBots(string why, (int team, int driver)[] bots, bool userIsLocal, int[] allowed)
    {
        var players = new List<SessionPlayerManager.SessionPlayer> { new() { id = 5, teamId = 1 } };
        var drivers = new Dictionary<SessionPlayerManager.SessionPlayer, int>();
        foreach (var (team, driver) in bots)
        {
            // The id is 1000 plus the bot's index in the case, since drivers.Count is read before
            // the bot is added. Subtracting 1000 from a pick therefore gives the index listed in
            // allowed.
            var bot = new SessionPlayerManager.SessionPlayer { id = 1000 + drivers.Count, isDummy = true, teamId = (byte)team };
            drivers[bot] = driver;
            players.Add(bot);
        }
        // One generator serves all 40 draws. Creating it inside the loop would repeat the first
        // draw 40 times and hide the other permitted bots.
        var random = new GameRandom(3);
        var picks = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // The user has no entry in drivers and so reports -1, which matches no actor here.
            var pick = PlayerControl.chooseAnsweringBot(players, 1, 5, userIsLocal, 1, p => drivers.GetValueOrDefault(p, -1), random);
            if (pick is not null) picks.Add(pick.id - 1000);
        }
        // Checks both directions: no bot outside allowed was picked, and each allowed one came up
        // at least once in 40 draws. An empty allowed list means that all the draws returned null.
        Assert.True(allowed.Order().SequenceEqual(picks.Order()), why + ": picked " + string.Join(",", picks));
    }

    /// <summary>
    /// Writes each event down as text with its arguments, so that order, count and payload can be
    /// checked in a single comparison. The events are static: one instance hears the robots of both
    /// clients in a server test, and it must be disposed or it would go on recording during later
    /// tests.
    /// </summary>
    private sealed class Heard : IDisposable
    {
        public readonly List<(PowerUpCardType type, int level)> generated = new();
        public readonly List<string> events = new();

        public Heard()
        {
            PlayerControl.onPowerUpGenerated += onGenerated;
            PlayerControl.onTeleportStart += onStart;
            PlayerControl.onTeleportEnd += onEnd;
            PlayerControl.OnMissileStormStart += onStorm;
            PlayerControl.OnDroneAssistBehaviour += onDrone;
        }

        private void onGenerated(PowerUpCardType t, int l) => generated.Add((t, l));
        private void onStart(int id) => events.Add($"start {id}");
        private void onEnd(int id) => events.Add($"end {id}");
        /// <summary>
        /// SendMissileStorm(new Vector3(12f, 600f, -3f), false) on a robot with id 7 is recorded as
        /// "storm 7 12 600 -3 False".
        /// </summary>
        private void onStorm(int id, Vector3 p, bool c) => events.Add($"storm {id} {p.X} {p.Y} {p.Z} {c}");
        private void onDrone(int id, int target) => events.Add($"drone {id} {target}");

        public void Dispose()
        {
            PlayerControl.onPowerUpGenerated -= onGenerated;
            PlayerControl.onTeleportStart -= onStart;
            PlayerControl.onTeleportEnd -= onEnd;
            PlayerControl.OnMissileStormStart -= onStorm;
            PlayerControl.OnDroneAssistBehaviour -= onDrone;
        }
    }

    /// <summary>
    /// Carries nothing but the sending actor, which lets a test call an OnNet method as if any
    /// client had sent it.
    /// </summary>
    private static RpcInfo from(int actor) => new(null, actor, 0d);

    // (type, level, actor, fromAI, sender) against a player robot of participant 1 driven by actor 1.
    public static TheoryData<string, int, int, int, bool, int, bool, int, bool> GenerateCases => new()
    {
        // why, type, level, actorNum, fromAI, sender, created, created level, event raised
        { "the player's own use", 0, 2, 1, false, 1, true, 2, true },
        { "a level past the cards' last is held to the last", 0, 99, 1, false, 1, true, 13, true },
        { "a level below 1 counts as 1", 0, -4, 1, false, 1, true, 1, true },
        { "a kind past the last creates nothing, the buttons still hear it", 9, 2, 1, false, 1, false, 0, true },
        { "another client may not speak for this robot", 0, 2, 1, false, 2, false, 0, false },
        { "the use must name the robot's own participant", 0, 2, 3, false, 1, false, 0, false },
        { "a player's robot cannot pass its use off as a bot's", 0, 2, 1, true, 1, false, 0, false },
    };

    /// <summary>
    /// Calls the receiving method directly, because the sending side could not produce a wrong
    /// sender. Object and event are expected separately: kind 9 creates no power-up yet still
    /// raises the event, whereas a refused call does neither. Level 99 becomes 13 and level -4
    /// becomes 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(GenerateCases))]
    public void GeneratePowerUpOnNetAcceptsOnlyTheRobotOwnersOwnUse(string why, int type, int level, int actorNum, bool fromAI, int sender, bool created, int createdLevel, bool eventRaised)
    {
        using var pf = new PowerUpFixture();
        using var heard = new Heard();
        var me = pf.f.Player(1, 1);
        // Makes participant 1 the local player, whose uses are the ones the buttons hear about.
        pf.f.Match.myPlayer = me;
        var pc = pf.f.Robot(owner: me);
        pc.GeneratePowerUpOnNet(type, level, actorNum, fromAI, from(sender));
        var made = GameObject.FindObjectsOfType<BasePowerUp>();
        Assert.True(created == (made.Length == 1), why);
        if (created) Assert.Equal(createdLevel, made[0].level);
        Assert.True(eventRaised == (heard.generated.Count == 1), why);
    }

    [Fact]
    public void APlayersHealIsHandedToOneOfTheEnemyBotsItsOwnClientDrives()
    {
        using var pf = new PowerUpFixture();
        using var heard = new Heard();
        var me = pf.f.Player(1, 1);
        pf.f.Match.myPlayer = me;
        // Ids 1000 and 1001 belong to team 2 and 1002 to the player's own team 1, so two of the
        // three bots qualify.
        var bots = Enumerable.Range(0, 3).Select(i => pf.f.Player(1000 + i, i == 2 ? 1 : 2)).ToList();
        foreach (var b in bots) b.isDummy = true;
        // Makes this client the driver of all three bots. What rules out the third is thus its
        // team and not its driver.
        PlayerControl.botOwnerActor = p => p.isDummy ? pf.localActor : -1;
        var pc = pf.f.Robot(owner: me);

        // No level is passed, so it comes from powerUpCardLevel, which the fixture fixes at 2.
        // Both the heal and the bot's pending entry must carry that level.
        pc.GeneratePowerUp(PowerUpCardType.HEALTH);
        pf.Host.Step();

        // The random pick decides which of the two gets the entry, so the sum is checked instead
        // of one particular bot.
        Assert.Equal(1, bots.Take(2).Sum(b => b.pendingPowerupsForAI.Count));
        Assert.Empty(bots[2].pendingPowerupsForAI); // a bot of the player's own team
        var pending = bots.SelectMany(b => b.pendingPowerupsForAI).Single();
        Assert.Equal((PowerUpCardType.HEALTH, 2), (pending.type, pending.level));
        Assert.Equal([(PowerUpCardType.HEALTH, 2)], heard.generated);
        var heal = Assert.Single(PowerUpFixture.live<Health_PU>());
        Assert.Equal((pc, 1, pc.instanceId, 2, false), (heal.pControl, heal.playerId, heal.robotInstanceId, heal.level, heal.isInfinity));

        // A teleport or a missile storm is never handed on.
        pc.GeneratePowerUp(PowerUpCardType.TELEPORT);
        pc.GeneratePowerUp(PowerUpCardType.MISSILE_STORM);
        // The total is still the single entry left by the heal, although the event count rises to
        // three: heal, teleport and storm.
        Assert.Equal(1, bots.Sum(b => b.pendingPowerupsForAI.Count));
        Assert.Equal(3, heard.generated.Count);
    }

    [Fact]
    public void ABotsPowerUpIsMadeWithoutTheButtonsEventAndWithoutAnAnswer()
    {
        using var pf = new PowerUpFixture();
        using var heard = new Heard();
        var me = pf.f.Player(1, 1);
        pf.f.Match.myPlayer = me;
        // This bot would qualify as an answerer if the user were a player: enemy team, driven by
        // this client. Its empty pending list at the end shows that a bot's use asks for no
        // answer.
        var enemyBot = pf.f.Player(1000, 2);
        enemyBot.isDummy = true;
        var myBot = pf.f.Player(1001, 1);
        myBot.isDummy = true;
        PlayerControl.botOwnerActor = p => p.isDummy ? pf.localActor : -1;
        var botRobot = pf.f.Robot(owner: myBot);

        // An explicit level wins over the card level. The armor has level 4, not the fixture's 2.
        botRobot.GeneratePowerUp(PowerUpCardType.ARMOR, 4);

        var armor = Assert.Single(PowerUpFixture.live<Armor_PU>());
        Assert.Equal((1001, 4), (armor.playerId, armor.level));
        Assert.Empty(heard.generated);
        Assert.Empty(enemyBot.pendingPowerupsForAI);
    }

    [Fact]
    public void TheMomentCommandsRaiseTheirEventsOnceWithTheRobotAndThePayload()
    {
        using var pf = new PowerUpFixture();
        using var heard = new Heard();
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1));
        // The layer starts in hit1 so that returnToIdle has a visible effect; starting in Idle,
        // the check further down would pass without any call.
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("hit1");
        layer.DefaultState = "hit1";
        pc.anim = pc.GameObject.AddComponent<Animator>();
        pc.anim.Controller = controller;
        pf.Host.Step();
        // Set by hand, since no teleport is running. It shows that command 0 leaves the flag alone
        // and command 1 clears it.
        pc.isInTeleport = true;
        var id = pc.instanceId;

        pc.SendTeleportCommand(0);
        Assert.True(pc.isInTeleport);
        pc.SendTeleportCommand(1);
        Assert.False(pc.isInTeleport);
        pc.SendMissileStorm(new Vector3(12f, 600f, -3f), false);
        pc.SendMissileStorm(Vector3.Zero, true);
        pc.SetDroneTarget(7);
        pc.SetDroneTarget(-1);
        Assert.Equal([$"start {id}", $"end {id}", $"storm {id} 12 600 -3 False", $"storm {id} 0 0 0 True", $"drone {id} 7", $"drone {id} -1"], heard.events);

        pc.returnToIdle();
        // The animator changes state when a frame advances it, so the state is read after the
        // step.
        pf.Host.Step();
        Assert.True(pc.anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Another client's copy plays the same swing event but leaves the call to the robot's own client.
        var copy = pf.f.Robot(mine: false, owner: pf.f.Player(2, 2));
        copy.anim = copy.GameObject.AddComponent<Animator>();
        copy.anim.Controller = controller;
        pf.Host.Step();
        copy.returnToIdle();
        pf.Host.Step();
        Assert.True(copy.anim.GetCurrentAnimatorStateInfo(0).IsName("hit1"));

        // Nobody but the robot's client speaks for it.
        heard.events.Clear();
        // Here the receivers are called with actor 2 as sender, while the robot belongs to actor
        // 1. The NaN position comes from the rightful sender and is refused for its content alone.
        pc.SendTeleportCommandOnNet(0, from(2));
        pc.SendMissileStormOnNet(Vector3.One, false, from(2));
        pc.SendMissileStormOnNet(new Vector3(float.NaN, 0f, 0f), false, from(1));
        pc.SetDroneTargetOnNet(3, from(2));
        Assert.Empty(heard.events);
    }

    /// <summary>
    /// Keeps the calls below short. It throws TimeoutException when the condition is not met within
    /// ms.
    /// </summary>
    private static void Until(BattleClient a, BattleClient b, Func<bool> done, string what, int ms = 60000) => BattleClient.Until(a, b, done, what, ms);


    /// <summary>
    /// Builds one client's copy of a networked robot. The client is activated first, because
    /// objects are created in and searched from the world of the active client. The view id has to
    /// match on both clients, as it pairs the copies that receive each other's calls. Robot and
    /// participant are linked both ways.
    /// </summary>
    private static PlayerControl netRobot(BattleClient c, int viewId, SessionPlayerManager.SessionPlayer owner)
    {
        c.activate();
        var go = new GameObject("robot");
        var view = go.AddComponent<NetworkViewComponent>();
        var pc = go.AddComponent<TestRobot>();
        view.ViewId = viewId;
        pc._photonView = view;
        pc.owner = owner;
        owner.pControl = pc;
        return pc;
    }

    /// <summary>Alice makes a room and bob joins; each client gets both participants and its copy of alice's robot.</summary>
    private static Dictionary<BattleClient, PlayerControl> joinWithAlicesRobot(BattleClient a, BattleClient b)
    {
        // Joining comes first: the actor numbers read next are handed out by the room.
        BattleClient.InOneRoom(a, b);

        var actorA = a.room.LocalPlayer!.ActorNumber;
        var actorB = b.room.LocalPlayer!.ActorNumber;
        var robots = new Dictionary<BattleClient, PlayerControl>();
        foreach (var c in new[] { a, b })
        {
            // Each client gets its own participant objects, as two separate programs would.
            // Sharing them would let one client's robot overwrite the other's pControl.
            var pa = new SessionPlayerManager.SessionPlayer { id = actorA, teamId = 1, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorA) };
            var pb = new SessionPlayerManager.SessionPlayer { id = actorB, teamId = 2, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorB) };
            c.match.players.AddRange([pa, pb]);
            c.match.myPlayer = c == a ? pa : pb;
            // Takes an id from the range of alice's actor on both clients, which makes her the
            // owner of the view on bob's side too.
            robots[c] = netRobot(c, actorA * RoomClient.ViewIdsPerActor + 1, pa);
        }
        return robots;
    }

    [Trait("Category", "Server")]
    [Fact]
    public void EveryClientSeesEachCommandOnceAndOnlyTheOwnersCommandsCount()
    {
        using var server = new RoomServer(new RoomServerOptions());
        server.Start();
        PowerUpContent.registerAll();
        // Frames run as fast as the loop turns: a long life keeps the shield through the waits.
        BasePowerUp.metaLookup = t => new PowerUpTable { type = t, duration = 10000f };
        using var heard = new Heard();
        using var a = new BattleClient(server.Port, "alice");
        using var b = new BattleClient(server.Port, "bob");
        try
        {
            var robots = joinWithAlicesRobot(a, b);
            var actorA = robots[a].owner!.id;
            var actorB = a.match.players[1].id;
            // The two copies have different instance ids, and these tell in the shared event list
            // which client reacted.
            var onA = robots[a].instanceId;
            var onB = robots[b].instanceId;

            a.activate();
            robots[a].GeneratePowerUp(PowerUpCardType.MOBILE_SHIELD);
            robots[a].SendTeleportCommand(0);
            robots[a].SendMissileStorm(new Vector3(4f, 600f, 5f), false);
            robots[a].SetDroneTarget(actorB);
            // Bob's client tries to speak for alice's robot: every client refuses it.
            b.activate();
            robots[b].SendTeleportCommand(1);
            robots[b].SetDroneTarget(-1);
            robots[b].GeneratePowerUp(PowerUpCardType.ARMOR);

            // Three commands on two copies make six events. They are sorted because the order in
            // which the two clients handle them is not fixed.
            var expected = new[] { onA, onB }.SelectMany(id => new[] { $"start {id}", $"storm {id} 4 600 5 False", $"drone {id} {actorB}" }).Order().ToArray();
            try
            {
                // Waits for at least the expected number, not exactly that number, so that a
                // surplus event fails the comparison below instead of running into the timeout.
                Until(a, b, () => heard.events.Count >= expected.Length && robots[a].hasShield_PU && robots[b].hasShield_PU, "both clients hear alice's commands");
            }
            catch (TimeoutException)
            {
                // Replaces the bare timeout with what did arrive, which shows the command or
                // client that fell short.
                throw new Xunit.Sdk.XunitException($"heard {string.Join("; ", heard.events)} shields {robots[a].hasShield_PU} {robots[b].hasShield_PU} ids {onA} {onB}");
            }
            // Whatever else either client sent has arrived everywhere too.
            BattleClient.Flush(a, b, a, b);

            // Had any of bob's attempts counted, an "end" or a "drone -1" entry would show up
            // here.
            Assert.Equal(expected, heard.events.Order().ToArray());
            // The shield is made once on each client, the buttons hear of it only on alice's.
            Assert.Equal([(PowerUpCardType.MOBILE_SHIELD, 1)], heard.generated);
            foreach (var c in new[] { a, b })
            {
                // FindObjectsOfType sees the active client's objects, so each client is activated
                // before its power-ups are counted.
                c.activate();
                var found = PowerUpFixture.live<BasePowerUp>();
                Assert.True(found.Length == 1, $"{(c == a ? "alice" : "bob")} holds {found.Length} power-ups, shield flag {robots[c].hasShield_PU}");
                var shield = found[0];
                Assert.IsType<MobileShield_PU>(shield);
                Assert.Equal((actorA, robots[c].instanceId), (shield.playerId, shield.robotInstanceId));
                Assert.False(robots[c].hasArmor_PU);
            }
        }
        finally
        {
            // This test does not use PowerUpFixture and has to restore the statics itself,
            // including the current match that the clients set.
            RobotMatch.current = null;
            BasePowerUp.metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public void OnlyTheMasterClientsCountBreaksTheDomeOnEveryClientWithOneCachedEvent()
    {
        using var server = new RoomServer(new RoomServerOptions());
        server.Start();
        PowerUpContent.registerAll();
        BasePowerUp.metaLookup = t => new PowerUpTable { type = t, duration = 10000f };
        using var a = new BattleClient(server.Port, "alice");
        using var b = new BattleClient(server.Port, "bob");
        try
        {
            var robots = joinWithAlicesRobot(a, b);
            var actorA = robots[a].owner!.id;
            Assert.True(a.room.IsMasterClient);
            var heardEvents = new Dictionary<BattleClient, List<int>> { [a] = new(), [b] = new() };
            // Event code 3 announces a broken dome. The sender is recorded, so that bob's forgery
            // and the master's own event can be told apart.
            foreach (var c in new[] { a, b })
                c.room.EventReceived += (code, content, sender) => { if (code == 3) heardEvents[c].Add(sender); };
            a.activate();
            robots[a].GeneratePowerUp(PowerUpCardType.AREA_SHIELD);
            // Activates the client it looks at and leaves it active. After a wait that polls both
            // clients bob's is the active one, which is why the steps below activate the client
            // they need.
            BaseShieldControl? domeOf(BattleClient c)
            {
                c.activate();
                return GameObject.FindObjectsOfType<BaseShieldControl>().FirstOrDefault();
            }
            // A dome can be found before its health is set, so the wait also asks for a positive
            // startHealth.
            Until(a, b, () => domeOf(a) is { startHealth: > 0f } && domeOf(b) is { startHealth: > 0f }, "both clients show the dome");
            var domeA = domeOf(a)!;
            var domeB = domeOf(b)!;
            Assert.Equal(130000f, domeB.startHealth);

            // Bob is not the master: his count and a forged break change nothing anywhere.
            b.activate();
            // 200000 exceeds the dome's 130000, so this hit would break it if a client other than
            // the master could count.
            domeB.setHitValue(Vector3.Zero, 200000f);
            // The forgery copies the genuine event, with the same code and the participant number
            // as its one argument. The sender is what gives it away.
            b.room.RaiseEvent(3, new object[] { actorA }, EventReceivers.All, EventCaching.AddToRoomCache);
            Until(a, b, () => heardEvents[a].Count == 1 && heardEvents[b].Count == 1, "the forged event arrives");
            Assert.False(domeA.isBroken || domeB.isBroken);
            Assert.False(domeB.isEventSent);

            a.activate();
            // The first hit leaves 130000 - 100000 = 30000 and the second goes past zero. The
            // third arrives when the break is already announced and must not send a second event.
            domeA.setHitValue(Vector3.Zero, 100000f);
            domeA.setHitValue(Vector3.Zero, 100000f);
            domeA.setHitValue(Vector3.Zero, 100000f);
            Until(a, b, () => domeA.isBroken && domeB.isBroken, "the master's break reaches both");
            BattleClient.Flush(a, b, a, b);
            // Senders of the events heard: bob's forgery, then the master's one break.
            var actorB = b.room.LocalPlayer!.ActorNumber;
            Assert.Equal([actorB, actorA], heardEvents[a]);
            Assert.Equal([actorB, actorA], heardEvents[b]);
            Assert.False(domeB.fxRenderer!.Enabled);
        }
        finally
        {
            RobotMatch.current = null;
            BasePowerUp.metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);
        }
    }
}
