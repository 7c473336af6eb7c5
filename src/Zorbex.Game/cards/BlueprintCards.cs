namespace Zorbex.Game.Cards;

/// <summary>
/// The blueprint arithmetic shared by robot and gun cards: a target per copy (a built-in base times
/// the design coefficient), the collected counter, and the copies already built from blueprints.
/// Collected counts and claim counts only grow; nothing here saves the record.
/// </summary>
internal sealed class BlueprintCards<TKind>(string prefix, string logType, string itemName, IReadOnlyDictionary<TKind, int> bases, Func<float> coefficient, TKind[] sourceTypes)
    where TKind : struct, Enum
{
    private const int OutsideBase = 100;

    /// <summary>The most cards one draw hands out; the richest chest asks for six.</summary>
    public const int MaxCards = 6;

    public bool isComplete(TKind kind) => getConsumedFootPrintCount(kind) >= getMaxFootPrintCount(kind);

    /// <summary>
    /// The first kinds of the progression order still short of their target, in shuffled order, then
    /// when too few remain, distinct complete kinds at random. Never more than <see cref="MaxCards"/>
    /// cards, nor more than there are kinds.
    /// </summary>
    public List<(TKind kind, int count)> offer(int requestedCardCount, IReadOnlyList<FPCounts> fpList, Zorbex.Game.Core.Data.ChestType chestType)
    {
        if (fpList.Count != requestedCardCount)
            throw new ArgumentException("FPCounts[].Length (" + fpList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ") should be equal to cardCount (" + requestedCardCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        var requested = Math.Clamp(requestedCardCount, 0, Math.Min(MaxCards, sourceTypes.Length));
        var picks = sourceTypes.Where(k => !isComplete(k)).Take(requested).ToArray();
        var count = picks.Length;
        for (var i = 0; i < count; i++)
        {
            var a = ChestUtil.mod(count);
            var b = ChestUtil.mod(count);
            (picks[a], picks[b]) = (picks[b], picks[a]);
        }
        var cards = new List<(TKind, int)>(requested);
        for (var k = 0; k < count; k++) cards.Add((picks[k], ChestManager.offerFootPrintCount(fpList[k], chestType)));
        if (count == requested) return cards;
        var rest = sourceTypes.Except(picks).ToList();
        for (var k = count; k < requested && rest.Count > 0; k++)
        {
            var kind = rest[ChestUtil.mod(rest.Count)];
            cards.Add((kind, ChestManager.offerFootPrintCount(fpList[k], chestType)));
            rest.Remove(kind);
        }
        return cards;
    }

    private static bool known(TKind kind) => Enum.IsDefined(kind);

    private string counter(TKind kind) => prefix + kind;

    public int getConsumedFootPrintCount(TKind kind) => known(kind) ? CardCounter.read(counter(kind)) : 100;

    public int getMaxFootPrintCount(TKind kind) => target(coefficient(), known(kind) && bases.TryGetValue(kind, out var b) ? b : OutsideBase);

    public int getBpClainCount(TKind kind) => known(kind) ? CardCounter.read(counter(kind) + "_CC") : 0;

    public void incBpClainCount(TKind kind)
    {
        if (known(kind)) CardCounter.add(counter(kind) + "_CC", 1);
    }

    public int getMaxBpPrintCountForBuy(TKind kind)
    {
        var per = getMaxFootPrintCount(kind);
        if (!known(kind)) return per;
        return (int)Math.Clamp((long)per * ((long)getBpClainCount(kind) + 1), int.MinValue, int.MaxValue);
    }

    public void incrementConsumedFootPrintCount(TKind kind, int count, string source)
    {
        var isKnown = known(kind);
        if (isKnown) CardCounter.add(counter(kind), count);
        CardCounter.report(isKnown, logType, kind.ToString(), itemName, count, source);
    }

    /// <summary>floor(coefficient × base) in single precision; a product past the int range gives the smallest int.</summary>
    internal static int target(float coefficient, int baseCount)
    {
        var product = MathF.Floor(coefficient * baseCount);
        return float.IsFinite(product) && product >= int.MinValue && product <= int.MaxValue ? (int)product : int.MinValue;
    }
}
