using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Chests;

/// <summary>
/// "LootScene": counts the match's scrap into the loot box's progress (every 1000 scrap fill a box)
/// and leads home. Opening the boxes is the loot box screens' work.
/// </summary>
public sealed class LootBoxFillingPanelControl : Behaviour
{
    public const int ScrapPerBox = 1000;

    public Text? scrapText;
    public Text? progressText;
    public Image? progressBar;
    public bool isCounted;

    protected override void Start() => countSessionLoot();

    /// <summary>The match's scrap joins the box's, once; the record is saved.</summary>
    public void countSessionLoot()
    {
        if (isCounted || UsrDbManager.instance is not { } db) return;
        isCounted = true;
        var u = db.usrTable;
        var scrap = Math.Max(u.sessionLootCount, 0);
        u.lootCount = UsrDbManager.saturatingAdd(u.lootCount, scrap);
        u.sessionLootCount = 0;
        db.Save();
        if (scrapText) scrapText!.Value = "+" + scrap.ToString(CultureInfo.InvariantCulture);
        var inBox = u.lootCount % ScrapPerBox;
        if (progressText) progressText!.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", u.lootCount >= ScrapPerBox ? ScrapPerBox : inBox, ScrapPerBox);
        if (progressBar) progressBar!.FillAmount = u.lootCount >= ScrapPerBox ? 1f : inBox / (float)ScrapPerBox;
    }

    public void continueButtonClick() => SceneManager.LoadScene("HomeLoadingScene");
}
