using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Content;

/// <summary>
/// The menu tutorial's overlays: a banner per step that says what to press next (never in the way of
/// it), the welcome card of the first start, and the pointer that frames the equip button.
/// </summary>
internal static class TutorialOverlaysBuilder
{
    /// <summary>The text key of each step's banner; an empty key leaves the step without one.</summary>
    internal static readonly string[] stepKeys =
    [
        "TUT_WELCOME", "TUT_OPENSTORE", "TUT_BUYROBOT", "TUT_FIRSTBATTLE", "TUT_FIRSTBATTLE",
        "TUT_EQUIP", "TUT_GUNSLOT", "TUT_GUNUPGRADE", "TUT_STARTGUNUPGRADE", "TUT_FINISHNOW",
        "TUT_CLOSEUPGRADE", "TUT_GUNREADY", "TUT_BACKTOHANGAR", "TUT_SECONDBATTLE", "TUT_OPENROBOT",
        "TUT_ROBOTUPGRADE", "TUT_STARTROBOTUPGRADE", "TUT_FINISHROBOTNOW", "TUT_CLOSEUPGRADE", "TUT_BACKTOHANGAR",
        "TUT_THIRDBATTLE",
    ];

    private static readonly Color s_banner = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);

    public static TutorialMenuControl build(UiNode canvas, HangarControl? hangar)
    {
        TutorialMenuControl? control = null;
        canvas.Panel("Tutorial", layer =>
        {
            layer.Fill().NoRaycast();
            control = layer.GameObject.AddComponent<TutorialMenuControl>();
            var steps = new Engine.Core.GameObject?[stepKeys.Length];
            for (var s = 0; s < stepKeys.Length; s++)
            {
                var step = s;
                if (step == 0) steps[0] = welcome(layer, control);
                else layer.Panel("Step" + step, o => { banner(o, stepKeys[step], step >= 5, placeOf(step), control); steps[step] = o.GameObject; });
            }
            control.tutorials = steps;
            if (hangar is null) return;
            hangar.tutorialControl = control;
            // The equip step frames the first robot row's equip button. Its banner neither dims nor blocks the
            // screen, so the button stays where it is, in its row, and pressable.
            var equipStep = steps[5]!;
            var pointer = equipStep.AddComponent<TutorialControl>();
            pointer.tip = frame(UiNode.Wrap(equipStep.GetComponent<RectTransform>()!), null);
            hangar.equipTutorialControl = pointer;
        });
        return control!;
    }

    private static Sprite? s_frame;

    /// <summary>A rounded outline, sliced so its corners and its 5-unit line keep their shape at any size.</summary>
    internal static Sprite FrameSprite => s_frame ??= drawFrame(48, 14, 5f);

    private static Sprite drawFrame(int size, int radius, float line)
    {
        var t = new Zorbex.Engine.Rendering.Texture2D(size, size) { Name = "tutorial-frame" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = System.Numerics.Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy));
                // Inside the rounded edge by at most the line's width.
                var outer = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var inner = Math.Clamp(radius - line - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(outer - inner));
            }
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, size, size), new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector4(radius + 2, radius + 2, radius + 2, radius + 2)) { Name = "tutorial-frame" };
    }

    /// <summary>The frame the tutorial lays around the control it speaks of, following it; hidden while it has none.</summary>
    internal static RectTransform frame(UiNode parent, RectTransform? target)
    {
        RectTransform? rect = null;
        parent.Image("Frame", FrameSprite, f =>
        {
            f.Size(120f, 60f).Color(s_accent).NoRaycast();
            var image = f.Get<Image>();
            image.Type = ImageType.Sliced;
            var ring = f.GameObject.AddComponent<TutorialRing>();
            ring.look = image;
            ring.target = target;
            ring.padding = 7f;
            rect = f.Get<RectTransform>();
        });
        return rect!;
    }

    private static Engine.Core.GameObject welcome(UiNode layer, TutorialMenuControl control)
    {
        Engine.Core.GameObject? root = null;
        layer.Panel("Step0", o =>
        {
            root = o.GameObject;
            o.Fill().Color(layer.Theme.Dim);
            o.Panel("Card", c => c.Anchor(AnchorPreset.Center).Size(640f, 300f).Rounded().Color(s_banner with { A = 1f })
                .Text("Title", "TUT_WELCOMETITLE", 38f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -28f).Height(52f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_accent).Localized())
                .Text("Text", "TUT_WELCOME", 24f, t => t.Fill(48f, 100f, 48f, 92f).Align(TextAnchor.MiddleCenter).Localized())
                .KeyButton("Go", "TUT_GO", () => { control.finishTutorial(); control.showCurrentTutorial(); },
                    b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 28f).Size(260f, 64f).Color(s_accent)));
            o.Active(false);
        });
        return root!;
    }

    /// <summary>Where a step's banner stands: clear of the controls of the screen the step is played on.</summary>
    internal enum Place
    {
        /// <summary>Under the header, over the hangar bay.</summary>
        Top,

        /// <summary>In the robot store's middle column, under its top buttons, above the model at its far view.</summary>
        Middle,

        /// <summary>
        /// At the foot of the robot and gun screens' list column: the model fills the middle (more so when the
        /// upgrade brings the camera close) and the controls the steps name stand at the top and on the right,
        /// while a first run lists a single entry at the top of the column.
        /// </summary>
        Side,

        /// <summary>Below the centred gun upgrade panel.</summary>
        Bottom,
    }

    internal static Place placeOf(int step) => step switch
    {
        2 => Place.Middle,
        6 or 7 or 11 or 12 or 15 or 16 or 17 or 18 or 19 => Place.Side,
        8 or 9 or 10 => Place.Bottom,
        _ => Place.Top,
    };

    // The step's hint, and on the upgrade steps a way out of the tutorial.
    private static void banner(UiNode o, string key, bool skippable, Place place, TutorialMenuControl control)
    {
        o.Fill().NoRaycast();
        o.Panel("Banner", b =>
        {
            var narrow = place is Place.Middle or Place.Side;
            if (place == Place.Middle) b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-13f, -190f).Size(396f, skippable ? 118f : 76f);
            else if (place == Place.Side) b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(24f, 24f).Size(372f, skippable ? 118f : 76f);
            else if (place == Place.Bottom) b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 44f).Size(720f, 72f);
            else b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -100f).Size(680f, 72f);
            b.Rounded().Color(s_banner).NoRaycast();
            b.Image("Stripe", s_accent, i => i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Width(8f).NoRaycast());
            // In a narrow column the way out sits under the text.
            var (right, bottom) = !skippable ? (16f, 0f) : narrow ? (14f, 48f) : (150f, 0f);
            b.Text("Text", key, narrow ? 19f : 24f, t => t.Fill(22f, bottom, right, 0f).Align(TextAnchor.MiddleLeft).Bold().NoRaycast().Localized());
            if (skippable)
            {
                b.KeyButton("Skip", "TUT_SKIP", control.skipUpgradeTutorials, k =>
                {
                    if (narrow) k.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-10f, 10f).Size(116f, 40f);
                    else k.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(126f, 48f);
                });
            }
        });
        o.Active(false);
    }
}
