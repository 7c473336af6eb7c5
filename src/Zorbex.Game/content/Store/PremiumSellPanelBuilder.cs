/*
 * Builds the premium dialog, hidden, and binds its texts and buttons to a PremiumSellPanelControl
 * that fills in days and prices. build makes the window and calls offer once for each of the two
 * cards, passing setters that store the card's parts in the control. The fixed words all go
 * through the local function words, which either keeps them in step with the language or
 * translates them once.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>The premium dialog: what membership brings, and 10 or 30 days to buy, over the dimmed screen.</summary>
public static class PremiumSellPanelBuilder
{
    public const string Name = "PremiumSellPanel";

    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_card = new(0.16f, 0.2f, 0.28f, 1f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_blue = new(0f, 0.73f, 1f);

    /// <summary>
    /// The dialog on the canvas. Its words follow the player's language as it changes, or, where the
    /// screen is built in the language of the moment (the battle's result screen), are written once.
    /// </summary>
    public static PremiumSellPanelControl build(UiNode canvas, bool followLanguage = true)
    {
        UiNode words(UiNode t)
        {
            if (followLanguage) return t.Localized();
            var text = t.Get<Text>();
            // The text's present value serves as the key. If the lookup gives null or an empty
            // string the value stays, so "CLOSE" without a translation still reads "CLOSE".
            if (MultiLangManager.getMultiStr(text.Value) is { Length: > 0 } said) text.Value = said;
            return t;
        }

        PremiumSellPanelControl? dialog = null;
        canvas.Panel(Name, root =>
        {
            // Hidden before the control wakes: its texts are written once the dialog first shows.
            root.Active(false);
            root.Fill().Color(canvas.Theme.Dim);
            dialog = root.GameObject.AddComponent<PremiumSellPanelControl>();
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(700f, 440f).Rounded().Color(canvas.Theme.Panel with { A = 1f });
                w.Text("Title", "PREMIUM", 34f, t => words(t.Anchor(AnchorPreset.TopStretch).Pos(0f, -22f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold)));
                // Set last, after the anchoring calls, to narrow the stretched text to 700 - 60 =
                // 640, a margin of 30 on each side.
                w.Text("Description", "PREMIUMDESC", 20f, t => words(t.Anchor(AnchorPreset.TopStretch).Pos(0f, -74f).Height(60f).Align(TextAnchor.MiddleCenter))
                    .Rect.SizeDelta = new System.Numerics.Vector2(-60f, 60f));
                // Two cards of 280 and a gap of 40 fill the 600 exactly.
                w.Panel("Offers", row => row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -150f).Size(600f, 180f).Row(40f, 0f, TextAnchor.MiddleCenter)
                    .Panel("Day10", c => offer(c, t => dialog.day10Text = t, t => dialog.day10PriceText = t, b => dialog.buy10Button = b, dialog.buy10DayPremium))
                    .Panel("Day30", c => offer(c, t => dialog.day30Text = t, t => dialog.day30PriceText = t, b => dialog.buy30Button = b, dialog.buy30DayPremium)));
                // dialog.close is bound on the spot, so the control must already have been added,
                // as must the buy methods above.
                w.Button("Close", "CLOSE", dialog.close, b =>
                {
                    b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(200f, 52f);
                    // Button makes its own label from the given text, so it is looked up by its
                    // child name, "Label", to be translated like the rest. If that name is not
                    // found, the text stays untranslated.
                    if (b.GameObject.Transform.Find("Label")?.GetComponent<RectTransform>() is { } label) words(UiNode.Wrap(label, canvas.Theme));
                });
            });
        });
        return dialog!;
    }

    /// <summary>
    /// One card for both durations: the callbacks hand the new texts and button back to the caller,
    /// which knows the control's fields for 10 or 30 days.
    /// </summary>
    private static void offer(UiNode c, Action<Text> days, Action<Text> price, Action<Button> button, Action buy)
    {
        c.Size(280f, 180f).Rounded().Color(s_card);
        c.Text("Days", "", 36f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -22f).Height(50f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_blue).NoWrap(); days(t.Get<Text>()); });
        c.Button("Buy", "", buy, b =>
        {
            b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 22f).Size(240f, 56f).Color(s_buy);
            // "--" stands in the button until the control writes a price.
            b.Text("Price", "--", 22f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); price(t.Get<Text>()); });
            button(b.Get<Button>());
        });
    }
}
