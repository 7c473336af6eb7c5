namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    /// <summary>The blueprint factor of one chest kind.</summary>
    public readonly record struct ChestBpCoef(ChestType type, float coef);
}
