namespace Zorbex.Protocol.Backend;

/// <summary>The answer to an unlock: the achievement as stored, and whether this call was the one that unlocked it.</summary>
public sealed record AchievementUnlockReply(AchievementInfo Achievement, bool NewlyUnlocked);
