/*
 * Builds the chat panel's object tree under a canvas and wires it to the ChatPanelControl it
 * returns. The build method makes the root and the hidden content, then one method per tab fills
 * its page, storing the created objects in the control's fields and passing the control's methods
 * as handlers. List rows come later, from factory functions given to the control. At the end the
 * panel is linked to the profile, feedback and squad panels, which must already exist on the
 * canvas. Creation order matters, since a later sibling is drawn over an earlier one.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Content.Clans.ClanSearchParts;

namespace Zorbex.Game.Content.ChatPanel;

/// <summary>
/// The home's chat panel "ChatPanel" under the header: its three tabs (clan chat with the members'
/// side list, the inbox, the friends with the player search), and the hangar's CHAT button with the
/// unread total. The rows are in <see cref="ChatPanelRows"/>.
/// </summary>
public static class ChatPanelBuilder
{
    public const string Name = "ChatPanel";
    public const string ButtonName = "ChatButton";
    /// <summary>
    /// Strip left free at the top of the screen: the root is inset by it, and the hangar button
    /// subtracts it to turn a screen position into one inside the hangar panel.
    /// </summary>
    public const float HeaderHeight = 84f;
    public const float BoxWidth = 1220f, BoxHeight = 600f;
    /// <summary>
    /// The box less 24 on each side, the side insets the three pages are given: 1220 - 48 = 1172.
    /// The row widths derive from this, so a change to those insets must be made here too.
    /// </summary>
    public const float InnerWidth = BoxWidth - 48f;
    /// <summary>
    /// Width of the members' list, and also of the two buttons below it: each is 320 / 2 - 6 = 154
    /// wide with 12 between them, which adds up to 320 again.
    /// </summary>
    public const float SideWidth = 320f;

    private static readonly Color s_dim = new(0.02f, 0.03f, 0.05f, 0.8f);
    private static readonly Color s_tab = new(0.12f, 0.16f, 0.24f, 1f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    public static readonly Color Badge = new(0.9f, 0.2f, 0.15f);
    public static readonly Color Gold = new(1f, 0.78f, 0.3f);

    /// <summary>
    /// Without a home the panel still works on its own, but gets neither the clan profile link nor
    /// the hangar button.
    /// </summary>
    public static ChatPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Filled inside the callback below. The code relies on Panel running that callback before
        // it returns, which is why the value is taken as non-null afterwards.
        ChatPanelControl? made = null;
        canvas.Panel(Name, root =>
        {
            // The root stays active for the whole home: the panel counts unread lines while its content is hidden.
            root.Fill(0f, 0f, 0f, HeaderHeight).NoRaycast();
            var c = made = root.GameObject.AddComponent<ChatPanelControl>();
            var theme = canvas.Theme;
            root.Panel("Content", content =>
            {
                // Unlike the root, this dimmed layer is not marked NoRaycast, so while it is open
                // it takes the taps meant for what lies behind it.
                content.Fill().Color(s_dim);
                c.content = content.GameObject;
                // Sits on the content and not on the root, so its enabling and disabling follow
                // the panel being opened and closed.
                content.GameObject.AddComponent<ChatPanelContentControl>();
                content.Panel("Box", box =>
                {
                    box.Anchor(AnchorPreset.Center).Pos(0f, 4f).Size(BoxWidth, BoxHeight).Rounded().Color(Box);
                    box.Panel("Tabs", tabs =>
                    {
                        // Three tabs of 250 with two gaps of 10 need 770 of the 800. The row ends
                        // 16 + 52 = 68 below the box's top, 16 above the pages, which start at 84.
                        tabs.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -16f).Size(800f, 52f).Row(10f, 0f, TextAnchor.MiddleLeft);
                        // One group shared by the three toggles, so that turning one on turns the
                        // others off.
                        var group = tabs.GameObject.AddComponent<ToggleGroup>();
                        (c.clanChatToggle, c.chatNewMsgIcon, c.newMessageCountText) = tab(tabs, group, "ClanChatTab", "chatTabClan", c.showChatContent);
                        (c.inboxToggle, c.inboxNewMsgIcon, c.inboxNewMsgIconText) = tab(tabs, group, "InboxTab", "chatTabInbox", c.showInboxContent);
                        (c.friendListToggle, _, _) = tab(tabs, group, "FriendsTab", "chatTabFriends", c.showFriendListContent);
                    });
                    // The three pages fill the same area and only this one starts active, so
                    // exactly one is visible before a tab is chosen.
                    box.Panel("Chat", t => { t.Fill(24f, 20f, 24f, 84f).NoRaycast(); c.chatContent = t.GameObject; chatTab(t, c); });
                    box.Panel("Inbox", t => { t.Fill(24f, 20f, 24f, 84f).NoRaycast(); c.inboxContent = t.GameObject; inboxTab(t, c); t.Active(false); });
                    box.Panel("Friends", t => { t.Fill(24f, 20f, 24f, 84f).NoRaycast(); c.friendListContent = t.GameObject; friendsTab(t, c); t.Active(false); });
                    box.Button("Close", "X", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -16f).Size(50f, 48f).Color(s_close));
                });
                // Hidden last, once the whole tree below it has been built and its parts handed to
                // the control.
                content.Active(false);
            });
            // Each factory builds a fresh row under the parent it is given and returns the row's
            // control; only the theme is captured from here.
            c.msgRowPrefab = p => ChatPanelRows.messageRow(p, theme);
            c.inboxMsgRowPrefab = p => ChatPanelRows.inboxRow(p, theme);
            c.chatFriendRowPrefab = p => ChatPanelRows.memberRow(p, theme);
            c.FriendRowPrefab = p => ChatPanelRows.friendRow(p, theme);
            c.AddFriendRowPrefab = p => ChatPanelRows.addFriendRow(p, theme);
        });
        var panel = made!;
        // The profiles a row opens come over the panel.
        if (canvas.GameObject.GetComponentInChildren<PlayerProfileDisplayPanelControl>(true) is { } profile)
        {
            // The control takes the profile's game object here, but the component itself for the
            // clan profile below.
            panel.playerProfileDisplayPanelControl = profile.GameObject;
            profile.Transform.SetAsLastSibling();
        }
        if (home?.clanProfilePanel is { } clanProfile)
        {
            panel.cpdc = clanProfile;
            clanProfile.Transform.SetAsLastSibling();
        }
        // Looked up with inactive objects included, since such panels may be closed at this
        // moment; the field is null when the canvas has none.
        panel.frpc = canvas.GameObject.GetComponentInChildren<FeedbackRepliesPanelControl>(true);
        if (canvas.GameObject.GetComponentInChildren<SquadMatchPanelControl>(true) is { } lobby) squadLobby(lobby, panel, theme: canvas.Theme);
        if (home is not null) hangarButton(canvas, home, panel);
        return panel;
    }

    // A tab button with the bar under its label while on and a count badge at its corner.
    private static (Toggle toggle, GameObject badge, Text count) tab(UiNode row, ToggleGroup group, string name, string key, Action show)
    {
        // The three parts are created inside the callback and returned together, so that the
        // caller can assign them to the control's fields in one line.
        Toggle? made = null;
        GameObject? badge = null;
        Text? count = null;
        row.Panel(name, t =>
        {
            t.Size(250f, 52f).Prefer(250f, 52f).Rounded().Color(s_tab).Group();
            var toggle = made = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            // The bar is the toggle's Graphic, which the toggle itself shows while on and hides
            // while off. Its width is the tab's less 24.
            t.Image("On", Accent, i => { i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(-24f, 4f).NoRaycast(); toggle.Graphic = i.Get<Image>(); });
            t.Text("Label", key, 19f, l => l.Fill(8f, 4f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            (badge, count) = countBadge(t, -8f, -8f, 26f);
            toggle.Group = group;
            // A switch raises this event on two toggles, the one going off and the one coming on;
            // without the test the tab being left would open its page again.
            toggle.OnValueChanged.AddListener(on => { if (on) show(); });
        });
        return (made!, badge!, count!);
    }

    /// <summary>
    /// Makes a round count badge centred on an offset from the parent's top right corner. With
    /// offset -8 and size 26 its centre lies 8 inside and its edge 13 - 8 = 5 outside. It starts
    /// hidden and empty, and the caller must keep both returned parts to show and fill it.
    /// </summary>
    public static (GameObject badge, Text count) countBadge(UiNode parent, float x, float y, float size)
    {
        GameObject? badge = null;
        Text? count = null;
        parent.Panel("Badge", b =>
        {
            // Marked NoRaycast so that a tap on the badge still reaches the tab or button under
            // it.
            b.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(x, y).Size(size, size).Sprite(UiSprites.Circle).Color(Badge).NoRaycast();
            b.Text("Count", "", size * 0.55f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); count = t.Get<Text>(); });
            badge = b.GameObject;
            b.Active(false);
        });
        return (badge!, count!);
    }

    /// <summary>
    /// Builds the clan chat page: the lines above, a strip with field and buttons at the bottom,
    /// and the members' list on the right. Parts go into two lists of the control: the send strip
    /// into chatContents, the offline text and the members' handle into clanContents, so the two
    /// sets can be switched separately.
    /// </summary>
    private static void chatTab(UiNode t, ChatPanelControl c)
    {
        t.Text("NoClan", "", 22f, n => { n.Anchor(AnchorPreset.Center).Size(700f, 40f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().NoRaycast(); c.noClanDescText = n.Get<Text>(); });
        t.Panel("Lines", l =>
        {
            l.Fill(0f, 64f, 0f, 0f).NoRaycast();
            c.messagesArea = l.Rect;
            // The members' list plus a gap of 12, so 332: the width the list takes from the lines
            // when it is open.
            c.friendsPanelWidth = SideWidth + 12f;
            c.messagesContent = scrollList(l, "Scroll", 0f, 0f, 0f, 0f, 4f);
            // The list helper returns the inner content, and the ScrollRect is looked up on its
            // parent. A change to that nesting would leave this field null without an error.
            c.messagesScroll = c.messagesContent.Transform.Parent?.GameObject.GetComponent<ScrollRect>();
        });
        // Under the field: seen only while the field is hidden for want of a connection.
        t.Text("Offline", "chatOffline", 17f, n => { n.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(12f, 0f).Size(700f, 52f).Align(TextAnchor.MiddleLeft).TextColor(Muted).NoWrap().NoRaycast().Localized(); c.clanContents.Add(n.GameObject); });
        // Created after the offline text and filling the same strip, so it covers that text while
        // shown.
        t.Panel("Send", s =>
        {
            s.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(52f).Color(Box);
            s.InputField("Message", "", ContentType.Standard, 200, null, f =>
            {
                // Stretches with the strip and stops 332 short of its right edge: 1172 - 332 =
                // 840, which leaves the last 320 to the two buttons and 12 as a gap.
                f.Anchor(AnchorPreset.BottomStretch).Pivot(0f, 0f).Pos(0f, 2f).Size(-SideWidth - 12f, 48f).Anchors(0f, 0f, 1f, 0f);
                // Submitting the field and pressing the send button run the same method.
                f.Get<InputField>().OnSubmit.AddListener(_ => c.sendMessage());
                c.msgInputField = f.Get<InputField>();
                // The hint is found by its child's name. It is given a text key, and the added
                // MultiLangText component is there to put the translated text in its place; if no
                // such child exists the field just has no hint.
                if (f.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } hint)
                {
                    hint.Value = "chatHint";
                    hint.GameObject.AddComponent<Core.MultiLangText>();
                }
            });
            s.Button("SendButton", "", c.sendMessage, b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(0f, 2f).Size(SideWidth / 2f - 6f, 48f).Color(Go);
                b.Text("Label", "chatSend", 18f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            });
            c.chatContents.Add(s.GameObject);
        });
        // The members' side list right of the lines; its handle beside the send button stays while offline.
        t.Button("MembersHandle", "", c.showHideFriendsPanel, b =>
        {
            b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-SideWidth / 2f - 6f, 2f).Size(SideWidth / 2f - 6f, 48f).Color(ButtonColor);
            b.Text("Label", "chatMembers", 16f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(Accent).NoRaycast().Localized());
            c.clanContents.Add(b.GameObject);
        });
        t.Panel("Members", m =>
        {
            // From the top down to the field.
            m.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Anchors(1f, 0f, 1f, 1f).Pos(0f, 32f).Size(SideWidth, -64f).Rounded().Color(Tile);
            // With 6 on each side the list is 308 wide, and a member row is 296, so 12 remain
            // beside it, as in the chat lines.
            c.chatFriendsContent = scrollList(m, "Scroll", 6f, 6f, 6f, 6f, 4f);
            c.friendsPanel = m.GameObject;
        });
    }

    /// <summary>
    /// Builds the inbox page: one list over the whole page and a text for when it is empty.
    /// </summary>
    private static void inboxTab(UiNode t, ChatPanelControl c)
    {
        c.inboxContentRect = scrollList(t, "Scroll", 0f, 0f, 0f, 0f, 6f);
        c.inboxMsgScroll = c.inboxContentRect.Transform.Parent?.GameObject.GetComponent<ScrollRect>();
        t.Text("Empty", "inboxEmpty", 20f, n => { n.Anchor(AnchorPreset.Center).Size(700f, 40f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().NoRaycast().Localized(); c.inboxEmptyText = n.GameObject; });
    }

    /// <summary>
    /// Builds the friends page in two layers: the friend list with its two buttons, and over them
    /// the player search, which starts hidden.
    /// </summary>
    private static void friendsTab(UiNode t, ChatPanelControl c)
    {
        t.Panel("List", l =>
        {
            l.Fill(0f, 64f, 0f, 0f).NoRaycast();
            c.FriendsContent = scrollList(l, "Scroll", 0f, 0f, 0f, 0f, 4f);
            c.friendsListScroll = c.FriendsContent.Transform.Parent?.GameObject.GetComponent<ScrollRect>();
            l.Text("NoFriends", "noFriendToListText", 20f, n => { n.Anchor(AnchorPreset.Center).Size(800f, 40f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().NoRaycast().Localized(); c.noFriendToListText = n.Get<Text>(); });
        });
        t.Button("AddFriend", "", c.AddFriendButtonPress, b =>
        {
            b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(0f, 2f).Size(240f, 50f).Color(Go);
            b.Text("Label", "chatAddFriend", 18f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            c.AddFriendButton = b.GameObject;
        });
        t.Button("Share", "", c.shareButtonClick, b =>
        {
            b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(256f, 2f).Size(200f, 50f).Color(ButtonColor);
            b.Text("Label", "chatShare", 18f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(Gold).NoRaycast().Localized());
            c.shareButton = b.GameObject;
        });
        // Must be created last: it fills the page and so covers the list and both buttons while it
        // is active.
        t.Panel("Search", s =>
        {
            s.Fill().Color(Box);
            c.SearchFriendPanel = s.GameObject;
            s.Panel("Bar", bar =>
            {
                bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(BarHeight).NoRaycast();
                c.searchNameText = nameField(bar, "Name", "friendSearchHint", 0f, 520f);
                c.searchNameText.OnSubmit.AddListener(_ => c.searchUsers());
                bar.Button("SearchButton", "", c.searchUsers, b =>
                {
                    // Starts 16 after the name field, which is 520 wide.
                    b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(536f, 0f).Size(180f, 48f).Color(Go);
                    b.Text("Label", "friendSearch", 18f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                });
                bar.Button("Exit", "", c.ExitFromFriendSearchButtonPress, b =>
                {
                    b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(0f, 0f).Size(160f, 48f).Color(ButtonColor);
                    b.Text("Label", "CLOSE", 18f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                    c.ExitFromFriendSearchButton = b.GameObject;
                });
            });
            s.Panel("Found", f =>
            {
                // Starts below the search bar, with one gap between them.
                f.Fill(0f, 0f, 0f, BarHeight + Gap).NoRaycast();
                c.AddFriendListTrans = scrollList(f, "Scroll", 0f, 0f, 0f, 0f, 4f);
                f.Text("None", "noPlayersFound", 20f, n => { n.Anchor(AnchorPreset.Center).Size(700f, 40f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().NoRaycast().Localized(); c.noPlayersFound = n.Get<Text>(); n.Active(false); });
                f.Panel("Loading", p =>
                {
                    // Created after the results and left without NoRaycast, so while it shows it
                    // darkens them and takes their taps.
                    p.Fill().Color(new Color(0f, 0f, 0f, 0.55f));
                    p.Text("Label", "LOADING", 22f, n => n.Anchor(AnchorPreset.Center).Size(400f, 40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                    c.searchFriendloadingPanel = p.GameObject;
                    p.Active(false);
                });
            });
            s.Active(false);
        });
    }

    // The lobby's "add friends" way leads to the friends tab's search.
    private static void squadLobby(SquadMatchPanelControl lobby, ChatPanelControl panel, UiTheme theme)
    {
        // Set before the early return below, so the lobby knows the chat content even when it gets
        // no button.
        lobby.contentOfChatPanel = panel.content;
        // The button goes into the parent of the lobby's "no friends" text; if the text or its
        // parent is missing, no button is made.
        if (lobby.noFriendsFoundText?.Transform.Parent?.GetComponent<RectTransform>() is not { } list) return;
        UiNode.Wrap(list, theme).Button("AddFriend", "", lobby.AddFriendBtnPress, b =>
        {
            b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -124f).Size(220f, 46f).Color(Go);
            b.Text("Label", "chatAddFriend", 17f, l => l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            lobby.AddFriendBtn = b.GameObject;
            // Starts hidden; the lobby holds the object and can show it.
            b.Active(false);
        });
    }

    private static void hangarButton(UiNode canvas, MainMenuManager home, ChatPanelControl panel)
    {
        // Without a hangar panel no button is made, and the panel's newMessagesIcon is not set
        // here either.
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        var node = UiNode.Wrap(hangar, canvas.Theme);
        node.Button(ButtonName, "", panel.show, b =>
        {
            // Under the CLAN button of the left column (x 24, top y 516 on the screen).
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -(516f - HeaderHeight)).Size(300f, 48f).Color(ButtonColor);
            b.Image("Accent", Gold, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", "chatButton", 19f, t => t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(Gold).NoRaycast().Localized());
            var control = b.GameObject.AddComponent<ChatButtonControl>();
            control.panel = panel;
            (control.newMessagesIcon, control.newMessageCountText) = countBadge(b, -6f, -6f, 28f);
            // The panel and the button's control share this one badge object, so a change by
            // either is seen by both.
            panel.newMessagesIcon = control.newMessagesIcon;
            // Sits on the hangar and not on the button: it runs when its own object is enabled,
            // and on a hidden button it would not get the chance to show it again.
            hangar.GameObject.AddComponent<ChatButtonPlacement>().button = b.GameObject;
        });
    }
}
