/*
 * Spawns a humanoid through SpawnManager's coroutine and checks that its torso is hidden in first
 * person and shown again after, while the arm stays visible. The test runs host frames, and
 * RunUntil waits up to 5 s for each change instead of counting frames. The camera preference is a
 * static delegate, so Dispose puts the saved one back.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>The first-person view of a humanoid robot as the arena spawns it: the body hides, the arms that hold the guns stay.</summary>
public sealed class HumanoidFirstPersonTests : IDisposable
{
    private readonly Func<bool> _fps = PlayerControl.isFpsCamera;

    public void Dispose() => PlayerControl.isFpsCamera = _fps;

    [Fact]
    public void TheSpawnedHumanoidHidesItsOwnBodyInFirstPersonAndShowsItAgainAfter()
    {
        using var f = new RobotFixture();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Enabled = false;
        var me = f.Player(1);
        f.Match.myPlayer = me;
        f.Match.currentGameState = RobotMatchState.PLAY;
        var row = RobotModelBuilder.designRows().First(r => r.isHumanoid);
        var fps = false;
        // The lambda captures the local variable, so flipping fps later switches the view without
        // replacing the delegate again.
        PlayerControl.isFpsCamera = () => fps;
        spawner.StartCoroutine(spawner.SpawnRobot(-1, 1, false, new SpawnedRobotTable { rI = row.id }, 1, Vector3.Zero, Quaternion.Identity, true));
        Assert.True(f.Host.RunUntil(() => me.pControl is not null, 5f), "the robot is spawned");
        var pc = me.pControl!;
        // Inactive objects are searched too, and Single fails if the name is missing or occurs
        // twice.
        Renderer part(string name) => pc.GetComponentsInChildren<Renderer>(true).Single(r => r.GameObject.Name == name);
        var torso = part("robotTorso");
        var arm = part("robotArmR");
        // The spawned copy's own body, not the template's.
        Assert.Same(torso, pc.humanoidBodyRenderer);

        fps = true;
        Assert.True(f.Host.RunUntil(() => pc.isInFpsMode, 5f), "the view switches to first person");
        Assert.False(torso.Enabled);
        Assert.True(arm.Enabled);

        fps = false;
        Assert.True(f.Host.RunUntil(() => !pc.isInFpsMode, 5f), "the view switches back");
        Assert.True(torso.Enabled);
    }
}
