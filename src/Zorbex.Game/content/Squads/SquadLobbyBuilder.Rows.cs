/*
 * Builds the two halves of the lobby's middle: the team slots on the left and the lists of people
 * to invite on the right. teams makes two columns through slotRows and slotRow and adds the rows
 * to the lobby control in slot order, so a row's place in that list is its slot number.
 * invitations makes two tabs and two lists through tab and list, and stores invitationRow as the
 * method that later makes a person's row. Rows carry their own controls, whose fields are filled
 * here and whose click methods the buttons call. clipped is the shared way to show a name of
 * unknown length.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Squads;

// The slots (the own team, and the other side of a friendly match) and the lists of those to invite.
public static partial class SquadLobbyBuilder
{
    /// <summary>
    /// Clears the top bar, whose lowest part, the leave button, ends at 58.
    /// </summary>
    private const float TeamsTop = 64f;

    private static void teams(UiNode box, SquadMatchPanelControl p)
    {
        box.Panel("RowHeader", h =>
        {
            h.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(LeftX, -TeamsTop).Size(LeftWidth, 26f).NoRaycast();
            h.Text("Team", "squadYourTeam", 15f, t => { t.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(8f, 0f).Size(300f, 0f).TextColor(Accent); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
            // The second column starts at (820 - 20) / 2 + 20 = 420, so 423 puts this title just
            // inside it.
            h.Text("Enemy", "squadEnemyTeam", 15f, t => { t.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(LeftWidth / 2f + 13f, 0f).Size(300f, 0f).TextColor(MenuScreenColors.Sell); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
            p.rowHeader = h.GameObject;
        });
        box.Panel("Teams", area =>
        {
            // The height is fixed for six rows: 6 * 46 + 5 * 6 = 306, from 96 to 402 below the
            // box's top. More slots in a column would run towards the chat.
            area.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(LeftX, -(TeamsTop + 32f)).Size(LeftWidth, 6f * RowHeight + 5f * RowGap).NoRaycast();
            // The columns share the width: 400 each while both are shown. When the enemy column is
            // hidden, the layout gives all 820 to the own team, with no change to the rows.
            var g = area.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = 20f;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
            p.teamAHorzLGroup = g;
            // The own team has to be added first. Its rows take the numbers from 0, and the enemy
            // rows go on from FirstEnemySlot in the same list.
            area.Panel("TeamA", col => { col.Column(RowGap).NoRaycast(); slotRows(col, p, 0); });
            area.Panel("TeamB", col => { col.Column(RowGap).NoRaycast(); slotRows(col, p, SquadMatchManager.FirstEnemySlot); p.enemyRowsContainer = col.GameObject; });
        });
    }

    private static void slotRows(UiNode col, SquadMatchPanelControl p, int first)
    {
        // FirstEnemySlot is also the size of a team: with 6, the first call makes slots 0 to 5 and
        // the second 6 to 11. The list is only added to, so it has to be empty before the build
        // for places and numbers to match.
        for (var i = first; i < first + SquadMatchManager.FirstEnemySlot; i++) p.squadMembers.Add(slotRow(col, p, i));
    }

    /// <summary>One slot: flag, name, the leader's mark, the answer and the leader's remove button; an empty slot says so.</summary>
    private static SquadMemberRowControl slotRow(UiNode col, SquadMatchPanelControl p, int index)
    {
        SquadMemberRowControl? made = null;
        col.Panel("Slot" + index, r =>
        {
            // The preferred width of -1 leaves the width to the column, so a row can grow from 400
            // to the full 820. Neighbouring rows differ in shade by even and odd index.
            r.Size(400f, RowHeight).Prefer(-1f, RowHeight).Rounded().Color(index % 2 == 0 ? Card : Tab with { A = 0.9f });
            var w = r.GameObject.AddComponent<SquadMemberRowControl>();
            made = w;
            // The row's way back to the lobby, needed because its remove button calls the row's
            // control and not the lobby's.
            w.smPControl = p;
            r.Panel("Content", c =>
            {
                c.Fill().NoRaycast();
                w.content = c.GameObject;
                c.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(36f, 24f).NoRaycast(); w.flagImg = i.Get<Image>(); });
                // The right inset of 190 keeps the name clear of what is lined up from the right
                // edge: the remove button to 40, the status to 110, its dot to 126 and the
                // leader's mark to 186. Widening one of these means moving the ones after it and
                // this inset.
                w.nameText = clipped(c, "Name", 18f, true, n => n.Fill(58f, 9f, 190f, 9f));
                c.Panel("Leader", l =>
                {
                    l.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-132f, 0f).Size(54f, 22f).Rounded().Color(MenuScreenColors.Gold.WithAlpha(0.2f)).NoRaycast();
                    l.Text("Label", "LEADER", 11f, t => { t.Fill().TextColor(MenuScreenColors.Gold); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
                    w.leaderTextObj = l.GameObject;
                });
                c.Image("StatusDot", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-116f, 0f).Size(10f, 10f).NoRaycast(); w.statusImg = i.Get<Image>(); });
                c.Text("Status", "", 14f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-46f, 0f).Size(64f, 24f); label(t, TextAnchor.MiddleRight, true); w.statusText = t.Get<Text>(); });
                c.Button("Remove", "", w.removeMemberButtonClick, b =>
                {
                    // Group supplies the CanvasGroup that is fetched two steps below, so it can't
                    // be left out.
                    b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-6f, 0f).Size(34f, 34f).Color(Danger).Group();
                    b.Text("X", "X", 16f, t => { t.Fill(); label(t, TextAnchor.MiddleCenter, true); });
                    w.removeButtonCg = b.Get<CanvasGroup>();
                });
            });
            r.Panel("Empty", e =>
            {
                e.Fill().NoRaycast();
                e.Text("Label", "squadEmptySlot", 15f, t => { t.Fill(16f, 0f, 16f, 0f).TextColor(Muted.WithAlpha(0.6f)); label(t, TextAnchor.MiddleLeft); t.Localized(); });
                w.noContent = e.GameObject;
            });
            // A new slot starts as an empty one: the content is hidden and the empty label stays
            // visible. Whoever fills the slot has to switch both.
            w.content!.SetActive(false);
        });
        return made!;
    }

    /// <summary>
    /// Shared with the pre-battle settings, which cover the same area. 70 leaves 12 under the leave
    /// button, and 120 leaves 16 above the battle button, which reaches 104.
    /// </summary>
    private const float ListTop = 70f, ListBottom = 120f;

    /// <summary>A one-line text cut at its box: a long player name never runs into what stands beside it.</summary>
    internal static Text clipped(UiNode parent, string name, float size, bool bold, Action<UiNode> place, Color? color = null)
    {
        // The caller places the box and not the text; the text fills the box, which does the
        // cutting. The box is named after the text with Box added, which matters when looking it
        // up by name. Without a colour the text keeps the one it was created with.
        Text? made = null;
        parent.Panel(name + "Box", box =>
        {
            place(box);
            box.NoRaycast().Clip();
            box.Text(name, "", size, t =>
            {
                t.Fill();
                if (color is { } c) t.TextColor(c);
                label(t, TextAnchor.MiddleLeft, bold);
                made = t.Get<Text>();
            });
        });
        return made!;
    }

    private static void invitations(UiNode box, SquadMatchPanelControl p)
    {
        box.Panel("Invitations", inv =>
        {
            // The height is given as the box's height less both margins, and the shift of 25
            // centres it between them.
            inv.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Anchors(1f, 0f, 1f, 1f).Pos(-24f, (ListBottom - ListTop) / 2f).Size(RightWidth, -(ListTop + ListBottom)).NoRaycast();
            inv.Panel("Tabs", tabs =>
            {
                tabs.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(44f).Row(8f, 0f, TextAnchor.MiddleLeft, controlWidth: true);
                tabs.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
                var group = tabs.GameObject.AddComponent<ToggleGroup>();
                // The group lets one tab be on at a time, and each tab opens its own list through
                // its handler. Neither is switched on here.
                p.memberToggle = tab(tabs, group, "ClanTab", "squadClanTab", p.showClanTab);
                p.friendToggle = tab(tabs, group, "FriendsTab", "squadFriendsTab", p.showFriendsTab);
            });
            // Both lists fill the same area, so the tabs' handlers have to show one and hide the
            // other. The small callbacks store the list's inner parts in the control while the
            // list is being built.
            p.memberList = list(inv, "ClanList", "squadNoClanMates", c => p.memberContent = c, s => p.memberScrollRect = s, t => p.noMemberFoundText = t);
            p.friendList = list(inv, "FriendList", "squadNoFriends", c => p.friendsContent = c, s => p.friendScrollRect = s, t => p.noFriendsFoundText = t);
            p.friendRowPrefab = invitationRow;
        });
    }

    private static Toggle tab(UiNode row, ToggleGroup group, string name, string key, Action show)
    {
        // The listener ignores being switched off, so changing tabs calls show only for the tab
        // that was chosen.
        Toggle? made = null;
        row.Panel(name, t =>
        {
            t.Size(170f, 44f).Prefer(170f, 44f).Rounded().Color(Tab).Group();
            var toggle = t.GameObject.AddComponent<Toggle>();
            made = toggle;
            toggle.TargetGraphic = t.Get<Image>();
            t.Image("On", Accent, i => { i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(-20f, 4f).NoRaycast(); toggle.Graphic = i.Get<Image>(); });
            t.Text("Label", key, 17f, l => { l.Fill(6f, 2f, 6f, 0f); label(l, TextAnchor.MiddleCenter, true); l.Localized(); });
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => { if (on) show(); });
        });
        return made!;
    }

    private static GameObject list(UiNode inv, string name, string emptyKey, Action<RectTransform> content, Action<ScrollRect> scroll, Action<Text> empty)
    {
        GameObject? made = null;
        inv.Panel(name, holder =>
        {
            // The 52 at the top make room for the tabs, 44 high, and a gap of 8.
            holder.Fill(0f, 0f, 0f, 52f).NoRaycast();
            made = holder.GameObject;
            holder.ScrollList("Scroll", true, 6f, c => content(c.Rect), s => { s.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.22f)); scroll(s.Get<ScrollRect>()); });
            // Lies beside the scroll list and not in its content, so clearing the rows doesn't
            // remove it. It starts visible, and the control receives it to show it only when there
            // is nobody to list.
            holder.Text("Empty", emptyKey, 16f, t =>
            {
                t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f).Size(-40f, 80f).TextColor(Muted);
                t.Align(TextAnchor.MiddleCenter).NoRaycast();
                t.Localized();
                empty(t.Get<Text>());
            });
        });
        return made!;
    }

    /// <summary>A clan mate or friend: rank, name, presence and, for the leader, the invite buttons.</summary>
    public static MemberForMatchingRow invitationRow(RectTransform parent)
    {
        MemberForMatchingRow? made = null;
        UiNode.Wrap(parent).Panel("Member", r =>
        {
            r.Size(RightWidth - 12f, 54f).Prefer(-1f, 54f).Rounded().Color(Card);
            var w = r.GameObject.AddComponent<MemberForMatchingRow>();
            made = w;
            // There is no picture yet; the row's control supplies it. The aspect is kept so that a
            // picture that isn't square doesn't get stretched to 38 by 38.
            r.Image("Rank", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(38f, 38f).NoRaycast(); i.Get<Image>().PreserveAspect = true; w.flagImg = i.Get<Image>(); });
            r.Image("Presence", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(52f, 0f).Size(10f, 10f).NoRaycast(); w.statusImg = i.Get<Image>(); });
            w.nameText = clipped(r, "Name", 17f, true, n => n.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(68f, -6f).Size(150f, 24f));
            r.Text("Busy", "squadBusy", 13f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(68f, 6f).Size(150f, 18f).TextColor(MemberForMatchingRow.Orange); label(t, TextAnchor.MiddleLeft); t.Localized(); w.statusTextObj = t.GameObject; });
            r.Panel("Buttons", b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-8f, 0f).Size(112f, 38f).NoRaycast();
                w.buttonsObj = b.GameObject;
                // The flag tells the sides apart: false invites to the own team, true to the enemy
                // team. The two buttons share 112 units: 70 for this one, 36 for the other and 6
                // between.
                var team = actionButton(b, "Invite", "squadInvite", () => w.inviteButtonClick(false), MenuScreenColors.Buy, 14f,
                    n => n.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Anchors(1f, 0f, 1f, 1f).Pos(0f, 0f).Size(70f, 0f).Group());
                // Works because actionButton runs the placing callback, with its Group call,
                // before it returns the node.
                w.inviteButtonCg = team.Get<CanvasGroup>();
                var enemy = actionButton(b, "InviteEnemy", "squadVs", () => w.inviteButtonClick(true), Danger, 14f,
                    n => n.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Anchors(0f, 0f, 0f, 1f).Pos(0f, 0f).Size(36f, 0f).Group());
                w.inviteEnemyButtonCg = enemy.Get<CanvasGroup>();
            });
            // Stands in the same place as the buttons and starts hidden; the two are meant to take
            // turns once an invitation is out.
            r.Text("Invited", "squadInvited", 14f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(100f, 24f).TextColor(Muted); label(t, TextAnchor.MiddleRight, true); t.Localized(); w.invitedObj = t.GameObject; t.Active(false); });
        });
        return made!;
    }
}
