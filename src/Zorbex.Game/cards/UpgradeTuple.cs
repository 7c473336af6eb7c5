namespace Zorbex.Game.Cards;

/// <summary>Where a power-up or booster kind stands: blueprints past its level, blueprints of the next step, and the level.</summary>
public sealed record UpgradeTuple(int collected, int required, int level);
