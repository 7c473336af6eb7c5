/*
 * Checks that work from other threads reaches game code on the game thread. Delegates given to
 * GameThread.Post wait until the host steps a frame, and an await inside a behaviour resumes on
 * that thread too. Nothing posted here runs until the test steps its host.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

public class GameThreadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheGameThreadAtTheNextFrameInOrder()
    {
        var seen = new List<(int Value, bool OnGameThread, int Frame)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The hundreds hold the thread, so 307 is item 7 of thread 3 and dividing by 100
                // groups by thread. The local also gives each delegate its own value, as the
                // closures share the loop variable.
                var v = t * 100 + i;
                GameThread.Post(() => seen.Add((v, GameThread.IsGameThread, Time.FrameCount)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(seen);

        _host.Step();
        Assert.Equal(100, seen.Count);
        Assert.All(seen, s => Assert.True(s.OnGameThread));
        Assert.All(seen, s => Assert.Equal(1, s.Frame));
        // Order is checked within one posting thread; how the four interleave is left open.
        foreach (var group in seen.GroupBy(s => s.Value / 100))
            Assert.Equal(group.Select(s => s.Value).Order(), group.Select(s => s.Value));
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheFrameAfter()
    {
        var frames = new List<int>();
        GameThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            GameThread.Post(() => frames.Add(Time.FrameCount));
        });
        _host.RunFrames(2);
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    private sealed class Awaiter : Behaviour
    {
        public readonly List<(string Step, bool OnGameThread)> Steps = new();

        public async void Go()
        {
            Steps.Add(("before", GameThread.IsGameThread));
            // The sleep keeps the task unfinished at the await, so the rest of the method has to
            // be queued back to the game thread.
            await Task.Run(() => Thread.Sleep(20));
            Steps.Add(("after", GameThread.IsGameThread));
        }

        protected internal override void Start() => Go();
    }

    [Fact]
    public void AwaitInGameCodeResumesOnTheGameThread()
    {
        var a = new GameObject("a").AddComponent<Awaiter>();
        Assert.True(_host.RunUntilReal(() => a.Steps.Count == 2, TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { ("before", true), ("after", true) }, a.Steps);
    }
}
