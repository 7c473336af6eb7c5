/*
 * Keeps layout results on the RectTransform itself: Set stores them and the getters read them back
 * without measuring, with any axis other than 0 taken as y.
 */
namespace Zorbex.Engine.UI;

/// <summary>The sizes the last layout pass found for a rectangle, per axis (0 x, 1 y).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform r, int axis) => axis == 0 ? r.LayoutMin.X : r.LayoutMin.Y;

    /// <summary>
    /// Never less than the minimum: min 50 with preferred 30 gives 50, while the stored preferred
    /// stays 30.
    /// </summary>
    public static float GetPreferredSize(RectTransform r, int axis) =>
        MathF.Max(GetMinSize(r, axis), axis == 0 ? r.LayoutPreferred.X : r.LayoutPreferred.Y);

    public static float GetFlexibleSize(RectTransform r, int axis) => axis == 0 ? r.LayoutFlexible.X : r.LayoutFlexible.Y;

    /// <summary>
    /// Writes plain fields, so storing results does not mark the layout dirty again.
    /// </summary>
    internal static void Set(RectTransform r, int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            r.LayoutMin.X = min; r.LayoutPreferred.X = preferred; r.LayoutFlexible.X = flexible;
        }
        else
        {
            r.LayoutMin.Y = min; r.LayoutPreferred.Y = preferred; r.LayoutFlexible.Y = flexible;
        }
    }
}
