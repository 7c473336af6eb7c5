/*
 * Builds the inbox window on the home's canvas and wires its parts into an InboxPanelControl. The
 * window is made once with its content switched off, while rows are made on demand: the control
 * receives a function that builds one row under whatever parent it passes. Once the window exists,
 * build raises the player and clan profile panels above it and, when a home is given, adds the
 * INBOX button to the hangar. Those profile panels and the hangar panel are looked up only once,
 * so they must exist before build is called.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Content.Clans.ClanSearchParts;

namespace Zorbex.Game.Content.Inbox;

/// <summary>
/// The inbox window "InboxPanel" over the home, its rows (one per entry, coloured by kind, with the
/// answers the kind allows) and the hangar's INBOX button with its unread count.
/// </summary>
public static class InboxPanelBuilder
{
    public const string Name = "InboxPanel";
    public const string ButtonName = "InboxButton";
    /// <summary>
    /// The list is 1020 wide (the 1060 window less 20 on each side), so a 980 row fits with 40 to
    /// spare.
    /// </summary>
    private const float RowWidth = 980f;
    private const float RowHeight = 96f;
    /// <summary>
    /// The hangar starts this far below the top of the screen, so a screen height becomes a hangar
    /// offset by subtracting it: 516 - 84 = 432.
    /// </summary>
    private const float HeaderHeight = 84f;

    private static readonly Color s_badge = new(0.9f, 0.2f, 0.15f);
    private static readonly Color s_accent = new(1f, 0.78f, 0.3f);
    private static readonly Color s_reject = new(0.62f, 0.22f, 0.2f, 1f);

    /// <summary>
    /// With a null home the window is still built and returned, but it gets neither a clan profile
    /// nor a hangar button.
    /// </summary>
    public static InboxPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Filled inside the Panel callback, which has to run before Panel returns; the later uses
        // of made! rest on that.
        InboxPanelControl? made = null;
        canvas.Panel(Name, root =>
        {
            root.Fill();
            // The control sits on the root, and only the Content child is switched off below, so
            // hiding the window does not deactivate the control's own object.
            var c = made = root.GameObject.AddComponent<InboxPanelControl>();
            var theme = canvas.Theme;
            root.Panel("Content", content =>
            {
                content.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
                c.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(1060f, 620f).Rounded().Color(Box);
                    w.Text("Title", "inboxTitle", 28f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -20f).Size(600f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().TextColor(s_accent).Localized());
                    w.Button("Close", "X", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -16f).Size(48f, 48f).Color(ButtonColor));
                    w.Panel("List", l =>
                    {
                        // The 80 at the top clears the title and the close button, which both end
                        // 64 below the window's edge (20 + 44 and 16 + 48).
                        l.Fill(20f, 20f, 20f, 80f).NoRaycast();
                        c.inboxContentRect = scrollList(l, "Scroll", 0f, 0f, 0f, 0f, 6f);
                        // scrollList hands back the content, not the scroll area, so the
                        // ScrollRect is read from its direct parent; without one there the field
                        // stays null.
                        c.inboxMsgScroll = c.inboxContentRect.Transform.Parent?.GameObject.GetComponent<ScrollRect>();
                    });
                    w.Text("Empty", "inboxEmpty", 20f, t => { t.Anchor(AnchorPreset.Center).Size(700f, 40f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().NoRaycast().Localized(); c.emptyText = t.GameObject; });
                });
                content.Active(false);
            });
            // The captured theme lets the control ask for rows long after build has returned.
            c.inboxMsgRowPrefab = parent => row(parent, theme);
        });
        // The profiles a row opens come over the inbox.
        if (canvas.GameObject.GetComponentInChildren<PlayerProfileDisplayPanelControl>(true) is { } profile)
        {
            // The search passes true to include inactive objects, since the profile may be hidden
            // while the home is built.
            made!.playerProfileDisplayPanelControl = profile.GameObject;
            // Later siblings are drawn over earlier ones, so moving the profile last puts it over
            // the inbox.
            profile.Transform.SetAsLastSibling();
        }
        if (home?.clanProfilePanel is { } clanProfile)
        {
            // Handled after the player profile, so the clan profile ends up as the topmost of the
            // three.
            made!.cpdc = clanProfile;
            clanProfile.Transform.SetAsLastSibling();
        }
        if (home is not null) hangarButton(canvas, home, made!);
        return made!;
    }

    /// <summary>
    /// Builds one blank row and stores its parts in the row's control. Child order matters: Link
    /// fills the row and comes first, so the Sender, Accept and Reject buttons lie over it and take
    /// the taps in their own areas.
    /// </summary>
    private static InboxMessageRowControl row(RectTransform parent, UiTheme theme)
    {
        InboxMessageRowControl? r = null;
        UiNode.Wrap(parent, theme).Panel("InboxRow", n =>
        {
            n.Size(RowWidth, RowHeight).Prefer(RowWidth, RowHeight).Rounded().Color(Tile);
            var c = r = n.GameObject.AddComponent<InboxMessageRowControl>();
            c.bgImg = n.Get<Image>();
            // The whole row is the link's button; it is switched on only for a message with a safe link.
            n.Button("Link", "", c.onButtonClick, b => { b.Fill().Color(Color.Clear); c.rowButton = b.GameObject; });
            // Darkens the row's kind colour under the text; NoRaycast lets taps through to Link
            // beneath.
            n.Panel("Shade", s => s.Fill(0f, 0f, 0f, 0f).Color(new Color(0f, 0f, 0f, 0.45f)).Rounded().NoRaycast());
            n.Button("Sender", "", c.showProfile, b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(330f, 80f).Color(Color.Clear);
                b.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(4f, 0f).Size(60f, 60f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.levelImg = i.Get<Image>(); });
                b.Text("Title", "", 21f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(76f, 14f).Size(250f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.titleText = t.Get<Text>(); });
                b.Text("Role", "", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(76f, -14f).Size(250f, 22f).Align(TextAnchor.MiddleLeft).NoWrap().NoRaycast(); c.roleText = t.Get<Text>(); });
            });
            n.Text("Message", "", 17f, t =>
            {
                // The margins keep the message clear of its neighbours: Sender ends at 340 from
                // the left, while the time and the buttons reach at most 234 from the right.
                t.Fill(350f, 8f, 250f, 8f).Align(TextAnchor.MiddleLeft).Clip().NoRaycast();
                t.Get<Text>().SupportRichText = true;
                c.msgText = t.Get<Text>();
            });
            n.Text("Time", "", 13f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -6f).Size(220f, 20f).Align(TextAnchor.MiddleRight).TextColor(Muted).NoWrap().NoRaycast(); c.timeText = t.Get<Text>(); });
            n.Button("Accept", "", c.AcceptButtonClick, b =>
            {
                // Reject takes 14 to 74 from the right edge, so starting at 84 leaves a gap of 10
                // between the two buttons.
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-84f, 10f).Size(140f, 44f).Color(Go);
                b.Text("Label", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.acceptButtonText = t.Get<Text>(); });
                c.AcceptButton = b.GameObject;
                c.acceptButtonComponent = b.Get<Button>();
            });
            n.Button("Reject", "X", c.RejectButtonClick, b => { b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-14f, 10f).Size(60f, 44f).Color(s_reject); c.RejectButton = b.GameObject; });
            n.Panel("New", m =>
            {
                m.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(8f, -8f).Size(18f, 18f).Sprite(UiSprites.Circle).Color(s_badge).NoRaycast();
                c.newMsgImg = m.GameObject;
                m.Active(false);
            });
        });
        return r!;
    }

    /// <summary>
    /// Does nothing when the home has no hangar panel; the inbox then exists without a button to
    /// open it.
    /// </summary>
    private static void hangarButton(UiNode canvas, MainMenuManager home, InboxPanelControl panel)
    {
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        var node = UiNode.Wrap(hangar, canvas.Theme);
        // Placed on the hangar and not on the button: its OnEnable is what shows the button, and
        // it would not run on an object that is itself switched off.
        var control = hangar.GameObject.AddComponent<InboxButtonControl>();
        control.panel = panel;
        node.Button(ButtonName, "", panel.show, b =>
        {
            // Under the CLAN button of the left column (x 24, top y 516 on the screen).
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -(516f - HeaderHeight)).Size(300f, 48f).Color(ButtonColor);
            // On a stretched side the size is a difference: -12 makes the stripe 36 high on the 48
            // button, 6 short at each end.
            b.Image("Accent", s_accent, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", "inboxButton", 19f, t => t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(s_accent).NoRaycast().Localized());
            b.Panel("Badge", badge =>
            {
                badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(28f, 28f).Sprite(UiSprites.Circle).Color(s_badge).NoRaycast();
                badge.Text("Count", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); control.countText = t.Get<Text>(); });
                control.badge = badge.GameObject;
                badge.Active(false);
            });
            control.button = b.GameObject;
            // Stays hidden until InboxButtonControl.OnEnable finds the player's tutorialLevel at
            // TutorialDone or beyond.
            b.Active(false);
        });
    }
}
