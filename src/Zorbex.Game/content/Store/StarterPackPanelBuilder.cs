/*
 * Builds the starter pack's popup under the canvas and returns the StarterPackPanelControl that
 * runs it. The control is added to the root, and the callbacks below it fill its fields with the
 * discount, time and price texts and the buy button, which start empty or with a placeholder. The
 * root and its content are both switched off, so both must be active before the window can be
 * seen. The three cards for the pack's contents come from item and show fixed text.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The starter pack's popup: what the pack holds, its 70 % off with the crossed-out price, the time
/// left and the buy button. The object that carries it stays hidden until the home's start-up shows it.
/// </summary>
public static class StarterPackPanelBuilder
{
    public const string Name = "StarterPackPanel";

    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.8f, 0.85f, 0.92f);
    private static readonly Color s_card = new(0.16f, 0.2f, 0.28f, 1f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_off = new(0.9f, 0.25f, 0.15f);
    private static readonly Color s_old = new(0.65f, 0.68f, 0.74f);

    /// <summary>
    /// The pack variable is filled inside the callback, so the return needs Panel to have run it by
    /// then. The click lambdas read the same variable when a button is pressed.
    /// </summary>
    public static StarterPackPanelControl build(UiNode canvas)
    {
        StarterPackPanelControl? pack = null;
        canvas.Panel(Name, root =>
        {
            // Switched off before the control is added, so the component joins an object that is
            // already inactive. Keep this order if the control has start-up work.
            root.Active(false);
            root.Fill().NoRaycast();
            pack = root.GameObject.AddComponent<StarterPackPanelControl>();
            root.Panel("Content", content =>
            {
                content.Fill().Color(canvas.Theme.Dim);
                pack.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    // The with expression copies the theme's panel colour and makes the copy
                    // opaque; the theme's own colour is unchanged.
                    w.Anchor(AnchorPreset.Center).Size(720f, 460f).Rounded().Color(canvas.Theme.Panel with { A = 1f });
                    w.Text("Title", "STARTER PACK", 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -22f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).Localized());
                    w.Panel("Off", o => o.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -20f).Size(150f, 44f).Rounded().Color(s_off)
                        .Text("Label", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); pack.offText = t.Get<Text>(); }));
                    w.Text("Duration", "", 20f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -30f).Size(170f, 30f).Align(TextAnchor.MiddleRight).TextColor(canvas.Theme.Accent).NoWrap(); pack.durationText = t.Get<Text>(); });
                    // Three cards of 200 and two gaps of 20 take 640 of the 660 width, so a fourth
                    // card would not fit. The amounts are literal display text, so a change to
                    // what the pack holds has to be repeated here.
                    w.Panel("Contents", row => row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -90f).Size(660f, 170f).Row(20f, 0f, TextAnchor.MiddleCenter)
                        .Panel("Chest", c => item(c, "1", "CHEST", s_gold))
                        .Panel("Gold", c => item(c, "1,000", "GOLD", s_gold))
                        .Panel("Silver", c => item(c, "1,000,000", "SILVER", s_silver)));
                    w.Panel("Prices", p => p.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 96f).Size(660f, 50f)
                        .Panel("Old", o => o.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(40f, 0f).Size(200f, 40f)
                            .Text("Price", "", 26f, t => { t.Fill().Align(TextAnchor.MiddleCenter).TextColor(s_old).NoWrap(); pack.oldPriceText = t.Get<Text>(); })
                            // The price it would cost without the discount, struck through.
                            .Image("Strike", s_off, i => i.Anchor(AnchorPreset.Center).Size(110f, 3f).Rotation(-8f).NoRaycast()))
                        .Button("Buy", "", () => pack.OnBuyButtonClick(), b =>
                        {
                            // At 56 the button is 3 taller than its 50 high row above and below.
                            // That still leaves 17 to the Close button, which ends 76 above the
                            // window's bottom.
                            b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-40f, 0f).Size(300f, 56f).Color(s_buy);
                            b.Text("Price", "--", 26f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); pack.priceText = t.Get<Text>(); });
                            pack.buyButton = b.Get<Button>();
                        }));
                    w.KeyButton("Close", "CLOSE", () => pack.close(), b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(200f, 52f));
                });
                content.Active(false);
            });
        });
        return pack!;
    }

    /// <summary>
    /// Turns an empty node into one content card. The amount is shown as given, while key is passed
    /// through localization, so it must be a text key and not a finished phrase.
    /// </summary>
    private static void item(UiNode c, string amount, string key, Color color)
    {
        c.Size(200f, 160f).Rounded().Color(s_card);
        c.Text("Amount", amount, 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -36f).Height(48f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap());
        c.Text("Kind", key, 20f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -92f).Height(30f).Align(TextAnchor.MiddleCenter).TextColor(color).Localized());
    }
}
