/*
 * Builds the challenges screen as a tree of UI nodes and stores the nodes that change at run time
 * in the fields of their control components. build makes the hidden shell and gives its control
 * three builder methods, which produce list cards and challenge panels when called with a parent.
 * Those panels in turn receive taskRow, dayRow and rewardElement in the same way, so rows and
 * steps are also made on demand. Layout and wiring happen here, while texts, progress and
 * visibility are left to the controls. When a home menu is given, build also adds the opening
 * button to its hangar.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Challenges;

/// <summary>
/// The challenges screen in place of the hangar: the cards of the running set in a row, and behind each
/// card its challenge: a header, the tasks (by day for a sequential one) and the reward ladder. The
/// hangar's CHALLENGES button opens it.
/// </summary>
public static class ChallengePanelBuilder
{
    /// <summary>
    /// The screen's root node takes this name, and paths such as the one to its close button begin
    /// with it, so a rename breaks lookups by path.
    /// </summary>
    public const string Name = "ChallengePanel";
    public const string ButtonName = "ChallengesButton";

    public const float RowHeight = 74f;
    /// <summary>
    /// One number drives the whole ladder: the step's width, the control's elementOffset and
    /// rowWidth, the spare room at the right end and the track's starting width. Changing it in one
    /// place alone would shift the points marks away from the bar.
    /// </summary>
    public const float StepWidth = 135f;

    // The screen starts under the home's header, which stays in view with the player's currencies.
    private const float HeaderHeight = 84f;
    /// <summary>
    /// The box and the close button are separate children of the root, so both use these three
    /// values to stay aligned. With 1220 by 600 at y 4, the button's top right corner lands at
    /// (594, 288) from the centre, 16 inside the box on both sides.
    /// </summary>
    private const float BoxY = 4f;
    private const float BoxWidth = 1220f;
    private const float BoxHeight = 600f;

    private static readonly Color s_dim = new(0.02f, 0.03f, 0.05f, 0.8f);
    private static readonly Color s_box = new(0.06f, 0.08f, 0.13f, 0.98f);
    /// <summary>
    /// Besides the rows and the ladder, this colours the hole in the day button's padlock, which
    /// looks cut out because it matches the button behind it.
    /// </summary>
    private static readonly Color s_row = new(0.1f, 0.13f, 0.2f, 1f);
    private static readonly Color s_card = new(0.09f, 0.12f, 0.19f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.4f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_muted = new(0.68f, 0.74f, 0.84f);
    private static readonly Color s_track = new(1f, 1f, 1f, 0.12f);
    /// <summary>
    /// The ladder's bar, the star beside the points total and the starting icon of a task's reward
    /// share this colour, which ties them together on screen.
    /// </summary>
    private static readonly Color s_points = new(0.62f, 0.42f, 0.95f);
    private static readonly Color s_progress = new(0.3f, 0.7f, 1f);
    private static readonly Color s_go = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_claim = new(0.25f, 0.68f, 0.32f);
    private static readonly Color s_done = new(0.3f, 0.8f, 0.4f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    private static readonly Color s_accent = new(0.45f, 0.8f, 1f);
    private static readonly Color s_badge = new(0.9f, 0.2f, 0.15f);

    /// <summary>Builds the screen, hidden, and the hangar's button that opens it.</summary>
    public static ChallengePanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // The variable is filled inside the callback and read after it, here and in the other
        // builders. This works because the callback has run by the time the node method returns; a
        // deferred callback would leave null behind the "!".
        ChallengePanelControl? panel = null;
        canvas.Panel(Name, root =>
        {
            root.Active(false);
            // The insets run left, bottom, right, top, so the last one keeps the dim layer 84
            // below the top edge and leaves the home's header uncovered.
            root.Fill(0f, 0f, 0f, HeaderHeight).Color(s_dim);
            var p = root.GameObject.AddComponent<ChallengePanelControl>();
            panel = p;
            p.content = root.GameObject;
            // Without a home menu no close handler is attached here, so the screen can be built
            // alone.
            if (home is not null) p.closed = home.returnFromChallenges;
            // These three fields take builder methods, not finished objects. Each call with a
            // parent creates a new panel or card there and returns its control.
            p.regularChallengesPanelPrefab = regularPanel;
            p.sequentialChallengePanelPrefab = sequentialPanel;
            p.challengeCardManagerPrefab = listCard;
            root.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, BoxY).Size(BoxWidth, BoxHeight).Rounded().Color(s_box);
                box.Panel("Cards", cards =>
                {
                    cards.Fill();
                    cards.Text("Title", "CHALLENGES", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(600f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
                    cards.Text("Hint", "challengeListHint", 17f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -58f).Size(900f, 26f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
                    // The list runs sideways, with 16 between cards. Its top inset of 100 clears
                    // the hint line, which starts at 58 and is 26 high, so it ends at 84.
                    cards.ScrollList("List", false, 16f, _ => { }, s => s.Fill(20f, 20f, 20f, 100f).Color(Color.Clear));
                    // The notice sits outside the scroll list, so it keeps its centred place
                    // however many cards there are. It starts hidden and the control gets the
                    // object to switch on.
                    cards.Text("Empty", "noChallenges", 22f, t => { t.Anchor(AnchorPreset.Center).Size(800f, 60f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).Localized(); p.emptyNotice = t.GameObject; t.Active(false); });
                    p.CardContent = cards.GameObject;
                    // The search must include inactive objects, because the root was switched off
                    // at the start of this callback. It goes by name, and First throws if the list
                    // is renamed on one side alone.
                    p.ChallengeCardContent = cards.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == "List").Content;
                });
                box.Panel("Challenges", c =>
                {
                    c.Fill();
                    // Opened challenges are built under this node, a sibling of the card list. It
                    // starts hidden so the list is what shows first.
                    p.ChallengesContent = c.Rect;
                    c.Active(false);
                });
            });
            // At the card's corner on the panel itself, so "ChallengePanel/Close" names it.
            root.Button("Close", "X", p.closeButtonClick, b => b.Anchor(AnchorPreset.Center).Pivot(1f, 1f).Pos(BoxWidth / 2f - 16f, BoxY + BoxHeight / 2f - 16f).Size(50f, 48f).Color(s_close));
        });
        // With no home there is no hangar to put a button in, so the finished screen is returned
        // as it is.
        if (home is null) return panel!;
        home.challengePanel = panel!.GameObject;
        hangarButton(canvas, home);
        return panel!;
    }

    // ---- The hangar's button ----------------------------------------------------------------------

    private static void hangarButton(UiNode canvas, MainMenuManager home)
    {
        // Covers both a missing hangar panel and one without a RectTransform. In either case the
        // button is left out and the screen itself still works.
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        // Wrapping the existing hangar lets new children be added to it with the canvas's theme,
        // without rebuilding the panel.
        var hangarNode = UiNode.Wrap(hangar, canvas.Theme);
        // The button follows the record from the hangar itself: it is hidden, not stopped, during the tutorial.
        var control = hangar.GameObject.AddComponent<ChallengesButtonControl>();
        hangarNode.Button(ButtonName, "", home.showChallenges, b =>
        {
            // Under the event button, above the hangar's right column: y 176 on the screen, the hangar starting under the header.
            b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -92f).Size(190f, 56f).Color(s_button);
            b.Image("Accent", s_accent, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", "CHALLENGES", 17f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(4f, -6f).Size(-20f, 26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_accent).NoWrap().NoRaycast().Localized());
            // The text starts empty and goes to the control on the hangar, as do the badge, its
            // count and the button itself. The control must exist before this callback runs.
            b.Text("Status", "", 12f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(4f, 5f).Size(-20f, 18f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().NoRaycast(); control.statusText = t.Get<Text>(); });
            b.Panel("Badge", badge =>
            {
                // The centre pivot sits 6 inside the button's corner, so the 28 wide circle hangs
                // 8 over the top and right edges. Raycasts are off, so the badge does not take
                // taps meant for the button.
                badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(28f, 28f).Sprite(UiSprites.Circle).Color(s_badge).NoRaycast();
                badge.Text("Count", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); control.badgeText = t.Get<Text>(); });
                control.badge = badge.GameObject;
                badge.Active(false);
            });
            control.button = b.GameObject;
            // Hidden last, once all the references are stored; the control holds the object and
            // can show it later.
            b.Active(false);
        });
    }

    // ---- Cards --------------------------------------------------------------------------------------

    /// <summary>A card of the list: the challenge's colour, name, line, tasks claimed and time left; a tap opens it.</summary>
    public static ChallengeCardManager listCard(RectTransform parent)
    {
        // Used as the card builder for the screen's control. The parent is wrapped without a
        // theme, unlike the hangar node.
        ChallengeCardManager? card = null;
        UiNode.Wrap(parent).Button("ChallengeCard", "", null, b =>
        {
            // The size is given twice: Prefer tells the row's layout group how much room to
            // reserve, and Size sets the rectangle itself.
            b.Prefer(280f, 440f).Size(280f, 440f).Color(s_card);
            var c = b.GameObject.AddComponent<ChallengeCardManager>();
            card = c;
            // The listener is added here and not passed to Button, because the card component it
            // calls does not exist until the callback has added it.
            b.Get<Button>().OnClick.AddListener(c.onClick);
            b.Image("Border", s_accent, i => { i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Size(0f, 8f).NoRaycast(); c.challengeBorder = i.Get<Image>(); });
            b.Text("Name", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -26f).Size(-28f, 60f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.challengeNameText = t.Get<Text>(); });
            b.Image("Emblem", UiSprites.Circle, i =>
            {
                i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -98f).Size(120f, 120f).Color(new Color(1f, 1f, 1f, 0.08f)).NoRaycast();
                // The trophy is a fixed picture and no field keeps it, so it looks the same on
                // each card; the border's image is handed over instead.
                i.Image("Trophy", LootPictures.of("chests/chest5"), t => t.Anchor(AnchorPreset.Center).Size(92f, 92f).NoRaycast());
            });
            b.Text("Desc", "", 16f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -232f).Size(-32f, 64f).Align(TextAnchor.MiddleCenter).NoRaycast(); c.challengeDescText = t.Get<Text>(); });
            b.Text("Status", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -306f).Size(-28f, 30f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.challengeStatusText = t.Get<Text>(); });
            b.Image("TimeBG", s_pill, i =>
            {
                i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 20f).Size(-40f, 46f).Rounded().NoRaycast();
                c.challengeTimeBG = i.Get<Image>();
                i.Text("Time", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.remainingTimeText = t.Get<Text>(); });
            });
        });
        return card!;
    }

    // The header of an open challenge: its name, line, claimed count and time left, in one strip.
    private static ChallengeCardManager headerCard(UiNode parent)
    {
        // The same component as a list card drives this strip, so one set of fields fills both
        // layouts. No click listener is added, since the challenge is already open.
        ChallengeCardManager? card = null;
        parent.Panel("Header", h =>
        {
            // A stretched node's negative width is taken off the parent's: 1220 less 120 gives
            // 1100. Shifted 36 to the left, the strip runs from 24 to 1124, which keeps it clear
            // of the close button starting at 1154.
            h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(-36f, -14f).Size(-120f, 70f).Rounded().Color(s_card);
            var c = h.GameObject.AddComponent<ChallengeCardManager>();
            card = c;
            h.Image("Border", s_accent, i => { i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(6f, 0f).NoRaycast(); c.challengeBorder = i.Get<Image>(); });
            h.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(22f, -6f).Size(520f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); c.challengeNameText = t.Get<Text>(); });
            h.Text("Desc", "", 15f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(22f, 8f).Size(620f, 24f).Align(TextAnchor.MiddleLeft).NoWrap().NoRaycast(); c.challengeDescText = t.Get<Text>(); });
            h.Text("Status", "", 18f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-230f, 0f).Size(250f, 30f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); c.challengeStatusText = t.Get<Text>(); });
            h.Image("TimeBG", s_pill, i =>
            {
                i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(200f, 46f).Rounded().NoRaycast();
                c.challengeTimeBG = i.Get<Image>();
                i.Text("Time", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.remainingTimeText = t.Get<Text>(); });
            });
        });
        return card!;
    }

    // ---- Challenge panels ---------------------------------------------------------------------------

    public static RegularChallengePanelControl regularPanel(RectTransform parent)
    {
        // Puts a header card on top, the task list in the middle and the reward ladder below. The
        // control receives the list's content and the taskRow builder, so it can add rows as
        // needed.
        RegularChallengePanelControl? panel = null;
        UiNode.Wrap(parent).Panel("RegularChallenge", r =>
        {
            r.Fill();
            var p = r.GameObject.AddComponent<RegularChallengePanelControl>();
            panel = p;
            p.TaskPrefab = taskRow;
            p.challengeCard = headerCard(r);
            // The insets follow from the neighbours: the ladder's top is at 18 + 176 = 194 and the
            // header's bottom at 14 + 70 = 84, so 206 and 96 leave a gap of 12 on both sides. A
            // taller header or ladder needs new insets here.
            r.ScrollList("Tasks", true, 8f, _ => { }, s => s.Fill(24f, 206f, 24f, 96f).Color(new Color(0f, 0f, 0f, 0.22f)));
            p.TaskContent = scrollContent(r, "Tasks");
            p.RewardProgressPanel = ladder(r);
        });
        return panel!;
    }

    /// <summary>
    /// Like the regular panel, but with a strip of day buttons between header and tasks. One task
    /// list serves all days, so the control has to refill it when another day is picked.
    /// </summary>
    public static SequentialChallengePanelControl sequentialPanel(RectTransform parent)
    {
        SequentialChallengePanelControl? panel = null;
        UiNode.Wrap(parent).Panel("SequentialChallenge", r =>
        {
            r.Fill();
            var p = r.GameObject.AddComponent<SequentialChallengePanelControl>();
            panel = p;
            p.TaskPrefab = taskRow;
            p.DayRowPrefab = dayRow;
            // This header is built in place and not with headerCard, as it needs a day label in
            // the middle and its texts belong to the panel's own control. The frame's numbers
            // match headerCard, so both kinds of challenge line up.
            r.Panel("Header", h =>
            {
                h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(-36f, -14f).Size(-120f, 70f).Rounded().Color(s_card);
                h.Image("Border", s_accent, i => i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(6f, 0f).NoRaycast());
                h.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(22f, 0f).Size(480f, 34f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); p.SeqChallengeNameText = t.Get<Text>(); });
                h.Text("Day", "", 22f, t => { t.Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(60f, 0f).Size(200f, 34f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); p.SeqChallengeDayText = t.Get<Text>(); });
                h.Text("Claimed", "", 18f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(300f, 30f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); p.SeqClaimedTasksText = t.Get<Text>(); });
            });
            r.Panel("Days", d =>
            {
                // The strip is 1220 - 48 = 1172 wide. Seven buttons of 150 with six gaps of 8 take
                // 1098 and fit; an eighth would need 1256.
                d.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -94f).Size(-48f, 64f).Row(8f, 0f, TextAnchor.MiddleCenter);
                p.DaysContent = d.Rect;
            });
            // The top inset is larger than in the regular panel because the day strip ends at 94 +
            // 64 = 158, leaving 8 before the list.
            r.ScrollList("Tasks", true, 8f, _ => { }, s => s.Fill(24f, 206f, 24f, 166f).Color(new Color(0f, 0f, 0f, 0.22f)));
            p.TaskContent = scrollContent(r, "Tasks");
            p.RewardProgressPanel = ladder(r);
        });
        return panel!;
    }

    /// <summary>
    /// Inactive objects are searched too, so this works while the screen is still hidden. The first
    /// match by name wins, so names must be unique below the node, and a missing list throws.
    /// </summary>
    private static RectTransform scrollContent(UiNode r, string name) =>
        r.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == name).Content!;

    /// <summary>
    /// Makes one day's button for the strip. The two state marks and the time strip occupy fixed
    /// spots, and the row's control decides which of them apply.
    /// </summary>
    public static SequentialDayRowControl dayRow(RectTransform parent)
    {
        SequentialDayRowControl? row = null;
        UiNode.Wrap(parent).Button("DayRow", "", null, b =>
        {
            b.Prefer(150f, 64f).Size(150f, 64f).Color(s_row);
            var d = b.GameObject.AddComponent<SequentialDayRowControl>();
            row = d;
            b.Get<Button>().OnClick.AddListener(d.OnClick);
            d.CompletedSprite = UiSprites.Check;
            // The gold underline marks the chosen day. It starts off, so a new row looks
            // unselected until its control says otherwise.
            b.Image("Selected", s_gold, i => { i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(-12f, 4f).NoRaycast(); d.selectedMark = i.Get<Image>(); i.Active(false); });
            b.Text("Day", "", 18f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -6f).Size(90f, 26f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); d.DayText = t.Get<Text>(); });
            b.Text("Done", "", 15f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(12f, 8f).Size(90f, 22f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().NoRaycast(); d.CompletedTasksText = t.Get<Text>(); });
            // LockImage holds the tick picture, while the drawn padlock is kept apart as lockMark.
            // They share the top right corner and both start visible, so the control has to choose
            // between them.
            b.Image("Open", UiSprites.Check, i => { i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-10f, -8f).Size(24f, 24f).Color(s_done).NoRaycast(); d.LockImage = i.Get<Image>(); });
            b.Panel("Lock", l =>
            {
                l.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-12f, -8f).Size(20f, 24f).NoRaycast();
                // The padlock is drawn from plain shapes: a circle with a smaller one in the row's
                // colour on top makes the ring, and a rounded block below makes the body. Recolour
                // the button and the hole must follow.
                l.Image("Ring", s_muted, r => r.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, 0f).Size(14f, 14f).Sprite(UiSprites.Circle).NoRaycast()
                    .Image("Hole", s_row, h => h.Anchor(AnchorPreset.Center).Size(8f, 8f).Sprite(UiSprites.Circle).NoRaycast()));
                l.Image("Body", s_muted, r => r.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 0f).Size(20f, 14f).Rounded().NoRaycast());
                d.lockMark = l.GameObject;
            });
            // The time strip covers the bottom 24 or so of the button, where the completed count
            // also sits, so it starts hidden to leave the count readable.
            b.Image("TimeBG", s_pill, i =>
            {
                i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Size(-12f, 24f).Rounded().NoRaycast();
                d.TimeContentBG = i.Get<Image>();
                i.Text("Time", "", 14f, t => { t.Fill().Align(TextAnchor.MiddleCenter).TextColor(s_gold).NoWrap().NoRaycast(); d.TimeText = t.Get<Text>(); });
                i.Active(false);
            });
        });
        return row!;
    }

    // ---- Task rows ----------------------------------------------------------------------------------

    public static ChallengeTaskRowControl taskRow(RectTransform parent)
    {
        // Builds one task line: reward at the left, title over progress bar in the middle and a
        // single action slot at the right.
        ChallengeTaskRowControl? row = null;
        UiNode.Wrap(parent).Panel("TaskRow", r =>
        {
            // The height is fixed through both Size and Prefer, while the width comes from the
            // stretched anchor, so rows follow the list's width.
            r.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Size(0f, RowHeight).Prefer(-1f, RowHeight).Rounded().Color(s_row);
            var c = r.GameObject.AddComponent<ChallengeTaskRowControl>();
            row = c;
            var anim = r.GameObject.AddComponent<Animator>();
            // Each row gets its own controller built from scratch, so no row shares animation
            // objects with another.
            anim.Controller = rowAnimations();
            c.anim = anim;
            r.Panel("Reward", a =>
            {
                a.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(120f, 52f).Rounded().Color(s_pill).NoRaycast();
                a.Image("Icon", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(28f, 28f).Color(s_points).NoRaycast(); c.rewardImage = i.Get<Image>(); });
                c.rewardSprites = [StorePictures.Coin, StorePictures.SilverCoin, null];
                a.Text("Value", "", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(42f, 0f).Size(74f, 34f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.rewardText = t.Get<Text>(); });
            });
            r.Text("Title", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(150f, -8f).Size(720f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.titleText = t.Get<Text>(); });
            r.Panel("Target", tp =>
            {
                // The 720 units are split into a track of 560, a gap of 14 and a value text of
                // 146. Widening one part means adjusting the others.
                tp.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(150f, 10f).Size(720f, 24f).NoRaycast();
                tp.Image("Track", s_track, tr =>
                {
                    tr.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(560f, 14f).Rounded().NoRaycast();
                    tr.Image("Fill", s_progress, f =>
                    {
                        f.Fill().NoRaycast();
                        var image = f.Get<Image>();
                        // The bar's rectangle stays full size and the fill amount decides how much
                        // is drawn, from 0 for empty to 1 for full. Progress is therefore set as a
                        // fraction, unlike the ladder's bar, which is a rectangle to be resized.
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Horizontal;
                        image.FillAmount = 0f;
                        c.targetFill = image;
                    });
                });
                tp.Text("Value", "", 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(574f, 0f).Size(146f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().NoRaycast(); c.targetText = t.Get<Text>(); });
                c.targetPanel = tp.GameObject;
            });
            // Go, Claim and the claimed label occupy the same place and size, so one at a time
            // should be active. A new row starts with Go; the other two are hidden until the
            // control swaps them.
            r.KeyButton("Go", "GO", c.goButtonClick, b => { b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(170f, 52f).Color(s_go); c.goButton = b.GameObject; });
            r.KeyButton("Claim", "CLAIM", c.OnClaimButtonClick, b => { b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(170f, 52f).Color(s_claim); c.claimButton = b.GameObject; b.Active(false); });
            r.Panel("Claimed", d =>
            {
                d.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(170f, 52f).Rounded().Color(new Color(0.3f, 0.8f, 0.4f, 0.18f)).NoRaycast();
                d.Image("Check", s_done, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(28f, 28f).Sprite(UiSprites.Check).NoRaycast());
                d.Text("Label", "CLAIMED", 18f, t => t.Fill(46f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_done).NoWrap().NoRaycast().Localized());
                c.claimedImg = d.GameObject;
                d.Active(false);
            });
        });
        return row!;
    }

    // ---- The reward ladder --------------------------------------------------------------------------

    private static ChallengeRewardPanelControl ladder(UiNode parent)
    {
        // Builds the strip shared by both challenge panels: the points total at the left,
        // scrolling steps in the middle and the final reward at the right.
        ChallengeRewardPanelControl? ladder = null;
        parent.Panel("Ladder", l =>
        {
            l.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 18f).Size(-48f, 176f).Rounded().Color(s_row);
            var c = l.GameObject.AddComponent<ChallengeRewardPanelControl>();
            ladder = c;
            c.elementOffset = StepWidth;
            c.rowWidth = StepWidth;
            c.RewardElementPrefab = rewardElement;
            // Both sprite lists are read by position, so their order must follow the reward kinds.
            // finalPicture is passed as a method, which lets the control ask for a picture of the
            // specific reward.
            c.rewardTypeSprites = stepSprites();
            c.finalRewardSprites = finalSprites();
            c.finalRewardPicture = finalPicture;
            l.Panel("Points", p =>
            {
                p.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(130f, 148f).Rounded().Color(s_pill);
                p.Text("Label", "CHALLENGE POINTS", 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -12f).Size(-12f, 44f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoRaycast().Localized());
                p.Image("Star", UiSprites.Circle, i => i.Anchor(AnchorPreset.Center).Pos(0f, -6f).Size(34f, 34f).Color(s_points).NoRaycast());
                p.Text("Value", "", 28f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 12f).Size(0f, 38f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.ChallangePointsText = t.Get<Text>(); });
            });
            // The side insets clear the neighbours by 12: the points box ends at 14 + 130 = 144,
            // and the final reward takes 14 + 206 = 220 from the right.
            l.ScrollList("Steps", false, 0f, _ => { }, s => s.Fill(156f, 8f, 232f, 8f).Color(Color.Clear));
            var steps = l.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == "Steps").Content!;
            // The row lays the steps out side by side with no gaps: a step's right edge is its threshold on the bar.
            if (steps.GameObject.GetComponent<HorizontalLayoutGroup>() is { } rowLayout)
            {
                rowLayout.Spacing = 0f;
                // The extra step of room at the right end is for the last step's prize and points,
                // which are centred on its right edge and so reach past it.
                rowLayout.Padding = new RectOffset(0, (int)StepWidth, 0, 0);
            }
            c.RewardStepsTransfrom = steps;
            // The track lives among the steps so that it scrolls with them, and IgnoreLayout stops
            // the row from placing it as a step of its own. Its width is a starting value; the
            // control gets the rectangle to stretch it.
            UiNode.Wrap(steps).Image("Track", s_track, tr =>
            {
                tr.IgnoreLayout().Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(0f, 14f).Size(StepWidth, 16f).NoRaycast();
                c.BarContentRectTransform = tr.Rect;
                tr.Image("Bar", s_points, b =>
                {
                    // Zero width means no points yet. The pivot is on the left edge, so widening
                    // the bar grows it to the right: with steps of 135, reaching the second
                    // threshold means a width of 270.
                    b.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(0f, 0f).NoRaycast();
                    c.Bar = b.Rect;
                });
            });
            l.Panel("Final", f =>
            {
                f.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(206f, 148f).Rounded().Color(s_pill);
                f.Text("Label", "FINAL REWARD", 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Size(-12f, 22f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().NoRaycast().Localized());
                // Shadow and picture are two images of equal size, the shadow 3 to the right and 3
                // lower. It is created first so that it lies behind, and both need the same sprite
                // to match.
                f.Image("Shadow", (Sprite?)null, i => { i.Anchor(AnchorPreset.Center).Pos(3f, 7f).Size(70f, 70f).Color(new Color(0f, 0f, 0f, 0.5f)).NoRaycast(); c.FinalRewardShadow = i.Get<Image>(); });
                f.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(70f, 70f).NoRaycast(); c.FinalRewardImage = i.Get<Image>(); });
                f.Text("Name", "", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 28f).Size(-12f, 22f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.FinalRewardNameText = t.Get<Text>(); });
                f.Text("Point", "", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Size(-12f, 22f).Align(TextAnchor.MiddleCenter).TextColor(s_gold).NoWrap().NoRaycast(); c.FinalRewardPointText = t.Get<Text>(); });
                // The tick for a paid final reward starts hidden, and the control gets the whole
                // object to switch on.
                f.Image("Paid", s_done, i => { i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-8f, -8f).Size(26f, 26f).Sprite(UiSprites.Check).NoRaycast(); c.finalPaidMark = i.GameObject; i.Active(false); });
            });
        });
        return ladder!;
    }

    /// <summary>One step: its prize and amount over the bar, its points at its right edge (its threshold).</summary>
    public static RewardElementControl rewardElement(RectTransform parent)
    {
        // The prize, amount, points mark and tick are anchored to the right edge and not the
        // middle, because that edge is where the step is reached. Half of each therefore hangs
        // over the next step's area.
        RewardElementControl? element = null;
        UiNode.Wrap(parent).Panel("RewardStep", e =>
        {
            e.Prefer(StepWidth, 150f).Size(StepWidth, 150f);
            var c = e.GameObject.AddComponent<RewardElementControl>();
            element = c;
            e.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 1f).Pos(0f, -8f).Size(52f, 52f).NoRaycast(); c.RewardImage = i.Get<Image>(); });
            e.Text("Amount", "", 16f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 1f).Pos(0f, -62f).Size(90f, 24f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.RewardAmountText = t.Get<Text>(); });
            e.Panel("Mark", m =>
            {
                // The mark's bottom at 36 keeps it above the track, which spans 14 to 30 from the
                // bottom of the row.
                m.Anchor(AnchorPreset.BottomRight).Pivot(0.5f, 0f).Pos(0f, 36f).Size(42f, 26f).Rounded().Color(s_pill).NoRaycast();
                m.Text("Point", "", 14f, t => { t.Fill().Align(TextAnchor.MiddleCenter).TextColor(s_gold).NoWrap().NoRaycast(); c.RewardStepText = t.Get<Text>(); });
            });
            e.Image("Paid", s_done, i => { i.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 1f).Pos(24f, -4f).Size(22f, 22f).Sprite(UiSprites.Check).NoRaycast(); c.paidMark = i.GameObject; i.Active(false); });
        });
        return element!;
    }

    // In the order of the step kinds: gold, silver, gold chest, task chest, loot box, premium, blueprint, platinum chest.
    private static List<Sprite?> stepSprites() =>
    [
        StorePictures.Coin,
        StorePictures.SilverCoin,
        LootPictures.of(ChestOpenPanelControl.spritePath(ChestType.WIN_GOLD)!),
        LootPictures.of(ChestOpenPanelControl.spritePath(ChestType.TASKS_SERIES)!),
        LootPictures.LootBox,
        StorePictures.of("premiumLogo"),
        StorePictures.Blueprint,
        LootPictures.of(ChestOpenPanelControl.spritePath(ChestType.PAID_LEVEL1)!),
    ];

    // In the order of the final reward kinds: robot, gun, platinum chest, premium, blueprint.
    private static List<Sprite?> finalSprites() =>
    [
        LootPictures.of("robot"),
        LootPictures.of("gun"),
        LootPictures.of(ChestOpenPanelControl.spritePath(ChestType.PAID_LEVEL1)!),
        StorePictures.of("premiumLogo"),
        StorePictures.Blueprint,
    ];

    /// <summary>
    /// Looks up the robot whose id equals the reward's index, for robot and blueprint rewards
    /// alike. It gives null for other kinds, when the metadata is not loaded or when no robot has
    /// that id, so the caller must cope with having no picture.
    /// </summary>
    private static Sprite? finalPicture(ChallengeManager.FinalReward reward) =>
        reward.type is ChallengeManager.FinalReward.FinalRewardType.ROBOT or ChallengeManager.FinalReward.FinalRewardType.BLUEPRINT
        && MetaDataManager.instance?.robots.FirstOrDefault(r => r.id == reward.finalRewardIdx) is { } robot
            ? Robots.RobotPicture.of(robot, 0)
            : null;

    // A claimable row grows into place; a claim gives it a short pulse.
    private static AnimatorController rowAnimations()
    {
        // Idle has no clip and is the default, so a row stays still until its control plays one of
        // the two named states.
        var c = new AnimatorController("ChallengeTaskRow");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        // The state names come from the row control's constants, so building and playing cannot
        // drift apart. The empty path targets the row itself, which starts at 60% size, passes
        // full size at 104% and settles at 100%.
        var open = new AnimationClip(ChallengeTaskRowControl.ClaimOpenState, 0.3f)
            .SetCurve("", AnimatedProperty.ScaleX, curve((0f, 0.6f), (0.2f, 1.04f), (0.3f, 1f)))
            .SetCurve("", AnimatedProperty.ScaleY, curve((0f, 0.6f), (0.2f, 1.04f), (0.3f, 1f)));
        layer.AddState(open.Name, open);
        // The pulse begins and ends at scale 1, so it leaves the row as it found it. Height swells
        // more than width because the row is wide and low: 8% of 74 is about 6 units, while 3% of
        // some 1170 is already 35.
        var claim = new AnimationClip(ChallengeTaskRowControl.ClaimAnimState, 0.35f)
            .SetCurve("", AnimatedProperty.ScaleX, curve((0f, 1f), (0.12f, 1.03f), (0.35f, 1f)))
            .SetCurve("", AnimatedProperty.ScaleY, curve((0f, 1f), (0.12f, 1.08f), (0.35f, 1f)));
        layer.AddState(claim.Name, claim);
        return c;
    }

    /// <summary>
    /// Turns (time, value) pairs into keyframes in the order given, so callers should list them by
    /// rising time, in seconds within the clip's length.
    /// </summary>
    private static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
}
