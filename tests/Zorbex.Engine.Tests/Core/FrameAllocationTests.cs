/*
 * Checks that settled frames allocate nothing on the managed heap, by running one system and 200
 * behaviours through a warm-up and then comparing the thread's allocation counter across 200 more
 * frames.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Frames++;
        protected internal override void FixedUpdate() { }
        protected internal override void LateUpdate() { }
    }

    private sealed class QuietSystem : EngineSystem
    {
        public int Steps;
        public override void BeforeFrame() { }
        public override void FixedStep(float dt) => Steps++;
        public override void AfterUpdate() { }
        public override void BeforeDraw() { }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // Regression: systems' hooks were once wrapped in a new delegate each frame.
        using var host = new HeadlessHost(1f / 50f);
        host.Runtime.AddSystem(new QuietSystem());
        for (var i = 0; i < 200; i++) new GameObject("o").AddComponent<Busy>();
        // One-time allocations, such as lists growing to their working size, must fall in these
        // frames, because a single byte in the measured ones fails the test.
        host.RunFrames(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
