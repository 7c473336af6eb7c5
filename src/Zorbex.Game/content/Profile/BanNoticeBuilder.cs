/*
 * Builds the ban notice's nodes under the canvas and hands its parts to a BanMessageDialog, which
 * the caller gets back. The component sits on the root, which is left active, while the "Content"
 * child with the backdrop and window is switched off. The code relies on the build callbacks
 * running inside the Panel call, since they set the returned dialog. A last step puts the canvas's
 * modal message in front of the notice, so that message must already exist.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Profile;

/// <summary>
/// The ban notice "BanNotice" above everything of the home: the message with the player's name and id,
/// the id to copy, the mail to support and the way out. It has no way back into the game.
/// </summary>
public static class BanNoticeBuilder
{
    public static readonly Color Warning = new(0.85f, 0.22f, 0.18f, 1f);

    public static BanMessageDialog build(UiNode canvas)
    {
        BanMessageDialog? dialog = null;
        canvas.Panel("BanNotice", root =>
        {
            root.Fill();
            var d = root.GameObject.AddComponent<BanMessageDialog>();
            dialog = d;
            root.Panel("Content", content =>
            {
                // Opaque and tap-taking: nothing under it can be reached.
                content.Fill().Color(new Color(0.02f, 0.03f, 0.05f, 0.94f));
                d.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(780f, 420f).Rounded().Color(NicknamePanelBuilder.Window);
                    w.Image("TopLine", Warning, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(8f).NoRaycast());
                    w.Text("Title", "banTitle", 32f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(Warning).NoWrap().Localized().NoRaycast());
                    // Fill's margins run left, bottom, right, top: 120 clears the buttons, whose
                    // tops reach 36 + 68 = 104, and 90 clears the title, which ends at 30 + 46 =
                    // 76.
                    w.Text("Message", "", 22f, t => { t.Fill(48f, 120f, 48f, 90f).Align(TextAnchor.MiddleCenter).FontSize(24f).NoRaycast(); d.msgText = t.Get<Text>(); });
                    // The three buttons and two gaps take 210 + 270 + 190 + 40 = 710 of the
                    // window's 780, so a wider button or a fourth one needs a wider window.
                    w.Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 36f).Height(68f).Row(20f, 0f, TextAnchor.MiddleCenter)
                        .Button("CopyId", "", d.CopyUID, b =>
                        {
                            b.Size(210f, 68f).Color(new Color(0.3f, 0.34f, 0.42f, 1f));
                            b.Text("Label", "banCopyUid", 22f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast(); d.CpyUIDBtntext = t.Get<Text>(); });
                        })
                        .KeyButton("Mail", "banContactSupport", d.SendEmailToComm, b => { b.Size(270f, 68f).Color(new Color(0.18f, 0.45f, 0.85f, 1f)); boldLabel(b); })
                        .KeyButton("Quit", "QUIT", d.CloseButton, b => { b.Size(190f, 68f).Color(Warning); boldLabel(b); d.cancelButtonObj = b.GameObject; }));
                });
                content.Active(false);
            });
        });
        // The copy's note shows over the notice.
        if (canvas.GameObject.GetComponentInChildren<Home.ModalMessageDialog>(true) is { } note)
        {
            // Sibling order counts among children of one parent, so this climbs from the note to
            // its ancestor directly under the canvas and moves that one last.
            var top = note.GameObject.Transform;
            while (top.Parent is { } parent && parent != canvas.GameObject.Transform) top = parent;
            top.SetAsLastSibling();
        }
        return dialog!;
    }

    /// <summary>
    /// Restyles the label that KeyButton makes, found by its child name "Label"; a button without
    /// such a child is left as it is.
    /// </summary>
    private static void boldLabel(UiNode button)
    {
        if (button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is not { } label) return;
        label.FontSize = 22f;
        label.FontStyle = FontStyle.Bold;
    }
}
