/*
 * Builds single rows for the chat panel's lists, each a method that takes a parent and a theme,
 * creates the objects, stores them in the row's control and returns that control. Texts and
 * pictures start empty and marks start hidden, to be filled in through the control. The three
 * kinds of person row share one generic builder, which lays out the common parts and then lets the
 * caller add or move some. Taps are sorted by layering: labels ignore the pointer, and a button
 * created later lies over an earlier one.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Social;
using static Zorbex.Game.Content.Clans.ClanSearchParts;

namespace Zorbex.Game.Content.ChatPanel;

/// <summary>The chat panel's row templates: a chat line, an inbox entry, a clan member, a friend and a found player.</summary>
public static class ChatPanelRows
{
    /// <summary>
    /// 1172 - 12 = 1160, so a row is 12 narrower than the page it scrolls in.
    /// </summary>
    public const float LineWidth = ChatPanelBuilder.InnerWidth - 12f;
    /// <summary>
    /// The sender strip takes the top 34 (4 + 30) and 4 stay free below, which leaves 30 for the
    /// message.
    /// </summary>
    public const float LineHeight = 68f;
    public const float InboxHeight = 96f;
    public const float PersonHeight = 56f;

    private static readonly Color s_line = new(0.08f, 0.1f, 0.16f, 1f);
    private static readonly Color s_reject = new(0.62f, 0.22f, 0.2f, 1f);

    /// <summary>
    /// Builds one chat line: sender, time and message, with a mark for new ones.
    /// </summary>
    public static MessageRowControl messageRow(RectTransform parent, UiTheme theme)
    {
        MessageRowControl? made = null;
        UiNode.Wrap(parent, theme).Panel("MessageRow", n =>
        {
            // Size and Prefer get the same numbers, so the size the list's layout asks for matches
            // the row's own.
            n.Size(LineWidth, LineHeight).Prefer(LineWidth, LineHeight).Rounded().Color(s_line);
            var c = made = n.GameObject.AddComponent<MessageRowControl>();
            c.bgImg = n.Get<Image>();
            // The button has a clear colour and its children ignore the pointer, so a tap anywhere
            // on the 420 wide strip opens the profile. Inside it the picture ends at 28, the title
            // runs from 36 to 296 and the role from 300 to 420.
            n.Button("Sender", "", c.showProfile, b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(8f, -4f).Size(420f, 30f).Color(Color.Clear);
                b.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(28f, 28f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.levelImg = i.Get<Image>(); });
                b.Text("Title", "", 18f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(36f, 0f).Size(260f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.titleText = t.Get<Text>(); });
                b.Text("Role", "", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(300f, 0f).Size(120f, 24f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); c.roleText = t.Get<Text>(); });
            });
            n.Text("Time", "", 13f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -8f).Size(220f, 20f).Align(TextAnchor.MiddleRight).TextColor(Muted).NoWrap().NoRaycast(); c.timeText = t.Get<Text>(); });
            n.Text("Message", "", 17f, t =>
            {
                // The left inset of 44 puts the message right under the sender's title, which
                // starts at 8 + 36.
                t.Fill(44f, 4f, 14f, 34f).Align(TextAnchor.MiddleLeft).Clip().NoRaycast();
                // The clan's own notices (a member joined) carry a colour.
                t.Get<Text>().SupportRichText = true;
                c.msgText = t.Get<Text>();
            });
            // Added last so that the mark is drawn over the row's other parts.
            newMark(n, g => c.newMsgImg = g);
        });
        return made!;
    }

    /// <summary>
    /// Makes the hidden dot at a row's top left corner. The row controls have no common type here,
    /// so the caller passes a setter that stores the object in its own control.
    /// </summary>
    private static void newMark(UiNode row, Action<GameObject> set) => row.Panel("New", m =>
    {
        m.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(6f, -6f).Size(14f, 14f).Sprite(UiSprites.Circle).Color(ChatPanelBuilder.Badge).NoRaycast();
        set(m.GameObject);
        m.Active(false);
    });

    /// <summary>
    /// Builds one inbox entry from the bottom layer up: the link button over the whole row, a
    /// shade, then sender, message, time and the two answer buttons.
    /// </summary>
    public static InboxMessageRowControl inboxRow(RectTransform parent, UiTheme theme)
    {
        InboxMessageRowControl? r = null;
        const float width = ChatPanelBuilder.InnerWidth - 12f;
        UiNode.Wrap(parent, theme).Panel("InboxRow", n =>
        {
            n.Size(width, InboxHeight).Prefer(width, InboxHeight).Rounded().Color(Tile);
            var c = r = n.GameObject.AddComponent<InboxMessageRowControl>();
            c.bgImg = n.Get<Image>();
            // The whole row is the link's button; it is switched on only for a message with a safe link.
            n.Button("Link", "", c.onButtonClick, b => { b.Fill().Color(Color.Clear); c.rowButton = b.GameObject; });
            // Darkens the row's background but not the texts, which are created after it. It
            // ignores the pointer, so taps go through to the link button.
            n.Panel("Shade", s => s.Fill(0f, 0f, 0f, 0f).Color(new Color(0f, 0f, 0f, 0.45f)).Rounded().NoRaycast());
            // Lies over the link button, so a tap here opens the sender's profile and not the
            // link.
            n.Button("Sender", "", c.showProfile, b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(330f, 80f).Color(Color.Clear);
                b.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(4f, 0f).Size(60f, 60f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.levelImg = i.Get<Image>(); });
                b.Text("Title", "", 21f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(76f, 14f).Size(250f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.titleText = t.Get<Text>(); });
                b.Text("Role", "", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(76f, -14f).Size(250f, 22f).Align(TextAnchor.MiddleLeft).NoWrap().NoRaycast(); c.roleText = t.Get<Text>(); });
            });
            n.Text("Message", "", 17f, t =>
            {
                // Keeps clear of both sides: the sender ends at 10 + 330 = 340, and the widest
                // part on the right, the time, begins 14 + 220 = 234 from the edge.
                t.Fill(350f, 8f, 250f, 8f).Align(TextAnchor.MiddleLeft).Clip().NoRaycast();
                t.Get<Text>().SupportRichText = true;
                c.msgText = t.Get<Text>();
            });
            n.Text("Time", "", 13f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -6f).Size(220f, 20f).Align(TextAnchor.MiddleRight).TextColor(Muted).NoWrap().NoRaycast(); c.timeText = t.Get<Text>(); });
            // Covers 84 to 224 from the right edge, next to Reject, which covers 14 to 74. Its
            // label is empty here, as the control sets the text.
            n.Button("Accept", "", c.AcceptButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-84f, 10f).Size(140f, 44f).Color(Go);
                b.Text("Label", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.acceptButtonText = t.Get<Text>(); });
                c.AcceptButton = b.GameObject;
                // The control keeps the object and also its Button component, so it can act on the
                // button without hiding it.
                c.acceptButtonComponent = b.Get<Button>();
            });
            n.Button("Reject", "X", c.RejectButtonClick, b => { b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-14f, 10f).Size(60f, 44f).Color(s_reject); c.RejectButton = b.GameObject; });
            newMark(n, g => c.newMsgImg = g);
        });
        return r!;
    }

    // A person's row: the rank or flag picture, the name and the presence dot with its busy label.
    private static T person<T>(RectTransform parent, UiTheme theme, string name, float width, Action<UiNode, T>? more = null) where T : MemberRowControl, new()
    {
        // T is limited to MemberRowControl and its subclasses, so the shared fields below can be
        // set once for the three kinds of row.
        T? made = null;
        UiNode.Wrap(parent, theme).Panel(name, n =>
        {
            n.Size(width, PersonHeight).Prefer(width, PersonHeight).Rounded().Color(s_line);
            var c = made = n.GameObject.AddComponent<T>();
            // Shows the offline colour until the control sets another.
            n.Image("Status", MemberRowControl.Offline, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(14f, 14f).Sprite(UiSprites.Circle).Color(MemberRowControl.Offline).NoRaycast(); c.statusImg = i.Get<Image>(); });
            n.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(34f, 0f).Size(36f, 36f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.flagImg = i.Get<Image>(); });
            // The width leaves 120 free on the right for the busy label, which takes 112. In the
            // side list that gives 296 - 200 = 96 for a name, so longer ones are clipped; in a
            // full row it is 960.
            n.Text("Name", "", 18f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(80f, 0f).Size(width - 200f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.nameText = t.Get<Text>(); });
            n.Text("Busy", "chatBusy", 13f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(100f, 24f).Align(TextAnchor.MiddleRight).TextColor(MemberRowControl.Busy).NoWrap().NoRaycast().Localized(); c.statusTextObj = t.GameObject; t.Active(false); });
            // Runs after the common parts exist, because the callers below move the name and the
            // busy label through the control's fields.
            more?.Invoke(n, c);
        });
        return made!;
    }

    /// <summary>
    /// The width is the side list's 320 less 24, so 296. It adds no button of its own to the shared
    /// layout.
    /// </summary>
    public static MemberRowControl memberRow(RectTransform parent, UiTheme theme) =>
        person<MemberRowControl>(parent, theme, "MemberRow", ChatPanelBuilder.SideWidth - 24f);

    public static FriendListRowControl friendRow(RectTransform parent, UiTheme theme) =>
        person<FriendListRowControl>(parent, theme, "FriendRow", LineWidth, (n, c) =>
        {
            // The whole row opens the friend's profile; it lies under the labels.
            var tap = n.GameObject.AddComponent<Button>();
            // The row's own background is the target, and the labels over it ignore the pointer,
            // so the full width can be tapped.
            tap.TargetGraphic = n.Get<Image>();
            c.button = tap;
            // No flag in a friend's row: the name moves up beside the presence dot.
            c.nameText!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(40f, 0f);
            // Uses the same right-hand area as the busy label; both start hidden.
            n.Text("Awaiting", "AwaitingApproval", 15f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(260f, 24f).Align(TextAnchor.MiddleRight).TextColor(ChatPanelBuilder.Gold).NoWrap().NoRaycast().Localized(); c.AwaitingApprovalText = t.GameObject; t.Active(false); });
        });

    /// <summary>
    /// Builds a search result. From the left come the dot, the flag up to 70, the rank from 78 to
    /// 114 and the name from 124, so a change to one of these moves the next.
    /// </summary>
    public static AddFriendRowControl addFriendRow(RectTransform parent, UiTheme theme) =>
        person<AddFriendRowControl>(parent, theme, "FoundPlayerRow", LineWidth, (n, c) =>
        {
            var tap = n.GameObject.AddComponent<Button>();
            tap.TargetGraphic = n.Get<Image>();
            c.button = tap;
            // The rank beside the flag; the name moves right of both.
            n.Image("Rank", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(78f, 0f).Size(36f, 36f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.rankImg = i.Get<Image>(); });
            c.nameText!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(124f, 0f);
            // Moves the busy label left of the Add button, which reaches 12 + 140 = 152 from the
            // right edge; 168 leaves a gap of 16.
            c.statusTextObj!.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(-168f, 0f);
            // A child of the row and therefore above the row's own button, so a tap here adds the
            // player and does not count as a tap on the row.
            n.Button("Add", "", c.AddAsFriend, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(140f, 42f).Color(Go);
                b.Text("Label", "chatAdd", 17f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            });
        });
}
