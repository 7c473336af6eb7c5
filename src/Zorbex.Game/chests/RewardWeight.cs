namespace Zorbex.Game.Chests;

/// <summary>An inclusive range: a row's slice of a reward table's draw, or the range of its amount.</summary>
public readonly record struct RewardWeight(int min, int max)
{
    public bool contains(int value) => value >= min && value <= max;
}
