namespace Zorbex.Services.Platform;

/// <summary>The ad account's identifiers for one platform: the application and its rewarded-video placement.</summary>
public sealed record RewardedAdsConfig(string ApplicationId, string PlacementId)
{
    /// <summary>Both identifiers are the account's 36-character GUID texts.</summary>
    public bool IsValid => IsGuid(ApplicationId) && IsGuid(PlacementId);

    private static bool IsGuid(string? text) => text is { Length: 36 } && Guid.TryParseExact(text, "D", out _);
}
