using System.Security.Cryptography;
using Zorbex.Server.Accounts;
using Zorbex.Server.Store;

namespace Zorbex.Server.Functions;

/// <summary>
/// Record backups per player, and the restore codes that fetch them back. A restore code is a
/// secret issued by the server (stored as a hash), never a player id that others could learn.
/// </summary>
public sealed class GameDataStore
{
    /// <summary>Older backups than the last few are dropped, so a long-lived account does not grow without end.</summary>
    public const int KeptBackups = 10;

    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 12;

    private readonly DataStore _store;

    public GameDataStore(DataStore store) => _store = store;

    /// <summary>The store itself, for operator commands that read other tables of it.</summary>
    public DataStore Store => _store;

    /// <summary>Stores one backup; returns a restore code when this player has just been given one, else null.</summary>
    public async Task<string?> SaveBackupAsync(string playerId, string claimedUid, string adId, string adjustId, string gameData, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginWriteAsync(cancellationToken).ConfigureAwait(false);

        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO game_backups (player_id, claimed_uid, ad_id, adjust_id, game_data, created_at)
                VALUES (@player, @uid, @ad, @adjust, @data, @now);
                DELETE FROM game_backups WHERE player_id = @player AND id NOT IN
                    (SELECT id FROM game_backups WHERE player_id = @player ORDER BY id DESC LIMIT @keep);
                """;
            insert.Parameters.AddWithValue("@player", playerId);
            insert.Parameters.AddWithValue("@uid", claimedUid);
            insert.Parameters.AddWithValue("@ad", adId);
            insert.Parameters.AddWithValue("@adjust", adjustId);
            insert.Parameters.AddWithValue("@data", gameData);
            insert.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            insert.Parameters.AddWithValue("@keep", KeptBackups);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        string? issued = null;
        await using (var has = connection.CreateCommand())
        {
            has.Transaction = transaction;
            has.CommandText = "SELECT 1 FROM restore_codes WHERE player_id = @player;";
            has.Parameters.AddWithValue("@player", playerId);
            if (await has.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is null)
            {
                issued = NewCode();
                await using var insertCode = connection.CreateCommand();
                insertCode.Transaction = transaction;
                insertCode.CommandText = "INSERT INTO restore_codes (code_hash, player_id, created_at) VALUES (@hash, @player, @now);";
                insertCode.Parameters.AddWithValue("@hash", TokenService.Hash(issued));
                insertCode.Parameters.AddWithValue("@player", playerId);
                insertCode.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await insertCode.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return issued;
    }

    /// <summary>The newest backup of the player a restore code belongs to, or null for an unknown code.</summary>
    public async Task<string?> FindByRestoreCodeAsync(string code, CancellationToken cancellationToken)
    {
        var normalized = Normalize(code);
        if (normalized.Length != CodeLength)
        {
            return null;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = """
            SELECT b.game_data FROM restore_codes c JOIN game_backups b ON b.player_id = c.player_id
            WHERE c.code_hash = @hash ORDER BY b.id DESC LIMIT 1;
            """;
        query.Parameters.AddWithValue("@hash", TokenService.Hash(normalized));
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    public async Task<string?> LatestForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT game_data FROM game_backups WHERE player_id = @player ORDER BY id DESC LIMIT 1;";
        query.Parameters.AddWithValue("@player", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    /// <summary>Replaces a player's restore code (an operator hands the new one to the player); the old one stops working.</summary>
    public async Task<string> ReissueRestoreCodeAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var code = NewCode();
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            DELETE FROM restore_codes WHERE player_id = @player;
            INSERT INTO restore_codes (code_hash, player_id, created_at) VALUES (@hash, @player, @now);
            """;
        upsert.Parameters.AddWithValue("@player", playerId);
        upsert.Parameters.AddWithValue("@hash", TokenService.Hash(code));
        upsert.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await upsert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return code;
    }

    // Players type codes: case, blanks and dashes do not matter.
    private static string Normalize(string code) =>
        new(code.Where(c => c is not (' ' or '-' or '\t')).Select(char.ToUpperInvariant).ToArray());

    private static string NewCode() => RandomNumberGenerator.GetString(CodeAlphabet, CodeLength);
}
