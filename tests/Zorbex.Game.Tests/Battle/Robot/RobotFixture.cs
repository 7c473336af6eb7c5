/*
 * Builds the world the robot tests run in: a headless host, an offline room client, a match and
 * robots whose steps leave a trace. Stepping the host drives the robot components, and TestRobot's
 * overrides write each step's name to its list before a test compares it. The current match is a
 * static, so a test should hold one fixture at a time and dispose it before the next is made.
 * Stream and Values reach non-public parts of RoomStream by reflection, to feed and read network
 * messages without a connection.
 */
using System.Numerics;
using System.Reflection;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>A robot controller whose ownership a test decides, with its frame steps recorded.</summary>
internal sealed class TestRobot : PlayerControl
{
    /// <summary>
    /// Null leaves the decision to the base class. It is read at each isMine check, so it has to be
    /// set before Init, which uses ownership to mark the player's robot.
    /// </summary>
    public bool? mine;
    public readonly List<string> trace = new();

    public override bool isMine => mine ?? base.isMine;

    /// <summary>
    /// Lets a test run the extrapolation step at a chosen moment, without a frame in between.
    /// </summary>
    public void extrapolate() => applyExtrapolation();

    /// <summary>
    /// Heat, fuel and health record their name and then run the real logic, because the health
    /// tests measure its results.
    /// </summary>
    public override void heatControl() { trace.Add("heat"); base.heatControl(); }
    public override void fuelControl() { trace.Add("fuel"); base.fuelControl(); }
    public override void healthControl() { trace.Add("health"); base.healthControl(); }
    /// <summary>
    /// From here on the overrides just record. The base work is skipped, so a test cannot expect
    /// aiming, ground checks, walking or wheel movement to have any effect.
    /// </summary>
    protected override void setGunTarget() => trace.Add("setGunTarget");
    protected override void checkAbilities() => trace.Add("checkAbilities");
    protected override void checkGround() => trace.Add("checkGround");
    protected override void checkTargetRealVisible() => trace.Add("checkTargetRealVisible");
    protected override void checkForObstacles() => trace.Add("checkForObstacles");
    protected override void calcWalkDistances() => trace.Add("calcWalkDistances");
    protected override void wheelSteering() => trace.Add("wheelSteering");
    protected override void wheelThrottle() => trace.Add("wheelThrottle");
    protected override void applyJumpRockets() => trace.Add("applyJumpRockets");
    protected override void applyRun() => trace.Add("applyRun");
    protected override void applyHeadRotation() => trace.Add("applyHeadRotation");
    protected override void checkCameraViewType() => trace.Add("checkCameraViewType");
}

/// <summary>A headless runtime with an offline room client, a match and a way to make robots.</summary>
internal sealed class RobotFixture : IDisposable
{
    /// <summary>
    /// Counts up per robot, so two robots of one fixture never share a view id.
    /// </summary>
    private int _nextView = 1001;

    public RobotFixture(float frameTime = 1f / 50f)
    {
        // Tests set their hooks before making the fixture, so the statics go back when it is disposed.
        GameLayers.Register();
        Host = new HeadlessHost(frameTime);
        Client = new RoomClient { OfflineMode = true };
        // The client runs as a system of the host, so stepping the host is what carries the room
        // along; the wait at the end of the constructor depends on it.
        Host.Runtime.AddSystem(new RoomServiceSystem(Client));
        Match = new SimpleRobotMatch();
        RobotMatch.current = Match;
        // Stream times of 0 mean "nothing received yet": let the room clock (the game's, offline) move off zero.
        while (Client.Time < 0.01) Host.Step();
    }

    public HeadlessHost Host { get; }
    public RoomClient Client { get; }
    public SimpleRobotMatch Match { get; }

    /// <summary>
    /// The defaults are the base of the figures expected in the tests, such as 60000 health, 0.8
    /// run speed and 100 heat. Changing one here means recalculating those.
    /// </summary>
    public static RobotTable Row(int health = 60000, int armor = 0, bool bodyArmor = false) => new()
    {
        id = 1,
        ResName = "testbot",
        health = health,
        armorHealth = armor,
        isBodyArmor = bodyArmor,
        heatCapacity = 100f,
        fuelCapacity = 100f,
        runSpeed = 0.8f,
        baseRunSpeed = 20.75f,
    };

    /// <summary>
    /// Joins the player to the match, which lets a hit reported by player id find the one to
    /// credit.
    /// </summary>
    public SessionPlayerManager.SessionPlayer Player(int id, int team = 1)
    {
        var p = new SessionPlayerManager.SessionPlayer { id = id, teamId = (byte)team };
        Match.players.Add(p);
        return p;
    }

    /// <summary>A robot on the ground at <paramref name="at"/>, initialised from a plain record.</summary>
    public TestRobot Robot(RobotTable? row = null, bool mine = true, SessionPlayerManager.SessionPlayer? owner = null, Vector3 at = default)
    {
        // Collider, body and view go on before the controller, so they are already there when it
        // is attached.
        var go = new GameObject("robot") { Layer = GameLayers.Robot };
        go.AddComponent<CapsuleCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var view = go.AddComponent<NetworkViewComponent>();
        var pc = go.AddComponent<TestRobot>();
        // Row and ownership must be in place before the Init call below, which derives the stats
        // and the player mark from them.
        pc.robotTable = row ?? Row();
        pc.mine = mine;
        view.ViewId = _nextView++;
        view.Observed.Add(pc);
        var head = new GameObject("camHead");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        pc.camHeadTrans = head.Transform;
        pc.headTrans = head.Transform;
        pc.owner = owner;
        // The link is needed in both directions: the robot knows its player and the player its
        // robot.
        if (owner is not null) owner.pControl = pc;
        pc.setPositions(at);
        // An empty record brings no boosters and no upgrades. A test that needs them calls Init
        // again with its own record.
        pc.Init(new SpawnedRobotTable());
        return pc;
    }

    /// <summary>
    /// The cube is one unit high and centred at -0.5, so its top lies at height 0, where robots are
    /// placed by default. Robot does not create it; a test that needs a floor has to call this.
    /// </summary>
    public static void Ground()
    {
        var ground = Primitives.Create(PrimitiveType.Cube, "ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
    }

    /// <summary>The stream of one message: written fresh, or holding the given values for reading.</summary>
    public static RoomStream Stream(bool writing, List<object?>? values = null) =>
        (RoomStream)typeof(RoomStream).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, [typeof(bool), typeof(List<object?>)])!
            .Invoke([writing, values ?? new List<object?>()]);

    /// <summary>
    /// The property is found by its name as a string, so renaming it breaks this at run time and
    /// not at compile time.
    /// </summary>
    public static List<object?> Values(RoomStream stream) =>
        (List<object?>)typeof(RoomStream).GetProperty("Values", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(stream)!;

    public void Dispose()
    {
        // The host shuts down first, while the match and the hooks are still set; the statics are
        // reset after that.
        Host.Dispose();
        GameStatics.Reset();
    }
}
