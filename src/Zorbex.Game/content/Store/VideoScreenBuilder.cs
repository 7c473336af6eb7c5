/*
 * Builds the sample video's user interface as a tree of nodes and wires it to the components that
 * run it. The build step creates one canvas, adds a VideoScreenControl to it, and stores the
 * moving or changing parts (robot, turret, ground, sparks, bar and texts) in that control's fields
 * as each is made. The animation and timing are left to the control; here only the starting layout
 * is set. The button helper works apart from the screen and can be applied to any node that
 * carries a Button.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The sample video's screen, on a canvas of its own above every scene and kept across them, and the
/// parts every VIDEO button shares.
/// </summary>
public static class VideoScreenBuilder
{
    public const string CanvasName = "VideoScreenCanvas";

    private static readonly Color s_sky = new(0.05f, 0.08f, 0.16f);
    private static readonly Color s_floor = new(0.1f, 0.14f, 0.22f);
    private static readonly Color s_stripe = new(0.16f, 0.21f, 0.32f);
    private static readonly Color s_hull = new(0.2f, 0.55f, 0.95f);
    private static readonly Color s_tread = new(0.14f, 0.16f, 0.2f);
    private static readonly Color s_gun = new(0.75f, 0.8f, 0.88f);
    private static readonly Color s_eye = new(0.45f, 1f, 0.6f);
    private static readonly Color s_bar = new(0.95f, 0.62f, 0.15f);
    private static readonly Color s_spark = new(1f, 0.85f, 0.35f, 0.8f);
    private static readonly Color s_loading = new(0f, 0f, 0f, 0.55f);

    /// <summary>Builds the screen, hidden until a video plays.</summary>
    public static VideoScreenControl build()
    {
        var canvas = UiNode.Canvas(CanvasName, 1280f, 720f, 0.5f, sortingOrder: 900);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var screen = canvas.GameObject.AddComponent<VideoScreenControl>();
        var sparks = new List<RectTransform?>();
        canvas.Panel("Video", v =>
        {
            // The backdrop fills the canvas and, unlike the stage drawn on it, isn't marked
            // NoRaycast, so pointer input can land on it instead of on what lies beneath.
            v.Fill().Color(s_sky);
            screen.content = v.GameObject;
            v.Panel("Stage", s =>
            {
                s.Fill().Clip().NoRaycast();
                // Five circles 240 apart, from x -480 to 480, alternately at y 150 and 220. Their
                // rects are gathered in index order for the control.
                for (var i = 0; i < 5; i++)
                {
                    var x = -480f + i * 240f;
                    var y = 150f + (i % 2) * 70f;
                    s.Image("Spark" + i, s_spark, p => { p.Anchor(AnchorPreset.Center).Pos(x, y).Size(26f, 26f).Sprite(UiSprites.Circle).NoRaycast(); sparks.Add(p.Rect); });
                }
                s.Image("Floor", s_floor, f => f.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(250f).NoRaycast());
                s.Panel("Stripes", g =>
                {
                    g.Anchor(AnchorPreset.BottomStretch).Pivot(0f, 0f).Pos(0f, 236f).Size(160f, 10f).NoRaycast();
                    // Twenty stripes 80 apart reach 19 * 80 + 44 = 1564 units, past the canvas's
                    // 1280 reference width, so there is spare pattern beyond the right edge.
                    for (var i = 0; i < 20; i++) g.Image("Stripe" + i, s_stripe, p => p.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(i * 80f, 0f).Size(44f, 8f).NoRaycast());
                    screen.ground = g.Rect;
                });
                s.Panel("Robot", r =>
                {
                    r.Anchor(AnchorPreset.Center).Pos(-520f, 40f).Size(220f, 170f).NoRaycast();
                    r.Image("Tread", s_tread, p => p.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 0f).Size(220f, 44f).Rounded().NoRaycast());
                    // Wheel centres fall at -78, -26, 26 and 78, symmetric about the tread, and at
                    // y 22, half the tread's height of 44.
                    for (var i = 0; i < 4; i++) r.Image("Wheel" + i, s_gun, p => p.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(-78f + i * 52f, 22f).Size(28f, 28f).Sprite(UiSprites.Circle).NoRaycast());
                    r.Image("Hull", s_hull, p => p.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 40f).Size(180f, 72f).Rounded().NoRaycast());
                    r.Panel("Turret", t =>
                    {
                        // The turret is 44 high and centred at 134, so its underside meets the
                        // hull's top at 40 + 72 = 112. The pivot at 0.3 makes it turn about a
                        // point left of its middle.
                        t.Anchor(AnchorPreset.Bottom).Pivot(0.3f, 0.5f).Pos(0f, 134f).Size(120f, 44f).NoRaycast();
                        // Made before the head so that the head is drawn over the barrel's inner
                        // 10 units and hides the joint; the other 80 units stick out to the right.
                        t.Image("Barrel", s_gun, p => p.Anchor(AnchorPreset.Right).Pivot(0f, 0.5f).Pos(-10f, 0f).Size(90f, 14f).Rounded().NoRaycast());
                        t.Image("Head", s_hull, p => p.Fill().Rounded().NoRaycast());
                        t.Image("Eye", s_eye, p => p.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 2f).Size(20f, 20f).Sprite(UiSprites.Circle).NoRaycast());
                        screen.turret = t.Rect;
                    });
                    screen.robot = r.Rect;
                });
            });
            v.Text("Brand", "ZORBEX", 64f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -70f).Size(900f, 80f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent).NoRaycast());
            v.Text("Line", "adClipLine", 28f, t => { t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -150f).Size(900f, 44f).Align(TextAnchor.MiddleCenter).NoRaycast().Localized(); screen.titleText = t.Get<Text>(); });
            v.Panel("Tag", g => g.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -24f).Size(200f, 36f).Rounded().Color(new Color(0f, 0f, 0f, 0.45f)).NoRaycast()
                .Text("Label", "adSampleTag", 18f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized()));
            v.KeyButton("Close", "CLOSE", () => screen.closeClick(), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -24f).Size(150f, 48f).Color(new Color(0.25f, 0.28f, 0.36f)));
            v.Panel("Progress", p =>
            {
                p.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Height(64f).Color(new Color(0f, 0f, 0f, 0.5f)).NoRaycast();
                p.Image("Track", canvas.Theme.Track, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(32f, 0f).Size(960f, 12f).NoRaycast());
                p.Image("Bar", s_bar, b =>
                {
                    // Position and size repeat the track's, so the bar covers it exactly. Progress
                    // shows through FillAmount rather than width: 0.25 would paint 240 of the 960
                    // units.
                    b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(32f, 0f).Size(960f, 12f).NoRaycast();
                    var img = b.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    screen.progressBar = img;
                });
                p.Text("Seconds", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-32f, 0f).Size(220f, 40f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); screen.secondsText = t.Get<Text>(); });
            });
            // Hides only the content panel. The canvas object that holds the control stays active,
            // so the control can show the panel again through its content field.
            v.Active(false);
        });
        // The list was filled inside the nested callbacks above, so this copy has to come after
        // the panel is built.
        screen.sparks = [.. sparks];
        return screen;
    }

    /// <summary>
    /// Makes a VIDEO button follow the run's videos: pressable exactly while one is ready, with a dimming
    /// cover over it while one loads.
    /// </summary>
    public static void watchButton(UiNode button)
    {
        // The node must already have its Button, since the control is given it here to act on.
        button.GameObject.AddComponent<RewardedAdButtonControl>().button = button.Get<Button>();
        var avail = button.GameObject.AddComponent<adAvailControl>();
        button.Panel("Loading", l =>
        {
            // The cover is a child that fills the button and ignores raycasts, so it only dims; it
            // doesn't take the press itself.
            l.Fill().Rounded().Color(s_loading).NoRaycast();
            avail.loadingContent = l.GameObject;
        });
        // Sets the cover's first state at once: shown when no video is ready, hidden when one is.
        // It must follow the panel callback, which assigns loadingContent.
        avail.loadingContent?.SetActive(!RewardedAdHelper.videoReady());
    }
}
