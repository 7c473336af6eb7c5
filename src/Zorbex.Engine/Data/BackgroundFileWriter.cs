using System.Diagnostics;

namespace Zorbex.Engine.Data;

/// <summary>
/// Writes files off the game thread, one at a time and in the order they were handed over, so a save
/// costs its caller only the hand-off. Bytes handed over for the same file while an earlier write is
/// still waiting its turn take that write's place: a burst writes the newest bytes once, and the
/// newest always lands last. How each write went is told by <see cref="Written"/> and
/// <see cref="LastWriteFailed"/>, which never wait; quitting waits with <see cref="Flush"/>.
/// </summary>
public sealed class BackgroundFileWriter
{
    /// <summary>Puts the bytes in the file; throws when the disk refuses them.</summary>
    /// <param name="keepBackup">False when the file in place must not become the backup copy.</param>
    public delegate void WriteFile(string path, ReadOnlyMemory<byte> bytes, bool keepBackup);

    private readonly object _gate = new();
    private readonly List<Job> _queue = new();
    private readonly WriteFile _write;
    private bool _running;
    private int _waiting;
    private volatile bool _lastFailed;
    private long _lastWriteTicks;

    public BackgroundFileWriter(WriteFile write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _write = write;
    }

    /// <summary>
    /// Raised on the writer's thread after each write, with the file and the failure (null when the
    /// bytes landed). Listeners must not touch game state: post to the game thread.
    /// </summary>
    public event Action<string, Exception?>? Written;

    /// <summary>The last write that finished was refused (the owner hands the bytes over again).</summary>
    public bool LastWriteFailed => _lastFailed;

    /// <summary>Nothing waits to be written and no write is under way.</summary>
    public bool IsIdle
    {
        get
        {
            lock (_gate) return !_running;
        }
    }

    /// <summary>Threads waiting in <see cref="Flush"/> (tests and diagnostics).</summary>
    public int Waiting
    {
        get
        {
            lock (_gate) return _waiting;
        }
    }

    /// <summary>How long the last write took on the writer's thread (benchmarks and diagnostics).</summary>
    public TimeSpan LastWriteTime => TimeSpan.FromTicks(Interlocked.Read(ref _lastWriteTicks));

    /// <summary>Queues the bytes for the file and returns at once; the caller must not change them afterwards.</summary>
    public void Submit(string path, ReadOnlyMemory<byte> bytes, bool keepBackup = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            var last = _queue.Count - 1;
            if (last >= 0 && _queue[last].Path == path)
            {
                // A write told to spare the backup copy keeps that wish when newer bytes take its place.
                _queue[last] = new Job(path, bytes, keepBackup && _queue[last].KeepBackup);
            }
            else
            {
                _queue.Add(new Job(path, bytes, keepBackup));
            }
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every write handed over has finished, at most <paramref name="timeout"/>.</summary>
    /// <returns>False when writes were still under way when the time ran out.</returns>
    public bool Flush(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            _waiting++;
            try
            {
                while (_running)
                {
                    var left = timeout - clock.Elapsed;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_gate, left);
                }
                return true;
            }
            finally
            {
                _waiting--;
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _queue[0];
                _queue.RemoveAt(0);
            }
            var started = Stopwatch.GetTimestamp();
            Exception? failure = null;
#pragma warning disable CA1031 // On a pool thread an escaping exception ends the process; any fault is a failed write.
            try { _write(job.Path, job.Bytes, job.KeepBackup); }
            catch (Exception e) { failure = e; }
            Interlocked.Exchange(ref _lastWriteTicks, Stopwatch.GetElapsedTime(started).Ticks);
            _lastFailed = failure is not null;
            try { Written?.Invoke(job.Path, failure); }
            catch (Exception) { /* a listener's fault must not stop the writes behind it */ }
#pragma warning restore CA1031
        }
    }

    private readonly record struct Job(string Path, ReadOnlyMemory<byte> Bytes, bool KeepBackup);
}
