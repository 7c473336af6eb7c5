/*
 * Builds the node tree of the missions panel in code and hands the pieces that change later to
 * MissionListControl and MissionRowControl, which hold the behaviour. build makes the panel once,
 * hidden, and lets private helpers add the point bar and the double reward dialog to the same
 * control. It creates no mission rows itself: buildRow is stored on the control as its row
 * factory. The chest screen and the home's hangar are looked up during build, so they have to
 * exist before it runs. The bar and the rows get their animator controllers from the clip helpers
 * at the end.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The daily missions panel over the home: a dark card with the title and the time left in the day, the
/// gold, the mission-point bar with its chest, the rows of the day's missions, and the double reward's
/// question over it all.
/// </summary>
public static class MissionsPanelBuilder
{
    public const string Name = "MissionsPanel";
    public const float RowHeight = 84f;

    // The card sits below the header bar.
    private const float BoxY = -38f;
    /// <summary>
    /// The card's size also places the Close button, which is not a child of the card, and sets how
    /// much height is left for the list.
    /// </summary>
    private static readonly System.Numerics.Vector2 BoxSize = new(1040f, 584f);

    private static readonly Color s_dim = new(0f, 0f, 0f, 0.65f);
    private static readonly Color s_box = new(0.06f, 0.08f, 0.13f, 0.98f);
    private static readonly Color s_row = new(0.1f, 0.13f, 0.2f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.4f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_muted = new(0.68f, 0.74f, 0.84f);
    private static readonly Color s_track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color s_points = new(0.62f, 0.42f, 0.95f);
    private static readonly Color s_progress = new(0.3f, 0.7f, 1f);
    private static readonly Color s_go = new(0.2f, 0.45f, 0.8f);
    private static readonly Color s_claim = new(0.25f, 0.68f, 0.32f);
    private static readonly Color s_done = new(0.3f, 0.8f, 0.4f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    private static readonly Color s_loading = new(0.05f, 0.07f, 0.11f, 0.75f);

    /// <summary>Builds the panel, hidden, over the home; the chest screen it opens is the one already on the canvas.</summary>
    public static MissionListControl build(UiNode canvas, MainMenuManager? home)
    {
        // Assigned inside the callback and read after it with the null-forgiving operator, so this
        // relies on canvas.Panel running its callback before it returns.
        MissionListControl? list = null;
        canvas.Panel(Name, root =>
        {
            // Hidden before the panel's component comes: its showing runs the day's roll-over.
            root.Active(false);
            root.Fill().Color(s_dim);
            list = root.GameObject.AddComponent<MissionListControl>();
            var l = list;
            l.mmManager = home;
            l.missionRowPrefab = buildRow;
            // The search includes inactive objects, because the chest screen may be hidden at this
            // point. If the canvas has none yet the field is simply null, and nothing here looks
            // again later.
            l.openChestPanel = canvas.GameObject.GetComponentsInChildren<ChestOpenPanelControl>(true).FirstOrDefault()?.GameObject;
            root.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, BoxY).Size(BoxSize.X, BoxSize.Y).Rounded().Color(s_box);
                box.Text("Title", "DAILY MISSIONS", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(460f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
                box.Text("Remaining", "", 18f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -58f).Size(460f, 26f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap(); l.remainingText = t.Get<Text>(); });
                box.Panel("Gold", g =>
                {
                    g.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-84f, -20f).Size(210f, 52f).Rounded().Color(s_pill);
                    g.Image("Coin", StorePictures.Coin, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(34f, 34f).NoRaycast());
                    g.Text("Value", "", 26f, t =>
                    {
                        // The coin ends at 10 + 34 = 44 and the value spans 50 to 190 of the 210
                        // wide pill. The centre pivot makes a scale applied through
                        // GoldTextTransform spread evenly from the middle of the number.
                        t.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(120f, 0f).Size(140f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast();
                        l.goldText = t.Get<Text>();
                        l.GoldTextTransform = t.Transform;
                    });
                });
                points(box, l);
                // The 196 clears the point bar, which ends 98 + 86 = 184 below the card's top.
                // That leaves 584 - 24 - 196 = 364 units of height, a little more than four rows
                // of RowHeight.
                box.ScrollList("List", true, 8f, _ => { }, s => s.Fill(24f, 24f, 24f, 196f).Color(new Color(0f, 0f, 0f, 0.22f)));
            });
            // On the panel itself, at the card's corner, so "MissionsPanel/Close" names it.
            root.Button("Close", "X", l.hide, b => b.Anchor(AnchorPreset.Center).Pivot(1f, 1f).Pos(BoxSize.X / 2f - 20f, BoxY + BoxSize.Y / 2f - 22f).Size(50f, 48f).Color(s_close));
            // Finds the list by the node name given above. Renaming "List" there makes First throw
            // during build. Inactive objects have to be included, since the whole panel is already
            // hidden.
            l.listContent = root.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == "List").Content;
            // Comes after the card and the Close button, so that the dialog lies over both of
            // them.
            doubleRewardDialog(root, l);
        });
        // The pattern skips the link when there is no home, no hangar panel or no HangarControl on
        // it; the missions panel is still built and returned.
        if (home?.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.missionsDialogPanel = list!.GameObject;
        return list!;
    }

    // The point bar across the card, the chest at its end with its hint and its information button.
    private static void points(UiNode box, MissionListControl l)
    {
        box.Panel("Points", p =>
        {
            // On a stretched anchor the width is a difference from the parent: 1040 - 48 = 992.
            // Along those 992 units the bar takes 20 to 760, the chest button 774 to 914 and the
            // information button 926 to 976, so widening one means moving its neighbours.
            p.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -98f).Size(-48f, 86f).Rounded().Color(s_row);
            p.Text("Label", "MISSION POINTS", 16f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -10f).Size(300f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Localized());
            p.Image("Bar", s_track, bar =>
            {
                bar.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(20f, 14f).Size(740f, 30f).Rounded();
                bar.Image("Fill", s_points, f =>
                {
                    f.Fill().NoRaycast();
                    var image = f.Get<Image>();
                    // The Filled type makes FillAmount, from 0 to 1, decide how much of the
                    // picture shows. The control can then move the bar without resizing the node;
                    // it starts empty.
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Horizontal;
                    image.FillAmount = 0f;
                    l.fillImg = image;
                });
                bar.Text("Count", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); l.fillText = t.Get<Text>(); });
                var anim = bar.GameObject.AddComponent<Animator>();
                // The state takes its name from the control's own constant, so that the control
                // and the animator agree on it. The empty path aims the scale curves at the object
                // carrying the animator, here the whole bar with its fill and count.
                anim.Controller = pulse("MissionFillBarAnim", MissionListControl.FillBarState, "", 1.06f);
                l.fillBarAnim = anim;
            });
            p.Button("Chest", "", l.OnClaimChestButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-78f, 0f).Size(140f, 74f).Color(new Color(0.16f, 0.13f, 0.26f));
                b.Image("Picture", LootPictures.of("chests/chest5"), i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(6f, 0f).Size(64f, 64f).NoRaycast());
                b.Text("Caption", "OPEN", 16f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-8f, 0f).Size(64f, 30f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                // The group fades the picture and the caption together with the button. The chest
                // starts faint, and the control receives the group to change that.
                b.Group(0.25f, false);
                l.claimChestButtonGrp = b.Get<CanvasGroup>();
            });
            p.Panel("Tip", t =>
            {
                // The label sits across the chest button's top edge, centred at 992 - 150 = 842
                // against the chest's 844. Neither it nor its text takes raycasts, so a tap on the
                // label still reaches the chest.
                t.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-150f, -4f).Size(96f, 26f).Rounded().Color(s_claim).NoRaycast();
                t.Text("Label", "CLAIM", 15f, x => x.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                l.tipObj = t.GameObject;
                t.Active(false);
            });
            p.Button("Info", "i", l.showChestDetail, b => b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(50f, 50f).Sprite(UiSprites.Circle).Color(s_go));
        });
    }

    // "Watch a video for double?" over the panel, with OK and CANCEL right under the dialog's own name.
    private static void doubleRewardDialog(UiNode root, MissionListControl l)
    {
        root.Panel("DoubleRewardDialog", d =>
        {
            // This full-size dim is not marked NoRaycast, so it catches taps meant for the rows
            // and the Close button beneath while the question is open.
            d.Fill().Color(s_dim);
            // Only a backdrop: the texts and buttons are its siblings, not its children. They have
            // to be added after it to show in front, and they do not follow if it is moved.
            d.Panel("Box", b => b.Anchor(AnchorPreset.Center).Size(600f, 300f).Rounded().Color(s_box));
            d.Text("Title", "DOUBLE REWARD", 28f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 106f).Size(560f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().Localized());
            d.Text("Message", "", 22f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, 20f).Size(520f, 90f).Align(TextAnchor.MiddleCenter); l.doubleRewardText = t.Get<Text>(); });
            d.KeyButton("Cancel", "NO THANKS", l.OnDoubleRewardCancelButtonClick, x => x.Anchor(AnchorPreset.Center).Pos(-140f, -90f).Size(240f, 64f).Color(s_close));
            d.KeyButton("Ok", "WATCH VIDEO", l.OnDoubleRewardOkButtonClick, x => x.Anchor(AnchorPreset.Center).Pos(140f, -90f).Size(240f, 64f).Color(s_claim));
            l.doubleRewardDialog = d.GameObject;
            d.Active(false);
        });
    }

    /// <summary>One mission's row: award, title, progress, and its go, claim or claimed look.</summary>
    public static MissionRowControl buildRow(RectTransform parent)
    {
        MissionRowControl? row = null;
        UiNode.Wrap(parent).Panel("MissionRow", r =>
        {
            // Zero width on the stretched anchor means exactly as wide as the parent; only the
            // height is fixed.
            r.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Size(0f, RowHeight).Rounded().Color(s_row);
            row = r.GameObject.AddComponent<MissionRowControl>();
            var c = row;
            var anim = r.GameObject.AddComponent<Animator>();
            anim.Controller = rowAnimations();
            c.anim = anim;
            r.Panel("Award", a =>
            {
                a.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(120f, 60f).Rounded().Color(s_pill).NoRaycast();
                a.Image("Coin", StorePictures.Coin, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(30f, 30f).NoRaycast());
                a.Text("Value", "", 24f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(44f, 0f).Size(70f, 36f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.awardText = t.Get<Text>(); });
            });
            r.Text("Title", "", 21f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(150f, -10f).Size(600f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.titleText = t.Get<Text>(); });
            r.Panel("Target", tp =>
            {
                // The block starts at 150, past the award pill that ends at 12 + 120 = 132. Inside
                // it the track takes 480 units, then after a gap of 14 the value starts at 494 and
                // fills the remaining 106 of 600.
                tp.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(150f, 12f).Size(600f, 26f).NoRaycast();
                tp.Image("Track", s_track, tr =>
                {
                    tr.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(480f, 14f).Rounded().NoRaycast();
                    tr.Image("Fill", s_progress, f =>
                    {
                        f.Fill().NoRaycast();
                        var image = f.Get<Image>();
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Horizontal;
                        image.FillAmount = 0f;
                        c.targetFill = image;
                    });
                });
                tp.Text("Value", "", 18f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(494f, 0f).Size(106f, 26f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().NoRaycast(); c.targetText = t.Get<Text>(); });
                c.targetPanel = tp.GameObject;
            });
            r.KeyButton("Go", "GO", c.goButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(180f, 58f).Color(s_go);
                b.Panel("AdAvail", v =>
                {
                    v.Fill().NoRaycast();
                    var avail = v.GameObject.AddComponent<adAvailControl>();
                    v.Panel("Loading", lo =>
                    {
                        lo.Fill().Rounded().Color(s_loading).NoRaycast();
                        lo.Text("Label", "LOADING", 16f, t => t.Fill().Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().NoRaycast().Localized());
                        avail.loadingContent = lo.GameObject;
                    });
                    // Sets the first state from the ad helper: with a video ready the loading
                    // cover is off, otherwise it is on. The line runs once for each row built, so
                    // later changes are up to the component.
                    avail.loadingContent?.SetActive(!RewardedAdHelper.videoReady());
                    c.adAvail = avail;
                    // Hides the whole holder, whatever the loading cover's state, until the row's
                    // control turns it on.
                    v.Active(false);
                });
                c.goButton = b.GameObject;
            });
            r.KeyButton("Claim", "CLAIM", c.OnClaimButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(180f, 58f).Color(s_claim);
                c.claimButton = b.GameObject;
                b.Active(false);
            });
            r.Panel("Claimed", d =>
            {
                // The green of s_done at 0.18 opacity, written out by hand, so a change to s_done
                // has to be repeated here.
                d.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(180f, 58f).Rounded().Color(new Color(0.3f, 0.8f, 0.4f, 0.18f)).NoRaycast();
                d.Image("Check", s_done, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(30f, 30f).Sprite(UiSprites.Check).NoRaycast());
                d.Text("Label", "CLAIMED", 19f, t => t.Fill(48f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_done).NoWrap().NoRaycast().Localized());
                c.claimedImg = d.GameObject;
                d.Active(false);
            });
        });
        return row!;
    }

    // A claimable row grows into place; a claim gives it a short pulse.
    private static AnimatorController rowAnimations()
    {
        var c = new AnimatorController("MissionRow");
        var layer = c.AddLayer("Base");
        // Idle has no clip and is the default, so a new row stays still until one of the two named
        // states is played.
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        // Both axes start at 0.6, overshoot to 1.04 at 0.2 seconds and end at 1 exactly when the
        // clip does, which leaves the row at its normal size.
        var open = new AnimationClip(MissionRowControl.ClaimOpenState, 0.3f)
            .SetCurve("", AnimatedProperty.ScaleX, curve((0f, 0.6f), (0.2f, 1.04f), (0.3f, 1f)))
            .SetCurve("", AnimatedProperty.ScaleY, curve((0f, 0.6f), (0.2f, 1.04f), (0.3f, 1f)));
        layer.AddState(open.Name, open);
        // The height swells more than the width because the row is wide and low: 1.08 adds about 7
        // units to a height of 84, while 1.03 on the width already adds far more.
        var claim = new AnimationClip(MissionRowControl.ClaimAnimState, 0.35f)
            .SetCurve("", AnimatedProperty.ScaleX, curve((0f, 1f), (0.12f, 1.03f), (0.35f, 1f)))
            .SetCurve("", AnimatedProperty.ScaleY, curve((0f, 1f), (0.12f, 1.08f), (0.35f, 1f)));
        layer.AddState(claim.Name, claim);
        return c;
    }

    /// <summary>
    /// Scales the object at path up to peak in 0.15 seconds and back to 1 by 0.4. The height gets
    /// 0.1 more than the width, so that a flat object visibly jumps: with a peak of 1.06 the 740 by
    /// 30 bar reaches about 784 by 35.
    /// </summary>
    private static AnimatorController pulse(string name, string state, string path, float peak)
    {
        var c = new AnimatorController(name);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        var clip = new AnimationClip(state, 0.4f)
            .SetCurve(path, AnimatedProperty.ScaleX, curve((0f, 1f), (0.15f, peak), (0.4f, 1f)))
            .SetCurve(path, AnimatedProperty.ScaleY, curve((0f, 1f), (0.15f, peak + 0.1f), (0.4f, 1f)));
        layer.AddState(clip.Name, clip);
        return c;
    }

    /// <summary>
    /// Turns (time, value) pairs into keyframes in the order given, so callers list them by rising
    /// time.
    /// </summary>
    private static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
}
