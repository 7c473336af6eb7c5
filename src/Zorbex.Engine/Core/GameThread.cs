using System.Collections.Concurrent;

namespace Zorbex.Engine.Core;

/// <summary>
/// The one thread that touches game state. Work finished elsewhere (sockets, HTTP, disk) is posted
/// here and runs at the start of the next frame, in the order it was posted. While a frame runs, the
/// game thread's synchronization context is ours, so an <c>await</c> in game code resumes here too.
/// </summary>
public static class GameThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static readonly GameSynchronizationContext s_context = new();
    private static int s_threadId = -1;

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsGameThread => Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>The context that posts continuations to the game thread.</summary>
    public static SynchronizationContext Context => s_context;

    /// <summary>Queues <paramref name="work"/> for the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        s_queue.Enqueue(work);
    }

    /// <summary>Number of queued items (for tests and diagnostics).</summary>
    public static int PendingCount => s_queue.Count;

    internal static void Enter(Runtime runtime)
    {
        s_threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(s_context);
    }

    internal static void Leave(SynchronizationContext? previous)
    {
        SynchronizationContext.SetSynchronizationContext(previous);
    }

    /// <summary>Runs what was queued before this frame began; work queued meanwhile waits a frame.</summary>
    internal static void Drain(Runtime runtime)
    {
        var count = s_queue.Count;
        for (var i = 0; i < count && s_queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { runtime.ReportException(e, null, "game-thread work"); }
        }
    }

    /// <summary>Drops queued work (a new runtime in tests must not run the last one's leftovers).</summary>
    internal static void Reset()
    {
        while (s_queue.TryDequeue(out _)) { }
    }

    private sealed class GameSynchronizationContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => s_queue.Enqueue(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsGameThread)
            {
                d(state);
                return;
            }
            using var done = new ManualResetEventSlim();
            s_queue.Enqueue(() =>
            {
                try { d(state); }
                finally { done.Set(); }
            });
            // Send is synchronous by contract: the caller waits for the game thread however long it takes.
#pragma warning disable RS0030
            done.Wait();
#pragma warning restore RS0030
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
