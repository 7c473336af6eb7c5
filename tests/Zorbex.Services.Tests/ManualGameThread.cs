using System.Collections.Concurrent;

namespace Zorbex.Services.Tests;

/// <summary>
/// Stands in for the game thread: posted work runs only when the test pumps, on the test's thread,
/// so a test can see that results wait for the next frame.
/// </summary>
public sealed class ManualGameThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    private int _frameThread;

    /// <summary>True while posted work runs, on the thread running it: "on the game thread".</summary>
    public bool IsOnGameThread => Volatile.Read(ref _frameThread) == Environment.CurrentManagedThreadId;

    public void Post(Action action) => _queue.Enqueue(action);

    public int RunPending()
    {
        var ran = 0;
        Volatile.Write(ref _frameThread, Environment.CurrentManagedThreadId);
        try
        {
            while (_queue.TryDequeue(out var action))
            {
                action();
                ran++;
            }
        }
        finally
        {
            Volatile.Write(ref _frameThread, 0);
        }
        return ran;
    }

    /// <summary>Pumps "frames" until the task completes; its completion therefore happens on this thread.</summary>
    public async Task<T> PumpAsync<T>(Task<T> task, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!task.IsCompleted)
        {
            RunPending();
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("The service call did not complete.");
            }
            await Task.Delay(2).ConfigureAwait(true);
        }
        return await task;
    }

    public async Task PumpUntilAsync(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            RunPending();
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("The condition was not met.");
            }
            await Task.Delay(2).ConfigureAwait(true);
        }
    }
}
