using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Progress;

/// <summary>A league drawn as a badge: the main league's picture and colour, its name, and the tier with its stars.</summary>
public sealed class LeagueImageControl : Behaviour
{
    /// <summary>The client id last drawn.</summary>
    public int leagueId = 60;

    /// <summary>Draws the player's own league when it starts (hidden while the player has none above 10).</summary>
    public bool autoLoadCurrentLeague;

    public Text? nameText, tierText;

    /// <summary>Draws league <paramref name="lId"/>; with <paramref name="convertToServer"/> the id is in the server numbering.</summary>
    public void prepare(int lId, bool showTire, bool convertToServer)
    {
        leagueId = convertToServer ? Core.GLUtils.convertServerLeagueIdToClientLeagueId(lId) : lId;
    }
}
