namespace Zorbex.Services.Time;

/// <summary>A time query's answer: the server's clock and how far ours is off it.</summary>
public sealed record NetworkTimeResult(bool IsSuccess, DateTime ServerTimeUtc, TimeSpan Offset, TimeSpan RoundTrip, string? Error);
