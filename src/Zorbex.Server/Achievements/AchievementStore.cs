/*
 * Keeps one database row per player and achievement, and lets the uniqueness of that pair decide
 * whether an unlock is new. An unlock inserts first and then reads the row back, so a repeat
 * reports the stored time and not its own. Each call opens its own connection. Achievement ids are
 * stored as given; the caller checks them against the game's list.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Achievements;

/// <summary>The achievements each account has unlocked, each once, with when.</summary>
public sealed class AchievementStore
{
    private readonly DataStore _store;
    private readonly TimeProvider _time;

    public AchievementStore(DataStore store, TimeProvider? time = null)
    {
        _store = store;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Unlocks the achievement for the player; unlocking it again changes nothing and answers the first unlock.</summary>
    public async Task<AchievementUnlockReply> UnlockAsync(string playerId, string achievementId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO achievements (player_id, achievement_id, unlocked_at) VALUES (@player, @id, @now)
            ON CONFLICT (player_id, achievement_id) DO NOTHING;
            """;
        insert.Parameters.AddWithValue("@player", playerId);
        insert.Parameters.AddWithValue("@id", achievementId);
        insert.Parameters.AddWithValue("@now", _time.GetUtcNow().ToUnixTimeMilliseconds());
        // One affected row means this call made the unlock; a conflict affects none and leaves the
        // earlier time in place.
        var added = await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1;

        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT unlocked_at FROM achievements WHERE player_id = @player AND achievement_id = @id;";
        read.Parameters.AddWithValue("@player", playerId);
        read.Parameters.AddWithValue("@id", achievementId);
        // The row exists by now, whether this call or an earlier one added it, which is what the
        // cast relies on. Unlocked at 1000 and again at 5000, the second call answers 1000 with
        // added false.
        var at = (long)(await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        return new AchievementUnlockReply(new AchievementInfo(achievementId, at), added);
    }

    /// <summary>The player's unlocked achievements, first unlocked first.</summary>
    public async Task<IReadOnlyList<AchievementInfo>> ForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        // The id breaks ties between unlocks in the same millisecond, so the order stays the same
        // from call to call.
        query.CommandText = "SELECT achievement_id, unlocked_at FROM achievements WHERE player_id = @player ORDER BY unlocked_at, achievement_id;";
        query.Parameters.AddWithValue("@player", playerId);
        var list = new List<AchievementInfo>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(new AchievementInfo(reader.GetString(0), reader.GetInt64(1)));
        }
        // A player without unlocks gets an empty list, not null.
        return list;
    }
}
