using Zorbex.Server.Rooms;

namespace Zorbex.Server.Functions;

/// <summary>
/// The matches the room server saw end, kept in memory for the scores that follow them: who played
/// in each and the longest the room was seen open. Bounded in count and age, so a flood of rooms
/// cannot grow it without end.
/// </summary>
public sealed class MatchLedger
{
    /// <summary>Matches kept at most; the oldest go first.</summary>
    public const int MaxMatches = 100_000;

    /// <summary>Scores that wait for their match's report at once; past that a score is answered at once.</summary>
    public const int MaxWaiting = 1024;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _matches = new(StringComparer.Ordinal);
    private readonly Queue<(string Id, long Seen)> _order = new();
    private readonly Dictionary<string, List<TaskCompletionSource>> _waiting = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private int _waitingCount;

    public MatchLedger(TimeProvider? time = null, TimeSpan? retention = null)
    {
        _time = time ?? TimeProvider.System;
        Retention = retention ?? TimeSpan.FromHours(24);
    }

    /// <summary>How long a match is kept after its last report.</summary>
    public TimeSpan Retention { get; }

    /// <summary>Takes in a report: members are added to those already known, the length is the longest seen.</summary>
    public void Record(FinishedMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        List<TaskCompletionSource>? woken;
        lock (_gate)
        {
            var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            if (!_matches.TryGetValue(match.MatchId, out var entry))
            {
                entry = new Entry();
                _matches[match.MatchId] = entry;
            }
            entry.Members.UnionWith(match.Members);
            entry.Length = entry.Length > match.Length ? entry.Length : match.Length;
            entry.Seen = now;
            _order.Enqueue((match.MatchId, now));
            Trim(now);
            if (_waiting.Remove(match.MatchId, out woken))
            {
                _waitingCount -= woken.Count;
            }
        }
        foreach (var waiter in woken ?? [])
        {
            waiter.TrySetResult();
        }
    }

    /// <summary>
    /// The length of <paramref name="matchId"/> when <paramref name="playerId"/> played in it. A match
    /// not yet reported is waited for up to <paramref name="wait"/>: the player's departure may reach
    /// the room server a moment after its score reaches the back end.
    /// </summary>
    public async Task<TimeSpan?> FindAsync(string matchId, string playerId, TimeSpan wait, CancellationToken cancellationToken)
    {
        var deadline = _time.GetTimestamp() + (long)(wait.TotalSeconds * _time.TimestampFrequency);
        while (true)
        {
            TaskCompletionSource waiter;
            lock (_gate)
            {
                if (_matches.TryGetValue(matchId, out var entry) && entry.Members.Contains(playerId))
                {
                    return entry.Length;
                }
                var left = _time.GetElapsedTime(_time.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero || _waitingCount >= MaxWaiting)
                {
                    return null;
                }
                waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (!_waiting.TryGetValue(matchId, out var list))
                {
                    _waiting[matchId] = list = [];
                }
                list.Add(waiter);
                _waitingCount++;
            }

            var remaining = _time.GetElapsedTime(_time.GetTimestamp(), deadline);
            try
            {
                await waiter.Task.WaitAsync(remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero, _time, cancellationToken).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                // Looked at once more below, then given up.
            }
            finally
            {
                lock (_gate)
                {
                    if (_waiting.TryGetValue(matchId, out var list) && list.Remove(waiter))
                    {
                        _waitingCount--;
                        if (list.Count == 0)
                        {
                            _waiting.Remove(matchId);
                        }
                    }
                }
            }
        }
    }

    private void Trim(long now)
    {
        var oldest = now - (long)Retention.TotalMilliseconds;
        while (_order.TryPeek(out var first) && (first.Seen < oldest || _order.Count > MaxMatches * 2 || _matches.Count > MaxMatches))
        {
            _order.Dequeue();
            // A later report of the same match queued it again; only its newest place in the queue removes it.
            if (_matches.TryGetValue(first.Id, out var entry) && entry.Seen == first.Seen)
            {
                _matches.Remove(first.Id);
            }
        }
    }

    private sealed class Entry
    {
        public HashSet<string> Members { get; } = new(StringComparer.Ordinal);

        public TimeSpan Length { get; set; }

        public long Seen { get; set; }
    }
}
