using System.Globalization;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>
/// The draws and grants shared by power-up and booster cards, whose levels <see cref="ChestManager"/>
/// works out. Nothing here saves the record.
/// </summary>
internal sealed class LevelCards<TKind>(string prefix, string logType, string itemName, string clampLog, string lengthError, Func<TKind, int> level)
    where TKind : struct, Enum
{
    /// <summary>A kind past this claimed level leaves the candidates: it has nothing more to give.</summary>
    public const int MaxDrawnLevel = 10;

    /// <summary>
    /// Draws up to <paramref name="cardCount"/> distinct kinds from the player's window of the order,
    /// fewer when the window is short; each card's blueprints from its own range.
    /// </summary>
    public List<(TKind kind, int count)> offer(TKind[] order, int playerLevel, int cardCount, CardVariationTendency tendency, IReadOnlyList<FPCounts> fpList, ChestType chestType)
    {
        if (fpList.Count != cardCount)
            throw new ArgumentException(lengthError + fpList.Count.ToString(CultureInfo.InvariantCulture) + ") should be equal to cardCount (" + cardCount.ToString(CultureInfo.InvariantCulture) + ")");
        var candidates = order.Where(k => level(k) <= MaxDrawnLevel).ToArray();
        var L = candidates.Length;
        var removed = order.Length - L;
        var (lo, hi) = DrawWindows.window(playerLevel, tendency, order.Length);
        lo -= removed;
        var start = lo >= 0 && lo < L - 1 ? lo : 0;
        var end = Math.Min(hi, L - 1);
        var W = Math.Max(end - start + 1, 0);
        if (W < cardCount)
        {
            CsDebug.Log(clampLog + cardCount.ToString(CultureInfo.InvariantCulture) + ") should be less than allowed maxCardCount(" + W.ToString(CultureInfo.InvariantCulture) + "). card Count set as allowed max count");
            cardCount = W;
        }
        var positions = new int[W];
        for (var i = 0; i < W; i++) positions[i] = start + i;
        for (var i = 0; i < W; i++)
        {
            var a = ChestUtil.mod(W);
            var b = ChestUtil.mod(W);
            (positions[a], positions[b]) = (positions[b], positions[a]);
        }
        var cards = new List<(TKind, int)>(cardCount);
        for (var i = 0; i < cardCount; i++) cards.Add((candidates[positions[i]], ChestManager.offerFootPrintCount(fpList[i], chestType)));
        return cards;
    }

    public void incrementConsumedFootPrintCount(TKind kind, int count, string source)
    {
        var known = Enum.IsDefined(kind);
        if (known) CardCounter.add(prefix + kind, count);
        CardCounter.report(known, logType, kind.ToString(), itemName, count, source);
    }
}
