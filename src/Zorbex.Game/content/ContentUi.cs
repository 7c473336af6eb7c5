using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content;

/// <summary>Small pieces the scenes' panels share: localized texts and buttons, the message dialog, the loading background.</summary>
internal static class ContentUi
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f);

    /// <summary>Makes the node's text localize itself; the text it holds is its key.</summary>
    public static UiNode Localized(this UiNode node) => node.With<MultiLangText>(_ => { });

    /// <summary>A button whose label is a localization key.</summary>
    public static UiNode KeyButton(this UiNode node, string name, string key, Action onClick, Action<UiNode>? build = null) =>
        node.Button(name, key, onClick, b =>
        {
            b.GameObject.Transform.Find("Label")?.GameObject.AddComponent<MultiLangText>();
            build?.Invoke(b);
        });

    /// <summary>The shared message dialog, hidden, on top of the canvas.</summary>
    public static MessageDialog AddMessageDialog(UiNode canvas)
    {
        MessageDialog? dialog = null;
        canvas.Panel("MessageDialog", root =>
        {
            root.Fill();
            dialog = root.GameObject.AddComponent<MessageDialog>();
            root.Panel("Content", content =>
            {
                content.Fill().Color(canvas.Theme.Dim);
                dialog.content = content.GameObject;
                // Opaque: a question over a busy screen must read as one.
                content.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(620f, 300f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                    .Text("Message", "", 22f, t => { t.Fill(30f, 90f, 30f, 30f).Align(TextAnchor.MiddleCenter); dialog.msgText = t.Get<Text>(); })
                    .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 22f).Height(48f).Row(24f, 0f, TextAnchor.MiddleCenter)
                        .KeyButton("Cancel", "CANCEL", () => dialog.OnCancelButtonClick(), b => dialog.cancelButtonObj = b.GameObject)
                        .KeyButton("Ok", "OK", () => dialog.OnOkButtonClick(), b => dialog.okButtonImage = b.Get<Image>())
                        .Button("Offer", "", () => dialog.OnOkButtonClick(), b =>
                        {
                            b.Text("Amount", "0", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter); dialog.offerButtontext = t.Get<Text>(); });
                            dialog.offerAmountButton = b.GameObject;
                            b.Active(false);
                        })));
                content.Active(false);
            });
        });
        return dialog!;
    }

    /// <summary>The self-closing message, hidden, on top of the canvas; it takes no touches, so play goes on beneath it.</summary>
    public static ModalMessageDialog AddModalMessageDialog(UiNode canvas)
    {
        ModalMessageDialog? dialog = null;
        canvas.Panel("ModalMessageDialog", root =>
        {
            root.Fill();
            dialog = root.GameObject.AddComponent<ModalMessageDialog>();
            // The message dialog's look: its window over a dimmed screen, here without buttons.
            root.Panel("Content", content =>
            {
                content.Fill().Color(canvas.Theme.Dim).NoRaycast();
                dialog.content = content.GameObject;
                content.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(620f, 160f).Rounded().Color(canvas.Theme.Panel with { A = 1f }).NoRaycast()
                    .Text("Message", "", 24f, t => { t.Fill(30f, 24f, 30f, 24f).Align(TextAnchor.MiddleCenter); dialog.msgText = t.Get<Text>(); }));
                content.Active(false);
            });
        });
        return dialog!;
    }

    /// <summary>
    /// The developer log view on its own canvas above every other, made once per run (it outlives the
    /// scenes). Hidden until its key opens it.
    /// </summary>
    public static LogPanelControl AddLogPanel()
    {
        if (GameObject.FindObjectOfType<LogPanelControl>(true) is { } existing) return existing;
        var canvas = UiNode.Canvas("LogCanvas", 1280f, 720f, 0.5f, sortingOrder: 1000);
        var panel = canvas.GameObject.AddComponent<LogPanelControl>();
        canvas.Panel("Content", content =>
        {
            content.Anchor(AnchorPreset.Center).Size(1180f, 620f).Rounded().Color(new Color(0f, 0f, 0f, 0.95f));
            panel.content = content.GameObject;
            content.Panel("Lines", lines => lines.Fill(16f, 72f, 16f, 16f).Clip()
                .Text("Text", "", 16f, t =>
                {
                    // The newest lines sit at the bottom; older ones run off the top.
                    t.Fill().Align(TextAnchor.LowerLeft);
                    var text = t.Get<Text>();
                    text.VerticalOverflow = VerticalWrapMode.Overflow;
                    text.SupportRichText = false;
                    panel.logText = text;
                }));
            content.Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 12f).Height(48f).Row(24f, 0f, TextAnchor.MiddleCenter)
                .Button("Copy", "COPY", panel.copyButtonClick)
                .Button("Close", "CLOSE", () => panel.show(false)));
            content.Active(false);
        });
        return panel;
    }

    /// <summary>A full-screen loading background with the rotating tips at the bottom.</summary>
    public static void AddLoadingBackground(UiNode canvas)
    {
        canvas.Image("Background", Backdrop, bg => bg.Fill().NoRaycast()
            .Image("BgImage1", null, i => i.Fill().NoRaycast())
            .Image("BgImage2", null, i => i.Fill().NoRaycast()));
        var bg = canvas.GameObject.Transform.Find("Background")!;
        var images = bg.GameObject.GetComponentsInChildren<Image>();
        foreach (var image in images) if (image.GameObject != bg.GameObject) image.Color = Color.White;
        canvas.Text("Title", "ZORBEX", 120f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 90f).Size(900f, 160f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent));
        canvas.Panel("QuickTips", tips =>
        {
            tips.Anchor(AnchorPreset.Bottom).Pos(0f, 24f).Size(1040f, 56f).Rounded().Color(new Color(0f, 0f, 0f, 0.45f));
            var manager = tips.GameObject.AddComponent<QuickTipManager>();
            manager.BgImage1 = images.FirstOrDefault(i => i.GameObject.Name == "BgImage1");
            manager.BgImage2 = images.FirstOrDefault(i => i.GameObject.Name == "BgImage2");
            tips.Text("Tip", "", 20f, t => { t.Fill(16f, 0f, 16f, 0f).Align(TextAnchor.MiddleCenter); manager.quickTipText = t.Get<Text>(); });
        });
    }
}
