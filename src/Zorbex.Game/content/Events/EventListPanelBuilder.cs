/*
 * Builds the event list window in code and wires each part that changes at run time into an
 * EventListPanelControl. The build method creates the hidden root and its control first, then
 * passes that control to helpers that add the scrolling list, a row template and the details
 * column, each storing its texts, images and panels in the control's fields. The builder writes
 * only fixed labels and placeholders; the event's own values start empty, or as "--" for the
 * progress, and are left to the control. The row template carries its own EventToggleControl. When
 * a home is given, the finished root is also published there, which is where EventButtonBuilder
 * picks it up.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Events;

/// <summary>
/// The event list over the home: the rows on the left, the selected event's details on the right (start,
/// length, time to start, battle bonuses, goal, reward and, once ended, the result and the reward received).
/// </summary>
public static class EventListPanelBuilder
{
    public const string PanelName = "EventListPanel";

    /// <summary>
    /// Card and Row are opaque surfaces, one for the window and one for the boxes on it.
    /// </summary>
    internal static readonly Color Card = new(0.07f, 0.1f, 0.16f, 1f);
    internal static readonly Color Row = new(0.12f, 0.16f, 0.24f, 1f);
    /// <summary>
    /// Black at 35% opacity, so a box in this colour darkens whatever lies behind it: it works on
    /// the window's Card as well as on the goal box's Row.
    /// </summary>
    internal static readonly Color Pill = new(0f, 0f, 0f, 0.35f);
    /// <summary>
    /// Shared with EventButtonBuilder, whose strip uses Accent and whose time text uses Gold, so a
    /// change to either shows on the hangar button too.
    /// </summary>
    internal static readonly Color Accent = new(1f, 0.55f, 0.15f);
    internal static readonly Color Gold = new(1f, 0.82f, 0.25f);
    internal static readonly Color Silver = new(0.8f, 0.85f, 0.92f);
    internal static readonly Color Xp = new(0.45f, 0.85f, 1f);
    internal static readonly Color Muted = new(0.7f, 0.76f, 0.86f);
    internal static readonly Color Premium = new(0.85f, 0.55f, 1f);

    private const float WindowWidth = 1040f;
    private const float WindowHeight = 620f;
    /// <summary>
    /// The list begins 24 from the window's left edge and so ends at 354, which leaves 16 before
    /// the details at DetailsX. Widening the list means moving DetailsX by the same amount.
    /// </summary>
    private const float ListWidth = 330f;
    private const float DetailsX = 370f;
    /// <summary>
    /// What remains after the left offset and a 24 right margin: 1040 - 370 - 24 = 646. The tiles,
    /// groups and text widths below are worked out from this value.
    /// </summary>
    private const float DetailsWidth = WindowWidth - DetailsX - 24f;

    /// <summary>
    /// A null home is allowed: the window is built in full and returned, but no menu manager learns
    /// of it.
    /// </summary>
    public static EventListPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // The picture lookup is a static member of the control class, so it is set once for all
        // instances and each further build simply sets it again.
        EventListPanelControl.chestSprite = path => LootPictures.of(path);
        // Filled inside the Panel callback, which has to run before Panel returns; the
        // null-forgiving return at the end relies on that.
        EventListPanelControl? control = null;
        canvas.Panel(PanelName, root =>
        {
            // Hidden before its parts exist: it builds its rows when shown.
            root.Fill().Color(canvas.Theme.Dim).Active(false);
            // The control has to exist before list and details run, since both write straight into
            // its fields.
            var p = control = root.GameObject.AddComponent<EventListPanelControl>();
            if (home is not null) home.eventListPanel = root.GameObject;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(WindowWidth, WindowHeight).Rounded().Color(Card);
                w.Text("Title", "EVENTS", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -16f).Size(400f, 44f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Accent).NoWrap().Localized());
                // Closing only deactivates the root. The objects and the references held by the
                // control stay valid, so the same window can be shown again.
                w.KeyButton("Close", "CLOSE", () => root.GameObject.SetActive(false), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-18f, -14f).Size(150f, 48f).Color(new Color(0.75f, 0.22f, 0.2f)));
                list(w, p);
                w.Panel("Details", d =>
                {
                    d.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(DetailsX, -76f).Size(DetailsWidth, WindowHeight - 100f);
                    // The control is given the whole column, so one switch shows or hides
                    // everything that details adds to it.
                    p.detailsPanel = d.GameObject;
                    details(d, p);
                    // The column starts hidden, as does the "no events" text that occupies the
                    // same rectangle. Neither shows until other code turns one on, and having both
                    // on would draw one over the other.
                    d.Active(false);
                });
                // The string is a language key, not display text; Localized marks it for
                // translation. Labels passed as "ev..." keys below work the same way.
                w.Text("NoEvents", "evNoEvents", 24f, t =>
                {
                    t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(DetailsX, -76f).Size(DetailsWidth, WindowHeight - 100f).Align(TextAnchor.MiddleCenter).TextColor(Muted).Localized();
                    p.noEventsPanel = t.GameObject;
                    t.Active(false);
                });
            });
        });
        return control!;
    }

    /// <summary>
    /// Makes the scroll area, its content column and the row template. The control receives the
    /// content and toggle group for the rows it adds later; no real row is created here.
    /// </summary>
    private static void list(UiNode w, EventListPanelControl p)
    {
        w.Panel("List", lp =>
        {
            // Clip cuts off rows that scroll past the box, which would otherwise be drawn over the
            // rest of the window.
            lp.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -76f).Size(ListWidth, WindowHeight - 100f).Rounded().Color(Pill).Clip();
            var scroll = lp.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.MovementType = MovementType.Clamped;
            p.scrollRect = scroll;
            lp.Panel("Content", c =>
            {
                // Hung from the top edge and fitted to its children, so the content grows
                // downwards as rows are added and the scroll range follows its height.
                c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(8f, 8f).Fit();
                scroll.Content = c.Rect;
                p.listContent = c.Rect;
                // The group sits on the content but is not linked to the template's toggle here,
                // so a row joins it only when its toggle is assigned to it.
                p.toggleGroup = c.GameObject.AddComponent<ToggleGroup>();
            });
            // Parented to the clipped box rather than the content, so the column neither lays the
            // template out nor counts its height. It is switched off once complete and never shows
            // as a row itself.
            p.eventTogglePrefab = row(lp);
            p.eventTogglePrefab.SetActive(false);
        });
    }

    // The row template, outside the list's content: its picture, title, start and the ended mark.
    private static GameObject row(UiNode parent)
    {
        GameObject? made = null;
        parent.Panel("RowTemplate", r =>
        {
            made = r.GameObject;
            // The width is the list's 330 less 8 on both sides, 314. Prefer repeats the size for
            // the column layout, which goes by preferred sizes.
            r.Size(ListWidth - 16f, 76f).Prefer(ListWidth - 16f, 76f).Rounded().Color(Row);
            var toggle = r.GameObject.AddComponent<Toggle>();
            var c = r.GameObject.AddComponent<EventToggleControl>();
            c.toggle = toggle;
            // The row's own background serves as the toggle's target, while the thin strip added
            // next is its on/off mark.
            toggle.TargetGraphic = r.Get<Image>();
            // The strip and the other decorations ignore raycasts, so a click anywhere on the row
            // reaches the toggle beneath them.
            r.Image("Selected", Accent, s => { s.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(6f, -10f).Rounded().NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            // chest3 is only the starting picture; the image is stored in bgImage so that it can
            // be swapped per event.
            r.Image("Picture", LootPictures.of("chests/chest3"), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(56f, 56f).NoRaycast(); c.bgImage = i.Get<Image>(); });
            // Starts at 80, clear of the picture that ends at 14 + 56 = 70, and runs 220 to 300,
            // inside the 314 row. Longer names are clipped, not wrapped.
            r.Text("Name", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(80f, -10f).Size(ListWidth - 110f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.nameText = t.Get<Text>(); });
            r.Text("Start", "", 16f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(80f, 10f).Size(ListWidth - 180f, 24f).Align(TextAnchor.MiddleLeft).TextColor(Muted).NoWrap().NoRaycast(); c.startDateText = t.Get<Text>(); });
            r.Panel("Ended", e =>
            {
                e.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-10f, 10f).Size(84f, 24f).Rounded().Color(new Color(0.45f, 0.48f, 0.55f)).NoRaycast();
                e.Text("Label", "evEnded", 14f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                // Only the badge object is kept, because its label is fixed; showing it is a
                // matter of activating the object.
                c.eventOverObj = e.GameObject;
                e.Active(false);
            });
        });
        return made!;
    }

    /// <summary>
    /// The upper part is placed by fixed offsets: name 0 to 40, description 42 to 90, info tiles 98
    /// to 162, then the stacked groups from 172. Making one of them taller means moving those below
    /// it by hand.
    /// </summary>
    private static void details(UiNode d, EventListPanelControl p)
    {
        d.Text("Name", "", 30f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); p.nameText = t.Get<Text>(); });
        d.Text("Desc", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -42f).Height(48f).Align(TextAnchor.UpperLeft).TextColor(Muted); p.descText = t.Get<Text>(); });
        // Three equal tiles with two gaps of 10: (646 - 20) / 3 is about 208.7, so they start at
        // 0, 218.7 and 437.3 and the last ends at 646.
        var third = (DetailsWidth - 20f) / 3f;
        info(d, "StartInfo", "evStart", 0f, third, t => p.startDateText = t);
        info(d, "DurationInfo", "evDuration", third + 10f, third, t => p.durationText = t);
        info(d, "StartsInInfo", "evStartsIn", 2f * (third + 10f), third, t => p.remainingText = t);

        // The groups below stack: a hidden one (no bonus, no goal) leaves no gap.
        d.Panel("Body", body =>
        {
            // With all three groups shown the stack needs 70 + 12 + 170 + 12 + 78 = 342, which
            // fits the 360 given here.
            body.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -172f).Height(360f).Column(12f, 0f, TextAnchor.UpperLeft, controlHeight: true);
            groups(body, p);
        });
    }

    /// <summary>
    /// Adds the groups in the order they stack from top to bottom. Each group's object goes to the
    /// control so that it can be hidden on its own.
    /// </summary>
    private static void groups(UiNode d, EventListPanelControl p)
    {
        d.Panel("BattleBonus", b =>
        {
            b.Size(DetailsWidth, 70f).Prefer(DetailsWidth, 70f);
            p.battleBonusRewardsPanel = b.GameObject;
            b.Text("Label", "evBonus", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(170f, 30f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Muted).NoWrap().Localized());
            b.Panel("Factors", f =>
            {
                // The row begins at 180, past the 170 wide label. Three factor tiles take 3 * 120
                // + 2 * 10 = 380 of the 466 available.
                f.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(180f, 0f).Size(DetailsWidth - 180f, 60f).Row(10f, 0f, TextAnchor.MiddleLeft);
                // Each tile hands back its object as well as its text, so a factor that does not
                // apply can be hidden whole, caption included.
                factor(f, "Gold", "GOLD", Gold, (o, t) => { p.mGoldPanel = o; p.mGoldText = t; });
                factor(f, "Silver", "SILVER", Silver, (o, t) => { p.mSilverPanel = o; p.mSilverText = t; });
                factor(f, "Xp", "evXp", Xp, (o, t) => { p.mXpPanel = o; p.mXpText = t; });
            });
        });

        d.Panel("Task", task =>
        {
            task.Size(DetailsWidth, 170f).Prefer(DetailsWidth, 170f).Rounded().Color(Row);
            p.taskRewardsPanel = task.GameObject;
            task.Text("GoalLabel", "evGoal", 16f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(18f, -12f).Size(200f, 24f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Muted).NoWrap().Localized());
            // Ends at 18 + 426 = 444, just short of the progress box, which starts at 646 - 14 -
            // 180 = 452. The reward row below uses the same width.
            task.Text("Goal", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(18f, -38f).Size(DetailsWidth - 220f, 56f).Align(TextAnchor.UpperLeft).Bold(); p.taskNameText = t.Get<Text>(); });
            task.Text("RewardLabel", "evReward", 16f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(18f, -96f).Size(200f, 24f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Muted).NoWrap().Localized());
            task.Panel("Rewards", r =>
            {
                r.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(18f, 8f).Size(DetailsWidth - 220f, 48f).Row(16f, 0f, TextAnchor.MiddleLeft);
                rewards(r, false, p);
            });
            task.Panel("Progress", g =>
            {
                g.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(180f, 140f).Rounded().Color(Pill);
                p.progressPanel = g.GameObject;
                g.Text("Title", "", 16f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -14f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(Muted).NoWrap(); p.progressTitleText = t.Get<Text>(); });
                // Shares its rectangle with the "..." text that follows, which starts hidden. The
                // two are meant to be swapped, not shown together.
                g.Text("Value", "--", 40f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -10f).Size(170f, 60f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); p.progressText = t.Get<Text>(); });
                g.Text("Loading", "...", 40f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -10f).Size(170f, 60f).Align(TextAnchor.MiddleCenter).Bold().TextColor(Muted).NoWrap(); p.loadingPanel = t.GameObject; t.Active(false); });
            });
        });

        // Hidden at first, unlike the two groups above, so it takes no room in the stack until it
        // is activated.
        d.Panel("Claimed", c =>
        {
            c.Size(DetailsWidth, 78f).Prefer(DetailsWidth, 78f).Rounded().Color(new Color(0.12f, 0.32f, 0.18f));
            p.claimedRewardsPanel = c.GameObject;
            c.Text("Label", "evClaimed", 20f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(18f, 0f).Size(230f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(new Color(0.55f, 1f, 0.6f)).NoWrap().Localized());
            c.Panel("Earned", r =>
            {
                // Starts at 250, after the label that ends at 248, and stops 18 short of the right
                // edge: 250 + 378 = 628.
                r.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(250f, 0f).Size(DetailsWidth - 268f, 48f).Row(16f, 0f, TextAnchor.MiddleLeft);
                rewards(r, true, p);
            });
            c.Active(false);
        });
    }

    /// <summary>
    /// One captioned tile; only x and width vary because all of them share one line. The value text
    /// is passed to take, which lets each caller store it in a different field of the control.
    /// </summary>
    private static void info(UiNode d, string name, string key, float x, float width, Action<Text> take)
    {
        d.Panel(name, i =>
        {
            i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, -98f).Size(width, 64f).Rounded().Color(Pill);
            i.Text("Label", key, 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(Muted).NoWrap().Localized());
            i.Text("Value", "", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); take(t.Get<Text>()); });
        });
    }

    /// <summary>
    /// Like info, but sized for a layout row, which places it, so it takes no position. Caption and
    /// value share the colour.
    /// </summary>
    private static void factor(UiNode row, string name, string key, Color color, Action<GameObject, Text> take)
    {
        row.Panel(name, f =>
        {
            f.Size(120f, 58f).Prefer(120f, 58f).Rounded().Color(Pill);
            f.Text("Label", key, 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(color).NoWrap().Localized());
            f.Text("Value", "", 22f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap(); take(f.GameObject, t.Get<Text>()); });
        });
    }

    // The reward's three groups; the earned copy fills the other set of fields.
    private static void rewards(UiNode r, bool earned, EventListPanelControl p)
    {
        // Child names are the same in both copies, since they live under different parents
        // ("Rewards" and "Earned"). What tells them apart is the field set chosen by earned, so a
        // new reward part needs both branches.
        r.Panel("Chest", c =>
        {
            c.Size(230f, 48f).Prefer(230f, 48f);
            c.Image("Picture", LootPictures.of("chests/chest3"), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(46f, 46f).NoRaycast(); if (earned) p.earned_chestImage = i.Get<Image>(); else p.chestImage = i.Get<Image>(); });
            c.Text("Text", "", 18f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(52f, 0f).Size(178f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); if (earned) p.earned_rewardText = t.Get<Text>(); else p.rewardText = t.Get<Text>(); });
            // The group's object is stored too, so a reward the event lacks can be hidden and the
            // row closes up around it.
            if (earned) p.earned_chestRewardPanel = c.GameObject; else p.chestRewardPanel = c.GameObject;
        });
        r.Panel("Gold", g =>
        {
            g.Size(130f, 48f).Prefer(130f, 48f);
            g.Image("Picture", LootPictures.of("golds/gold_002"), i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(40f, 40f).NoRaycast());
            g.Text("Text", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(46f, 0f).Size(84f, 40f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Gold).NoWrap(); if (earned) p.earned_goldRewardText = t.Get<Text>(); else p.goldRewardText = t.Get<Text>(); });
            if (earned) p.earned_goldRewardPanel = g.GameObject; else p.goldRewardPanel = g.GameObject;
        });
        r.Panel("Premium", g =>
        {
            // The height is shared exactly by the two lines, 20 for the caption and 28 for the
            // value, 48 together.
            g.Size(190f, 48f).Prefer(190f, 48f);
            g.Text("Label", "PREMIUM", 14f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(190f, 20f).Align(TextAnchor.MiddleLeft).TextColor(Premium).NoWrap().Localized());
            g.Text("Text", "", 20f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(0f, 0f).Size(190f, 28f).Align(TextAnchor.MiddleLeft).Bold().TextColor(Premium).NoWrap(); if (earned) p.earned_premiumDayText = t.Get<Text>(); else p.premiumDayText = t.Get<Text>(); });
            if (earned) p.earned_premiumRewardPanel = g.GameObject; else p.premiumRewardPanel = g.GameObject;
        });
    }
}
