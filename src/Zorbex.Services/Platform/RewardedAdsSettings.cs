using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbex.Services.Platform;

/// <summary>
/// The rewarded-video part of a deployment: the ad account's identifiers by platform and the attribution
/// token of an applied video. They belong to the account, not to the game's code: each deployment ships
/// its own file.
/// </summary>
public sealed class RewardedAdsSettings
{
    /// <summary>The identifiers by platform name ("android", "ios", "desktop").</summary>
    [JsonPropertyName("placements")]
    public Dictionary<string, RewardedAdsConfig> Placements { get; init; } = new();

    /// <summary>The attribution event sent for each applied video.</summary>
    [JsonPropertyName("attributionToken")]
    public string AttributionToken { get; init; } = "";

    /// <summary>The identifiers of <paramref name="platform"/>; an empty pair (which no client accepts) when the file has none.</summary>
    public RewardedAdsConfig For(string platform) =>
        Placements.TryGetValue(platform, out var config) && config is not null ? config : new RewardedAdsConfig("", "");

    /// <summary>Reads the settings; empty ones for a missing or malformed text, with the reason in <paramref name="error"/>.</summary>
    public static RewardedAdsSettings Parse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "no rewarded-video settings";
            return new RewardedAdsSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<RewardedAdsSettings>(json, s_options) ?? new RewardedAdsSettings();
        }
        catch (JsonException e)
        {
            error = "malformed rewarded-video settings: " + e.Message;
            return new RewardedAdsSettings();
        }
    }

    private static readonly JsonSerializerOptions s_options = new() { PropertyNameCaseInsensitive = true };
}
