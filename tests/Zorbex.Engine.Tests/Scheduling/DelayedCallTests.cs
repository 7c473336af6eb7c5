/*
 * Checks calls scheduled by method name on a Behaviour: single, repeating, cancelled and
 * self-renewing ones. Each test makes a Target, schedules on it and advances the host, whose step
 * is 0.1 s, then compares the recorded names and frame numbers. A call runs in the first frame
 * whose game time has reached its due time, so a delay of 0.25 s asked for before frame 1 runs in
 * frame 3. Two tests also measure the bytes allocated on the current thread, after a warm-up that
 * is left out of the count.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Scheduling;

public class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Its methods are reached through their names as strings, private ones included, so renaming
    /// one means changing the strings in the tests too.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public readonly List<(string Name, int Frame)> Calls = new();

        private void ping() => Calls.Add(("ping", Time.FrameCount));
        private void pong() => Calls.Add(("pong", Time.FrameCount));
        /// <summary>
        /// Schedules itself again with no delay from inside its own call. The new call must wait
        /// for the next frame; if it ran in the same one, the frame would never end.
        /// </summary>
        private void chain()
        {
            Calls.Add(("chain", Time.FrameCount));
            Invoke("chain", 0f);
        }
        public void WithArgument(int x) => Calls.Add(("arg" + x, Time.FrameCount));
    }

    private Target Make() => new GameObject("t").AddComponent<Target>();

    [Fact]
    public void SingleCallRunsOnceWhenItsDelayHasPassed()
    {
        var t = Make();
        t.Invoke("ping", 0.25f);
        Assert.True(t.IsInvoking("ping"));
        _host.RunFrames(2); // 0.2 s
        Assert.Empty(t.Calls);
        _host.Step();       // 0.3 s
        Assert.Equal(new[] { ("ping", 3) }, t.Calls);
        Assert.False(t.IsInvoking("ping"));
        _host.RunFrames(5);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void RepeatingCallKeepsItsPeriodUntilCancelled()
    {
        var t = Make();
        t.InvokeRepeating("ping", 0.1f, 0.2f);
        _host.RunFrames(6); // calls at 0.1, 0.3, 0.5
        Assert.Equal(new[] { 1, 3, 5 }, t.Calls.Select(c => c.Frame));
        t.CancelInvoke("ping");
        Assert.False(t.IsInvoking());
        _host.RunFrames(5);
        Assert.Equal(3, t.Calls.Count);
    }

    [Fact]
    public void CancelByNameLeavesOtherNames()
    {
        var t = Make();
        t.Invoke("ping", 0.1f);
        t.Invoke("pong", 0.1f);
        t.CancelInvoke("ping");
        Assert.False(t.IsInvoking("ping"));
        Assert.True(t.IsInvoking("pong"));
        _host.Step();
        Assert.Equal(new[] { "pong" }, t.Calls.Select(c => c.Name));
    }

    [Fact]
    public void CancelThenRescheduleDebounces()
    {
        // Asked for every frame for five frames, the call runs once, its delay after the last ask.
        var t = Make();
        // The asks fall at 0, 0.1, 0.2, 0.3 and 0.4 s, each replacing the one before. The last is
        // due at 0.65 s, so the call runs in frame 7, the second of the three frames run after the
        // loop.
        for (var i = 0; i < 5; i++)
        {
            t.CancelInvoke("ping");
            t.Invoke("ping", 0.25f);
            _host.Step();
        }
        Assert.Empty(t.Calls);
        _host.RunFrames(3);
        Assert.Equal(new[] { ("ping", 7) }, t.Calls);
    }

    [Fact]
    public void NeverRunsAfterItsComponentIsDestroyed()
    {
        var t = Make();
        t.Invoke("ping", 0.1f);
        t.InvokeRepeating("pong", 0.1f, 0.1f);
        EngineObject.Destroy(t.GameObject);
        _host.RunFrames(5);
        Assert.Empty(t.Calls);
        Assert.False(t.IsInvoking());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedCallsRecordServesAnotherBehaviourUntouchedByTheFirst(bool repeating)
    {
        var a = Make();
        var b = Make();
        if (repeating) a.InvokeRepeating("ping", 0.1f, 0.1f);
        else a.Invoke("ping", 0.1f);
        a.CancelInvoke("ping");
        _host.Step(); // the cancelled call leaves the queue; its record is free again
        // Asked for at 0.1 s with a delay of 0.2 s, so it is due in frame 3. If the first
        // behaviour still held on to the reused record, its CancelInvoke or its destruction below
        // would take this call away.
        b.Invoke("pong", 0.2f);
        a.CancelInvoke();
        EngineObject.Destroy(a.GameObject);
        Assert.True(b.IsInvoking("pong"));
        _host.RunFrames(3);
        Assert.Empty(a.Calls);
        Assert.Equal(new[] { ("pong", 3) }, b.Calls);
    }

    [Fact]
    public void DelayedCallsAskedForAgainAndAgainAllocateNothingOnceWarm()
    {
        var t = Make();
        // Room for all 60 entries, 10 from the warm-up and 50 measured, so that growth of the list
        // does not count as an allocation by the scheduler.
        t.Calls.Capacity = 128;
        t.Invoke("chain", 0f);
        _host.RunFrames(10);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(50);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(60, t.Calls.Count);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void ANewBehavioursFirstDelayedCallsAllocateNothingOnceItsKindIsWarm()
    {
        // Schedules three calls on another Target first and lets them all run, so whatever is set
        // up once for the type or kept for reuse exists before the measuring starts.
        var warm = Make();
        warm.Invoke("ping", 0.1f);
        warm.Invoke("pong", 0.1f);
        warm.Invoke("ping", 0.2f);
        _host.RunFrames(4);
        var fresh = Make();
        fresh.Calls.Capacity = 8;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        fresh.Invoke("ping", 0.1f);
        fresh.Invoke("pong", 0.1f);
        fresh.Invoke("ping", 0.3f);
        fresh.CancelInvoke("pong");
        // The two pings fall due in the first and third of these frames; the cancelled pong adds
        // nothing to the list.
        _host.RunFrames(5);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0L, bytes);
        Assert.Equal(["ping", "ping"], fresh.Calls.Select(c => c.Item1));
        Assert.False(fresh.IsInvoking());
    }

    [Fact]
    public void ZeroDelayCallRescheduledFromItselfRunsOncePerFrame()
    {
        var t = Make();
        t.Invoke("chain", 0f);
        _host.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3 }, t.Calls.Select(c => c.Frame));
    }

    [Fact]
    public void FollowsScaledTime()
    {
        var t = Make();
        // Each 0.1 s step now adds only 0.05 s of game time, so a delay of 0.1 s takes two steps
        // instead of one.
        Time.TimeScale = 0.5f;
        t.Invoke("ping", 0.1f);
        _host.Step(); // 0.05 s of game time
        Assert.Empty(t.Calls);
        _host.Step();
        Assert.Single(t.Calls);
    }

    [Fact]
    public void MissingOrParameterMethodIsRefusedWithoutScheduling()
    {
        var t = Make();
        t.Invoke("nothingHere", 0.1f);
        t.Invoke("WithArgument", 0.1f);
        Assert.False(t.IsInvoking());
    }
}
