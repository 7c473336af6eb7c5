/*
 * Pins down when behaviours receive their hooks: on creation, activation, enabling, each frame,
 * pause and destruction. Each test attaches Recorders to objects, steps a headless host with a
 * fixed step of 0.02 s, and compares the entries that Take returns. Take empties the log, so a
 * call whose result is dropped serves to discard the setup's entries before the part under test.
 * The later tests cover exceptions thrown by hooks, which a runtime collects and a headless host
 * rethrows from Step unless told not to.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstFrameRunsHooksInFrameOrder()
    {
        var go = new GameObject("a");
        Recorder.On(go, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Take());

        _host.Step(0.02f);
        // The first frame also announces the initial pause state, after Start and before the first
        // physics step; the second frame does not repeat it.
        Assert.Equal(new[] { "a:Start", "a:Pause(False)", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Take());

        _host.Step(0.02f);
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Take());
    }

    /// <summary>
    /// Only whole steps run: 0.05 s holds two steps of 0.02 s with 0.01 s over, and 5 s is cut to
    /// 1/3 s, which holds 16 steps and not 250.
    /// </summary>
    [Theory]
    // frame seconds, expected physics steps in that frame (fixed step 0.02 s, stall cap 1/3 s)
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    [InlineData(5f, 16)]
    public void PhysicsStepsFollowTheAccumulator(float frame, int steps)
    {
        var go = new GameObject("a");
        Recorder.On(go, "a");
        // A frame of no length uses up Start and the first pause message without adding physics
        // time, so the count below comes from the tested frame alone.
        _host.Step(0f);
        Recorder.Take();
        _host.Step(frame);
        Assert.Equal(steps, Recorder.Take().Count(e => e == "a:FixedUpdate"));
    }

    [Fact]
    public void InactiveParentHoldsBackChildUntilActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The child's own active flag is on here; its Awake is held back solely by the parent
        // above it.
        Recorder.On(child, "c");
        _host.RunFrames(2);
        Assert.Empty(Recorder.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Take());
        _host.Step();
        // No Pause(False) appears, unlike in a first frame, because the runtime has already run
        // two frames before this child wakes.
        Assert.Equal(new[] { "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, Recorder.Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Take());
    }

    [Fact]
    public void DisabledComponentAwakesButNeitherStartsNorUpdates()
    {
        var go = new GameObject("a");
        var r = Recorder.On(go, "a", enabled: false);
        // Awake depends on the object being active and not on the component being enabled, whereas
        // OnEnable and Start wait for both.
        Assert.Equal(new[] { "a:Awake" }, Recorder.Take());
        _host.RunFrames(3);
        Assert.Empty(Recorder.Take());

        r.Enabled = true;
        Assert.Equal(new[] { "a:OnEnable" }, Recorder.Take());
        _host.Step();
        Assert.StartsWith("a:Start", Recorder.Take()[0]);

        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable" }, Recorder.Take());
        _host.Step();
        // Switching the component off and on repeats OnDisable and OnEnable, but Start has been
        // spent.
        Assert.DoesNotContain("a:Start", Recorder.Take());
    }

    [Fact]
    public void StartRunsOnceAcrossDeactivation()
    {
        var go = new GameObject("a");
        Recorder.On(go, "a");
        _host.Step();
        go.SetActive(false);
        go.SetActive(true);
        _host.Step();
        Assert.Single(Recorder.Take(), e => e == "a:Start");
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsNextFrame()
    {
        var spawner = new GameObject("s");
        var r = Recorder.On(spawner, "s");
        GameObject? made = null;
        r.OnUpdateDo = _ =>
        {
            // The spawner updates again in the second frame, and without this guard it would
            // replace the object under test.
            if (made is not null) return;
            made = new GameObject("n");
            Recorder.On(made, "n");
        };
        _host.Step();
        var first = Recorder.Take();
        Assert.Contains("n:Awake", first);
        // Awake has already run inside the spawner's Update, while Start and the frame hooks wait
        // for the next frame, even LateUpdate, which comes later in this one.
        Assert.DoesNotContain("n:Start", first);
        Assert.DoesNotContain("n:Update", first);
        Assert.DoesNotContain("n:LateUpdate", first);

        _host.Step();
        var second = Recorder.Take();
        Assert.True(second.IndexOf("n:Start") < second.IndexOf("n:Update"));
    }

    [Fact]
    public void DestroyDuringAFrameStopsHooksAtOnceAndTearsDownAtFrameEnd()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("bc");
        child.Transform.SetParent(b.Transform);
        var ra = Recorder.On(a, "a");
        Recorder.On(b, "b");
        Recorder.On(child, "bc");
        _host.Step();
        Recorder.Take();

        // a is made before b and updates before it, so b is marked for destruction in time to lose
        // its Update in this same frame.
        ra.OnUpdateDo = _ => EngineObject.Destroy(b);
        _host.Step();
        var log = Recorder.Take();
        Assert.DoesNotContain("b:Update", log);
        Assert.DoesNotContain("b:LateUpdate", log);
        Assert.DoesNotContain("bc:LateUpdate", log);
        // What follows a's LateUpdate is the teardown at the end of the frame. The whole tree is
        // disabled before the first OnDestroy, and in both passes the parent comes before its
        // child.
        var tail = log.SkipWhile(e => e != "a:LateUpdate").Skip(1).ToArray();
        Assert.Equal(new[] { "b:OnDisable", "bc:OnDisable", "b:OnDestroy", "bc:OnDestroy" }, tail);
        Assert.True(b.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The reference itself is not null; the conversion to bool is what reports the destroyed
        // object as gone.
        Assert.False((bool)b);
    }

    [Fact]
    public void DestroyingATreeTellsEachLevelDepthFirstAlsoAChildAHookMovedOutAndATreeAHookDestroyedAtOnce()
    {
        // root ─ a ─ a1 ─ a1x, a ─ a2, root ─ b; apart: other ─ o1.
        GameObject make(string name, GameObject? parent)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent.Transform);
            Recorder.On(go, name);
            return go;
        }
        var root = make("root", null);
        var a = make("a", root);
        var a1 = make("a1", a);
        make("a1x", a1);
        var a2 = make("a2", a);
        make("b", root);
        var other = make("other", null);
        make("o1", other);
        _host.Step();
        Recorder.Take();

        // a1's destroy hook takes its sibling out of the tree and destroys another tree then and there.
        a1.GetComponent<Recorder>()!.OnDestroyDo = _ =>
        {
            // By now the walk has reached a1, so a2 must still be destroyed in its old place
            // although it no longer hangs under a.
            a2.Transform.SetParent(null);
            EngineObject.DestroyImmediate(other);
        };
        EngineObject.Destroy(root);
        _host.Step();
        var destroyed = Recorder.Take().Where(e => e.EndsWith(":OnDestroy", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')]).ToArray();
        // a1 logs itself before its action runs, so other and o1 come right after it. The
        // interrupted walk then goes on with a1's child a1x, then a2, which was moved out, and
        // last b.
        Assert.Equal(["root", "a", "a1", "other", "o1", "a1x", "a2", "b"], destroyed);

        // The walk's copies are let go: a tree destroyed later is walked whole.
        var next = make("next", null);
        make("n1", next);
        _host.Step();
        Recorder.Take();
        EngineObject.Destroy(next);
        _host.Step();
        Assert.Equal(["next:OnDestroy", "n1:OnDestroy"], Recorder.Take().Where(e => e.EndsWith(":OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyAfterDelayUsesScaledTime()
    {
        var a = new GameObject("a");
        EngineObject.Destroy(a, 0.5f);
        // After 0.4 s the delay of 0.5 s has not run out; the next 0.2 s bring the total to 0.6 s
        // and pass it.
        _host.RunSeconds(0.4f);
        Assert.False(a.IsDestroyed);
        _host.RunSeconds(0.2f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void PauseReachesActiveBehaviours()
    {
        var go = new GameObject("a");
        Recorder.On(go, "a");
        _host.Step();
        Recorder.Take();
        _host.Runtime.SetPaused(true);
        // Setting the state it already has sends no message, so three calls give two entries.
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        Assert.Equal(new[] { "a:Pause(True)", "a:Pause(False)" }, Recorder.Take());
    }

    [Fact]
    public void HookExceptionDoesNotStopOtherBehaviours()
    {
        // Otherwise Step would rethrow the exception and the test would end before it could look
        // at the other behaviour.
        _host.ThrowOnError = false;
        var bad = Recorder.On(new GameObject("bad"), "bad");
        Recorder.On(new GameObject("good"), "good");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("good:Update", Recorder.Take());
        Assert.Single(_host.Runtime.Errors);
    }

    [Fact]
    public void AWindowRunKeepsOnlyTheLatestHookErrorsAndCountsThemAll()
    {
        // The window host ticks a runtime of its own and never clears its errors.
        var runtime = new Runtime();
        // Objects join the current runtime, so it must be switched before the behaviour is made;
        // otherwise ticking this runtime would not reach it.
        Runtime.Current = runtime;
        var thrown = 0;
        Diagnostics.EngineLog.WriteToConsole = false;
        try
        {
            var bad = Recorder.On(new GameObject("bad"), "bad");
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom " + ++thrown);
            for (var i = 0; i < Runtime.DefaultErrorLimit + 150; i++) runtime.Tick(0.02f);
        }
        finally
        {
            Diagnostics.EngineLog.WriteToConsole = true;
            // Both settings are static and would leak into later tests; the host's runtime must be
            // current again before the host is disposed.
            Runtime.Current = _host.Runtime;
        }
        Assert.Equal(Runtime.DefaultErrorLimit, runtime.Errors.Count);
        Assert.Equal(Runtime.DefaultErrorLimit + 150, runtime.TotalErrorCount);
        // One error is thrown per tick, 150 more than the limit, so the oldest 150 are dropped and
        // number 151 is the first one kept.
        Assert.Equal("boom 151", runtime.Errors[0].Message);
        Assert.Equal("boom " + thrown, runtime.Errors[^1].Message);
    }

    [Fact]
    public void AHeadlessFrameStillRethrowsEveryErrorOfTheFrame()
    {
        // The count goes past the limit on kept errors, to show that errors thrown within one
        // headless frame are not trimmed to it before they are rethrown.
        var count = Runtime.DefaultErrorLimit + 20;
        for (var i = 0; i < count; i++)
        {
            var r = Recorder.On(new GameObject("bad" + i), "bad" + i);
            r.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        }
        Diagnostics.EngineLog.WriteToConsole = false;
        try
        {
            var e = Assert.Throws<HeadlessHost.HookException>(() => _host.Step());
            Assert.Equal(count, Assert.IsType<AggregateException>(e.InnerException).InnerExceptions.Count);
        }
        finally
        {
            Diagnostics.EngineLog.WriteToConsole = true;
        }
    }

    [Fact]
    public void InstanceIdsAreStableAndUnique()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var id = a.InstanceId;
        _host.RunFrames(2);
        Assert.Equal(id, a.InstanceId);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // An object and its own Transform are numbered apart, so an id names a single part and not
        // the whole object.
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
    }
}
