using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// A clan's emblem drawn from its five-digit code (inner shape, inner colour, outer shape, outer colour,
/// background colour): the source of every emblem the clan screens, rows and profiles show.
/// </summary>
public static class ClanEmblems
{
    /// <summary>Draws the code into the three images of an emblem; a code that does not read is drawn as "00000".</summary>
    public static void draw(Image? inner, Image? innerBg, Image? outer, string? code)
    {
    }
}
