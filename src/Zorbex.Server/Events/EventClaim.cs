namespace Zorbex.Server.Events;

/// <summary>A player's paid event reward: the rank it was paid for and what the game grants.</summary>
public sealed record EventClaim(string EventId, int Rank, string AwardType, int AwardCount, int VipDay, long ClaimedAtMs);
