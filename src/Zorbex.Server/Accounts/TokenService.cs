using System.Collections.Concurrent;
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Accounts;

/// <summary>
/// Accounts, their long-lived credentials and their short-lived tokens. Both secrets are stored only
/// as SHA-256 hashes; a caller's identity is always the player its token names. A token runs out
/// after <see cref="Lifetime"/>; the device then trades its credential for a new one. Other servers
/// in the process (the room server) validate their peers' tokens here.
/// </summary>
public sealed class TokenService
{
    public const int MaxDeviceIdLength = 128;
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// How long a checked token is answered from memory. The operator's command line may revoke
    /// tokens from another process (and another node without Redis), so the store is asked again after this.
    /// </summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(30);

    // Secrets are far longer than this in practice; the cap keeps hashing cheap for hostile input.
    private const int MaxSecretLength = 256;
    private const int MaxPlayerIdLength = 64;

    private const string LookupSql = "SELECT player_id, expires_at FROM tokens WHERE hash = @hash;";

    private readonly DataStore _store;
    private readonly TimeProvider _time;
    private readonly Nodes.NodeBus _nodes;
    // Hash → what the store said of it, and when.
    private readonly ConcurrentDictionary<string, Known> _known = new(StringComparer.Ordinal);

    /// <summary>The topic on which a node tells the others whose tokens it revoked.</summary>
    public const string RevokedTopic = "tokens-revoked";

    public TokenService(DataStore store, TimeSpan? lifetime = null, TimeProvider? time = null, Nodes.NodeBus? nodes = null)
    {
        _store = store;
        _nodes = nodes ?? Nodes.NodeBus.Alone;
        Lifetime = lifetime is { } given && given > TimeSpan.Zero ? given : DefaultLifetime;
        _time = time ?? TimeProvider.System;
    }

    public TimeSpan Lifetime { get; }

    private long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Creates an account for the device and returns its id with a fresh token and the account's credential.</summary>
    public async Task<SignInReply> CreateAccountAsync(string deviceId, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > MaxDeviceIdLength)
        {
            throw new ArgumentException($"A device id is 1 to {MaxDeviceIdLength} characters.", nameof(deviceId));
        }

        var playerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var credential = NewSecret();
        var token = NewSecret();
        var now = NowMs;

        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginWrite();
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            // token_hash is the first token's hash, kept for the column's sake; tokens are checked in "tokens".
            insert.CommandText = """
                INSERT INTO players (id, device_id, token_hash, created_at, credential_hash) VALUES (@id, @device, @hash, @now, @credential);
                """;
            insert.Parameters.AddWithValue("@id", playerId);
            insert.Parameters.AddWithValue("@device", deviceId);
            insert.Parameters.AddWithValue("@hash", Hash(token));
            insert.Parameters.AddWithValue("@now", now);
            insert.Parameters.AddWithValue("@credential", Hash(credential));
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        var expires = await AddTokenAsync(connection, transaction, playerId, token, now, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new SignInReply(playerId, token, IsNew: true, credential, expires);
    }

    /// <summary>A new token for the account the credential belongs to, or null when the store does not know the pair.</summary>
    public async Task<SignInReply?> RenewAsync(string? playerId, string? credential, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(playerId) || playerId.Length > MaxPlayerIdLength || string.IsNullOrEmpty(credential) || credential.Length > MaxSecretLength)
        {
            return null;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginWrite();
        await using (var query = connection.CreateCommand())
        {
            query.Transaction = transaction;
            query.CommandText = "SELECT credential_hash FROM players WHERE id = @id;";
            query.Parameters.AddWithValue("@id", playerId);
            if (await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not string stored
                || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(credential))))
            {
                return null;
            }
        }
        var now = NowMs;
        await using (var sweep = connection.CreateCommand())
        {
            // Tokens that ran out are of no more use; each renewal clears its account's.
            sweep.Transaction = transaction;
            sweep.CommandText = "DELETE FROM tokens WHERE player_id = @id AND expires_at <= @now;";
            sweep.Parameters.AddWithValue("@id", playerId);
            sweep.Parameters.AddWithValue("@now", now);
            await sweep.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        var token = NewSecret();
        var expires = await AddTokenAsync(connection, transaction, playerId, token, now, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new SignInReply(playerId, token, IsNew: false, Credential: null, expires);
    }

    /// <summary>
    /// Gives an account from before credentials its first one, so its device can renew its token
    /// later; null when it already has one (a credential is only ever shown once).
    /// </summary>
    public async Task<string?> IssueMissingCredentialAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var credential = NewSecret();
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var update = connection.CreateCommand();
        update.CommandText = "UPDATE players SET credential_hash = @credential WHERE id = @id AND credential_hash IS NULL;";
        update.Parameters.AddWithValue("@id", playerId);
        update.Parameters.AddWithValue("@credential", Hash(credential));
        return await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1 ? credential : null;
    }

    /// <summary>What a presented token proves.</summary>
    public async ValueTask<TokenCheck> CheckAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxSecretLength)
        {
            return TokenCheck.Refused;
        }
        var hash = Hash(token);
        var now = NowMs;
        if (FromMemory(hash, now) is { } remembered)
        {
            return remembered;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = LookupSql;
        query.Parameters.AddWithValue("@hash", hash);
        await using var reader = await query.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return Remember(hash, now, await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? (reader.GetString(0), reader.GetInt64(1)) : null);
    }

    /// <summary>The player a token names, or null when the token is missing, unknown, revoked or run out.</summary>
    public async ValueTask<string?> ValidateAsync(string? token, CancellationToken cancellationToken = default) =>
        (await CheckAsync(token, cancellationToken).ConfigureAwait(false)).PlayerId;

    /// <summary>Ends every token of a player at once; returns how many there were, or null for an unknown player.</summary>
    public async Task<int?> RevokeAsync(string playerId, CancellationToken cancellationToken = default)
    {
        if (!await PlayerExistsAsync(playerId, cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM tokens WHERE player_id = @id;";
        delete.Parameters.AddWithValue("@id", playerId);
        var count = await delete.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        Forget(playerId);
        // The other nodes drop what they remember of them before this answers.
        await _nodes.PublishAsync(RevokedTopic, playerId, cancellationToken).ConfigureAwait(false);
        return count;
    }

    /// <summary>Drops what this node remembers of the player's tokens: the next check asks the store.</summary>
    public void Forget(string playerId)
    {
        foreach (var (hash, known) in _known)
        {
            if (known.PlayerId == playerId)
            {
                _known.TryRemove(hash, out _);
            }
        }
    }

    public async Task<bool> PlayerExistsAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM players WHERE id = @id;";
        query.Parameters.AddWithValue("@id", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null;
    }

    internal static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private async Task<long> AddTokenAsync(DbConnection connection, DbTransaction transaction, string playerId, string token, long now, CancellationToken cancellationToken)
    {
        var expires = now + (long)Lifetime.TotalMilliseconds;
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO tokens (hash, player_id, created_at, expires_at) VALUES (@hash, @player, @now, @expires);";
        insert.Parameters.AddWithValue("@hash", Hash(token));
        insert.Parameters.AddWithValue("@player", playerId);
        insert.Parameters.AddWithValue("@now", now);
        insert.Parameters.AddWithValue("@expires", expires);
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return expires;
    }

    private TokenCheck? FromMemory(string hash, long now)
    {
        if (!_known.TryGetValue(hash, out var known) || now - known.CheckedMs >= Recheck.TotalMilliseconds)
        {
            return null;
        }
        return Verdict(known, now);
    }

    private TokenCheck Remember(string hash, long now, (string PlayerId, long ExpiresMs)? row)
    {
        if (row is not { } found)
        {
            // Unknown tokens are not remembered: anyone can make up as many as they like.
            _known.TryRemove(hash, out _);
            return TokenCheck.Refused;
        }
        var known = new Known(found.PlayerId, found.ExpiresMs, now);
        if (found.ExpiresMs > now)
        {
            _known[hash] = known;
        }
        else
        {
            _known.TryRemove(hash, out _);
        }
        return Verdict(known, now);
    }

    private static TokenCheck Verdict(Known known, long now) =>
        known.ExpiresMs > now ? new TokenCheck(known.PlayerId, false, known.ExpiresMs) : new TokenCheck(null, true, known.ExpiresMs);

    private sealed record Known(string PlayerId, long ExpiresMs, long CheckedMs);
}
