/*
 * Builds the daily deal window hidden on the canvas and gives its control the store panel, which
 * may be null, and the list that will hold the offer cards; callers open it by activating the
 * returned control's object.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>The daily deal: the store's offer cards in a window of their own over the home.</summary>
public static class DailyDealPanelBuilder
{
    public const string Name = "DailyDealPanel";

    public static DailyDealPanelControl build(UiNode canvas, StorePanelControl? store)
    {
        DailyDealPanelControl? deal = null;
        canvas.Panel(Name, root =>
        {
            // Switched off before the control is added, so that it first wakes when the window is
            // opened, with spc and scrollContent already assigned.
            root.Active(false);
            root.Fill().Color(canvas.Theme.Dim);
            deal = root.GameObject.AddComponent<DailyDealPanelControl>();
            deal.spc = store;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1100f, 560f).Rounded().Color(canvas.Theme.Panel with { A = 1f });
                w.Text("Title", "DAILY DEAL", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -18f).Height(44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent).Localized());
                w.KeyButton("Close", "CLOSE", () => deal.close(), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -14f).Size(160f, 48f));
                w.ScrollList("Offers", false, 16f, content => deal.scrollContent = content.Rect, s => s.Fill(20f, 20f, 20f, 76f));
            });
        });
        return deal!;
    }
}
