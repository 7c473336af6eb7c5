using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Services;

/// <summary>
/// What every client shares: how to get work back onto the game thread, where to log, and the
/// folder for what a client keeps on this machine.
/// </summary>
public sealed class ServiceContext
{
    public ServiceContext(Action<Action> postToGameThread, string dataFolder, Action<string>? log = null)
    {
        PostToGameThread = postToGameThread;
        DataFolder = dataFolder;
        Log = log ?? (_ => { });
        Directory.CreateDirectory(dataFolder);
    }

    /// <summary>The game's own context: results go through <see cref="GameThread.Post"/>, lines to the engine's log.</summary>
    public static ServiceContext ForGameThread(string dataFolder, Action<string>? log = null) =>
        new(GameThread.Post, dataFolder, log ?? EngineLog.Info);

    /// <summary>Queues an action to run on the game thread at the start of the next frame.</summary>
    public Action<Action> PostToGameThread { get; }

    public string DataFolder { get; }

    public Action<string> Log { get; }

    /// <summary>
    /// Completes the returned task on the game thread with the work's result. Continuations that run
    /// synchronously (and awaits under the game thread's context) therefore see it there.
    /// </summary>
    public Task<T> Deliver<T>(Task<T> work)
    {
        var done = new TaskCompletionSource<T>();
        work.ContinueWith(
            finished => PostToGameThread(() =>
            {
                if (finished.IsCanceled)
                {
                    done.SetCanceled();
                }
                else if (finished.IsFaulted)
                {
                    done.SetException(finished.Exception!.InnerExceptions);
                }
                else
                {
#pragma warning disable RS0030 // A continuation of a task that ended successfully: Result does not block.
                    done.SetResult(finished.Result);
#pragma warning restore RS0030
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>Runs an event's handlers on the game thread.</summary>
    public void Raise(Action raise) => PostToGameThread(raise);
}
