using Zorbex.Engine.UI;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>A league badge drawn in code, for any screen that shows a league.</summary>
public static class LeagueBadgeBuilder
{
    /// <summary>
    /// A badge named <paramref name="name"/> under <paramref name="parent"/>, <paramref name="size"/> units
    /// tall (the name and the tier under the picture); <paramref name="place"/> anchors and positions it.
    /// </summary>
    public static LeagueImageControl build(UiNode parent, string name, float size, Action<UiNode>? place = null)
    {
        LeagueImageControl? badge = null;
        parent.Panel(name, n =>
        {
            n.Size(size, size);
            place?.Invoke(n);
            badge = n.GameObject.AddComponent<LeagueImageControl>();
        });
        return badge!;
    }
}
