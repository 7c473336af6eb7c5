namespace Zorbex.Protocol.Backend;

/// <summary>An unlocked achievement of the signed-in player.</summary>
public sealed record AchievementInfo(string Id, long UnlockedUnixMs);
