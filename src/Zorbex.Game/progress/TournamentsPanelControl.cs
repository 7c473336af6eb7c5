/*
 * Fills three chest rows from one reward table each time the panel is enabled, so closing and
 * reopening fills them again.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Progress;

/// <summary>The weekly tournament's chests by rank.</summary>
public sealed class TournamentsPanelControl : Behaviour
{
    /// <summary>
    /// Index r is one row across the three arrays; OnEnable reads 0 to 2, so a shorter array
    /// throws.
    /// </summary>
    public Text?[] chestNameTexts = new Text?[3], rankingTexts = new Text?[3];
    public Image?[] chestPaintImgs = new Image?[3];

    protected override void OnEnable()
    {
        var table = TournamentReward.getTournamentRewards();
        for (var r = 0; r < 3; r++) TournamentReward.FillRewardUIElements(table, chestNameTexts[r], rankingTexts[r], chestPaintImgs[r], r, TournamentReward.RowForm.CountXTitle);
    }

    public void close() => GameObject.SetActive(false);
}
