using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The store panel under the home's header: the gold and silver tabs, three packs a row, and the
/// header's gold and silver counters as its ways in.
/// </summary>
public static class StorePanelBuilder
{
    private static readonly Color s_back = new(0.06f, 0.08f, 0.12f, 0.98f);
    private static readonly Color s_card = new(0.12f, 0.15f, 0.21f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.8f, 0.85f, 0.92f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_best = new(0.9f, 0.35f, 0.1f);

    public static StorePanelControl build(UiNode canvas, MainMenuManager home)
    {
        StoreManager.ensureInstance();
        StorePanelControl? control = null;
        UiNode? grid = null;
        canvas.Panel("StorePanel", root =>
        {
            root.Fill(0f, 0f, 0f, 84f);
            control = root.GameObject.AddComponent<StorePanelControl>();
            root.Panel("Content", content =>
            {
                content.Fill().Color(s_back);
                content.Panel("Tabs", tabs => tabs.Anchor(AnchorPreset.TopStretch).Pos(0f, -20f).Height(56f).Row(16f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("GoldTab", "GOLD", () => control.open(StoreTabType.GOLD), b => { b.Width(220f); control.goldTabButton = b.Get<Image>(); })
                    .KeyButton("SilverTab", "SILVER", () => control.open(StoreTabType.SILVER), b => { b.Width(220f); control.silverTabButton = b.Get<Image>(); }));
                content.KeyButton("Close", "CLOSE", control.close, b => b.Anchor(AnchorPreset.TopRight).Pos(-20f, -20f).Pivot(1f, 1f).Size(170f, 56f));
                content.Panel("Packs", g =>
                {
                    g.Anchor(AnchorPreset.Center).Pos(0f, -36f).Size(3f * 340f + 2f * 24f, 2f * 230f + 24f).Grid(340f, 230f, 24f, 3, 0f, TextAnchor.UpperCenter);
                    grid = g;
                });
            });
            root.Active(false);
        });
        control!.fillTab = (tab, cards) => fill(grid!, control, tab, cards);
        addHeaderEntries(canvas);
        control.hiddenWhileOpen = canvas.GameObject.Transform.Find("UpPanel/MainContent/Settings")?.GameObject;
        return control;
    }

    private static void fill(UiNode grid, StorePanelControl control, StoreTabType tab, IReadOnlyList<StoreManager.StoreOfferCard> cards)
    {
        foreach (var child in grid.GameObject.Transform.Children.ToList()) Behaviour.Destroy(child.GameObject);
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            grid.Panel("Pack" + i, p => pack(p, control, tab, card));
        }
    }

    private static void pack(UiNode p, StorePanelControl control, StoreTabType tab, StoreManager.StoreOfferCard card)
    {
        var gold = tab == StoreTabType.GOLD;
        var amount = card.original_count.ToString("#,0", CultureInfo.InvariantCulture);
        p.Rounded().Color(s_card)
            .Text("Amount", amount, 40f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -40f).Height(54f).Align(TextAnchor.MiddleCenter).Bold().TextColor(gold ? s_gold : s_silver).NoWrap())
            .Text("Currency", gold ? "GOLD" : "SILVER", 20f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -96f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(gold ? s_gold : s_silver).Localized());
        if (card.bonus_count > 0)
            p.Text("Bonus", "+" + card.bonus_count.ToString("#,0", CultureInfo.InvariantCulture), 20f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -124f).Height(26f).Align(TextAnchor.MiddleCenter).TextColor(s_buy).NoWrap());
        if (card.isBestPrice)
            p.Panel("Best", b => b.Anchor(AnchorPreset.TopLeft).Pos(10f, -10f).Pivot(0f, 1f).Size(150f, 30f).Rounded().Color(s_best)
                .Text("Label", "bestPriceText", 16f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized()));
        var price = gold
            ? Purchaser.GetProduct(card.price_sku)?.localizedPriceString ?? ""
            : card.price_gold.ToString("#,0", CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("GOLD");
        p.Button("Buy", "", () => control.buy(card), b =>
        {
            b.Anchor(AnchorPreset.BottomStretch).Pos(0f, 20f).Height(56f).Color(s_buy);
            b.Rect.SizeDelta = new System.Numerics.Vector2(-60f, 56f);
            b.Text("Price", price, 24f, t => t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap());
            // Without the purchase service a real-money pack cannot be bought: its button says so by its look.
            if (gold && price.Length == 0) b.Group(0.4f, interactable: false);
        });
    }

    // A tap on a counter of the header opens the store on that currency's tab.
    private static void addHeaderEntries(UiNode canvas)
    {
        foreach (var (name, tab) in new[] { ("Silver", StoreTabType.SILVER), ("Gold", StoreTabType.GOLD) })
        {
            if (canvas.GameObject.Transform.Find("UpPanel/Counters/" + name)?.GameObject.GetComponent<RectTransform>() is not { } pill) continue;
            UiNode.Wrap(pill, canvas.Theme).Button("Open", "", () => StorePanelControl.show(tab), b =>
            {
                b.Fill().Color(Color.Clear);
                b.Panel("Plus", plus => plus.Anchor(AnchorPreset.Right).Pos(-8f, 0f).Pivot(1f, 0.5f).Size(30f, 30f).Rounded().Color(s_buy).NoRaycast()
                    .Text("Label", "+", 26f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast()));
            });
        }
    }
}
