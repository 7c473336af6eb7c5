/*
 * Builds the leaderboard screen, hidden, and stores its parts in a LeaderboardPanelControl, which
 * fills them with data later. The home calls build, which makes the screen through buildPanel and
 * then ties it to the hangar, the battle panel, the leagues and tournaments panels and a new
 * header button; a battle can call buildPanel alone. During buildPanel the static BoardText.now
 * decides how every label made with Key or KeyBtn gets its language. The shown tab is also static,
 * in LeaderboardPanelControl.tabIndex: openBoard sets it before showing the screen, and the tab
 * toggles follow it.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leaderboards;

/// <summary>
/// The leaderboard screen over the whole home: the tabs, the week's card (badge, battle bonus, week
/// rewards, time left) on the left and the ranked list with the own row pinned under it on the right.
/// </summary>
public static class LeaderboardPanelBuilder
{
    /// <summary>
    /// Shared by the list rows, the pinned row and the spacer at the list's end, so the spacer
    /// still clears the pinned row when this changes.
    /// </summary>
    public const float RowHeight = 62f;

    private static readonly Color s_backdrop = new(0.03f, 0.05f, 0.09f, 1f);
    private static readonly Color s_bar = new(0.04f, 0.06f, 0.1f, 0.95f);
    private static readonly Color s_card = new(0.08f, 0.11f, 0.17f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_tab = new(0.11f, 0.14f, 0.21f, 1f);
    private static readonly Color s_tabOn = new(0.95f, 0.55f, 0.12f, 1f);
    private static readonly Color s_head = new(0.6f, 0.66f, 0.78f);
    private static readonly Color s_cyan = new(0.37f, 0.85f, 1f);

    /// <summary>Builds the screen, hidden, under <paramref name="canvas"/>, with the header button that opens it.</summary>
    public static LeaderboardPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        var panel = buildPanel(canvas);
        // Without a home there is nothing to connect, so the caller gets the bare screen with no
        // button to open it.
        if (home is null) return panel;
        // Copied once, so the leagues and tournaments panels must already be set on the home when
        // this runs.
        panel.leaguesPanel = home.leaguesPanel;
        panel.tournamentPanel = home.tournamentsPanel;
        if (home.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.leaderboardPanel = panel.GameObject;
        if (home.battlePanel?.GetComponent<Home.BattlePanel.BattlePanelControl>() is { } battle)
        {
            battle.leaderboardPanel = panel.GameObject;
            // Beside the battle panel's way back: the week's standing before a battle.
            if (battle.GetComponent<RectTransform>() is { } rect)
                UiNode.Wrap(rect, canvas.Theme).KeyButton("Leaderboard", "LEADERBOARD", battle.showLeaderboard, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-196f, -16f).Size(200f, 48f).Color(new Color(0.16f, 0.22f, 0.32f, 0.95f)));
        }
        // Needs the home's top bar on the canvas already, since the button is placed inside it.
        headerButton(canvas, panel);
        return panel;
    }

    /// <summary>The screen alone (the battle's result screen has one too, its labels written in the language at once).</summary>
    public static LeaderboardPanelControl buildPanel(UiNode canvas, bool inBattle = false)
    {
        // A static switch read by Key and KeyBtn while the labels are made. It has to be set
        // before make, because a label is either bound to the language or written out at the
        // moment it is built.
        BoardText.now = inBattle;
        try
        {
            return make(canvas);
        }
        finally
        {
            // Reset even when make throws; left on, panels built later for the home would have
            // their labels written once and would no longer follow a change of language.
            BoardText.now = false;
        }
    }

    /// <summary>
    /// Creates the root and lets each part builder fill its own fields on the control. The player
    /// list and the clan list take the same rectangle, so only one of them is meant to show at a
    /// time.
    /// </summary>
    private static LeaderboardPanelControl make(UiNode canvas)
    {
        // Rows ask for small rank pictures, but the full-size ones are used: "Ranks/smalls/x" is
        // looked up as "Ranks/x", and a name without that prefix goes through unchanged. The hook
        // is static, so it serves the rows of every leaderboard.
        LeaderboardRowControl.rankPicture = name => StorePictures.of(name.Replace("Ranks/smalls/", "Ranks/", StringComparison.Ordinal));
        LeaderboardPanelControl? panel = null;
        canvas.Panel("LeaderboardPanel", root =>
        {
            // Hidden before its parts exist: it fetches when first shown.
            root.Fill().Color(s_backdrop).Active(false);
            panel = root.GameObject.AddComponent<LeaderboardPanelControl>();
            var p = panel;
            header(root, p);
            tabs(root, p);
            weekCard(root, p);
            list(root, p);
            clanList(root, p);
        });
        // Set inside the callback above, which has to run before Panel returns.
        return panel!;
    }

    /// <summary>
    /// The screen's own top bar, as high as the home's header (84), which the full-size backdrop
    /// covers.
    /// </summary>
    private static void header(UiNode root, LeaderboardPanelControl p)
    {
        root.Panel("Header", bar =>
        {
            bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(s_bar);
            bar.KeyBtn("Back", "BACK", p.close, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(150f, 56f));
            // The text given here is the language key; Key reads it from the label, so it must
            // come after the text is set.
            bar.Text("Title", "LEADERBOARD", 34f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(200f, 0f).Size(420f, 50f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Key());
            bar.Panel("TimeLeft", c =>
            {
                c.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-24f, 0f).Size(300f, 60f).Rounded().Color(s_pill);
                c.Text("Label", "lbWeekEndsIn", 15f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(s_head).NoWrap().Key());
                // Left empty: only the caption above is fixed, and the control writes the time
                // through timeLeftText.
                c.Text("Value", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_cyan).NoWrap(); p.timeLeftText = t.Get<Text>(); });
            });
        });
    }

    private static void tabs(UiNode root, LeaderboardPanelControl p)
    {
        root.Panel("Tabs", row =>
        {
            // The column starts at 424, which is the card's 24 + 380 plus a gap of 20, and 832
            // wide it ends at 1256, leaving the same 24 margin on a 1280 canvas. The tabs end at
            // 148, above the lists that start at 160.
            row.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -96f).Size(832f, 52f).Row(12f, 0f, TextAnchor.MiddleLeft);
            // The index is what tabIndexChanged receives and what openBoard takes: 0 the league, 1
            // the tournament, 2 the clans.
            p.myLeagueToggle = tab(row, p, 0, "lbMyLeague");
            p.tournamentToggle = tab(row, p, 1, "lbTournament");
            p.clanToggle = tab(row, p, 2, "lbClans");
        });
    }

    /// <summary>
    /// Makes one tab as a Toggle whose lit look is a coloured panel over the plain one. The index
    /// is a parameter, so each tab's listener keeps its own number.
    /// </summary>
    private static Toggle tab(UiNode row, LeaderboardPanelControl p, int index, string key)
    {
        Toggle? made = null;
        row.Panel("Tab" + index, t =>
        {
            t.Size(200f, 52f).Prefer(200f, 52f).Rounded().Color(s_tab);
            var toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            // Made before the label, so the lit colour is drawn under the text; as the toggle's
            // Graphic it shows only while the toggle is on.
            t.Panel("On", on => { on.Fill().Rounded().Color(s_tabOn).NoRaycast(); toggle.Graphic = on.Get<Image>(); });
            t.Text("Label", key, 20f, l => l.Fill(6f, 0f, 6f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Key().NoRaycast());
            // Starts unlit without raising the event; which tab is lit is decided later from
            // tabIndex.
            toggle.SetIsOnWithoutNotify(false);
            // A tap always goes to its tab; the lit toggle follows the shown tab.
            toggle.OnValueChanged.AddListener(_ =>
            {
                // The toggle's new value is ignored: tapping the lit tab would turn it off, so the
                // tab is chosen first and the toggles are then set again from the index the
                // control ended up with.
                p.tabIndexChanged(index);
                p.setToggles(LeaderboardPanelControl.tabIndex);
            });
            made = toggle;
        });
        return made!;
    }

    /// <summary>The left card: which board this is, the league badge, the battle bonus and the week's chests.</summary>
    private static void weekCard(UiNode root, LeaderboardPanelControl p)
    {
        root.Panel("WeekCard", card =>
        {
            // From 96 down to 700, the same bottom edge as the lists on the right (160 + 540).
            card.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -96f).Size(380f, 604f).Rounded().Color(s_card);
            // The three titles share one place, and so do the three descriptions below. None is
            // hidden here, so the control holds each object and must leave only the current
            // board's pair visible.
            card.Text("LeagueLogo", "lbMyLeague", 26f, t => { title(t); p.leagueLogo = t.GameObject; });
            card.Text("TournamentLogo", "lbWeeklyTournament", 26f, t => { title(t); p.tournamentLogo = t.GameObject; });
            card.Text("ClanLogo", "lbClans", 26f, t => { title(t); p.clanLogo = t.GameObject; });
            card.Text("LeagueDesc", "leaderboardLeagueDesc", 16f, t => { desc(t); p.leagueDescPanel = t.GameObject; });
            card.Text("TournamentDesc", "leaderboardTournamentDesc", 16f, t => { desc(t); p.tournamentDescPanel = t.GameObject; });
            card.Text("ClanDesc", "leaderboardClanDesc", 16f, t => { desc(t); p.clanDescPanel = t.GameObject; });
            p.liControl = LeagueBadgeBuilder.build(card, "LeagueBadge", 120f, n => n.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-100f, -118f));
            card.Panel("Bonus", b =>
            {
                // Centred 70 to the right and 200 wide, the pill spans -30 to 170 from the card's
                // middle, leaving the left side to the badge.
                b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(70f, -122f).Size(200f, 112f).Rounded().Color(s_pill);
                b.Text("Label", "lbBattleBonus", 15f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -8f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(s_head).NoWrap().Key());
                coef(b, "Gold", StorePictures.Coin, MenuScreenColors.Gold, -36f, t => p.goldCoefText = t);
                coef(b, "Silver", StorePictures.SilverCoin, MenuScreenColors.Silver, -72f, t => p.silverCoefText = t);
            });
            // The week's chests belong to the league and the tournament lists; the clans have none.
            card.Panel("WeekRewards", w =>
            {
                // A see-through group as large as the card, so the title and all three reward rows
                // can be switched by one object. NoRaycast keeps it from taking taps meant for
                // what lies under it.
                w.Fill().NoRaycast();
                p.weekRewards = w.GameObject;
                w.Text("RewardsTitle", "lbWeekRewards", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -252f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_head).NoWrap().Key());
                for (var r = 0; r < 3; r++)
                {
                    // A copy for the callbacks: they would otherwise share the loop variable, and
                    // one run after the loop would see 3. It also indexes the control's arrays,
                    // which need room for three entries.
                    var k = r;
                    w.Panel("Reward" + (r + 1), row =>
                    {
                        // The rows start at 286, 356 and 426 below the card's top; the last ends
                        // at 488, above the buttons, which begin at 536.
                        row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -286f - k * 70f).Size(348f, 62f).Rounded().Color(s_pill);
                        // Chest numbers run against the rows: the first row shows chest3, the
                        // second chest2 and the third chest1.
                        row.Image("Chest", StorePictures.of("chests/chest" + (3 - k)), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(54f, 54f).NoRaycast(); i.Get<Image>().PreserveAspect = true; p.chestPaintImgs[k] = i.Get<Image>(); });
                        row.Text("Count", "", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(74f, 0f).Size(80f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); p.chestNameTexts[k] = t.Get<Text>(); });
                        row.Text("RanksLabel", "RANK", 14f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-130f, 0f).Size(60f, 30f).Align(TextAnchor.MiddleRight).TextColor(s_head).NoWrap().Key());
                        row.Text("Ranks", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(112f, 40f).Align(TextAnchor.MiddleRight).Bold().TextColor(s_cyan).NoWrap(); p.rankingTexts[k] = t.Get<Text>(); });
                    });
                }
            });
            card.Panel("Buttons", row =>
            {
                // Two buttons of 160 with a gap of 12 take 332 of the card's 380, and the row
                // keeps them centred even if only one is shown.
                row.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 16f).Height(52f).Row(12f, 0f, TextAnchor.MiddleCenter);
                row.KeyBtn("Leagues", "lbLeagues", p.showLeaguesPanel, b => { b.Size(160f, 52f).Prefer(160f, 52f); p.leaguesButton = b.GameObject; });
                row.KeyBtn("Tournament", "lbTournament", p.showTournamentPanel, b => { b.Size(160f, 52f).Prefer(160f, 52f); p.tournamentButton = b.GameObject; });
            });
        });
    }

    /// <summary>
    /// One style and place for all three board titles. The node must already hold its key as text,
    /// because Key comes last and translates what it finds there.
    /// </summary>
    private static void title(UiNode t) => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -16f).Height(36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Accent).NoWrap().Key();

    /// <summary>
    /// The later Size overrides the width: on an anchor stretched across the card, -40 means the
    /// card's width less 40, so the text wraps within 340.
    /// </summary>
    private static void desc(UiNode t) => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -54f).Height(52f).Size(-40f, 52f).Align(TextAnchor.MiddleCenter).TextColor(s_head).Key();

    /// <summary>
    /// One icon and number line of the bonus pill, y measured from the pill's top. The Text is
    /// handed back through take, so the caller chooses which field of the control receives it.
    /// </summary>
    private static void coef(UiNode b, string name, Sprite icon, Color color, float y, Action<Text> take)
    {
        b.Image(name + "Icon", icon, i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-40f, y).Size(30f, 30f).NoRaycast());
        b.Text(name, "", 24f, t => { t.Anchor(AnchorPreset.Top).Pivot(0f, 1f).Pos(-16f, y).Size(100f, 30f).Align(TextAnchor.MiddleLeft).Bold().TextColor(color).NoWrap(); take(t.Get<Text>()); });
    }

    /// <summary>The ranked list with its column names, the loading mark and the own row pinned under it.</summary>
    private static void list(UiNode root, LeaderboardPanelControl p)
    {
        root.Panel("ListPanel", lp =>
        {
            lp.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -160f).Size(832f, 540f).Rounded().Color(s_card);
            p.listPanel = lp.GameObject;
            columns(lp, "lbPlayer", "SCORE");
            lp.Panel("Scroll", s =>
            {
                // Almost transparent but not absent: the area cannot be seen, yet it still has a
                // graphic that can receive drags between the rows. Clip cuts off rows scrolled
                // past its edges, and the 44 on top leaves room for the column names, which end at
                // 38.
                s.Fill(8f, 8f, 8f, 44f).Color(new Color(0f, 0f, 0f, 0.001f)).Clip();
                var scroll = s.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                scroll.MovementType = MovementType.Clamped;
                p.scrollRect = scroll;
                s.Panel("Content", c =>
                {
                    // No spacing: the group markers between the rows take no room; each row keeps its own gap.
                    c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(0f, 0f).Fit();
                    scroll.Content = c.Rect;
                    // The same rectangle serves twice: the scroll area moves it, and the control
                    // puts its rows in it. Fit lets it grow with them.
                    p.listContent = c.Rect;
                });
                // Templates, outside the list.
                p.rowPrefab = row(s, "RowTemplate");
                // Switched off so the template is not seen over the list; the control keeps it as
                // the pattern for real rows.
                p.rowPrefab.GameObject.SetActive(false);
                s.Panel("GroupTemplate", g =>
                {
                    // Zero height, so a group marker can stand between rows in the column without
                    // shifting them.
                    g.Size(800f, 0f).Prefer(-1f, 0f).NoRaycast();
                    var group = g.GameObject.AddComponent<LeaderboardRowGroupControl>();
                    group.trans = g.Rect;
                    p.rowGroupPefab = group;
                    g.Active(false);
                });
                s.Panel("SpacerTemplate", e =>
                {
                    // Room at the list's end, so its last row clears the pinned one.
                    e.Size(800f, RowHeight + 10f).Prefer(-1f, RowHeight + 10f).NoRaycast();
                    // At 72 high (62 + 10), it lets the last row scroll up past the pinned one,
                    // with 10 to spare.
                    p.emptyRowPrefab = e.GameObject;
                    e.Active(false);
                });
            });
            // The player's own standing, pinned at the list's foot when ranked beyond it.
            p.playerRow = row(lp, "PlayerRow", pinned: true);
            // Made opaque because list rows scroll beneath it and would show through. The with
            // expression changes a copy, so playerRowColor keeps its own alpha.
            if (p.playerRow.bgImg) p.playerRow.bgImg!.Color = p.playerRowColor with { A = 1f };
            p.playerRow.GameObject.SetActive(false);
            // Built after the list and the pinned row so that it covers both, while its top margin
            // of 44 leaves the column names in view.
            lp.Panel("Loading", l =>
            {
                l.Fill(0f, 0f, 0f, 44f).Color(new Color(0f, 0f, 0f, 0.35f));
                l.Text("Label", "LOADING", 24f, t => t.Anchor(AnchorPreset.Center).Size(300f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_head).NoWrap().Key());
                p.loadingPanel = l.GameObject;
                l.Active(false);
            });
        });
    }

    /// <summary>
    /// Column names shared by the player and clan lists. Rank at 24 and score at -28 are the rows'
    /// own 16 and -20 plus the scroll area's margin of 8; move them together with the cells.
    /// </summary>
    private static void columns(UiNode lp, string name, string score)
    {
        lp.Panel("Columns", h =>
        {
            h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(32f).NoRaycast();
            h.Text("Rank", "RANK", 15f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(80f, 28f).Align(TextAnchor.MiddleLeft).TextColor(s_head).NoWrap().Key());
            h.Text("Name", name, 15f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(220f, 0f).Size(300f, 28f).Align(TextAnchor.MiddleLeft).TextColor(s_head).NoWrap().Key());
            h.Text("Score", score, 15f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-28f, 0f).Size(200f, 28f).Align(TextAnchor.MiddleRight).TextColor(s_head).NoWrap().Key());
        });
    }

    /// <summary>One player row: rank, level badge, flag, name and score; the whole row opens the profile.</summary>
    private static LeaderboardRowControl row(UiNode parent, string name, bool pinned = false)
    {
        LeaderboardRowControl? made = null;
        parent.Panel(name, r =>
        {
            // The pinned row stretches along the list's bottom, and -16 takes 8 off each side: 832
            // - 16 = 816, the width of the list rows, so their cells line up.
            if (pinned) r.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Size(-16f, RowHeight);
            else r.Size(816f, RowHeight).Prefer(-1f, RowHeight);
            // Nearly invisible, it gives the whole row a surface for taps; the visible colour is
            // on Background, and the cells let taps through.
            r.Color(new Color(1f, 1f, 1f, 0.001f));
            r.GameObject.AddComponent<Button>();
            var w = r.GameObject.AddComponent<LeaderboardRowControl>();
            made = w;
            r.Panel("Content", c =>
            {
                // 3 off the top and bottom leaves a 56 high bar in a 62 row, which makes a gap of
                // 6 between neighbours although the column itself has no spacing.
                c.Fill(0f, 3f, 0f, 3f).NoRaycast();
                w.content = c.GameObject;
                // First among the children, so everything else is drawn over it. White leaves the
                // tint to whoever sets bgImg's colour, as the pinned row does.
                c.Image("Background", Color.White, bg => { bg.Fill().Rounded().NoRaycast(); w.bgImg = bg.Get<Image>(); });
                c.Text("Pos", "", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(80f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); w.posText = t.Get<Text>(); });
                c.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(100f, 0f).Size(46f, 46f).NoRaycast(); i.Get<Image>().PreserveAspect = true; w.levelImg = i.Get<Image>(); });
                c.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(156f, 0f).Size(48f, 32f).NoRaycast(); w.flagImg = i.Get<Image>(); });
                c.Text("Name", "", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(220f, 0f).Size(380f, 40f).Align(TextAnchor.MiddleLeft).NoWrap().Clip().NoRaycast(); w.nameText = t.Get<Text>(); });
                c.Text("Score", "", 24f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(200f, 40f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap().NoRaycast(); w.scoreText = t.Get<Text>(); });
            });
        });
        return made!;
    }

    /// <summary>
    /// The clans' counterpart of the player list, in the same rectangle and with the same column
    /// heads, but without groups, spacer, pinned row or loading mark.
    /// </summary>
    private static void clanList(UiNode root, LeaderboardPanelControl p)
    {
        root.Panel("ClanListPanel", lp =>
        {
            lp.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -160f).Size(832f, 540f).Rounded().Color(s_card);
            p.clanListPanel = lp.GameObject;
            columns(lp, "lbClan", "SCORE");
            lp.Panel("Scroll", s =>
            {
                s.Fill(8f, 8f, 8f, 44f).Color(new Color(0f, 0f, 0f, 0.001f)).Clip();
                var scroll = s.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.MovementType = MovementType.Clamped;
                s.Panel("Content", c =>
                {
                    // Here the column itself spaces the rows by 6, as a clan row fills its full
                    // height and has no inner gap like a player row.
                    c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(6f, 0f).Fit();
                    scroll.Content = c.Rect;
                    p.clanListContent = c.Rect;
                });
                // A plain picture row with no control of its own. None of its cells is stored in a
                // field, so their names (Pos, Flag, Name, Tag, Members, Score) are what identifies
                // them in the template; keep them when changing the layout.
                s.Image("ClanTemplate", Color.White, r =>
                {
                    r.Size(816f, RowHeight).Prefer(-1f, RowHeight).Rounded().NoRaycast();
                    r.Text("Pos", "", 22f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(80f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast());
                    r.Image("Flag", (Sprite?)null, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(156f, 0f).Size(48f, 32f).NoRaycast());
                    r.Text("Name", "", 22f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(220f, 0f).Size(280f, 40f).Align(TextAnchor.MiddleLeft).NoWrap().Clip().NoRaycast());
                    r.Text("Tag", "", 18f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(510f, 0f).Size(90f, 40f).Align(TextAnchor.MiddleLeft).TextColor(s_cyan).NoWrap().NoRaycast());
                    r.Text("Members", "", 18f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-230f, 0f).Size(60f, 40f).Align(TextAnchor.MiddleRight).TextColor(s_head).NoWrap().NoRaycast());
                    r.Text("Score", "", 24f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(200f, 40f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap().NoRaycast());
                    p.clanRowPrefab = r.GameObject;
                    r.Active(false);
                });
            });
            lp.Text("NoClans", "No clans yet", 24f, t =>
            {
                // The English sentence is itself the key; when labels are written for a battle and
                // no translation is found, it stays as it is.
                t.Anchor(AnchorPreset.Center).Size(600f, 40f).Align(TextAnchor.MiddleCenter).TextColor(s_head).NoWrap().Key();
                p.noClansText = t.GameObject;
                t.Active(false);
            });
            // The player list is left on and this one off, so the two do not overlap before a tab
            // has been chosen.
            lp.Active(false);
        });
    }

    /// <summary>The header's LEADERBOARD button between the name and the silver counter.</summary>
    private static void headerButton(UiNode canvas, LeaderboardPanelControl panel)
    {
        // The bar is found by path, so renaming UpPanel or MainContent would leave the header
        // without this button and raise no error.
        if (canvas.GameObject.Transform.Find("UpPanel/MainContent")?.GameObject.GetComponent<RectTransform>() is not { } main) return;
        // Null when the bar has no such button; then nothing stacks and this one keeps its full
        // height.
        var pending = main.Transform.Find("PendingUpgrades")?.GameObject;
        // Takes the very place and size of the pending-upgrades button. While both show,
        // HeaderLeaderboardButton makes each 28 high and moves them 15 up and 15 down, leaving a
        // gap of 2. A tap opens the league tab, whichever was shown last.
        UiNode.Wrap(main, canvas.Theme).Button("Leaderboard", "", () => openBoard(panel.GameObject, 0), b =>
        {
            b.Anchor(AnchorPreset.Left).Pos(452f, 0f).Pivot(0f, 0.5f).Size(164f, 56f).Color(s_pill);
            b.Image("Icon", StorePictures.of("chests/chest3"), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(30f, 30f).NoRaycast(); i.Get<Image>().PreserveAspect = true; });
            b.Text("Label", "LEADERBOARD", 15f, t => t.Fill(42f, 0f, 6f, 0f).Align(TextAnchor.MiddleLeft).Bold().TextColor(MenuScreenColors.Gold).NoWrap().Key().NoRaycast());
            // The pending-upgrades button shares the gap: while it shows, the two stack.
            if (pending is not null) b.GameObject.AddComponent<HeaderLeaderboardButton>().pending = pending;
        });
    }

    /// <summary>Opens a leaderboard on a tab.</summary>
    public static void openBoard(GameObject board, int tab)
    {
        // Set before the board is shown, because the control loads its data on being shown and has
        // to know the tab by then. Expects 0, 1 or 2, in the order of the tabs; the value is not
        // checked here.
        LeaderboardPanelControl.tabIndex = tab;
        board.SetActive(true);
    }
}
