namespace Zorbex.Game.Cards;

/// <summary>
/// The blueprint arithmetic shared by robot and gun cards: a target per copy (a built-in base times
/// the design coefficient), the collected counter, and the copies already built from blueprints.
/// Collected counts and claim counts only grow; nothing here saves the record.
/// </summary>
internal sealed class BlueprintCards<TKind>(string prefix, string logType, string itemName, IReadOnlyDictionary<TKind, int> bases, Func<float> coefficient)
    where TKind : struct, Enum
{
    private const int OutsideBase = 100;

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
