/*
 * Checks when coroutines start, wait, resume and stop, frame by frame, on a host with a step of
 * 0.1 s. Make creates a Host component and completes frame 1, so a routine started by a test
 * begins at once with frame count 1 and can resume in frame 2 at the earliest. Routines write text
 * entries with their frame into the Log of their component, and the tests compare that list. Work
 * that must start inside a frame goes through GameThread.Post and runs in the next Step.
 */
using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Engine.Tests.Scheduling;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public bool UpdateRanBeforeResume;
        private bool _updatedSinceEnd;

        protected internal override void Update() => _updatedSinceEnd = true;

        /// <summary>
        /// Runs up to its yield inside StartCoroutine, so the begin entry carries the frame of the
        /// start. The end entry appears only when the wait is over, which is why a routine that is
        /// stopped leaves its begin entry alone.
        /// </summary>
        public IEnumerator Steps(object? wait, string name)
        {
            Log.Add(name + ":begin@" + Time.FrameCount);
            yield return wait;
            Log.Add(name + ":end@" + Time.FrameCount);
        }

        /// <summary>
        /// Clears the flag just before waiting, and Update sets it again. Finding it set on
        /// resuming proves that an Update ran between the yield and the end of the frame.
        /// </summary>
        public IEnumerator EndOfFrame()
        {
            _updatedSinceEnd = false;
            yield return WaitForEndOfFrame.Instance;
            UpdateRanBeforeResume = _updatedSinceEnd;
            Log.Add("eof@" + Time.FrameCount);
        }

        /// <summary>
        /// Yields another enumerator, which runs as part of this routine: the outer one goes on in
        /// the frame in which the inner one ends, with no extra frame between them.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer:begin");
            yield return Steps(null, "inner");
            Log.Add("outer:end@" + Time.FrameCount);
        }
    }

    private Host Make()
    {
        var h = new GameObject("h").AddComponent<Host>();
        _host.Step(); // frame 1 done; routines start in frame 2's work below
        return h;
    }

    /// <summary>
    /// The third value counts from frame 1 at 0.1 s: a wait of 0.25 s ends at 0.35 s, first reached
    /// in frame 4. Waits that are already over still cost one frame and resume in frame 2. The
    /// entries are functions, so each wait is built after Make has advanced the clock.
    /// </summary>
    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        // name, what is yielded, frame in which the routine resumes when started between frames 1 and 2
        { "next frame", () => null, 2 },
        { "0.25 s scaled", () => new WaitForSeconds(0.25f), 4 },
        { "0 s", () => new WaitForSeconds(0f), 2 },
        { "0.25 s real", () => new WaitForSecondsRealtime(0.25f), 4 },
        { "done task", () => Task.CompletedTask, 2 },
        { "done operation", () => Done(), 2 },
    };

    private static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesInItsFrame(string name, Func<object?> wait, int frame)
    {
        var h = Make();
        h.StartCoroutine(h.Steps(wait(), name));
        Assert.Equal(new[] { name + ":begin@1" }, h.Log);
        _host.RunFrames(5);
        Assert.Equal(name + ":end@" + frame, h.Log[1]);
    }

    [Fact]
    public void A_condition_asked_every_frame_allocates_nothing()
    {
        var h = Make();
        var flag = false;
        h.StartCoroutine(h.Steps(new WaitUntil(() => flag), "until"));
        // Left out of the measurement, so that what the first check of the condition may set up is
        // not counted.
        _host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(20);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Single(h.Log);
        Assert.Equal(0L, bytes);
    }

    // A routine of two steps that runs again from its start: the kind a game keeps for work it does again and again.
    // It notes the frames it begins and ends in as numbers (a text would allocate): +frame at its begin, -frame at its end.
    private sealed class TwoSteps(List<int> log) : IEnumerator
    {
        /// <summary>
        /// Goes from 0 to 1 on the first MoveNext, which returns true, and back to 0 on the second,
        /// which returns false. The same object can therefore be started again without a call to
        /// Reset.
        /// </summary>
        private int _step;
        public object? Current => null;
        public void Reset() => _step = 0;

        public bool MoveNext()
        {
            log.Add(_step == 0 ? Time.FrameCount : -Time.FrameCount);
            if (_step++ == 0) return true;
            _step = 0;
            return false;
        }
    }

    [Fact]
    public void A_routine_started_again_under_its_ended_handle_runs_afresh_and_allocates_nothing()
    {
        var h = Make();
        // The capacity covers all the entries this test adds, so the list does not grow while
        // bytes are measured.
        var log = new List<int>(64);
        var steps = new TwoSteps(log);
        var handle = Routine.Unstarted();
        Assert.False(handle.IsRunning);
        Assert.Same(handle, h.StartCoroutine(steps, handle));
        Assert.True(handle.IsRunning);
        // Still running: refused, and the routine goes on.
        Assert.Throws<InvalidOperationException>(() => h.StartCoroutine(steps, handle));
        _host.Step();
        Assert.False(handle.IsRunning);
        // Begun in frame 1, which Make had completed, and ended in frame 2.
        Assert.Equal([1, -2], log);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            h.StartCoroutine(steps, handle);
            _host.Step();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Two entries from the first run and two from each of the ten turns. Each turn starts in
        // the frame in which the previous run ended, hence 2, -3, 3, -4.
        Assert.Equal(22, log.Count);
        Assert.Equal([2, -3, 3, -4], log.Skip(2).Take(4));
        Assert.Equal(0L, bytes);
        // Stopped through its handle like any routine.
        h.StartCoroutine(steps, handle);
        h.StopCoroutine(handle);
        _host.Step();
        // The start before the stop logged +12, as the clock stood at frame 12 after the ten
        // turns. An entry of -13 would mean that the stopped routine had resumed.
        Assert.Equal(12, log[^1]);
    }

    [Fact]
    public void A_routine_stopped_while_it_waits_for_the_frame_end_leaves_the_next_routines_alone()
    {
        var h = Make();
        h.Log.Clear();
        // Posted so that the start, the stop and the second start all happen within frame 2,
        // before that frame's end is handled. If the stopped wait were still acted on for the new
        // routine, the log would show next:end@2.
        GameThread.Post(() =>
        {
            var eof = h.StartCoroutine(h.EndOfFrame());
            h.StopCoroutine(eof);
            // Started after the stop, in the same frame: waits for the next frame, not for this frame's end.
            h.StartCoroutine(h.Steps(null, "next"));
        });
        _host.Step();
        Assert.Equal(["next:begin@2"], h.Log);
        _host.Step();
        Assert.Equal(["next:begin@2", "next:end@3"], h.Log);
    }

    [Fact]
    public void ConditionAndPendingWorkResumeOnlyOnceSatisfied()
    {
        var h = Make();
        var flag = false;
        var tcs = new TaskCompletionSource();
        var op = new AsyncOperation();
        h.StartCoroutine(h.Steps(new WaitUntil(() => flag), "until"));
        h.StartCoroutine(h.Steps(new WaitWhile(() => !flag), "while"));
        h.StartCoroutine(h.Steps(tcs.Task, "task"));
        h.StartCoroutine(h.Steps(op, "op"));
        _host.RunFrames(3);
        // Only the four begin entries are there after three frames: nothing resumed while its
        // condition or work was open.
        Assert.Equal(4, h.Log.Count);
        flag = true;
        tcs.SetResult();
        // Progress alone must not wake the waiting routine. It stays asleep in frame 5, while the
        // other three resume, and ends in frame 6 after Complete.
        op.ReportProgress(0.5f);
        _host.Step();
        Assert.Equal(new[] { "until:end@5", "while:end@5", "task:end@5" }, h.Log.Skip(4));
        op.Complete();
        _host.Step();
        Assert.Equal("op:end@6", h.Log.Last());
    }

    [Fact]
    public void EndOfFrameResumesAfterTheFrameInWhichItWasYielded()
    {
        var h = Make();
        h.Log.Clear();
        // Started from posted work, which runs before Update in the frame, so the flag cleared by
        // the routine can be set again before it resumes.
        GameThread.Post(() => h.StartCoroutine(h.EndOfFrame()));
        _host.Step();
        Assert.Equal(new[] { "eof@2" }, h.Log);
        Assert.True(h.UpdateRanBeforeResume);
    }

    [Fact]
    public void NestedRoutineRunsInsideItsCaller()
    {
        var h = Make();
        h.StartCoroutine(h.Outer());
        _host.RunFrames(2);
        Assert.Equal(new[] { "outer:begin", "inner:begin@1", "inner:end@2", "outer:end@2" }, h.Log);
    }

    [Fact]
    public void StopsWithItsComponentAndWhenStopped()
    {
        var h = Make();
        var r1 = h.StartCoroutine(h.Steps(new WaitForSeconds(0.2f), "a"));
        h.StartCoroutine(h.Steps(new WaitForSeconds(0.2f), "b"));
        h.StopCoroutine(r1);
        Assert.False(r1.IsRunning);
        // Ends the second routine, as the first was stopped through its handle. Neither comes back
        // when the object is active again: the final count of 3 is the three begin entries.
        h.GameObject.SetActive(false);
        _host.RunFrames(5);
        Assert.Equal(new[] { "a:begin@1", "b:begin@1" }, h.Log);

        h.GameObject.SetActive(true);
        h.StartCoroutine(h.Steps(null, "c"));
        EngineObject.Destroy(h);
        _host.RunFrames(2);
        Assert.Equal(3, h.Log.Count);
    }
}
