/*
 * Builds the payment confirmation sheet as a tree of UI nodes under the given canvas and returns
 * the PurchaseConfirmDialog that drives it. Nested callbacks each lay out a node and hand the
 * texts and objects that change at run time to fields of the dialog. The dialog component is
 * therefore added to the root before the children that write to it. The content object is switched
 * off as the last step, while the root that carries the component stays on.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The test payment provider's sheet: a light card over the dimmed game, the provider's band with its
/// TEST MODE badge, the product and price, PAY and CANCEL; hidden until a purchase asks.
/// </summary>
public static class PurchaseConfirmDialogBuilder
{
    private static readonly Color s_sheet = new(0.97f, 0.97f, 0.98f);
    private static readonly Color s_band = new(0.13f, 0.2f, 0.36f);
    private static readonly Color s_badge = new(0.98f, 0.6f, 0.12f);
    private static readonly Color s_ink = new(0.1f, 0.12f, 0.16f);
    private static readonly Color s_muted = new(0.42f, 0.45f, 0.52f);
    private static readonly Color s_rule = new(0.86f, 0.88f, 0.92f);
    private static readonly Color s_pay = new(0.16f, 0.6f, 0.33f);
    private static readonly Color s_cancel = new(0.55f, 0.58f, 0.64f);

    /// <summary>
    /// Relies on canvas.Panel running its callback before it returns: dialog is null until then,
    /// and the null-forgiving mark on the return checks nothing at run time.
    /// </summary>
    public static PurchaseConfirmDialog build(UiNode canvas)
    {
        PurchaseConfirmDialog? dialog = null;
        canvas.Panel("PurchaseConfirmDialog", root =>
        {
            root.Fill();
            dialog = root.GameObject.AddComponent<PurchaseConfirmDialog>();
            root.Panel("Content", content =>
            {
                content.Fill().Color(canvas.Theme.Dim);
                dialog.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(600f, 420f).Rounded().Color(s_sheet);
                    w.Panel("Band", band => band.Anchor(AnchorPreset.TopStretch).Pos(0f, 0f).Pivot(0.5f, 1f).Height(64f).Rounded().Color(s_band)
                        .Text("Title", "testPayTitle", 24f, t => t.Fill(24f, 0f, 200f, 0f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Color.White).NoWrap().Localized())
                        .Panel("Badge", b => b.Anchor(AnchorPreset.Right).Pos(-20f, 0f).Pivot(1f, 0.5f).Size(150f, 34f).Rounded().Color(s_badge)
                            .Text("Label", "testPayMode", 18f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Color.White).NoWrap().Localized())));
                    // Merchant, Name and Price start empty and are not localized; their text is
                    // written later through the fields set here. The offsets stack down from the
                    // window's top: name 118 to 198, rule 206 to 208, price 214 to 270, note 272
                    // to 300. A taller line means moving the ones below it.
                    w.Text("Merchant", "", 20f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -84f).Pivot(0.5f, 1f).Height(30f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap(); dialog.merchantText = t.Get<Text>(); });
                    w.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -118f).Pivot(0.5f, 1f).Height(80f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_ink); dialog.nameText = t.Get<Text>(); });
                    w.Panel("Rule", r => r.Anchor(AnchorPreset.TopStretch).Pos(0f, -206f).Pivot(0.5f, 1f).Height(2f).Color(s_rule));
                    w.Text("Price", "", 40f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -214f).Pivot(0.5f, 1f).Height(56f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_ink).NoWrap(); dialog.priceText = t.Get<Text>(); });
                    w.Text("Note", "testPayNote", 17f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -272f).Pivot(0.5f, 1f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().Localized());
                    w.Panel("Buttons", row =>
                    {
                        // Two buttons of 220 and the gap of 28 take 468 of the window's 600.
                        row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 28f).Height(58f).Row(28f, 0f, TextAnchor.MiddleCenter)
                            .KeyButton("Cancel", "CANCEL", () => dialog.OnCancelClick(), b => b.Size(220f, 58f).Color(s_cancel))
                            .KeyButton("Pay", "PAY", () => dialog.OnPayClick(), b => b.Size(220f, 58f).Color(s_pay));
                        dialog.buttons = row.GameObject;
                    });
                    // Has the same anchor, offset and height as the Buttons row, so the two can
                    // trade places without moving the layout. It starts hidden, so the sheet opens
                    // with its buttons.
                    w.Text("Processing", "testPayProcessing", 22f, t =>
                    {
                        t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 28f).Height(58f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_band).NoWrap().Localized();
                        dialog.processing = t.GameObject;
                        t.Active(false);
                    });
                });
                content.Active(false);
            });
        });
        return dialog!;
    }
}
