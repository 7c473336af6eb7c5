namespace Zorbex.Server.Hosting;

/// <summary>Every section the back end reads at its start, bound and checked.</summary>
public sealed record BackendSettings(
    ServerOptions Server,
    RateLimitOptions RateLimits,
    TokenOptions Tokens,
    AnalyticsOptions Analytics,
    RequestOptions Requests,
    RoomLimitOptions Rooms,
    RemoteConfigOptions RemoteConfig,
    HealthOptions Health,
    RoomDirectoryOptions RoomDirectory);
