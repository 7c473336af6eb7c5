using System.Text.Json.Nodes;
using Zorbex.Server.Store;

namespace Zorbex.Server.Leagues;

/// <summary>
/// Public profiles, one per player: the checked public part as JSON with its level and flag for the
/// lists, and beside it the device's push token and attribution and advertising ids, which are never served.
/// </summary>
public sealed class ProfileStore
{
    public const int MaxIdLength = 4096;

    private readonly DataStore _store;

    public ProfileStore(DataStore store) => _store = store;

    public async Task SaveAsync(string playerId, PublicProfile profile, string fcmToken, string adId, string adjustId, long now, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO profiles (player_id, profile_json, level, flag_id, fcm_token, ad_id, adjust_id, updated_at)
            VALUES (@player, @json, @level, @flag, @fcm, @ad, @adjust, @now)
            ON CONFLICT (player_id) DO UPDATE SET profile_json = @json, level = @level, flag_id = @flag, fcm_token = @fcm, ad_id = @ad,
                adjust_id = @adjust, updated_at = @now;
            """;
        upsert.Parameters.AddWithValue("@player", playerId);
        upsert.Parameters.AddWithValue("@json", profile.Json.ToJsonString());
        upsert.Parameters.AddWithValue("@level", profile.Level);
        upsert.Parameters.AddWithValue("@flag", profile.FlagId);
        upsert.Parameters.AddWithValue("@fcm", fcmToken);
        upsert.Parameters.AddWithValue("@ad", adId);
        upsert.Parameters.AddWithValue("@adjust", adjustId);
        upsert.Parameters.AddWithValue("@now", now);
        await upsert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The public part of a player's profile, or null when none is stored.</summary>
    public async Task<JsonObject?> PublicAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await _store.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var query = connection.CreateCommand();
        query.CommandText = "SELECT profile_json FROM profiles WHERE player_id = @player;";
        query.Parameters.AddWithValue("@player", playerId);
        return await query.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is string json ? JsonNode.Parse(json) as JsonObject : null;
    }
}
