/*
 * Builds the event panel once as a hidden tree of nodes and stores the parts that change in the
 * fields of ActiveEventPanelControl; no event data is read here. build makes the root and the
 * card, then calls details, goal and notice, while goal calls list, which calls row for the row
 * template. factor and reward hand their nodes back through a callback, so one layout can fill
 * different fields. The parts that depend on the event, such as the reward tiles, task,
 * leaderboard and no-goal text, start switched off.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Events;

/// <summary>
/// The running event's panel over the home: a dark card with the event's name, description and time left;
/// on the left when it started, its battle bonus and its reward; on the right its goal with the count so far,
/// or for a leaderboard event the player's rank and the event's list. The new-event notice pulses over it.
/// </summary>
public static class ActiveEventPanelBuilder
{
    public const string Name = "ActiveEventPanel";
    /// <summary>
    /// Used for both the size and the preferred height of a row. The scroll area is 326 - 8 - 34 =
    /// 284 high, so five rows (280) fit without scrolling.
    /// </summary>
    public const float RowHeight = 56f;

    /// <summary>
    /// Shared by the card and the close button, so they move together. With a card 584 high the
    /// button's corner comes to x = 590 - 20 = 570 and y = -38 + 292 - 22 = 232 from the centre of
    /// the panel.
    /// </summary>
    private const float BoxY = -38f;
    private static readonly System.Numerics.Vector2 BoxSize = new(1180f, 584f);

    private static readonly Color s_dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color s_box = new(0.06f, 0.08f, 0.13f, 0.98f);
    private static readonly Color s_card = new(0.1f, 0.13f, 0.2f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.4f);
    private static readonly Color s_muted = new(0.68f, 0.74f, 0.84f);
    private static readonly Color s_reward = new(0.37f, 0.93f, 1f);
    private static readonly Color s_track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    private static readonly Color s_xp = new(0.62f, 0.42f, 0.95f);

    /// <summary>Builds the panel, hidden, over the home; its rows open the public profile panel already on the canvas.</summary>
    public static ActiveEventPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Both picture hooks are static, so they hold for all panels and rows of these types; they
        // are set before the panel's component exists.
        ActiveEventPanelControl.chestPicture = LootPictures.of;
        // Turns a small rank picture's name into the full one before looking it up, for example
        // "Ranks/smalls/7" into "Ranks/7"; a name without that part goes through unchanged.
        LeaderboardRowControl.rankPicture = name => StorePictures.of(name.Replace("Ranks/smalls/", "Ranks/", StringComparison.Ordinal));
        ActiveEventPanelControl? panel = null;
        canvas.Panel(Name, root =>
        {
            // Hidden before its component comes: showing it marks the running event displayed.
            root.Active(false);
            root.Fill().Color(s_dim);
            var p = panel = root.GameObject.AddComponent<ActiveEventPanelControl>();
            root.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, BoxY).Size(BoxSize.X, BoxSize.Y).Rounded().Color(s_box);
                // Made first, so it lies behind the rest of the card. It has no sprite yet and is
                // disabled, so it stays unseen until it is given a picture and enabled; the alpha
                // of 0.3 then keeps that picture faint behind the text.
                box.Image("Background", (Sprite?)null, i =>
                {
                    i.Fill().NoRaycast();
                    p.bgImage = i.Get<Image>();
                    p.bgImage.Color = new Color(1f, 1f, 1f, 0.3f);
                    p.bgImage.Enabled = false;
                });
                // Ends at 32 + 760 = 792, short of the time box, which begins at 1180 - 92 - 260 =
                // 828; a longer name is clipped instead of running into it.
                box.Text("Title", "", 32f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(760f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); p.nameText = t.Get<Text>(); });
                box.Text("Desc", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -64f).Size(760f, 48f).Align(TextAnchor.UpperLeft).TextColor(s_muted); p.descText = t.Get<Text>(); });
                // The 92 on the right leaves room for the close button, which covers the strip
                // from 20 to 70 units in from the card's right edge.
                box.Panel("TimeLeft", c =>
                {
                    c.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-92f, -20f).Size(260f, 60f).Rounded().Color(s_pill);
                    c.Text("Label", "aeEndsIn", 15f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().Localized());
                    c.Text("Value", "--", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_reward).NoWrap(); p.remainingText = t.Get<Text>(); });
                });
                details(box, p);
                goal(box, p);
            });
            // On the panel itself, at the card's corner, so "ActiveEventPanel/Close" names it.
            root.Button("Close", "X", p.close, b => b.Anchor(AnchorPreset.Center).Pivot(1f, 1f).Pos(BoxSize.X / 2f - 20f, BoxY + BoxSize.Y / 2f - 22f).Size(50f, 48f).Color(s_close));
            // Built after the card and the close button, so the notice is drawn over both.
            notice(root, p);
        });
        // Relies on Panel having run its callback already, which is where panel is set.
        var made = panel!;
        // The true makes the search include inactive objects, so a hidden profile panel is found
        // too, but it must already be on the canvas. With the profile at sibling index 5 and this
        // panel at 9, the move below puts this panel at 5 and pushes the profile to 6, which is
        // drawn later and so on top. Without a profile the field is left unset.
        if (canvas.GameObject.GetComponentInChildren<PlayerProfileDisplayPanelControl>(true) is { } profile)
        {
            made.playerProfileDisplayPanelControl = profile.GameObject;
            // The profile a row opens must come up over this panel: this panel goes just under it.
            if (profile.GameObject.Transform.Parent == made.GameObject.Transform.Parent)
                made.GameObject.Transform.SetSiblingIndex(profile.GameObject.Transform.GetSiblingIndex());
        }
        // The panel can be built without a home; the caller then has only the returned control to
        // reach it by.
        if (home is not null) home.activeEventPanel = made.GameObject;
        return made;
    }

    /// <summary>The left card: the start, the battle bonus and the reward.</summary>
    private static void details(UiNode box, ActiveEventPanelControl p)
    {
        // Spans x 24 to 404 in the card, which leaves a gap of 20 before the goal side at 424.
        box.Panel("Details", d =>
        {
            d.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -124f).Size(380f, 436f).Rounded().Color(s_card);
            d.Text("StartLabel", "aeStarted", 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -14f).Size(340f, 22f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
            d.Text("Start", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -38f).Size(340f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); p.startDateText = t.Get<Text>(); });
            d.Panel("BattleBonus", b =>
            {
                b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -86f).Size(348f, 112f).Rounded().Color(s_pill);
                // Holds the label and all the factors, so the whole bonus block can be hidden in
                // one step.
                p.battleBonusRewardsPanel = b.GameObject;
                b.Text("Label", "lbBattleBonus", 15f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -6f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().Localized());
                b.Panel("Factors", row =>
                {
                    // Three pills take 3 * 104 + 2 * 8 = 328 of the 348 units. The row centres its
                    // children, so with one hidden the others close up around the middle.
                    row.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 10f).Height(68f).Row(8f, 0f, TextAnchor.MiddleCenter);
                    factor(row, "Gold", "GOLD", MenuScreenColors.Gold, StorePictures.Coin, (g, t) => { p.mGoldPanel = g; p.mGoldText = t; });
                    factor(row, "Silver", "SILVER", MenuScreenColors.Silver, StorePictures.SilverCoin, (g, t) => { p.mSilverPanel = g; p.mSilverText = t; });
                    // Passes no icon, so factor writes the text for "aeXp" where the other two
                    // show a coin.
                    factor(row, "Xp", "aeXp", s_xp, null, (g, t) => { p.mXpPanel = g; p.mXpText = t; });
                });
            });
            d.Text("RewardLabel", "aeReward", 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -214f).Size(340f, 22f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
            d.Panel("Rewards", row =>
            {
                // Two tiles take 2 * 168 + 8 = 344 of the 348 units; three at once would need 520.
                row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -244f).Size(348f, 132f).Row(8f, 0f, TextAnchor.MiddleCenter);
                // Only the chest keeps its image, so its picture can be swapped later; the gold
                // and premium tiles drop theirs and keep a fixed one.
                reward(row, "Chest", LootPictures.of("chests/chest3"), (g, i, t) => { p.chestRewardPanel = g; p.chestImage = i; p.rewardText = t; });
                reward(row, "Gold", StorePictures.Coin, (g, _, t) => { p.goldRewardPanel = g; p.goldRewardText = t; });
                reward(row, "Premium", StorePictures.of("premiumLogo"), (g, _, t) => { p.premiumRewardPanel = g; p.premiumDayText = t; });
            });
        });
    }

    /// <summary>A factor pill: the currency's coin (or its name) and "x1.5".</summary>
    private static void factor(UiNode row, string name, string key, Color color, Sprite? icon, Action<GameObject, Text> take)
    {
        // key is read only when icon is null, while color tints the value in both cases. take
        // receives the pill and its value text, so the caller can store one for hiding and the
        // other for writing.
        row.Panel(name, f =>
        {
            f.Size(104f, 60f).Prefer(104f, 60f).Rounded().Color(new Color(1f, 1f, 1f, 0.05f));
            if (icon is not null) f.Image("Icon", icon, i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -4f).Size(24f, 24f).NoRaycast());
            else f.Text("Label", key, 15f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap().Localized());
            f.Text("Value", "", 22f, t =>
            {
                t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(28f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap();
                take(f.GameObject, t.Get<Text>());
            });
        });
    }

    /// <summary>A reward tile: its picture above, its count or name beneath.</summary>
    private static void reward(UiNode row, string name, Sprite picture, Action<GameObject, Image, Text> take)
    {
        row.Panel(name, r =>
        {
            r.Size(168f, 132f).Prefer(168f, 132f).Rounded().Color(new Color(1f, 1f, 1f, 0.05f));
            // Set by the picture's callback and read by the value's, so the picture has to be
            // built first; otherwise take would be handed null.
            Image? image = null;
            r.Image("Picture", picture, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -8f).Size(72f, 72f).NoRaycast(); i.Get<Image>().PreserveAspect = true; image = i.Get<Image>(); });
            r.Text("Value", "", 18f, t =>
            {
                t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 8f).Size(-12f, 44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_reward);
                take(r.GameObject, image!, t.Get<Text>());
            });
            // Each tile starts off after its references are handed over, so an event without that
            // reward leaves no empty tile in the row.
            r.Active(false);
        });
    }

    /// <summary>The right side: the goal and the count so far, or the rank and the list of a leaderboard event.</summary>
    private static void goal(UiNode box, ActiveEventPanelControl p)
    {
        box.Panel("Goal", g =>
        {
            // Reaches from 424 to 1156, which leaves the same margin of 24 on the right as the
            // details card has on the left.
            g.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -124f).Size(732f, 436f).NoRaycast();
            p.progressPanel = g.GameObject;
            // Despite its name, taskRewardsPanel holds just this heading text; no reward lies
            // under it.
            g.Text("GoalLabel", "aeGoal", 15f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(4f, 0f).Size(300f, 22f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized(); p.taskRewardsPanel = t.GameObject; });
            // Takes the same area as the leaderboard below, 406 high under a 30-unit heading
            // strip, so only one of the two should be on at a time.
            g.Panel("Task", t =>
            {
                t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f).Height(406f).Rounded().Color(s_card);
                p.taskProgressPanel = t.GameObject;
                t.Text("Name", "", 28f, n => { n.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -60f).Size(-60f, 80f).Align(TextAnchor.MiddleCenter).Bold(); p.taskNameText = n.Get<Text>(); });
                t.Text("Count", "", 64f, n => { n.Anchor(AnchorPreset.Center).Pos(0f, -10f).Size(500f, 90f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); p.progressText = n.Get<Text>(); });
                // The fill is a child stretched over the 600-unit track and is cut by FillAmount,
                // from 0 to 1: a goal half done, 0.5, shows 300 units. It starts at 0, so no
                // progress shows before a count is set.
                t.Image("Track", s_track, tr => tr.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 80f).Size(600f, 22f).NoRaycast()
                    .Image("Fill", Color.White, f =>
                    {
                        f.Fill().NoRaycast();
                        var image = f.Get<Image>();
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Horizontal;
                        image.FillAmount = 0f;
                        p.progressFill = image;
                    }));
                t.Active(false);
            });
            g.Panel("Leaderboard", t =>
            {
                t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f).Height(406f).NoRaycast();
                p.tournamentProgressPanel = t.GameObject;
                t.Panel("Standing", s =>
                {
                    // The 70 units here and the 326 of the list leave a gap of 10 in the 406 of
                    // the leaderboard.
                    s.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(70f).Rounded().Color(s_card);
                    s.Text("Name", "", 20f, n => { n.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(20f, 0f).Size(480f, 60f).Align(TextAnchor.MiddleLeft).Bold(); p.tournamentTaskNameText = n.Get<Text>(); });
                    s.Text("RankLabel", "YOUR RANK", 14f, n => n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 16f).Size(190f, 20f).Align(TextAnchor.MiddleRight).TextColor(s_muted).NoWrap().Localized());
                    // Shows "--" until a rank is written.
                    s.Text("Rank", "--", 30f, n => { n.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, -10f).Size(190f, 40f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); p.tournamentProgressText = n.Get<Text>(); });
                });
                list(t, p);
                t.Active(false);
            });
            // The outer panel is off as well as the task and the leaderboard, so showing a goal
            // takes two steps: this panel, then one of the two inside it.
            g.Active(false);
        });
        // Hangs on the card, not inside the goal panel, so it can show while that is off. Its
        // middle, 464 + 326 = 790, is also the goal area's middle, 424 + 366.
        box.Text("NoGoal", "aeNoGoal", 22f, t =>
        {
            t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(464f, -200f).Size(652f, 200f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).Localized();
            p.noGoalPanel = t.GameObject;
            t.Active(false);
        });
    }

    /// <summary>The event's list: column names, the rows, and the loading mark over them.</summary>
    private static void list(UiNode parent, ActiveEventPanelControl p)
    {
        parent.Panel("List", lp =>
        {
            lp.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(326f).Rounded().Color(s_card);
            // The headings sit on the card while the cells sit in the scroll area 8 units further
            // in, so the offsets differ by 8: rank 24 = 8 + 16, name 210 = 8 + 202, score 28 = 8 +
            // 20. Move a cell in row and its heading has to move too.
            lp.Panel("Columns", h =>
            {
                h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(28f).NoRaycast();
                h.Text("Rank", "RANK", 14f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(80f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
                h.Text("Name", "lbPlayer", 14f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(210f, 0f).Size(260f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
                h.Text("Score", "SCORE", 14f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-28f, 0f).Size(160f, 24f).Align(TextAnchor.MiddleRight).TextColor(s_muted).NoWrap().Localized());
            });
            lp.Panel("Scroll", s =>
            {
                // The 34 at the top clears the column headings, which end at 4 + 28 = 32. The
                // nearly clear colour keeps an image there to catch drags between rows, and Clip
                // cuts off the rows that scroll out.
                s.Fill(8f, 8f, 8f, 34f).Color(new Color(0f, 0f, 0f, 0.001f)).Clip();
                var scroll = s.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                scroll.MovementType = MovementType.Clamped;
                p.scrollRect = scroll;
                s.Panel("Content", c =>
                {
                    // The rows stack without spacing, as each row keeps its own gap of 3 units
                    // above and below its content.
                    c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(0f, 0f).Fit();
                    scroll.Content = c.Rect;
                    p.listContent = c.Rect;
                });
                // The template, outside the list.
                p.rowPrefab = row(s);
                // Off, so the template itself is not seen in the scroll area; whoever copies it
                // must see to it that the copy is shown.
                p.rowPrefab.GameObject.SetActive(false);
            });
            // Made after the scroll area and so drawn over it; the same inset of 34 leaves the
            // column headings undimmed while the rows load.
            lp.Panel("Loading", l =>
            {
                l.Fill(0f, 0f, 0f, 34f).Color(new Color(0f, 0f, 0f, 0.35f));
                l.Text("Label", "LOADING", 22f, t => t.Anchor(AnchorPreset.Center).Size(300f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_muted).NoWrap().Localized());
                p.loadingPanel = l.GameObject;
                l.Active(false);
            });
        });
    }

    /// <summary>One player row: rank, level badge, flag, name and score; the whole row opens the profile.</summary>
    private static LeaderboardRowControl row(UiNode parent)
    {
        // Filled in the callback below and returned with made!, which holds because Panel runs the
        // callback before it returns.
        LeaderboardRowControl? made = null;
        parent.Panel("RowTemplate", r =>
        {
            // 716 is the goal side's 732 less the scroll area's 8 on each side. The preferred
            // width of -1 leaves the width to the column, and only the height is asked for.
            r.Size(716f, RowHeight).Prefer(-1f, RowHeight);
            // Nearly clear but still a raycast target. The nodes inside take no raycasts, so a tap
            // anywhere on the row lands on its button.
            r.Color(new Color(1f, 1f, 1f, 0.001f));
            // Added ahead of the row control, so the button is already on the object when that
            // control arrives.
            r.GameObject.AddComponent<Button>();
            var w = made = r.GameObject.AddComponent<LeaderboardRowControl>();
            r.Panel("Content", c =>
            {
                c.Fill(0f, 3f, 0f, 3f).NoRaycast();
                // Kept apart from the row itself, so hiding the content leaves the row and its 56
                // units of height in the list.
                w.content = c.GameObject;
                // The first child, so the tint lies behind the texts and pictures; at 56 - 3 - 3 =
                // 50 high it leaves a 6-unit gap between neighbouring rows.
                c.Image("Background", Color.White, bg => { bg.Fill().Rounded().NoRaycast(); w.bgImg = bg.Get<Image>(); });
                c.Text("Pos", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(70f, 36f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); w.posText = t.Get<Text>(); });
                c.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(90f, 0f).Size(42f, 42f).NoRaycast(); i.Get<Image>().PreserveAspect = true; w.levelImg = i.Get<Image>(); });
                c.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(142f, 0f).Size(45f, 30f).NoRaycast(); w.flagImg = i.Get<Image>(); });
                // The cells run from left to right without touching: rank 16 to 86, badge 90 to
                // 132, flag 142 to 187, name 202 to 522, score 536 to 696. A long name is clipped
                // before it reaches the score.
                c.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(202f, 0f).Size(320f, 36f).Align(TextAnchor.MiddleLeft).NoWrap().Clip().NoRaycast(); w.nameText = t.Get<Text>(); });
                c.Text("Score", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(160f, 36f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap().NoRaycast(); w.scoreText = t.Get<Text>(); });
            });
        });
        return made!;
    }

    /// <summary>The new-event notice over the card; a tap puts it away.</summary>
    private static void notice(UiNode root, ActiveEventPanelControl p)
    {
        // The button carries an empty caption and two texts of its own; they take no raycasts, so
        // a tap on the words still reaches the button and calls hideNotice.
        root.Button("NewEventNotice", "", p.hideNotice, n =>
        {
            n.Anchor(AnchorPreset.Center).Pos(0f, 40f).Size(560f, 150f).Rounded().Color(MenuScreenColors.Accent);
            n.Text("Title", "aeNewEvent", 44f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -20f).Height(60f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            n.Text("Hint", "aeNewEventHint", 20f, t => t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 20f).Height(40f).Align(TextAnchor.MiddleCenter).NoWrap().NoRaycast().Localized());
            // The field holds the whole notice, so moving or scaling it carries both texts along.
            // It is stored before the notice is switched off, since the control needs it to bring
            // the notice up.
            p.newEventAnimPanel = n.GameObject;
            n.Active(false);
        });
    }
}
