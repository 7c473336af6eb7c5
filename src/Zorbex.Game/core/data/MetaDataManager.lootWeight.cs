namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    /// <summary>One range within the loot weights, both ends inclusive.</summary>
    public readonly record struct lootWeight(int min, int max);
}
