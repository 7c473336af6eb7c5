using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Store;

namespace Zorbex.Server.Accounts;

/// <summary>
/// Accounts and their secret tokens. A token is stored only as its SHA-256 hash; a caller's identity
/// is always the player its token names. Other servers in the process (the room server) validate
/// their peers' tokens here.
/// </summary>
public sealed class TokenService
{
    public const int MaxDeviceIdLength = 128;
    // Tokens are far longer than this in practice; the cap keeps hashing cheap for hostile input.
    private const int MaxTokenLength = 256;

    private readonly SqliteStore _store;
    // Hash → player id. Accounts are never deleted, so a cached entry never goes stale.
    private readonly ConcurrentDictionary<string, string> _known = new(StringComparer.Ordinal);

    public TokenService(SqliteStore store) => _store = store;

    /// <summary>Creates an account for the device and returns its id with a fresh token.</summary>
    public async Task<SignInReply> CreateAccountAsync(string deviceId, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > MaxDeviceIdLength)
        {
            throw new ArgumentException($"A device id is 1 to {MaxDeviceIdLength} characters.", nameof(deviceId));
        }

        var playerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var hash = Hash(token);

        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO players (id, device_id, token_hash, created_at) VALUES ($id, $device, $hash, $now);";
        insert.Parameters.AddWithValue("$id", playerId);
        insert.Parameters.AddWithValue("$device", deviceId);
        insert.Parameters.AddWithValue("$hash", hash);
        insert.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);

        _known[hash] = playerId;
        return new SignInReply(playerId, token, IsNew: true);
    }

    /// <summary>The player a token names, or null when the token is missing or unknown.</summary>
    public async ValueTask<string?> ValidateAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
        {
            return null;
        }

        var hash = Hash(token);
        if (_known.TryGetValue(hash, out var cached))
        {
            return cached;
        }

        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT id FROM players WHERE token_hash = $hash;";
        query.Parameters.AddWithValue("$hash", hash);
        if (await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not string playerId)
        {
            return null;
        }

        _known[hash] = playerId;
        return playerId;
    }

    /// <summary>Blocking form of <see cref="ValidateAsync"/> for callers on a network thread of their own.</summary>
    public string? Validate(string? token) => ValidateAsync(token).AsTask().GetAwaiter().GetResult();

    public async Task<bool> PlayerExistsAsync(string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT 1 FROM players WHERE id = $id;";
        query.Parameters.AddWithValue("$id", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null;
    }

    internal static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
