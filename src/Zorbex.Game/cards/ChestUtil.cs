using Zorbex.Engine;

namespace Zorbex.Game.Cards;

/// <summary>
/// The one random source of every chest and card draw: a uniform integer over 0 to 999999. Each use
/// takes a fresh value, in the order the draw is written, so a test can script the whole sequence.
/// </summary>
public static class ChestUtil
{
    public const int Range = 1000000;

    /// <summary>The next value of the source; tests replace it with a scripted sequence.</summary>
    public static Func<int> next = () => GameRandom.Shared.Range(0, Range);

    /// <summary>A fresh value reduced by <paramref name="n"/>; 0 when there is nothing to choose from.</summary>
    public static int mod(int n)
    {
        var r = next();
        return n <= 0 ? 0 : r % n;
    }

    /// <summary>minNum to maxNum, both ends included.</summary>
    public static int rand(int minNum, int maxNum) => minNum + mod(maxNum - minNum + 1);

    /// <summary>The coin.</summary>
    public static bool isYesOrNo() => next() % 1001 >= 500;
}
