using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Tutorial;


namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// The hangar's power-up list: one row per kind in the player's own order, even places in the left
/// column and odd ones in the right. The rows are made each time the list is shown.
/// </summary>
public sealed class PowerUpsContentPanelControl : Behaviour
{
    /// <summary>Builds one row under a column; stands for the row template.</summary>
    public Func<RectTransform, PowerUpRowControl>? rowPrefab;
    public RectTransform? leftContainer;
    public RectTransform? rightContainer;
    public ScrollRect? scroll;

    /// <summary>The panel's own tips, the first not yet seen shown on opening.</summary>
    public extraTutorialControl?[] panelextratutorials = [];

    public readonly List<PowerUpRowControl> rows = new();

    protected override void OnEnable()
    {
        BpProductionPanelControl.onProducedNow += OnBpProducedNow;
        prepareRows();
        if (scroll is not null) scroll.VerticalNormalizedPosition = 1f;
        TutorialMenuControl.instance?.showPanelTutorials(panelextratutorials);
    }

    protected override void OnDisable()
    {
        BpProductionPanelControl.onProducedNow -= OnBpProducedNow;
        clearRows();
    }

    public void OnBpProducedNow() => prepareRows();

    /// <summary>The player's order of the nine kinds (their row of the candidate orders).</summary>
    public static PowerUpCardType[] order()
    {
        var configs = PowerUpCardsManager.powerUpCardConfigs;
        var index = UsrDbManager.instance?.usrTable.usrChestTable?.powerUpConfigIndex ?? 0;
        return configs[index >= 0 && index < configs.Length ? index : 0];
    }

    public void prepareRows()
    {
        clearRows();
        if (rowPrefab is null || leftContainer is null || rightContainer is null) return;
        var kinds = order();
        for (var i = 0; i < kinds.Length; i++)
        {
            var row = rowPrefab(i % 2 == 0 ? leftContainer : rightContainer);
            row.init(kinds[i]);
            rows.Add(row);
        }
    }

    private void clearRows()
    {
        foreach (var r in rows) if (r) Destroy(r.GameObject);
        rows.Clear();
    }
}
