namespace Zorbex.Game.Core;

/// <summary>
/// Boxes of the whole numbers from 0 to <see cref="Kept"/> - 1, made once and shared: a count published as a room
/// property (kills, deaths) takes its box here rather than a new one each time. A box cannot be changed, so one serves
/// every use of its value.
/// </summary>
public static class BoxedInts
{
    public const int Kept = 1024;

    private static readonly object[] s_boxes = Enumerable.Range(0, Kept).Select(static i => (object)i).ToArray();

    /// <summary>The shared box of <paramref name="value"/>, or a new one outside the kept range.</summary>
    public static object Of(int value) => (uint)value < Kept ? s_boxes[value] : value;
}
