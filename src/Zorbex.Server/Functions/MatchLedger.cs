using System.Collections.Concurrent;
using Zorbex.Server.Rooms;
using Zorbex.Server.Store;

namespace Zorbex.Server.Functions;

/// <summary>
/// The matches the room server saw end, kept in the store for the scores that follow them (a score may
/// reach another node than the one the room server reported to): who played in each and the longest
/// the room was seen open. Kept for <see cref="Retention"/> after the last report.
/// </summary>
public sealed class MatchLedger
{
    /// <summary>Scores that wait for their match's report at once on this node; past that a score is answered at once.</summary>
    public const int MaxWaiting = 1024;

    /// <summary>How often a waiting score looks at the store for a report another node wrote.</summary>
    private static readonly TimeSpan StoreRecheck = TimeSpan.FromMilliseconds(200);

    /// <summary>Every this many reports, the matches past their retention are deleted.</summary>
    private const int SweepEvery = 500;

    private readonly DataStore _store;
    private readonly TimeProvider _time;
    private readonly ILogger? _log;
    // Reports being written by this node, so a score that follows at once finds its match.
    private readonly ConcurrentDictionary<string, Task> _writing = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _wakeUps = new(StringComparer.Ordinal);
    private int _waitingCount;
    private int _reports;

    public MatchLedger(DataStore store, TimeProvider? time = null, TimeSpan? retention = null, ILogger? log = null)
    {
        _store = store;
        _time = time ?? TimeProvider.System;
        _log = log;
        Retention = retention ?? TimeSpan.FromHours(24);
    }

    /// <summary>How long a match is kept after its last report.</summary>
    public TimeSpan Retention { get; }

    /// <summary>
    /// Takes in a report: members are added to those already known, the length is the longest seen. Quick:
    /// the room server calls it on its network thread, and the store is written beside it.
    /// </summary>
    public void Record(FinishedMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var sweep = Interlocked.Increment(ref _reports) % SweepEvery == 0;
        Task write = null!;
        write = _writing.AddOrUpdate(match.MatchId,
            _ => Task.Run(() => WriteAsync(match, now, sweep, null)),
            (_, before) => Task.Run(() => WriteAsync(match, now, sweep, before)));
        _ = write.ContinueWith(_ => _writing.TryRemove(new KeyValuePair<string, Task>(match.MatchId, write)), TaskScheduler.Default);
    }

    /// <summary>What this node is still writing, done (for a stop that keeps its reports).</summary>
    internal Task WrittenAsync() => Task.WhenAll(_writing.Values);

    private async Task WriteAsync(FinishedMatch match, long now, bool sweep, Task? before)
    {
        if (before is not null)
        {
            await before.ConfigureAwait(false);
        }
        try
        {
            await using var connection = await _store.OpenAsync(CancellationToken.None).ConfigureAwait(false);
            await using var transaction = connection.BeginWrite();
            await using (var upsert = connection.CreateCommand())
            {
                upsert.Transaction = transaction;
                upsert.CommandText = """
                    INSERT INTO finished_matches (id, length_ms, seen_at) VALUES (@id, @length, @now)
                    ON CONFLICT (id) DO UPDATE SET seen_at = excluded.seen_at,
                        length_ms = CASE WHEN excluded.length_ms > finished_matches.length_ms THEN excluded.length_ms ELSE finished_matches.length_ms END;
                    """;
                upsert.Parameters.AddWithValue("@id", match.MatchId);
                upsert.Parameters.AddWithValue("@length", (long)match.Length.TotalMilliseconds);
                upsert.Parameters.AddWithValue("@now", now);
                await upsert.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            foreach (var member in match.Members.Distinct(StringComparer.Ordinal))
            {
                await using var add = connection.CreateCommand();
                add.Transaction = transaction;
                add.CommandText = "INSERT INTO finished_match_players (match_id, player_id) VALUES (@id, @player) ON CONFLICT DO NOTHING;";
                add.Parameters.AddWithValue("@id", match.MatchId);
                add.Parameters.AddWithValue("@player", member);
                await add.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            if (sweep)
            {
                await using var old = connection.CreateCommand();
                old.Transaction = transaction;
                old.CommandText = "DELETE FROM finished_matches WHERE seen_at < @oldest;";
                old.Parameters.AddWithValue("@oldest", now - (long)Retention.TotalMilliseconds);
                await old.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            await transaction.CommitAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A report that cannot be written costs that match's scores, not the room server.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            _log?.LogError(exception, "The report of match {Match} was not stored", match.MatchId);
        }
        if (_wakeUps.TryRemove(match.MatchId, out var wake))
        {
            wake.TrySetResult();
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
        var counted = false;
        TaskCompletionSource? wake = null;
        try
        {
            while (true)
            {
                if (_writing.TryGetValue(matchId, out var writing))
                {
                    await writing.WaitAsync(cancellationToken).ConfigureAwait(false);
                }
                if (await ReadAsync(matchId, playerId, cancellationToken).ConfigureAwait(false) is { } length)
                {
                    return length;
                }
                var left = _time.GetElapsedTime(_time.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero)
                {
                    return null;
                }
                if (!counted)
                {
                    if (Interlocked.Increment(ref _waitingCount) > MaxWaiting)
                    {
                        Interlocked.Decrement(ref _waitingCount);
                        return null;
                    }
                    counted = true;
                }
                // Listening before the second look: a report written in between wakes this wait.
                wake = _wakeUps.GetOrAdd(matchId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                if (await ReadAsync(matchId, playerId, cancellationToken).ConfigureAwait(false) is { } written)
                {
                    return written;
                }
                try
                {
                    // Woken by this node's report at once; another node's is found at the next look.
                    await wake.Task.WaitAsync(left < StoreRecheck ? left : StoreRecheck, _time, cancellationToken).ConfigureAwait(false);
                }
                catch (TimeoutException)
                {
                }
            }
        }
        finally
        {
            if (counted)
            {
                Interlocked.Decrement(ref _waitingCount);
            }
            if (wake is not null)
            {
                _wakeUps.TryRemove(new KeyValuePair<string, TaskCompletionSource>(matchId, wake));
            }
        }
    }

    private async Task<TimeSpan?> ReadAsync(string matchId, string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT m.length_ms FROM finished_matches m JOIN finished_match_players p ON p.match_id = m.id
            WHERE m.id = @id AND p.player_id = @player AND m.seen_at >= @oldest;
            """;
        query.Parameters.AddWithValue("@id", matchId);
        query.Parameters.AddWithValue("@player", playerId);
        query.Parameters.AddWithValue("@oldest", _time.GetUtcNow().ToUnixTimeMilliseconds() - (long)Retention.TotalMilliseconds);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is { } value and not DBNull
            ? TimeSpan.FromMilliseconds(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture))
            : null;
    }
}
