namespace Zorbex.Game.Cards;

/// <summary>
/// The blueprint grants shared by power-up and booster cards, whose levels <see cref="ChestManager"/>
/// works out. Nothing here saves the record.
/// </summary>
internal sealed class LevelCards<TKind>(string prefix, string logType, string itemName) where TKind : struct, Enum
{
    public void incrementConsumedFootPrintCount(TKind kind, int count, string source)
    {
        var known = Enum.IsDefined(kind);
        if (known) CardCounter.add(prefix + kind, count);
        CardCounter.report(known, logType, kind.ToString(), itemName, count, source);
    }
}
