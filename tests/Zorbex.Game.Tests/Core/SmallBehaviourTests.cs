/*
 * Checks small scene behaviours one at a time by adding each to a fresh GameObject and letting a
 * headless host run simulated time. Expected values come from speed times seconds run, or from
 * positions worked out beside the assertion. The constructor resets the game's statics for each
 * test, and Dispose closes the host.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

public class SmallBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public SmallBehaviourTests() => GameStatics.Reset();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AutoDisableEnabledTwiceDisablesOnceAfterTheSecondEnabling()
    {
        var go = new GameObject("panel");
        var control = go.AddComponent<AutoDisableControl>();
        control.duration = 1f;
        _host.RunSeconds(0.6f);
        go.SetActive(false);
        go.SetActive(true);
        // Now 1.2 seconds after the first enabling but 0.6 after the second: a timer left over
        // from the first would already have hidden the panel. The next 0.5 seconds bring the
        // second timer to 1.1, past its duration of 1.
        _host.RunSeconds(0.6f);
        Assert.True(go.ActiveSelf);
        _host.RunSeconds(0.5f);
        Assert.False(go.ActiveSelf);
        Assert.False(control.IsInvoking(nameof(AutoDisableControl.disable)));
    }

    [Fact]
    public void AutoDestroyRemovesTheObjectAfterItsTime()
    {
        var go = new GameObject("spark");
        go.AddComponent<AutoDestroyControl>().destroyTime = 0.5f;
        _host.RunSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        _host.RunSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void RotTurnsByTwiceTheAnimatorsTurnSpeed()
    {
        var go = new GameObject("turntable");
        go.AddComponent<rot>().anim = new Anim(45f);
        _host.RunSeconds(1f);
        // An animator value of 45 doubled gives 90 degrees in one second; without an animator the
        // object below turns 10 degrees a second.
        Assert.Equal(90f, Deg(go.Transform.EulerAngles.Y), 2);

        var plain = new GameObject("plain");
        plain.AddComponent<rot>();
        _host.RunSeconds(1f);
        Assert.Equal(10f, Deg(plain.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void FollowTargetStaysBehindTheTargetAsItTurns()
    {
        var target = new GameObject("robot");
        var follower = new GameObject("tag").AddComponent<FollowTargetControl>();
        follower.targetTrans = target.Transform;
        follower.offset = new Vector3(0f, 0f, -2f);
        target.Transform.Position = new Vector3(5f, 0f, 5f);
        target.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        // The scale shows that the offset turns with the target but is not multiplied: the
        // follower stays 2 units behind, not 6.
        target.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        _host.Step();
        var behind = target.Transform.Position - 2f * target.Transform.Forward;
        Assert.True(Vector3.Distance(behind, follower.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void MakeParentMovesThePanelInWhileShownAndHidesItAfter()
    {
        var container = new GameObject("container");
        container.Transform.Position = new Vector3(10f, 0f, 0f);
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var host = new GameObject("host");
        // The host stays inactive until container and target are set, so the control's first
        // enabling finds both.
        host.SetActive(false);
        var control = host.AddComponent<MakeParentControl>();
        control.container = container.Transform;
        control.target = panel.Transform;
        host.SetActive(true);
        Assert.Same(container.Transform, panel.Transform.Parent);
        Assert.Equal(container.Transform.Position, panel.Transform.Position);
        Assert.True(panel.ActiveSelf);
        host.SetActive(false);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void SteadyRotationsFollowTheirSpeed()
    {
        var spin = new GameObject("spin");
        spin.AddComponent<AutoRotateControl>().speed = new Vector3(0f, 30f, 0f);
        var local = new GameObject("local");
        local.AddComponent<LocalRot>().rotSpeed = 20f;
        _host.RunSeconds(1f);
        Assert.Equal(30f, Deg(spin.Transform.EulerAngles.Y), 2);
        Assert.Equal(20f, Deg(local.Transform.EulerAngles.Z), 2);
    }

    /// <summary>
    /// Brings an angle into one positive turn before comparing, since Euler angles may come back
    /// negative: -90 becomes 270, and 370 becomes 10.
    /// </summary>
    private static float Deg(float a) => ((a % 360f) + 360f) % 360f;

    private sealed class Anim(float turnSpeed) : IAnimatorValues
    {
        /// <summary>
        /// Other names answer 0, so the 90 degrees come out only if the behaviour reads
        /// "TurnSpeed".
        /// </summary>
        public float GetFloat(string name) => name == "TurnSpeed" ? turnSpeed : 0f;
    }
}
