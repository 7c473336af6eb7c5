/*
 * Builds and runs SQL for the social stores on a connection and transaction the caller owns.
 * ScalarAsync and ExecuteAsync wrap Command and dispose what it makes; PutMessageAsync inserts an
 * inbox message through ScalarAsync.
 */
using System.Data.Common;
using Zorbex.Server.Store;

namespace Zorbex.Server.Social;

/// <summary>Parameterised commands for the social stores: every outside value goes in as a parameter.</summary>
internal static class SocialSql
{
    /// <summary>
    /// Only builds the command; a direct caller must run and dispose it. A null transaction leaves
    /// it outside any explicit one.
    /// </summary>
    public static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string Name, object Value)[] parameters)
    {
        var command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    public static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(c, t, sql, parameters);
        return await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    public static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(c, t, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>Stores one message in a player's inbox; returns its mid ("um" and the number).</summary>
    public static async Task<string> PutMessageAsync(DbConnection c, DbTransaction t, string playerId, string senderId, string kind, string body, long nowMs, CancellationToken ct)
    {
        // RETURNING hands back the new row's id in the same statement. The cast unboxes, so the id
        // must arrive as a 64-bit integer. The message lasts only if the caller commits its
        // transaction.
        var id = (long)(await ScalarAsync(c, t, """
            INSERT INTO user_messages (player_id, sender_id, kind, message, created_at) VALUES (@p, @s, @k, @m, @now)
            RETURNING id;
            """, ct, ("@p", playerId), ("@s", senderId), ("@k", kind), ("@m", body), ("@now", nowMs)).ConfigureAwait(false))!;
        return InboxService.UserMid(id);
    }
}
