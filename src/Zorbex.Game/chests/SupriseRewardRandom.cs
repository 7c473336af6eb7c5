namespace Zorbex.Game.Chests;

/// <summary>One row of a loot box reward table; <see cref="xVal"/> is the row's value points on a premium card.</summary>
public readonly record struct SupriseRewardRandom(RewardType rewardType, RewardWeight weightMinMax, RewardWeight amountMinMax, int xVal);
