namespace Zorbex.Game.Chests;

/// <summary>One drawn prize: its kind, the item (a card kind or a design id; -1 when the kind names none) and the amount.</summary>
public readonly record struct SupriseReward(RewardType type, int id, int amount);
