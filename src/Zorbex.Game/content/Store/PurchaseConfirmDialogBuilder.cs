using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>The purchase confirmation: a window over the dimmed screen, hidden until a purchase asks.</summary>
public static class PurchaseConfirmDialogBuilder
{
    private static readonly Color s_confirm = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_price = new(1f, 0.82f, 0.25f);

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
                content.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 340f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                    .Text("Title", "purchaseConfirmTitle", 26f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -22f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent).Localized())
                    .Text("Name", "", 26f, t => { t.Fill(30f, 150f, 30f, 80f).Align(TextAnchor.MiddleCenter); dialog.nameText = t.Get<Text>(); })
                    .Text("Price", "", 34f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 96f).Height(48f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_price).NoWrap(); dialog.priceText = t.Get<Text>(); })
                    .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(52f).Row(24f, 0f, TextAnchor.MiddleCenter)
                        .KeyButton("Cancel", "CANCEL", () => dialog.OnCancelClick())
                        .KeyButton("Confirm", "CONFIRM", () => dialog.OnConfirmClick(), b => b.Color(s_confirm))));
                content.Active(false);
            });
        });
        return dialog!;
    }
}
