namespace Zorbex.Engine.Scheduling;

/// <summary>
/// The engine's handle on work that finishes later (a scene load, a content download): progress in
/// [0, 1], done flag, an error, and a completion event raised on the game thread. A routine can yield it.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Set when the work failed; <see cref="IsDone"/> is true then too.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void ReportProgress(float progress)
    {
        if (!IsDone) Progress = Mathx.Clamp01(progress);
    }

    public void Complete(Exception? error = null)
    {
        if (IsDone) return;
        Error = error;
        if (error is null) Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
