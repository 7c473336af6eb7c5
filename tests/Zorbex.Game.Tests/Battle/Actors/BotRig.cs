using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// A bot and the robots around it on a headless runtime, held in place (kinematic bodies) so a test
/// decides where everything stands. The bot's brain runs a graph the test gives, or the game's.
/// </summary>
internal sealed class BotRig : IDisposable
{
    public BotRig(bool ground = true)
    {
        GameRandom.SeedShared(7);
        F = new RobotFixture();
        if (ground)
        {
            RobotFixture.Ground();
            NavMesh.Build(new NavMeshBuildSettings
            {
                Min = new Vector3(-60f, -5f, -60f),
                Max = new Vector3(60f, 10f, 60f),
                CellSize = 1f,
                GroundMask = 1 << GameLayers.Ground,
                ObstacleMask = 1 << LayerMask.Default,
            });
        }
    }

    public RobotFixture F { get; }

    public TestRobot Bot { get; private set; } = null!;

    public AIStateController Brain => Bot.aiStateController!;

    /// <summary>A robot standing still at <paramref name="at"/>, facing <paramref name="yaw"/>, with its aim point half a metre up (inside its capsule).</summary>
    public TestRobot Robot(int id, int team, bool isBot, Vector3 at, float yaw = 0f, RobotTable? row = null)
    {
        var p = F.Player(id, team);
        p.isDummy = isBot;
        var r = F.Robot(row ?? RobotFixture.Row(), owner: p, at: at);
        r._rigidbody!.IsKinematic = true;
        r.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        r.upAngle = yaw;
        var aim = new GameObject("target");
        aim.Transform.SetParent(r.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        r.targetTrans = aim.Transform;
        r.maxGunDistance = 50f;
        return r;
    }

    /// <summary>The bot of team 1 with bot control on; <paramref name="first"/> replaces the game's graph when given.</summary>
    public AIStateController MakeBot(Vector3 at, float yaw = 0f, AIState? first = null, AIState? remain = null, RobotTable? row = null, int id = 1001)
    {
        Bot = Robot(id, 1, true, at, yaw, row);
        Bot.isAI = true;
        var brain = BotBrainContent.addBrain(Bot.GameObject);
        if (first is not null)
        {
            brain.currentState = first;
            brain.remainState = remain ?? new AIState("remain");
        }
        brain.random = new GameRandom(11);
        Bot.initAI();
        return brain;
    }

    /// <summary>A state running only <paramref name="actions"/>, for a test of those actions.</summary>
    public static AIState Only(params AIAction[] actions)
    {
        var s = new AIState("only");
        s.actions.AddRange(actions);
        return s;
    }

    public void Frames(int n) => F.Host.RunFrames(n);

    public void Seconds(float s) => F.Host.RunFrames((int)MathF.Ceiling(s / F.Host.FrameTime));

    public SimpleRobotMatch Match => F.Match;

    public void Dispose() => F.Dispose();
}
