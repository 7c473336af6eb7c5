/*
 * Builds the loot box screen in code and wires its controls: Build makes the canvas and box panel,
 * and helpers make the filling panel, the rewards panel and its cards. References to texts, images
 * and buttons go straight into the controls' fields. Objects made inside a UiNode callback are
 * read as soon as the call returns, so the code relies on callbacks running at once. After that,
 * animation events named after control methods carry the sequence: the box's clips open the
 * filling panel and later the rewards panel, both inactive until then, and each card's clip runs
 * its sounds.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Chests;

namespace Zorbex.Game.Content;

/// <summary>
/// "LootScene" after a match with scrap: the box fills with the match's scrap, and a full box opens
/// onto its surprise and premium cards.
/// </summary>
public static class LootScene
{
    public const string Name = "LootScene";
    /// <summary>
    /// The row in cardRow is sized for three: three 180-unit cards take 540 of its 620 units and
    /// leave 80 for the gaps. Four would need 720 and no longer fit, so a higher count also needs a
    /// new layout.
    /// </summary>
    public const int SurpriseCards = 3;
    public const int PremiumCards = 3;

    /// <summary>
    /// Marks what is premium: the card's border and amounts and its row's label. The value text
    /// above the buy button uses it too.
    /// </summary>
    private static readonly Color s_premium = new(1f, 0.78f, 0.25f);
    private static readonly Color s_cardFace = new(0.16f, 0.19f, 0.26f);
    private static readonly Color s_premiumFace = new(0.24f, 0.2f, 0.12f);

    public static void Build()
    {
        // Comes before the first LootPictures image is asked for further down; keep it ahead of
        // the panels.
        LootPictures.register();
        var canvas = UiNode.Canvas("LootCanvas", 1280f, 720f, 0.5f);
        var theme = canvas.Theme;
        canvas.Image("Background", ContentUi.Backdrop, bg => bg.Fill().NoRaycast());
        // Assigned inside the panel callback, because the control can only be added once its
        // GameObject exists; the nested callbacks then capture it.
        LootBoxPanelControl? root = null;
        canvas.Panel("LootBoxPanel", p =>
        {
            p.Fill();
            root = p.GameObject.AddComponent<LootBoxPanelControl>();
            p.Image("Glow", UiSprites.Circle, g =>
            {
                // Alpha 0 keeps the glow invisible at first; the control receives its Image on the
                // next line.
                g.Anchor(AnchorPreset.Center).Pos(0f, 170f).Size(380f, 380f).Color(theme.Accent.WithAlpha(0f)).NoRaycast();
                root.bgGraphic = g.Get<Image>();
            });
            // Scale 0 hides the box until the fill clip grows it. The name "LootBox" is also the
            // path in the scale and rotation curves and the key of the Find call below, so all of
            // them must change together.
            p.Image("LootBox", LootPictures.LootBox, b => b.Anchor(AnchorPreset.Center).Pos(0f, 170f).Size(200f, 200f).Scale(0f).NoRaycast());
            root.bgMat = new Material("Unlit") { Name = "lootBackground" };
            root.bgMat.SetFloat(LootBoxPanelControl.VisibilityProperty, 0.16f);
            root.bgAnimVisibility = 0f;
            root.fillingPanel = fillingPanel(p, theme);
            root.rewardsPanel = rewardsPanel(p, theme);
            var source = p.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            root.collectClip = AudioClip.Tone("lootCollectTick", 1200f, 0.04f, 0.25f);
            root.whooseClip = AudioClip.Noise("lootWhoosh", 0.4f, 0.3f, seed: 7, decay: 5f);
            root.fastWhooseClip = AudioClip.Noise("lootFastWhoosh", 0.2f, 0.3f, seed: 9, decay: 10f);
            root.openClip = AudioClip.Tone("lootBoxOpen", 520f, 0.35f, 0.4f, Waveform.Square);
            // The Animator sits on the panel object, next to LootBoxPanelControl, whose methods
            // the clip events name. Curve paths are relative to this object, which is why
            // "LootBox" reaches the child image.
            root.anim = p.GameObject.AddComponent<Animator>();
            root.anim.Controller = boxAnimations();
            // The filling panel is built before the Animator exists, so its reference is filled in
            // afterwards. Moved above the assignment of root.anim, this line would hand over null.
            root.fillingPanel.GetComponent<LootBoxFillingPanelControl>()!.lootBoxAnim = root.anim;
            root.rewardsPanel.GetComponent<LootBoxRewardsPanelControl>()!.lootBox = p.GameObject.Transform.Find("LootBox")!.GameObject;
        });
        // Added after the loot panel, so the dialog comes later among the canvas's children.
        ContentUi.AddMessageDialog(canvas);
    }

    /// <summary>
    /// The box's animations: it grows in and shows the filling panel, gives a small jump when the count
    /// ends, and swells and bursts open onto the rewards.
    /// </summary>
    private static AnimatorController boxAnimations()
    {
        var c = new AnimatorController("LootBox");
        var layer = c.AddLayer("Base");
        // A state without a clip: as the default it moves nothing, and the box stays at scale 0
        // until another state is played.
        layer.AddState("idle");
        layer.DefaultState = "idle";
        // The box overshoots to 1.15 at 0.35 s and settles at 1 at 0.5 s, the moment the filling
        // panel opens. The collect sound is enabled 0.05 s later, once the panel is there.
        var fill = scaled(new AnimationClip(LootBoxPanelControl.FillState, 0.8f), (0f, 0f), (0.35f, 1.15f), (0.5f, 1f))
            .AddEvent(0f, nameof(LootBoxPanelControl.playWooseClip))
            .AddEvent(0.5f, nameof(LootBoxPanelControl.openFillingPanel))
            .AddEvent(0.55f, nameof(LootBoxPanelControl.enableCollectSound));
        // Starts and ends at scale 1, so it joins the end of the fill clip without a jump.
        // Switching the collect sound off at time 0 silences the ticks as soon as the count is
        // over.
        var end = scaled(new AnimationClip(LootBoxFillingPanelControl.FillEndState, 0.5f), (0f, 1f), (0.2f, 1.1f), (0.5f, 1f))
            .AddEvent(0f, nameof(LootBoxPanelControl.disableCollectSound));
        // The variant with a shake: the box swings 6 degrees each way, then 4, and returns upright
        // at 0.8 s. Unlike the plain ending it stops at scale 1.1 instead of 1.
        var shortEnd = scaled(new AnimationClip(LootBoxFillingPanelControl.FillShortEndState, 0.8f), (0f, 1f), (0.3f, 1.2f), (0.8f, 1.1f))
            .SetCurve("LootBox", AnimatedProperty.RotationZ, curve((0f, 0f), (0.2f, 6f), (0.35f, -6f), (0.5f, 4f), (0.65f, -4f), (0.8f, 0f)))
            .AddEvent(0f, nameof(LootBoxPanelControl.disableCollectSound));
        // The box swells to 1.35 while it shakes from 0.5 s to 0.8 s, peaks at 1.6 at 1.1 s and
        // vanishes at 1.3 s. The open sound starts at 1.05 s, just before the peak, and the
        // rewards panel opens exactly when the scale reaches 0. The length of 1.4 s leaves room
        // for that last event, so a shorter clip would put it past the end.
        var open = scaled(new AnimationClip(LootBoxPanelControl.OpenState, 1.4f), (0f, 0.6f), (0.3f, 1.1f), (0.8f, 1.35f), (1.1f, 1.6f), (1.3f, 0f))
            .SetCurve("LootBox", AnimatedProperty.RotationZ, curve((0f, 0f), (0.4f, 0f), (0.5f, 8f), (0.6f, -8f), (0.7f, 8f), (0.8f, -8f), (0.9f, 0f)))
            .AddEvent(0f, nameof(LootBoxPanelControl.playFastWooseClip))
            .AddEvent(1.05f, nameof(LootBoxPanelControl.playOpenClip))
            .AddEvent(1.3f, nameof(LootBoxPanelControl.openRewardsPanel));
        // Each state takes its clip's name, so the constants declared on the control classes are
        // the state names as well.
        foreach (var clip in new[] { fill, end, shortEnd, open }) layer.AddState(clip.Name, clip);
        return c;
    }

    /// <summary>
    /// Puts the same keys on both axes, so the box grows evenly and keeps its shape.
    /// </summary>
    private static AnimationClip scaled(AnimationClip clip, params (float t, float v)[] keys) => clip
        .SetCurve("LootBox", AnimatedProperty.ScaleX, curve(keys))
        .SetCurve("LootBox", AnimatedProperty.ScaleY, curve(keys));

    /// <summary>
    /// Turns pairs of time in seconds and value into keyframes. Keys are passed on in the order
    /// given, and callers list them by rising time.
    /// </summary>
    private static AnimationCurve curve(params (float t, float v)[] keys) =>
        new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    /// <summary>
    /// Returns the panel inactive with its control's fields set, apart from lootBoxAnim, which
    /// Build fills in later.
    /// </summary>
    private static GameObject fillingPanel(UiNode root, UiTheme theme)
    {
        GameObject? made = null;
        root.Panel("FillingPanel", p =>
        {
            p.Anchor(AnchorPreset.Center).Pos(0f, -150f).Size(640f, 330f).Rounded().Color(theme.Panel);
            // Added before the children, because each child's callback stores its text, image or
            // object in this control.
            var f = p.GameObject.AddComponent<LootBoxFillingPanelControl>();
            p.Text("Progress", "", 40f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -18f).Height(50f).Align(TextAnchor.MiddleCenter).Bold().TextColor(theme.Accent); f.processText = t.Get<Text>(); });
            p.Image("BarBack", theme.Track, b =>
            {
                b.Anchor(AnchorPreset.Top).Pos(0f, -82f).Size(500f, 26f).Rounded();
                b.Image("Fill", theme.Accent, fill =>
                {
                    fill.Fill().NoRaycast();
                    var img = fill.Get<Image>();
                    // A filled image draws only the FillAmount share of its width: 0 shows an
                    // empty bar, and 0.5 would show 250 of the 500 units.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    f.processImage = img;
                });
            });
            p.Text("Title", "lootBoxNotFullTitle", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -122f).Height(36f).Align(TextAnchor.MiddleCenter).Bold().Localized(); f.titleObj = t.GameObject; });
            p.Text("Description", "lootBoxFillDesc", 19f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -158f).Height(30f).Align(TextAnchor.MiddleCenter).Localized(); f.descObj = t.GameObject; });
            p.Panel("Content", content =>
            {
                // The label's 150 units and five 44-unit icons take 370 of the 560, leaving 190
                // for the gaps. Another icon must fit in that remainder.
                content.Anchor(AnchorPreset.Top).Pos(0f, -192f).Size(560f, 52f).Row(18f, 0f, TextAnchor.MiddleCenter);
                content.Text("Label", "lootBoxContentLabel", 18f, t => t.Size(150f, 56f).Align(TextAnchor.MiddleRight).Localized());
                foreach (var path in new[] { "silvers/buyCredit0", "golds/gold_002", "chests/chest2", "PowerUps/", "premiumLogo" })
                    content.Image("Item", LootPictures.of(path), i => { i.Size(44f, 44f).NoRaycast(); i.Get<Image>().PreserveAspect = true; });
                f.contentObj = content.GameObject;
            });
            // Hidden by itself, so showing the panel does not show the button; the control holds
            // the object and can switch it on separately.
            p.KeyButton("Continue", "CONTINUE", () => f.continueButtonClick(), b => { b.Anchor(AnchorPreset.Bottom).Pos(0f, 18f).Size(240f, 50f); f.continueButtonObj = b.GameObject; b.Active(false); });
            made = p.GameObject;
            p.Active(false);
        });
        return made!;
    }

    /// <summary>
    /// Splits the screen in two: the card rows are 620 wide around x -180, from -490 to 130, and
    /// the buttons are 260 wide around x 420, from 290 to 550. Returns the panel inactive.
    /// </summary>
    private static GameObject rewardsPanel(UiNode root, UiTheme theme)
    {
        GameObject? made = null;
        root.Panel("RewardsPanel", p =>
        {
            p.Fill();
            var r = p.GameObject.AddComponent<LootBoxRewardsPanelControl>();
            p.Text("Title", "LOOT BOX", 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -14f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().Localized());
            r.cards = cardRow(p, "SurpriseCards", "SURPRISE CARDS", 170f, false, theme);
            r.premiumCards = cardRow(p, "PremiumCards", "PREMIUM CARDS", -110f, true, theme);
            // One container holds the respin, claim and buy buttons and the value text, so a
            // single switch shows or hides them together. It fills the panel, which keeps its
            // children's positions relative to the same centre as the cards.
            p.Panel("Buttons", b =>
            {
                b.Fill();
                r.buttonContainer = b.GameObject;
                b.Panel("Respin", g =>
                {
                    g.Anchor(AnchorPreset.Center).Pos(420f, 200f).Size(260f, 60f).Group();
                    r.respinCanvasGroup = g.Get<CanvasGroup>();
                    g.Button("RespinButton", "", () => r.respinButtonClick(), btn =>
                    {
                        btn.Fill();
                        // The button's built-in label is switched off because the text, coin and
                        // price below replace it. The null check lets a button without such a
                        // child pass.
                        btn.GameObject.Transform.Find("Label")?.GameObject.SetActive(false);
                        // The right inset of 80 keeps the caption clear of the coin and the price
                        // at the right edge.
                        btn.Text("Text", "RESPIN", 22f, t => t.Fill(12f, 0f, 80f, 0f).Align(TextAnchor.MiddleLeft).Bold().Localized().NoRaycast());
                        btn.Image("Coin", LootPictures.of("golds/gold_002"), i => i.Anchor(AnchorPreset.Right).Pos(-44f, 0f).Size(30f, 30f).NoRaycast());
                        // The invariant culture gives the number the same form on every device,
                        // whatever its language settings.
                        btn.Text("Price", LootBoxRewardsPanelControl.RespinPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 22f,
                            t => t.Anchor(AnchorPreset.Right).Pos(-12f, 0f).Size(30f, 40f).Align(TextAnchor.MiddleRight).Bold().NoRaycast());
                        r.reSpinButton = btn.Get<Button>();
                    });
                });
                b.KeyButton("Claim", "CLAIM", () => r.claimButtonClik(), btn => { btn.Anchor(AnchorPreset.Center).Pos(420f, 124f).Size(260f, 60f); r.claimButton = btn.GameObject; });
                b.Text("Value", "", 22f, t => { t.Anchor(AnchorPreset.Center).Pos(420f, -60f).Size(300f, 36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_premium); r.valueText = t.Get<Text>(); });
                b.Button("Buy", "", () => r.OnBuyButtonClick(), btn =>
                {
                    btn.Anchor(AnchorPreset.Center).Pos(420f, -120f).Size(260f, 60f).Color(new Color(0.2f, 0.62f, 0.35f));
                    btn.GameObject.Transform.Find("Label")?.GameObject.SetActive(false);
                    btn.Text("Text", "BUY ALL", 20f, t => t.Fill(12f, 0f, 110f, 0f).Align(TextAnchor.MiddleLeft).Bold().Localized().NoRaycast());
                    // Shows "--" until a price is written through priceText.
                    btn.Text("Price", "--", 20f, t => { t.Anchor(AnchorPreset.Right).Pos(-12f, 0f).Size(110f, 40f).Align(TextAnchor.MiddleRight).Bold().NoRaycast(); r.priceText = t.Get<Text>(); });
                    r.buyButton = btn.Get<Button>();
                });
                b.Active(false);
            });
            // Kept outside the Buttons container, so its visibility does not depend on theirs.
            p.KeyButton("Continue", "CONTINUE", () => r.OnContinueButtonClick(), btn => { btn.Anchor(AnchorPreset.Bottom).Pos(0f, 24f).Size(260f, 56f); r.contineButton = btn.GameObject; btn.Active(false); });
            // A dimming sheet over the whole panel. It is added after the cards and buttons and
            // not marked NoRaycast, so that it lies over them and takes their clicks while it
            // shows.
            p.Panel("Progress", o =>
            {
                o.Fill().Color(theme.Dim);
                o.Text("Text", "PLEASE WAIT", 26f, t => t.Fill().Align(TextAnchor.MiddleCenter).Localized());
                r.progressPanel = o.GameObject;
                o.Active(false);
            });
            var wheel = p.GameObject.AddComponent<AudioSource>();
            wheel.PlayOnAwake = false;
            // The tone lasts only 0.08 s, so looping is what turns it into a continuous wheel
            // sound, which goes on until the source is stopped.
            wheel.Loop = true;
            wheel.Clip = AudioClip.Tone("lootWheel", 300f, 0.08f, 0.18f, Waveform.Square);
            r.aSource = wheel;
            r.whooshClip = AudioClip.Noise("lootPanelWhoosh", 0.35f, 0.3f, seed: 11, decay: 6f);
            var anim = p.GameObject.AddComponent<Animator>();
            var controller = new AnimatorController("RewardsPanel");
            var layer = controller.AddLayer("Base");
            // The clip moves nothing; it exists for its event, which plays the whoosh as soon as
            // the state starts.
            layer.AddState(LootBoxRewardsPanelControl.PanelOpenState, new AnimationClip(LootBoxRewardsPanelControl.PanelOpenState, 0.4f)
                .AddEvent(0f, nameof(LootBoxRewardsPanelControl.playWhooshClip)));
            anim.Controller = controller;
            made = p.GameObject;
            p.Active(false);
        });
        return made!;
    }

    /// <summary>
    /// Builds one labelled row and returns its card controls from left to right, so index 0 is
    /// "Card1". The label's offset follows from the sizes: half the row's height is 110, half the
    /// label's is 15, and 128 leaves a gap of 3 between them.
    /// </summary>
    private static LootBoxSupriseCardControl[] cardRow(UiNode panel, string name, string label, float y, bool premium, UiTheme theme)
    {
        var cards = new List<LootBoxSupriseCardControl>();
        var count = premium ? PremiumCards : SurpriseCards;
        panel.Text(name + "Label", label, 20f, t => t.Anchor(AnchorPreset.Center).Pos(-180f, y + 128f).Size(600f, 30f).Align(TextAnchor.MiddleCenter).Bold()
            .TextColor(premium ? s_premium : theme.Text).Localized());
        panel.Panel(name, row =>
        {
            row.Anchor(AnchorPreset.Center).Pos(-180f, y).Size(620f, 220f).Row(24f, 0f, TextAnchor.MiddleCenter);
            for (var i = 0; i < count; i++) cards.Add(card(row, i, premium, theme));
        });
        return cards.ToArray();
    }

    private static LootBoxSupriseCardControl card(UiNode row, int index, bool premium, UiTheme theme)
    {
        LootBoxSupriseCardControl? made = null;
        row.Panel("Card" + (index + 1), c =>
        {
            // This colour shows only as a border: the face on top is inset by 4 on each side,
            // covering 172 by 212 of the 180 by 220 units.
            c.Size(180f, 220f).Rounded().Color(premium ? s_premium : theme.Track);
            var control = c.GameObject.AddComponent<LootBoxSupriseCardControl>();
            control.isPremium = premium;
            c.Panel("Face", face => face.Fill(4f, 4f, 4f, 4f).Rounded().Color(premium ? s_premiumFace : s_cardFace).NoRaycast());
            var views = new List<LootBoxSupriseRewardControl>();
            // The four reward views share the same rectangle and lie on top of each other instead
            // of side by side. None is hidden here; the control gets them all as an array, in
            // creation order.
            for (var v = 0; v < 4; v++)
            {
                c.Panel("Reward" + (v + 1), view =>
                {
                    view.Fill(8f, 8f, 8f, 8f);
                    var reward = view.GameObject.AddComponent<LootBoxSupriseRewardControl>();
                    // The sprite is empty until a reward is set. Preserving the aspect lets
                    // pictures of different shapes fit the 140 by 96 area without being stretched.
                    view.Image("Picture", null, i => { i.Anchor(AnchorPreset.Top).Pos(0f, -14f).Size(140f, 96f).NoRaycast(); i.Get<Image>().PreserveAspect = true; reward.rewardImage = i.Get<Image>(); });
                    view.Panel("Blueprint", badge =>
                    {
                        badge.Anchor(AnchorPreset.TopRight).Pos(-2f, -4f).Size(38f, 22f).Rounded().Color(new Color(0.2f, 0.45f, 0.9f)).NoRaycast();
                        badge.Text("Text", "BP", 14f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
                        reward.bpImg = badge.GameObject;
                    });
                    view.Text("Title", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 44f).Height(40f).Align(TextAnchor.MiddleCenter).NoRaycast(); reward.titleText = t.Get<Text>(); });
                    view.Text("Amount", "", 22f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 10f).Height(32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(premium ? s_premium : theme.Accent).NoRaycast(); reward.valueText = t.Get<Text>(); });
                    views.Add(reward);
                });
            }
            control.rewards = views.ToArray();
            c.Image("Check", LootPictures.Check, i => { i.Anchor(AnchorPreset.TopLeft).Pos(26f, -26f).Size(40f, 40f).NoRaycast(); control.checkImage = i.GameObject; i.Active(false); });
            // Each card has a source of its own, so stopping the sound of one card does not cut
            // off another's.
            var source = c.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            control.aSource = source;
            // Premium cards open on a higher tone, 880 against 660.
            control.openClip = AudioClip.Tone("lootCardOpen", premium ? 880f : 660f, 0.15f, 0.3f);
            control.anim = c.GameObject.AddComponent<Animator>();
            control.anim.Controller = cardAnimations();
            made = control;
        });
        return made!;
    }

    /// <summary>A card lies folded until it opens: it unfolds, its wheel turns through the prizes and stops on its own.</summary>
    private static AnimatorController cardAnimations()
    {
        var c = new AnimatorController("LootCard");
        var layer = c.AddLayer("Base");
        // The empty path means the card's own object. Holding its width at 0 keeps the card folded
        // out of sight while its GameObject stays active.
        var idle = new AnimationClip(LootBoxRewardsPanelControl.CardIdleState, 0.1f)
            .SetCurve("", AnimatedProperty.ScaleX, AnimationCurve.Constant(0f));
        // Only the width unfolds, from 0 to 1 in 0.25 s, while the height starts at 1. The wheel
        // sound then runs for 1.25 s, until 1.5 s, when the open sound plays and both axes swell
        // to 1.08 and back. Shift the curve keys and the events together, or picture and sound
        // drift apart.
        var open = new AnimationClip(LootBoxRewardsPanelControl.CardOpenState, 1.8f)
            .SetCurve("", AnimatedProperty.ScaleX, curve((0f, 0f), (0.25f, 1f), (1.5f, 1f), (1.6f, 1.08f), (1.8f, 1f)))
            .SetCurve("", AnimatedProperty.ScaleY, curve((0f, 1f), (1.5f, 1f), (1.6f, 1.08f), (1.8f, 1f)))
            .AddEvent(0.25f, nameof(LootBoxSupriseCardControl.StartWheelSound))
            .AddEvent(1.5f, nameof(LootBoxSupriseCardControl.StopWheelSound))
            .AddEvent(1.5f, nameof(LootBoxSupriseCardControl.PlayOpenSound));
        layer.AddState(idle.Name, idle);
        layer.AddState(open.Name, open);
        // Without idle as the starting state, a card could appear unfolded before its turn.
        layer.DefaultState = idle.Name;
        return c;
    }
}
