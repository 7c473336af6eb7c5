/*
 * Builds the dialog in one nested run of callbacks: a root that carries the control component, a
 * content layer, a window and a row of four choice cards. As the parts are made, the texts and
 * objects the control works with are stored in its fields, and the buttons are wired to its click
 * handlers. offer starts from card and hands its count and price texts back through callbacks, so
 * one layout serves three cards with different fields. The message, counts and prices start empty.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.BpOfferDialog;

namespace Zorbex.Game.Content;

/// <summary>The blueprint offer dialog, hidden, over a dimmed screen: production, the two packs and the gold offer side by side.</summary>
internal static class BpOfferDialogBuilder
{
    private static readonly Color s_card = new(0.13f, 0.18f, 0.27f, 1f);
    private static readonly Color s_pack = new(0.15f, 0.5f, 0.28f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);

    public static SellProduceDialogControl add(UiNode canvas)
    {
        SellProduceDialogControl? dialog = null;
        canvas.Panel("SellProduceDialog", root =>
        {
            // The root covers the whole canvas and stays active while the dialog is hidden, so it
            // must not catch presses meant for the screen below.
            root.Fill().NoRaycast();
            dialog = root.GameObject.AddComponent<SellProduceDialogControl>();
            var d = dialog;
            root.Panel("Content", content =>
            {
                content.Fill().Color(canvas.Theme.Dim);
                d.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    // Alpha is forced to 1 so the dimmed screen does not show through the window.
                    w.Anchor(AnchorPreset.Center).Size(860f, 420f).Rounded().Color(canvas.Theme.Panel with { A = 1f });
                    w.Text("Title", "BLUEPRINTS", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -18f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent).Localized());
                    w.Button("Close", "X", () => d.OnCloseButtonClick(), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-12f, -12f).Size(48f, 48f).Color(new Color(0.3f, 0.3f, 0.36f)));
                    // The message spans 66 to 136 below the window's top; the choices begin at 420
                    // - 30 - 220 = 170, which leaves a gap of 34.
                    w.Text("Message", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -66f).Size(-80f, 70f).Align(TextAnchor.MiddleCenter); d.msgText = t.Get<Text>(); });
                    w.Panel("Choices", row =>
                    {
                        // Three cards of 230 with gaps of 20 take 730 of the window's 860; check
                        // this sum before changing a card's width.
                        row.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 30f).Height(220f).Row(20f, 0f, TextAnchor.MiddleCenter);
                        row.Button("Produce", "", () => d.OnProduceButtonClick(), b =>
                        {
                            card(b, s_card);
                            // Added after card has run, because it has the same name as the
                            // built-in label that card looks up and hides.
                            b.Text("Label", "PRODUCE", 26f, t => t.Fill(12f, 12f, 12f, 12f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                        });
                        row.Button("Pack", "", () => d.OnBuyButtonClick(), b =>
                        {
                            offer(b, s_pack, Color.White, t => d.bpCountText = t, t => d.priceText = t);
                            d.buyButton = b.GameObject;
                        });
                        row.Button("AltPack", "", () => d.OnAlt_BuyButtonClick(), b =>
                        {
                            offer(b, s_pack, Color.White, t => d.altBpCountText = t, t => d.altPriceText = t);
                            d.altBuyButton = b.GameObject;
                        });
                        row.Button("Gold", "", () => d.OnBuyGoldButtonClick(), b =>
                        {
                            offer(b, s_card, s_gold, t => d.goldBpCountText = t, t => d.goldPriceText = t);
                            d.buyGoldButton = b.GameObject;
                        });
                    });
                });
                // Only the content is switched off, so the control on the root stays active.
                content.Active(false);
            });
        });
        // Non-null because Panel runs its callback before it returns.
        return dialog!;
    }

    private static void card(UiNode b, Color color)
    {
        b.Size(230f, 200f).Prefer(230f, 200f).Rounded().Color(color);
        // The button's own label is not used: each card lays out its own texts.
        b.GameObject.Transform.Find("Label")?.GameObject.SetActive(false);
    }

    /// <summary>A card with the blueprint count above its word and the price at the bottom.</summary>
    private static void offer(UiNode b, Color color, Color priceColor, Action<Text> count, Action<Text> price)
    {
        card(b, color);
        // On a card 200 high the count spans 18 to 74 from the top, the word 78 to 104 and the
        // price bar 136 to 186, so a taller font or line must fit these gaps.
        b.Text("Count", "", 44f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -18f).Height(56f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); count(t.Get<Text>()); });
        b.Text("Word", "BLUEPRINTS", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -78f).Height(26f).Align(TextAnchor.MiddleCenter).NoRaycast().Localized());
        b.Panel("PriceBar", p => p.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 14f).Size(-28f, 50f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast()
            .Text("Price", "", 26f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(priceColor).NoRaycast(); price(t.Get<Text>()); }));
    }
}
