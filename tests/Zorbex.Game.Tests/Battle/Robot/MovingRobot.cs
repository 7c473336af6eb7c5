using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>A robot whose own movement, ground, flight and head steps run, called one by one by a test.</summary>
internal sealed class MovingRobot : PlayerControl
{
    private static int s_nextView = 5001;
    public bool? mine;

    public override bool isMine => mine ?? base.isMine;

    /// <summary>A network clock the test moves; the room's own when unset.</summary>
    public double? clock;

    protected override double currentNetworkTime() => clock ?? base.currentNetworkTime();

    public void run() => applyRun();
    public void fly() => applyFly();
    public void rockets() => applyJumpRockets();
    public void ground() => checkGround();
    public void head() => applyHeadRotation();
    public void view() => checkCameraViewType();
    public void distances() => calcWalkDistances();
    public void extrapolate() => applyExtrapolation();

    /// <summary>A robot at <paramref name="at"/>, initialised from a plain record, with the masks a first frame would set.</summary>
    /// <param name="live">Lets the robot run its own frames; otherwise the test calls its steps (after a first frame sets the frame time).</param>
    public static MovingRobot make(RobotFixture f, RobotTable? row = null, bool mine = true, Vector3 at = default, SessionPlayerManager.SessionPlayer? owner = null, bool live = false)
    {
        var go = new GameObject("robot") { Layer = GameLayers.Robot };
        // Standing on its feet, as the models do: the ground probe starts inside the body.
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var view = go.AddComponent<NetworkViewComponent>();
        var pc = go.AddComponent<MovingRobot>();
        pc.robotTable = row ?? RobotFixture.Row();
        pc.mine = mine;
        view.ViewId = s_nextView++;
        view.Observed.Add(pc);
        var head = new GameObject("head");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var camHead = new GameObject("camHead");
        camHead.Transform.SetParent(head.Transform, false);
        camHead.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        pc.headTrans = head.Transform;
        pc.camHeadTrans = camHead.Transform;
        pc.owner = owner;
        if (owner is not null) owner.pControl = pc;
        pc.setPositions(at);
        pc.Init(new SpawnedRobotTable());
        pc.isPlayerRobot = mine;
        pc.maneuverCoef = 6f;
        pc.groundMask = (1 << GameLayers.Ground) | (1 << LayerMask.Default);
        pc.simpleGroundMask = pc.groundMask;
        pc.Enabled = live;
        f.Host.Step();
        return pc;
    }
}
