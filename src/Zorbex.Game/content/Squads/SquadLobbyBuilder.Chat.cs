/*
 * Builds the lower left part of the lobby, where the squad writes to each other, and the rows that
 * fill its list. chat adds a SquadChatPanelControl, hands it to the lobby's control and stores in
 * it the parts it has to drive, while the bar, the field and the send button call back into it.
 * chatRow isn't called during the build: it is stored as a row maker, so a line is made by calling
 * it with a parent.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Squads;

// The squad chat under the slots: a bar that opens and closes it, the lines, the field and the send button.
public static partial class SquadLobbyBuilder
{
    /// <summary>
    /// With its offset of 16 the chat reaches 192 above the box's bottom edge; the slots end 214
    /// above it (616 - 96 - 306), so 22 units stay free between them.
    /// </summary>
    private const float ChatHeight = 176f, ChatBar = 36f;

    private static void chat(UiNode box, SquadMatchPanelControl p)
    {
        box.Panel("SquadChat", root =>
        {
            root.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(LeftX, 16f).Size(LeftWidth, ChatHeight).NoRaycast();
            var c = root.GameObject.AddComponent<SquadChatPanelControl>();
            p.squadChatPanelControl = c;
            c.squadChatRowPrefab = chatRow;
            root.Button("Bar", "", c.openCloseChatPanel, bar =>
            {
                bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(ChatBar).Color(Tab);
                bar.Text("Title", "squadChatTitle", 15f, t => { t.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(14f, 0f).Size(300f, 0f).TextColor(Accent); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
                bar.Text("Arrow", "v", 16f, t =>
                {
                    t.Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-22f, 0f).Size(24f, 24f).TextColor(Accent);
                    label(t, TextAnchor.MiddleCenter, true);
                    c.arrowImg = t.Rect;
                });
            });
            root.Panel("Body", body =>
            {
                body.Fill(0f, 0f, 0f, ChatBar).Color(new Color(0f, 0f, 0f, 0.28f));
                c.chatPanel = body.GameObject;
                body.ScrollList("Lines", true, 2f, content => c.content = content.Rect, s =>
                {
                    // Of the body's 140 units (176 - 36), 52 at the bottom go to the field and 6
                    // at the top are margin; the remaining 82 hold three lines of 24.
                    s.Fill(8f, 52f, 8f, 6f).Color(new Color(0f, 0f, 0f, 0f));
                    c.scrollrect = s.Get<ScrollRect>();
                });
                body.InputField("Message", "", ContentType.Standard, 120, null, f =>
                {
                    // The width is relative to the body: 820 - 136 = 684 from x = 8, so the field
                    // ends at 692 and the send button starts at 700.
                    f.Anchor(AnchorPreset.BottomStretch).Pivot(0f, 0f).Pos(8f, 8f).Size(-136f, 38f).Anchors(0f, 0f, 1f, 0f);
                    f.Get<InputField>().OnSubmit.AddListener(_ => c.sendMessage());
                    c.msgInputField = f.Get<InputField>();
                    // The hint is skipped without an error when the field has no placeholder child
                    // or that child has no Text.
                    if (f.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } hint)
                    {
                        hint.Value = "squadChatHint";
                        hint.GameObject.AddComponent<Core.MultiLangText>();
                    }
                });
                actionButton(body, "Send", "squadSend", c.sendMessage, MenuScreenColors.Blue, 16f,
                    n => n.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-8f, 8f).Size(112f, 38f));
            });
        });
    }

    /// <summary>One line: the name in the accent colour, then the text.</summary>
    public static SquadChatRowControl chatRow(RectTransform parent)
    {
        // Set inside the callback, so the return below relies on Panel running it before it
        // returns.
        SquadChatRowControl? made = null;
        UiNode.Wrap(parent).Panel("Line", r =>
        {
            r.Size(LeftWidth - 24f, 24f).Prefer(-1f, 24f).NoRaycast();
            var w = r.GameObject.AddComponent<SquadChatRowControl>();
            made = w;
            w.nickText = clipped(r, "Nick", 15f, true, n => n.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(6f, 0f).Size(150f, 0f), Accent);
            w.msgText = clipped(r, "Msg", 15f, false, n => n.Fill(164f, 0f, 6f, 0f));
        });
        return made!;
    }
}
