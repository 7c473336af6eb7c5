using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>
/// A robot whose abilities run for real while the other frame steps stay still, so a test sets the
/// ground, air and target state by hand. Every ability message it sends is recorded, then sent.
/// </summary>
internal sealed class AbilityRobot : PlayerControl
{
    public bool? mine;
    public readonly List<(string method, RpcTarget target, object?[] args)> sent = new();

    public override bool isMine => mine ?? base.isMine;

    public int sentCount(string method) => sent.Count(s => s.method == method);

    protected override void sendAbilityRpc(string method, RpcTarget target, params object?[] args)
    {
        // A copy, each value boxed anew: the robot writes its call arguments again for its next call.
        sent.Add((method, target, Array.ConvertAll(args, System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue)));
        base.sendAbilityRpc(method, target, args);
    }

    protected override void setGunTarget() { }
    protected override void checkGround() { }
    protected override void checkTargetRealVisible() { }
    protected override void checkForObstacles() { }
    protected override void calcWalkDistances() { }
    protected override void wheelSteering() { }
    protected override void wheelThrottle() { }
    protected override void applyJumpRockets() { }
    protected override void applyRun() { }
    protected override void applyHeadRotation() { }
    protected override void checkCameraViewType() { }
    protected override void applyFly() { }
    protected override void applyExtrapolation() { }
}

/// <summary>A gun with nothing but its robot, for what strikes a gun.</summary>
internal sealed class StubGun : BaseGunControl { }

/// <summary>The robot fixture in an offline room (so remote calls run here), with the ability objects registered.</summary>
internal sealed class AbilityRig : IDisposable
{
    private static int s_nextView = 5001;
    private readonly Func<bool> _fps = PlayerControl.isFpsCamera;

    public AbilityRig(float frameTime = 0.05f)
    {
        F = new RobotFixture(frameTime);
        Assert.True(F.Client.CreateRoom(new RoomOptions { MaxPlayers = 12 }));
        AbilityContent.registerAll();
        PlayerControl.plugAbilities();
        PlayerControl.meleeStarter = null;
    }

    public RobotFixture F { get; }
    public HeadlessHost Host => F.Host;

    public void seconds(float s) => Host.RunFrames((int)MathF.Round(s / Host.FrameTime));

    public static RobotTable Row(params RobotTable.RobotAbilityType[] abilities)
    {
        var row = RobotFixture.Row();
        row.abilities = abilities;
        return row;
    }

    /// <summary>
    /// A robot with a body renderer ("robotBody"), a stealth shell, a gun renderer with its shell and a
    /// head, initialised from <paramref name="row"/>; it stands still unless a test moves it.
    /// </summary>
    public AbilityRobot Robot(RobotTable row, bool mine = true, SessionPlayerManager.SessionPlayer? owner = null, Vector3 at = default, bool gravity = false)
    {
        var go = new GameObject("robot") { Layer = GameLayers.Robot };
        go.AddComponent<CapsuleCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var view = go.AddComponent<NetworkViewComponent>();
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("test");
        c.AddParameter("isRush", AnimatorParameterType.Bool);
        c.AddParameter("isPyroblast", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Pyroblast", new AnimationClip("Pyroblast", 0.25f));
        layer.DefaultState = "Idle";
        layer.AddAnyStateTransition("Pyroblast").When("isPyroblast", AnimatorConditionMode.If);
        layer.States["Pyroblast"].AddTransition("Idle").When("isPyroblast", AnimatorConditionMode.IfNot);
        anim.Controller = c;
        var pc = go.AddComponent<AbilityRobot>();
        pc.robotTable = row;
        pc.mine = mine;
        view.ViewId = s_nextView++;
        view.Observed.Add(pc);

        var head = new GameObject("head");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        pc.headTrans = head.Transform;
        pc.camHeadTrans = head.Transform;
        Primitives.Create(PrimitiveType.Cube, "robotBody", collider: false).Transform.SetParent(head.Transform, false);
        var shell = Primitives.Create(PrimitiveType.Cube, "bodyShell", collider: false);
        shell.Transform.SetParent(head.Transform, false);
        shell.SetActive(false);
        pc.fxObjects.Add(shell);
        var gun = Primitives.Create(PrimitiveType.Cube, "gunMesh", collider: false);
        gun.Transform.SetParent(head.Transform, false);
        pc.gunRenderers.Add(gun.GetComponent<Renderer>()!);
        var gunShell = Primitives.Create(PrimitiveType.Cube, "gunShell", collider: false);
        gunShell.Transform.SetParent(head.Transform, false);
        gunShell.SetActive(false);
        pc.gunFxObjects.Add(gunShell);

        if (row.abilities?.Contains(RobotTable.RobotAbilityType.PYROBLAST) == true)
        {
            var pyro = go.AddComponent<PyroblastAbilityControl>();
            var trail = new GameObject("trail");
            trail.Transform.SetParent(go.Transform, false);
            trail.SetActive(false);
            pyro.trailerObj = trail;
        }

        pc.owner = owner;
        if (owner is not null) owner.pControl = pc;
        pc.setPositions(at);
        pc.Init(new SpawnedRobotTable());
        body.UseGravity = gravity;
        return pc;
    }

    /// <summary>Lets the robot's first frame pass (the cool-downs take their real values there).</summary>
    public void settle() => Host.Step();

    public void Dispose()
    {
        PlayerControl.isFpsCamera = _fps;
        PlayerControl.meleeStarter = null;
        F.Dispose();
    }
}
