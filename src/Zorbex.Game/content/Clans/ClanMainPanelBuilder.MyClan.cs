/*
 * Builds the own-clan tab as a tree of nodes and wires it to one MyClanPanelControl, which holds
 * the references and handles the taps. The myClanTab method creates that control first, since the
 * layout callbacks store their texts, images and buttons in its fields, and then adds the role and
 * message overlays last. Member rows are not built here: memberRow is handed over as a factory for
 * the control. The small helpers stat and overTab pass what they build back through a callback, so
 * the caller chooses the field that keeps it.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

// The own-clan tab: the clan's card on the left, the members on the right, the two sub-panels over both.
public static partial class ClanMainPanelBuilder
{
    /// <summary>
    /// The member area also starts from this width, so changing it moves both halves of the tab.
    /// </summary>
    private const float CardWidth = 380f;

    private static void myClanTab(UiNode tab, MainMenuManager? home)
    {
        var p = tab.GameObject.AddComponent<MyClanPanelControl>();
        p.memberRowPrefab = memberRow;
        // Without a home menu neither lookup is assigned, and the tab is still built in full.
        if (home is not null)
        {
            // Both lookups are lambdas, so home's fields are read at the time of the call and not
            // while the tab is being built. The profile lookup has a side effect too: it may move
            // the profile in front of the clan screens.
            p.playerProfilePanel = () => overClanScreens(home, home.hangarPanel?.GetComponent<Home.Hangar.HangarControl>()?.playerProfilePanel);
            p.createClanPanel = () => home.createClanPanel;
        }
        tab.Panel("ClanCard", card =>
        {
            // On a stretched axis the size is added to the parent's, so height 0 means the tab's
            // full height. In the same way the name's width of -28 below gives 380 - 28 = 352.
            card.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(CardWidth, 0f).Rounded().Color(s_card);
            card.Panel("Emblem", e =>
            {
                // Blank until the emblem drawer gives the three layers their shapes and colours.
                e.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -18f).Size(132f, 132f).NoRaycast();
                e.Image("Outer", (Sprite?)null, i => { i.Fill().NoRaycast(); i.Color(Color.Clear); i.Get<Image>().PreserveAspect = true; p.outerEmblem = i.Get<Image>(); });
                // Later siblings are drawn over earlier ones, so the layers stack as outer,
                // background, inner. The insets of 22 and 30 on every side leave 88 and 72 of the
                // emblem's 132.
                e.Image("InnerBg", (Sprite?)null, i => { i.Fill(22f, 22f, 22f, 22f).NoRaycast(); i.Color(Color.Clear); i.Get<Image>().PreserveAspect = true; p.innerBgEmblem = i.Get<Image>(); });
                e.Image("Inner", (Sprite?)null, i => { i.Fill(30f, 30f, 30f, 30f).NoRaycast(); i.Color(Color.Clear); i.Get<Image>().PreserveAspect = true; p.innerEmblem = i.Get<Image>(); });
            });
            // The card's upper blocks are placed by hand, measured from its top: emblem 18 to 150,
            // name 160 to 194, badges 204 to 260, level bar 270 to 286, score 300 to 334, members
            // 340 to 374. Making one taller means moving those below it.
            card.Text("ClanName", "", 24f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -160f).Size(-28f, 34f).Clip(); label(t, TextAnchor.MiddleCenter, true); p.clanNameText = t.Get<Text>(); });
            card.Panel("Badges", b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -204f).Size(-40f, 56f).NoRaycast();
                b.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(60f, 40f).NoRaycast(); p.clanFlagImg = i.Get<Image>(); });
                b.Image("ClanLevel", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(74f, 0f).Size(52f, 52f).NoRaycast(); i.Get<Image>().PreserveAspect = true; p.clanLevelImg = i.Get<Image>(); });
                b.Text("LevelWord", "clanLevelWord", 14f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(138f, -2f).Size(170f, 22f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
                b.Text("Level", "", 22f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(138f, 0f).Size(80f, 30f).TextColor(MenuScreenColors.Gold); label(t, TextAnchor.MiddleLeft, true); p.levelText = t.Get<Text>(); });
            });
            card.Panel("LevelBar", bar =>
            {
                bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -270f).Size(-40f, 16f).Rounded().Color(s_track).NoRaycast();
                bar.Image("Fill", s_accent, f =>
                {
                    f.Fill().NoRaycast();
                    var img = f.Get<Image>();
                    // FillAmount has an effect only on an image of type Filled. At 0 the bar is
                    // empty until the control sets the level's progress.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    p.clanLevelProcImg = img;
                });
            });
            stat(card, "Score", "clanScoreWord", -300f, t => p.clanScoreText = t);
            // The tip covers 20 to 52 from the card's right edge. The score value ends at 20 + 44
            // = 64 from that edge (the stat row's margin plus the value's own offset), so 12 stay
            // free between them.
            card.Button("ScoreTip", "?", p.showAvgScoreTip, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-20f, -302f).Size(32f, 32f).Color(s_button));
            stat(card, "Members", "clanMembersWord", -340f, t => p.memberCountText = t);
            card.Panel("Buttons", b =>
            {
                b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 16f).Size(-32f, 104f).NoRaycast();
                // The edit and message buttons are kept as objects so the control can reach them
                // later; the leave button is not kept. The row is 380 - 32 = 348 wide, so two
                // buttons of 170 leave a gap of 8.
                p.editButtonObj = actionButton(b, "EditButton", "clanEdit", p.editClanInfo, s_button, n => n.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(170f, 46f)).GameObject;
                p.sendMsgButtonObj = actionButton(b, "SendMessageButton", "clanLeaderMessage", p.showSendMessage, s_button, n => n.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(0f, 0f).Size(170f, 46f)).GameObject;
                actionButton(b, "LeaveButton", "clanLeave", p.leaveClan, s_danger, n => n.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(0f, 46f));
            });
        });
        tab.Panel("MemberArea", area =>
        {
            area.Fill(CardWidth + 16f, 0f, 0f, 0f);
            area.Panel("Columns", h =>
            {
                h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(28f).NoRaycast();
                // The column heads use the same horizontal offsets as the texts in memberRow: 124,
                // 370 and 500 from the left and -22 from the right. Change them in both places, or
                // the heads no longer stand over their columns.
                h.Text("Name", "clanColName", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(124f, 0f).Size(200f, 24f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
                h.Text("Role", "clanColRole", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(370f, 0f).Size(120f, 24f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
                h.Text("LastMatch", "clanColLastMatch", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(500f, 0f).Size(150f, 24f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
                h.Text("Score", "SCORE", 14f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-22f, 0f).Size(100f, 24f).TextColor(s_muted); label(t, TextAnchor.MiddleRight); t.Localized(); });
            });
            // The first callback receives the content node, which becomes the parent for rows and
            // carries the toggle group; the second places the list itself.
            area.ScrollList("Members", true, 4f, c => { p.contentTrans = c.Rect; p.toggleGroup = c.GameObject.AddComponent<ToggleGroup>(); },
                s => s.Fill(0f, 76f, 0f, 32f).Color(new Color(0f, 0f, 0f, 0.22f)));
            area.Panel("Selected", sel =>
            {
                sel.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(0f, 64f).Rounded().Color(s_card);
                sel.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(46f, 46f).NoRaycast(); i.Get<Image>().PreserveAspect = true; p.playerLevelImg = i.Get<Image>(); });
                sel.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(68f, 0f).Size(230f, 34f).Clip(); label(t, TextAnchor.MiddleLeft, true); p.playerNameText = t.Get<Text>(); });
                actionButton(sel, "ProfileButton", "clanProfileBtn", p.showProfile, s_go, n => n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-352f, 0f).Size(150f, 46f));
                // Measured from the bar's right edge, kick covers 12 to 172, change role 182 to
                // 342 and profile 352 to 502, with gaps of 10. Group() is what gives the button
                // the CanvasGroup fetched below; without it there would be none to store.
                var role = actionButton(sel, "ChangeRoleButton", "clanChangeRole", p.showChangeRole, s_button, n => n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-182f, 0f).Size(160f, 46f).Group());
                p.changeRoleButtonObj = role.GameObject;
                p.changeRoleButtonCg = role.Get<CanvasGroup>();
                var kick = actionButton(sel, "KickButton", "clanKick", p.KickOutMember, s_danger, n => n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(160f, 46f).Group());
                p.kickButtonObj = kick.GameObject;
                p.kickOutButtonCg = kick.Get<CanvasGroup>();
            });
        });
        // Built after the card and the member area so that both overlays are drawn over them.
        changeRolePanel(tab, p);
        sendMessageDialog(tab, p);
    }

    // The public profile is built before the clan screens; opened from a member row it must lie over
    // them, yet under the dialogs built after them.
    private static GameObject? overClanScreens(MainMenuManager home, GameObject? profile)
    {
        if (profile is null) return null;
        var parent = profile.Transform.Parent;
        // Sibling indices compare only under one parent, so a clan screen that is missing or lies
        // elsewhere is left out. If none remains, -1 keeps Max from throwing on an empty sequence
        // and makes the test below false.
        var top = new[] { home.clanPanel, home.clanProfilePanel }
            .Where(g => g is not null && g.Transform.Parent == parent).Select(g => g!.Transform.GetSiblingIndex()).DefaultIfEmpty(-1).Max();
        // With the profile at 3 and the clan screens at 5 and 6, top is 6. Taking the profile out
        // shifts the screens to 4 and 5, and it lands at 6, while dialogs from 7 on keep their
        // places. A second call finds 6 against 5 and moves nothing.
        if (profile.Transform.GetSiblingIndex() < top) profile.Transform.SetSiblingIndex(top);
        return profile;
    }

    /// <summary>
    /// Adds one line of the card, a localized word on the left and an empty value on the right, and
    /// passes the value's Text to keep so the caller can store it.
    /// </summary>
    private static void stat(UiNode card, string name, string key, float y, Action<Text> keep)
    {
        card.Panel(name, s =>
        {
            s.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, y).Size(-40f, 34f).NoRaycast();
            s.Text("Word", key, 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(160f, 30f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
            s.Text("Value", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-44f, 0f).Size(140f, 30f).TextColor(MenuScreenColors.Gold); label(t, TextAnchor.MiddleRight, true); keep(t.Get<Text>()); });
        });
    }

    /// <summary>One member row: level badge, flag, name, role, last match and score; a tap selects the member.</summary>
    public static ClanMemberToggleRowControl memberRow(RectTransform parent)
    {
        ClanMemberToggleRowControl? made = null;
        UiNode.Wrap(parent).Panel("MemberRow", r =>
        {
            r.Size(790f, RowHeight).Prefer(-1f, RowHeight).Rounded().Color(MyClanPanelControl.RowColors.even);
            var w = r.GameObject.AddComponent<ClanMemberToggleRowControl>();
            made = w;
            // The row's own image is both the background and the toggle's target. Its children
            // ignore raycasts, so a tap anywhere on the row reaches the toggle.
            w.bgImg = r.Get<Image>();
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = w.bgImg;
            w.toggle = toggle;
            // As the toggle's Graphic, this accent strip is shown while the toggle is on, so the
            // selection mark needs no code of its own.
            r.Image("Selected", s_accent, i => { i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -10f).Rounded().NoRaycast(); toggle.Graphic = i.Get<Image>(); });
            r.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(42f, 42f).NoRaycast(); i.Get<Image>().PreserveAspect = true; w.levelImg = i.Get<Image>(); });
            r.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(64f, 0f).Size(45f, 30f).NoRaycast(); w.flagImg = i.Get<Image>(); });
            r.Text("Name", "", 19f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(124f, 0f).Size(236f, 30f).Clip(); label(t, TextAnchor.MiddleLeft, true); w.nameText = t.Get<Text>(); });
            r.Text("Role", "", 16f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(370f, 0f).Size(120f, 28f).TextColor(s_accent); label(t, TextAnchor.MiddleLeft); w.roleText = t.Get<Text>(); });
            r.Text("LastMatch", "", 15f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(500f, 0f).Size(150f, 28f).TextColor(s_muted); label(t, TextAnchor.MiddleLeft); w.lastMatchText = t.Get<Text>(); });
            r.Text("Score", "", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-22f, 0f).Size(100f, 30f).TextColor(MenuScreenColors.Gold); label(t, TextAnchor.MiddleRight, true); w.scoreText = t.Get<Text>(); });
            // Connected last, when the fields of the row control are already set, so the handler
            // does not run on a half-built row.
            toggle.OnValueChanged.AddListener(w.OnValueChanged);
        });
        return made!;
    }

    // Over the whole tab: a dimmed blocker and a centred card.
    private static void overTab(UiNode tab, string name, float width, float height, Action<UiNode> fill, Action<GameObject> keep)
    {
        tab.Panel(name, o =>
        {
            // Negative insets extend the blocker beyond the tab's own edges. It keeps its
            // raycasts, so taps beside the card do not reach the controls beneath.
            o.Fill(-24f, -20f, -24f, -84f).Rounded().Color(new Color(0f, 0f, 0f, 0.7f));
            o.Panel("Card", c =>
            {
                c.Anchor(AnchorPreset.Center).Size(width, height).Rounded().Color(s_card);
                fill(c);
            });
            // The caller keeps the whole overlay, not the card, so one SetActive switches blocker
            // and card together. It starts hidden.
            keep(o.GameObject);
            o.Active(false);
        });
    }

    private static void changeRolePanel(UiNode tab, MyClanPanelControl p) => overTab(tab, "ChangeRolePanel", 480f, 280f, c =>
    {
        c.Text("Title", "clanChangeRole", 24f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -18f).Size(-40f, 34f); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
        c.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -60f).Size(-40f, 30f).TextColor(s_accent).Clip(); label(t, TextAnchor.MiddleCenter); p.newRoleNameText = t.Get<Text>(); });
        // The list starts with no options and no change listener; the control keeps the dropdown,
        // and the choice is acted on through the OK button.
        c.Dropdown("NewRole", [], 0, null, d => { d.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -108f).Size(300f, 48f); p.newRoleDropDown = d.Get<Dropdown>(); });
        actionButton(c, "Cancel", "CANCEL", p.closeChangeRole, s_close, n => n.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-100f, 20f).Size(180f, 50f));
        actionButton(c, "Apply", "OK", p.applyChangeRole, MenuScreenColors.Buy, n => n.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(100f, 20f).Size(180f, 50f));
    }, g => p.changeRolePanel = g);

    private static void sendMessageDialog(UiNode tab, MyClanPanelControl p) => overTab(tab, "SendMessageDialog", 640f, 330f, c =>
    {
        c.Text("Title", "clanLeaderMessage", 24f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -18f).Size(-40f, 34f); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
        c.Text("Hint", "clanLeaderMessageHint", 15f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -54f).Size(-40f, 24f).TextColor(s_muted); label(t, TextAnchor.MiddleCenter); t.Localized(); });
        c.InputField("Message", "", ContentType.Standard, 500, null, f =>
        {
            f.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -90f).Size(-40f, 140f);
            var field = f.Get<InputField>();
            // Enter adds a line break in this mode instead of submitting, so the message is sent
            // with the Send button.
            field.LineType = LineType.MultiLineNewline;
            p.sendMsgInputField = field;
        });
        actionButton(c, "Cancel", "CANCEL", p.closeSendMessage, s_close, n => n.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-100f, 20f).Size(180f, 50f));
        actionButton(c, "Send", "clanSend", p.sendMessage, MenuScreenColors.Buy, n => n.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(100f, 20f).Size(180f, 50f));
    }, g => p.sendMessageDialog = g);
}
