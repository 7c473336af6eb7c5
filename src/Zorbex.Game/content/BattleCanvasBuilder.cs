/*
 * Puts together the UI tree drawn over a battle and hands its parts to the controls that run it.
 * completeArena is the way in for an arena: it makes the joystick canvas and the controls, calls
 * build, then passes the camera rig's data to the finished canvas. The private builders share one
 * pattern: nested lambdas create a subtree, then its parts are looked up by object name and stored
 * in a control's fields, so a renamed part must be renamed in its lookup too. build fixes their
 * order, since later steps need objects of earlier ones, and switches the hangar on only when it
 * is wired. The hangar calls buildRow through its rowTemplate field to make its robot cards.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Actors;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Battle.Ui.Pause;
using MultiLangManager = Zorbex.Game.Core.MultiLangManager;

namespace Zorbex.Game.Content;

/// <summary>
/// The battle canvas "Canvas": the pilot's indicators (crosshair, target box, heat and fuel, alerts),
/// the clock, the countdown, connection and map panels, the menu button, the pause panel, the in-battle
/// hangar and the spectator buttons, with the <see cref="CanvasInitControl"/> that hands them out.
/// </summary>
public static class BattleCanvasBuilder
{
    /// <summary>
    /// Slightly see-through, for windows over the battle: the rules band, the notices, the map
    /// window and the spectator's name plate. The pause window takes the same colour with its alpha
    /// raised to 1.
    /// </summary>
    private static readonly Color s_panel = new(0.07f, 0.09f, 0.13f, 0.92f);
    /// <summary>
    /// Laid over the whole screen behind the map and the pause window, so the battle stays visible
    /// but darker.
    /// </summary>
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.45f);
    /// <summary>
    /// Has to stay opaque: buildRow lays an inner plate of this colour over the accent-coloured
    /// selection frame, and with any transparency the accent would shine through the whole card.
    /// </summary>
    private static readonly Color s_row = new(0.14f, 0.17f, 0.23f, 1f);
    private static readonly Color s_accent = new(0.95f, 0.62f, 0.15f, 1f);
    private static readonly Color s_alert = new(0.9f, 0.22f, 0.12f, 0.85f);

    // "DESTROYED BY" and a pilot's name, in any of the game's languages.
    private const int KillerLineGlyphs = 64;
    /// <summary>
    /// The empty part of a bar. Over s_plate it still stands out: 0.5 black on 0.35 black lets
    /// through 0.5 × 0.65 = 0.325 of the ground, against 0.65 for the plate alone.
    /// </summary>
    private static readonly Color s_track = new(0f, 0f, 0f, 0.5f);
    private static readonly Color s_plate = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Looks up a label in the current language and takes the fallback when the result is null or
    /// empty, so a missing translation never leaves a blank button. The lookup happens while the
    /// canvas is built, and the label receives the finished string.
    /// </summary>
    private static string text(string key, string fallback) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : fallback;

    /// <summary>
    /// Completes an arena once its session exists: the joystick canvas, the controls and the battle canvas,
    /// then the canvas's wiring with the rig's bases, map picture and size.
    /// </summary>
    public static CanvasInitControl completeArena()
    {
        // An arena may have no camera rig. Every read of it below is null-conditional: without one
        // the bases and the map picture are passed as null and the map size falls back to 500 by
        // 500.
        var rig = GameObject.FindObjectOfType<CameraControl>();
        var joystickCanvas = BattleUiBuilder.buildJoystickCanvas();
        var panel = BattleUiBuilder.buildControls();
        // Needs the controls and the joystick canvas made just above: build writes the indicators
        // into the controls' fields and gives the joystick canvas to the hangar.
        var init = build(panel, joystickCanvas);
        // Comes after build because it works on the finished canvas. By now the hangar has already
        // been switched on inside build, so nothing the hangar needs for its first showing may be
        // left to this call.
        init.init(rig?.stationA?.GetComponent<BaseStationControl>(), rig?.stationB?.GetComponent<BaseStationControl>(), joystickCanvas,
            rig?.mapSprite, rig?.mapSizeX ?? 500f, rig?.mapSizeY ?? 500f);
        // The search includes inactive objects. The rig is set here because build does not know
        // it; it may be null, and then the spectator control gets null.
        if (init.GetComponentInChildren<GameOverPanelControl>(true) is { } spectator) spectator.cameraControl = rig;
        return init;
    }

    /// <summary>
    /// Finds a part by its exact object name anywhere under root, hidden parts included, and
    /// returns its component. The first match wins, so a name used more than once ("Name", "Fill",
    /// "Text", "Top") must be searched from a narrower root. An unknown name throws from First; an
    /// object lacking the component yields null despite the "!".
    /// </summary>
    private static T find<T>(UiNode root, string name) where T : Component =>
        root.GameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == name).GameObject.GetComponent<T>()!;

    /// <summary>
    /// Goes through RectTransform because find itself searches by it, so any object it can find has
    /// one.
    /// </summary>
    private static GameObject findObj(UiNode root, string name) => find<RectTransform>(root, name).GameObject;

    /// <summary>
    /// Turns a node's image into a bar whose visible part is set by FillAmount from 0 to 1. The
    /// creation steps only make plain images, so each gauge passes through here before its control
    /// gets it.
    /// </summary>
    private static Image filled(UiNode n, Color color, FillMethod method)
    {
        // Reuses the image the node was created with and adds one only if there is none, so a
        // second image never lands on the same object.
        var img = n.GameObject.GetComponent<Image>() ?? n.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        // Starts full; the owner of the returned image lowers it as the value drops.
        img.FillAmount = 1f;
        return img;
    }

    /// <summary>The battle canvas over <paramref name="panel"/>'s controls.</summary>
    public static CanvasInitControl build(GunControlPanel panel, GameObject? joystickCanvas = null)
    {
        // 1280 by 720 is the reference size that all positions and sizes in this class are written
        // for. Sorting order 1 puts this canvas above the base tags of BaseStations.wire, which
        // use −2.
        var canvas = UiNode.Canvas("Canvas", 1280f, 720f, 0.5f, sortingOrder: 1);
        var init = canvas.GameObject.AddComponent<CanvasInitControl>();
        init.guncontrolpanel = panel;
        panel.hudCanvas = canvas.GameObject.GetComponent<Canvas>();

        // First of the builders: the tutorial hints on the next line need the "Hud" it makes, and
        // its own lookups of common names such as "Name" run while no later panel can supply a
        // match.
        buildIndicators(canvas, panel);
        TutorialHintsBuilder.build(canvas, findObj(canvas, "Hud"));
        buildSessionPanels(canvas, init);
        buildStationTags(canvas, init);
        var pause = buildPausePanel(canvas);
        var hangar = buildHangar(canvas);
        // The rules belong to the choice they are read on: drawn with it, and under anything opened over it.
        findObj(canvas, "WaitSessionPanel").GetComponent<RectTransform>()!.SetParent(hangar.GetComponent<RectTransform>(), false);
        // Has to follow buildHangar, because it looks up the hangar's "KillerNote" text and stores
        // it in the spectator control.
        buildSpectator(canvas, hangar.GameObject);
        ContentUi.AddMessageDialog(canvas);
        // The panels that open over the battle stack in the order they open: the newest draws on top and
        // takes the touches and the back key. The clock runs on over all of them (a robot is chosen
        // against it), and the message dialog asks above everything.
        foreach (var name in new[] { "MapPanel", "DisconnectedPanel", "ReconnectPanel", "PausePanel", "InGameHangar" })
            findObj(canvas, name).AddComponent<Overlay>();
        // The clock and the dialog are both pinned before either is raised, and the dialog is
        // raised last. Changing that order could put the clock over the question being asked.
        findObj(canvas, "BattleTime").AddComponent<Overlay>().Pinned = true;
        findObj(canvas, "MessageDialog").AddComponent<Overlay>().Pinned = true;
        findObj(canvas, "BattleTime").GetComponent<Overlay>()!.Raise();
        findObj(canvas, "MessageDialog").GetComponent<Overlay>()!.Raise();

        // From here on the controls get to know each other. This waits until all panels exist, as
        // the canvas control needs the hangar and the pause panel, and the pause panel needs the
        // hangar.
        init.hangarPanel = hangar.GameObject;
        init.hangarControl = hangar;
        init.pausePanel = pause.GameObject;
        pause.hangarObj = hangar.GameObject;
        // The controls and the pilot's indicators go while the robot is chosen.
        hangar.hideObjs.Add(panel.GameObject);
        // Hides the whole "Hud" subtree as one object, so an indicator added under it goes along
        // without being listed here. The clock and the notices sit directly on the canvas and
        // stay.
        hangar.hideObjs.Add(findObj(canvas, "Hud"));
        hangar.hideObjs.Add(findObj(canvas, "MenuButton"));
        // Null when build is called without a joystick canvas.
        hangar.joystickCanvas = joystickCanvas;
        // The floating labels keep clear of the aim and of every button the pilot presses.
        panel.keepClear.Add(find<RectTransform>(canvas, "Crosshair"));
        // Takes hidden buttons too, so one that appears later in the battle is already on the
        // list. Buttons created after this point are not, and have to be added by whoever makes
        // them.
        foreach (var button in panel.GameObject.GetComponentsInChildren<BattleButton>(true)) panel.keepClear.Add(button.GetComponent<RectTransform>()!);
        if (panel.armorToggle?.GetComponent<RectTransform>() is { } armor) panel.keepClear.Add(armor);
        // The arena starts on the robot choice.
        hangar.GameObject.SetActive(true);
        // The click sound is optional: if the controls carry no audio source, the list simply does
        // not get one.
        if (panel.GameObject.GetComponent<AudioSource>() is { } click) init.asources.Add(click);
        return init;
    }

    // ---- The pilot's indicators ---------------------------------------------------------------

    private static void buildIndicators(UiNode canvas, GunControlPanel panel)
    {
        // Creates the indicators first and connects them to the controls afterwards. Siblings made
        // earlier are drawn beneath later ones, so the order of the calls is also the drawing
        // order.
        canvas.Panel("Hud", hud =>
        {
            // The panel covers the screen, so it must not catch touches: without NoRaycast it
            // would lie between the finger and whatever is below it.
            hud.Fill().NoRaycast();
            // First-person overlays, under everything else: the armor frame and the power-up glow.
            hud.Panel("FpsShieldEffect", g => g.Fill().NoRaycast().Image("Glow", vignette(), i => i.Fill().NoRaycast().Get<Image>().Color = GunControlPanel.shieldPassiveColor).Active(false));
            hud.Panel("FpsArmorEffect", a =>
            {
                a.Fill().NoRaycast().Group();
                var steel = new Color(0.6f, 0.8f, 1f, 0.55f);
                a.Image("Top", steel, e => e.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(8f).NoRaycast());
                a.Image("Bottom", steel, e => e.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(8f).NoRaycast());
                a.Image("Left", steel, e => e.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Width(8f).NoRaycast());
                a.Image("Right", steel, e => e.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Width(8f).NoRaycast());
                // Each corner gets a flat and an upright arm. Anchor and pivot are both the corner
                // itself, so an arm grows inwards: "TL" at (0, 1) puts the 90 by 18 piece along
                // the top edge starting from the left.
                foreach (var (name, ax, ay) in new[] { ("TL", 0f, 1f), ("TR", 1f, 1f), ("BL", 0f, 0f), ("BR", 1f, 0f) })
                {
                    a.Image(name + "h", steel, c => c.Anchors(ax, ay, ax, ay).Pivot(ax, ay).Size(90f, 18f).NoRaycast());
                    a.Image(name + "v", steel, c => c.Anchors(ax, ay, ax, ay).Pivot(ax, ay).Size(18f, 90f).NoRaycast());
                }
                var overlay = a.GameObject.AddComponent<FpsArmorOverlay>();
                overlay.group = a.Get<CanvasGroup>();
                // The group starts at alpha 0, so switching the object on shows nothing by itself;
                // the frame appears only as the group's alpha is raised.
                overlay.group.Alpha = 0f;
                overlay.anim = a.GameObject.AddComponent<Animator>();
                overlay.anim.Controller = FpsArmorOverlay.controller();
                // Hidden last, when group, animator and controller are all in place.
                a.Active(false);
            });
            // The zoomed sight: the view darkens towards its edges between two bands.
            var shade = new Color(0f, 0f, 0f, 0.55f);
            // Shares the white vignette sprite with the shield glow; only the tint differs. Black
            // at 0.6 times the sprite's own alpha leaves the middle clear and darkens the corners
            // by 0.6.
            hud.Image("ZoomBg", vignette(), z => z.Fill().NoRaycast().Color(new Color(0f, 0f, 0f, 0.6f)).Active(false));
            // A 34-unit band along the top edge, with a 2-unit light line on its inner side. The
            // lower band mirrors it, so its line sits on its upper side.
            hud.Image("ZoomBgUp", shade, z => z.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(34f).NoRaycast()
                .Image("Line", new Color(1f, 1f, 1f, 0.35f), l => l.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(2f).NoRaycast()).Active(false));
            hud.Image("ZoomBgDown", shade, z => z.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(34f).NoRaycast()
                .Image("Line", new Color(1f, 1f, 1f, 0.35f), l => l.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(2f).NoRaycast()).Active(false));
            // Screen-placed parts sit on the lower-left corner: their position is in canvas units from there.
            hud.Panel("TargetBox", box =>
            {
                box.Anchors(0f, 0f, 0f, 0f).Pivot(0.5f, 0.5f).Size(65f, 65f);
                // The box is drawn as four open corners. On a side of 65 units, the two 16-unit
                // arms leave 33 units open in the middle.
                foreach (var (name, ax, ay) in new[] { ("TL", 0f, 1f), ("TR", 1f, 1f), ("BL", 0f, 0f), ("BR", 1f, 0f) })
                {
                    box.Image(name + "h", Color.White, c => c.Anchors(ax, ay, ax, ay).Pivot(ax, ay).Size(16f, 3f).NoRaycast());
                    box.Image(name + "v", Color.White, c => c.Anchors(ax, ay, ax, ay).Pivot(ax, ay).Size(3f, 16f).NoRaycast());
                }
                box.Panel("Info", info =>
                {
                    // Anchored to the box's top edge with its own pivot at the bottom, so it
                    // stands 6 units above the box and travels with it.
                    info.Anchors(0.5f, 1f, 0.5f, 1f).Pivot(0.5f, 0f).Pos(0f, 6f).Size(200f, 44f);
                    // A dark plate keeps the name and bars readable over snow and sky.
                    info.Image("InfoBg", UiSprites.RoundedRect, b => b.Fill(-6f, -4f, -6f, -3f).NoRaycast().Get<Image>().Color = new Color(0f, 0f, 0f, 0.35f));
                    find<Image>(info, "InfoBg").Type = ImageType.Sliced;
                    info.Image("Flag", Color.White, f => f.Anchors(0f, 1f, 0f, 1f).Pivot(0f, 1f).Pos(0f, 0f).Size(27f, 18f).NoRaycast());
                    // The text is stretched across its parent, so its width is a difference, not a
                    // size: 200 − 32 = 168 units, starting at x = 32. That keeps the name clear of
                    // the 27-unit flag.
                    info.Text("Name", "", 16f, t => t.Anchors(0f, 1f, 1f, 1f).Pivot(0f, 1f).Pos(32f, 0f).Height(20f).Width(-32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap());
                    // Track, trail and health share one rectangle and are stacked in that order.
                    // The yellow trail is seen only where it is filled further than the red bar on
                    // top of it, which shows the health just lost.
                    info.Image("HealthBg", s_track, b => b.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Height(8f).Width(0f).NoRaycast());
                    info.Image("HealthTrail", new Color(1f, 0.85f, 0.3f, 0.9f), b => b.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Height(8f).Width(0f).NoRaycast());
                    info.Image("Health", new Color(0.9f, 0.2f, 0.15f, 1f), b => b.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Height(8f).Width(0f).NoRaycast());
                    info.Panel("Armor", a => a.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 2f).Height(6f).Width(0f)
                        .Image("ArmorBg", s_track, b => b.Fill().NoRaycast())
                        .Image("ArmorFill", new Color(0.35f, 0.7f, 1f, 1f), b => b.Fill().NoRaycast()));
                    info.Image("Protected", new Color(0.4f, 0.8f, 1f, 1f), p => p.Anchors(1f, 1f, 1f, 1f).Pivot(1f, 1f).Size(14f, 14f).Sprite(UiSprites.Circle).NoRaycast().Active(false));
                });
                // Hangs 4 units below the box: anchored to its bottom edge, with the pivot at its
                // own top.
                box.Panel("DistancePlate", d => d.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 1f).Pos(0f, -4f).Size(64f, 22f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast()
                    .Text("Distance", "", 16f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap()));
                // Centred on the box, so it closes in on the target wherever the box goes.
                box.Panel("LockBox", l => l.Anchor(AnchorPreset.Center).Size(125f, 125f)
                    .Image("Ring", BattleIcons.LockRing, r => r.Fill().NoRaycast().Get<Image>().Color = panel.nonTargetLockColor).Active(false));
                // Hidden until there is a target. The lookups further down still find it and its
                // parts because find includes inactive objects.
                box.Active(false);
            });
            // Where the crosshair rests when the pilot aims by hand or looks through the robot's eyes: the
            // middle of the view, along which the camera and the guns look. An empty mark, never drawn.
            hud.Panel("CrosshairHome", h => h.Anchors(0f, 0f, 0f, 0f).Pivot(0.5f, 0.5f).Pos(640f, 360f).Size(60f, 60f).NoRaycast());
            hud.Panel("Crosshair", c =>
            {
                // Starts 40 units above CrosshairHome. Anchored to the lower-left corner like the
                // target box, so both take positions in the same units.
                c.Anchors(0f, 0f, 0f, 0f).Pivot(0.5f, 0.5f).Pos(640f, 400f).Size(60f, 60f);
                c.Panel("Marks", m =>
                {
                    // The marks have a parent of their own, which the controls receive separately,
                    // so they can be moved or scaled without the gun bars and the padlock. Each
                    // arm is 14 long and centred 14 from the middle: it runs from 7 to 21 and
                    // leaves the centre open for the dot.
                    m.Fill();
                    m.Image("Top", Color.White, i => i.Anchor(AnchorPreset.Center).Pos(0f, 14f).Size(3f, 14f).NoRaycast());
                    m.Image("Bottom", Color.White, i => i.Anchor(AnchorPreset.Center).Pos(0f, -14f).Size(3f, 14f).NoRaycast());
                    m.Image("Left", Color.White, i => i.Anchor(AnchorPreset.Center).Pos(-14f, 0f).Size(14f, 3f).NoRaycast());
                    m.Image("Right", Color.White, i => i.Anchor(AnchorPreset.Center).Pos(14f, 0f).Size(14f, 3f).NoRaycast());
                    m.Image("Dot", UiSprites.Circle, i => i.Anchor(AnchorPreset.Center).Size(5f, 5f).NoRaycast());
                });
                // Over the crosshair while the aim is locked on the target.
                c.Image("LockAimInd", BattleIcons.Padlock, i => i.Anchor(AnchorPreset.Center).Pos(0f, 38f).Size(16f, 16f).NoRaycast().Active(false));
                // Gun readiness left and right of the crosshair: 0 and 2 on the left, 1 and 3 on the right.
                for (var i = 0; i < 4; i++)
                {
                    // Odd and even pick the side, the first or second pair picks the row: gun 0
                    // stands at (−40, 8), 1 at (40, 8), 2 at (−40, −8) and 3 at (40, −8). Rows are
                    // 16 apart and bars 12 high, which leaves 4 between them.
                    var x = i % 2 == 0 ? -40f : 40f;
                    var y = i < 2 ? 8f : -8f;
                    c.Image("Gun" + i, Color.White, g => g.Anchor(AnchorPreset.Center).Pos(x, y).Size(6f, 12f).NoRaycast());
                }
            });

            // On a dark plate each, so the labels read over bright ground.
            hud.Panel("HeatBar", h => h.Anchor(AnchorPreset.Bottom).Pivot(1f, 0f).Pos(-20f, 12f).Size(220f, 38f).Rounded().Color(s_plate).NoRaycast()
                .Text("Label", text("HEAT", "HEAT"), 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -3f).Height(16f).Width(-20f).Align(TextAnchor.MiddleRight).Bold())
                .Image("Track", s_track, b => b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 7f).Height(10f).Width(-20f).NoRaycast())
                .Image("Fill", s_accent, b => b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 7f).Height(10f).Width(-20f).NoRaycast()));
            // Mirrors the heat bar about the middle of the screen: with its pivot on the left it
            // runs from 20 to 240, while the heat bar's right-hand pivot makes that one run from
            // −240 to −20.
            hud.Panel("FuelBar", h => h.Anchor(AnchorPreset.Bottom).Pivot(0f, 0f).Pos(20f, 12f).Size(220f, 38f).Rounded().Color(s_plate).NoRaycast()
                .Text("Label", text("FUEL", "FUEL"), 14f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -3f).Height(16f).Width(-20f).Align(TextAnchor.MiddleLeft).Bold())
                .Image("Track", s_track, b => b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 7f).Height(10f).Width(-20f).NoRaycast())
                .Image("Fill", new Color(0.3f, 0.75f, 1f, 1f), b => b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 7f).Height(10f).Width(-20f).NoRaycast()));
            hud.Panel("OverheatNotice", o => o.Anchor(AnchorPreset.Bottom).Pos(0f, 60f).Size(300f, 32f).Rounded().Color(s_alert)
                .Text("Text", text("OVERHEATED", "OVERHEATED"), 18f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()).Active(false));
            hud.Panel("LegDamage", o => o.Anchor(AnchorPreset.Top).Pos(0f, -96f).Size(360f, 30f).Rounded().Color(s_alert)
                .Text("Text", "", 17f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()).Active(false));
            // 36 units below the leg notice, which is 30 high, so the two can be shown together
            // with a gap of 6.
            hud.Panel("LowProtection", o => o.Anchor(AnchorPreset.Top).Pos(0f, -132f).Size(360f, 30f).Rounded().Color(new Color(0.85f, 0.55f, 0.1f, 0.85f))
                .Text("Text", text("LOW ARMOR PROTECTION", "LOW ARMOR PROTECTION"), 17f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()).Active(false));
            hud.Panel("CriticalDamage", o => o.Anchor(AnchorPreset.Bottom).Pos(0f, 100f).Size(300f, 28f)
                .Text("Text", text("CRITICAL DAMAGE", "CRITICAL DAMAGE"), 18f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(1f, 0.3f, 0.2f, 1f))).Active(false));
            hud.Text("FpsText", "", 14f, t => t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(8f, 4f).Size(200f, 18f).NoWrap().Active(false));
        });

        // Connects the parts to the controls. The canvas holds only the indicators at this point,
        // so names that later panels use again still lead to the right object here.
        var box = find<RectTransform>(canvas, "TargetBox");
        panel.targetIndicator = box;
        panel.lockTargetInd = find<RectTransform>(canvas, "LockBox");
        panel.lockImgs.Add(find<Image>(canvas, "Ring"));
        panel.gunTargetInd = find<RectTransform>(canvas, "Crosshair");
        panel.fpsGunTargetInitTrans = find<RectTransform>(canvas, "CrosshairHome");
        panel.gunTargetIndImgTrans = find<RectTransform>(canvas, "Marks");
        // Looked up under the marks: the armor frame has edges of the same names.
        var marks = UiNode.Wrap(panel.gunTargetIndImgTrans);
        foreach (var name in new[] { "Top", "Bottom", "Left", "Right", "Dot" }) panel.gunTargetIndImgs.Add(find<Image>(marks, name));
        // The gun bars fill upwards or downwards, not sideways, in the slots numbered as above;
        // gunFillAmounts must have room for four.
        for (var i = 0; i < 4; i++) panel.gunFillAmounts[i] = filled(UiNode.Wrap(find<RectTransform>(canvas, "Gun" + i)), Color.White, FillMethod.Vertical);
        panel.healthFill1 = filled(UiNode.Wrap(find<RectTransform>(canvas, "Health")), new Color(0.9f, 0.2f, 0.15f, 1f), FillMethod.Horizontal);
        panel.healthFill2 = filled(UiNode.Wrap(find<RectTransform>(canvas, "HealthTrail")), new Color(1f, 0.85f, 0.3f, 0.9f), FillMethod.Horizontal);
        panel.armorHealth = findObj(canvas, "Armor");
        panel.armorHealthFill = filled(UiNode.Wrap(find<RectTransform>(canvas, "ArmorFill")), new Color(0.35f, 0.7f, 1f, 1f), FillMethod.Horizontal);
        panel.healthProtectImage = findObj(canvas, "Protected");
        panel.flagImg = find<Image>(canvas, "Flag");
        panel.nameText = find<Text>(canvas, "Name");
        panel.distanceText = find<Text>(canvas, "Distance");
        var heat = find<RectTransform>(canvas, "HeatBar");
        // Both bars call their moving part "Fill", so each is searched for under its own bar. From
        // the canvas, both fields would end up with the same image.
        panel.heatIndImg = filled(UiNode.Wrap(heat.GameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == "Fill")), s_accent, FillMethod.Horizontal);
        var fuel = find<RectTransform>(canvas, "FuelBar");
        panel.fuelIndImg = filled(UiNode.Wrap(fuel.GameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == "Fill")), new Color(0.3f, 0.75f, 1f, 1f), FillMethod.Horizontal);
        panel.criticalHeatTextBar = findObj(canvas, "OverheatNotice");
        panel.showingdownTextBar = findObj(canvas, "LegDamage");
        // Four of the notices name their text "Text", so this one is reached through its own bar.
        panel.showingdownText = panel.showingdownTextBar.GetComponentInChildren<Text>(true);
        panel.lowArmorProtectionBar = findObj(canvas, "LowProtection");
        panel.criticDamageObj = findObj(canvas, "CriticalDamage");
        panel.lockAimIndImg = find<Image>(canvas, "LockAimInd");
        panel.zoomBg = findObj(canvas, "ZoomBg");
        panel.zoomBgUp = findObj(canvas, "ZoomBgUp");
        panel.zoomBgDown = findObj(canvas, "ZoomBgDown");
        panel.fpsText = find<Text>(canvas, "FpsText");
        panel.armorFpsEffecObj = findObj(canvas, "FpsArmorEffect");
        panel.armorFpsEffectAnim = panel.armorFpsEffecObj.GetComponent<Animator>();
        panel.fpsShieldEffectObj = findObj(canvas, "FpsShieldEffect");
        panel.fpsShieldEffectImg = find<Image>(canvas, "Glow");
    }

    private static Sprite? s_vignette;

    /// <summary>Clear in the middle, thickening towards the edges: the power-up glow.</summary>
    private static Sprite vignette()
    {
        // Made once and kept in the static field: the shield glow and the zoomed sight use the
        // same sprite, and so does any canvas built later.
        if (s_vignette is not null) return s_vignette;
        const int size = 64;
        var t = new Engine.Rendering.Texture2D(size, size) { Name = "ui-vignette" };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance of the pixel's centre from the middle, 0 at the centre to 1 at the
                // edge. For size 64, x = 0 gives |0.5/64 × 2 − 1| ≈ 0.984 and x = 32 gives about
                // 0.016.
                var dx = MathF.Abs((x + 0.5f) / size * 2f - 1f);
                var dy = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                // Fourth powers, with the fourth root below, make the lines of equal strength
                // rounded squares instead of circles, so the glow follows the sides of the screen.
                var d = MathF.Max(MathF.Pow(dx, 4f) + MathF.Pow(dy, 4f), 0f);
                // Clear up to 0.55 of the way out, then rising to 1 at the edge. A pixel at
                // distance 0.775 gets (0.775 − 0.55) / 0.45 = 0.5, and squaring it below gives
                // alpha 0.25, a soft start. Corners exceed 1 and are clamped.
                var a = Mathx.Clamp01((MathF.Pow(d, 0.25f) - 0.55f) / 0.45f);
                t.SetPixel(x, y, Color.White.WithAlpha(a * a));
            }
        // The pixels are written to the texture's own copy first; this passes them on for drawing
        // and has to follow the loops.
        t.Apply();
        return s_vignette = new Sprite(t, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f)) { Name = "vignette" };
    }

    // ---- The session's panels -----------------------------------------------------------------

    private static void buildSessionPanels(UiNode canvas, CanvasInitControl init)
    {
        canvas.Text("BattleTime", "", 26f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -10f).Size(140f, 34f).Align(TextAnchor.MiddleCenter).Bold().NoWrap());
        init.battleTimeText = find<Text>(canvas, "BattleTime");
        canvas.Text("BadConnection", text("BAD CONNECTION", "BAD CONNECTION"), 15f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -46f).Size(200f, 20f)
            .Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(new Color(1f, 0.35f, 0.25f, 1f)).Active(false));
        // The image is new, so find<Image> could not fetch it: the object is found by name and the
        // image added. It sits on the label's own object, so one active state shows or hides both.
        init.badConnImage = canvas.GameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == "BadConnection").GameObject.AddComponent<Image>();
        init.badConnImage.Color = new Color(0f, 0f, 0f, 0.4f);

        // Built without a click handler; the button goes to the canvas control through
        // init.menuButton.
        canvas.Button("MenuButton", "II", null, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-12f, -12f).Size(56f, 48f));
        init.menuButton = find<Button>(canvas, "MenuButton");

        // The match's rules while the teams gather: a band between the robot choice's title and its robots
        // (it is moved onto the choice once that is built), the mode on the left, its conditions beside it
        // and the countdown on the right.
        canvas.Panel("WaitSessionPanel", w =>
        {
            // Sized to fit the hangar it is moved onto: it covers 88 to 180 units from the top,
            // just below the title, which ends at 80, and just above the robot list, which begins
            // at about 185. Change one of the three and the others must be checked.
            w.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -88f).Size(1000f, 92f).Rounded().Color(s_panel).NoRaycast();
            // The band is shared out by anchors: 30 % for the mode, 54 % for the conditions and 16
            // % for the countdown, or 300, 540 and 160 of its 1000 units.
            w.Text("GameMode", "", 30f, t => t.Anchors(0f, 0f, 0.3f, 1f).Size(0f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(s_accent));
            // The three condition lines are 26 high and start 26 apart, at 7, 33 and 59. They end
            // at 85, which leaves the same 7 units below as above.
            w.Text("Condition1", "", 18f, t => t.Anchors(0.3f, 1f, 0.84f, 1f).Pivot(0f, 1f).Pos(0f, -7f).Height(26f).Align(TextAnchor.MiddleLeft).NoWrap());
            w.Text("Condition2", "", 18f, t => t.Anchors(0.3f, 1f, 0.84f, 1f).Pivot(0f, 1f).Pos(0f, -33f).Height(26f).Align(TextAnchor.MiddleLeft).NoWrap());
            w.Text("Condition3", "", 18f, t => t.Anchors(0.3f, 1f, 0.84f, 1f).Pivot(0f, 1f).Pos(0f, -59f).Height(26f).Align(TextAnchor.MiddleLeft).NoWrap());
            w.Text("WaitTime", "", 42f, t => t.Anchors(0.84f, 0f, 1f, 1f).Size(0f, 0f).Align(TextAnchor.MiddleCenter).Bold());
            w.Active(false);
        });
        // The reference stays good when build later moves the panel onto the hangar. From then on
        // it is visible only while the hangar is shown too.
        init.waitSessionPanel = findObj(canvas, "WaitSessionPanel");
        init.gameModeText = find<Text>(canvas, "GameMode");
        init.condition1Text = find<Text>(canvas, "Condition1");
        init.condition2Text = find<Text>(canvas, "Condition2");
        init.condition3Text = find<Text>(canvas, "Condition3");
        init.waitTimeText = find<Text>(canvas, "WaitTime");

        init.disconnectedPanel = notice(canvas, "DisconnectedPanel", text("DISCONNECTED", "Connection lost"));
        init.reconnectPanel = notice(canvas, "ReconnectPanel", text("RECONNECTING", "Reconnecting..."));

        canvas.Panel("MapPanel", m =>
        {
            m.Fill().Color(s_dim);
            // The 480-unit map sits 20 above the centre of the 560-high window. That leaves 20
            // units above it and 60 below, room for the 40-high close button.
            m.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(520f, 560f).Rounded().Color(s_panel)
                .Image("MapImage", new Color(0.2f, 0.26f, 0.2f, 1f), i => i.Anchor(AnchorPreset.Center).Pos(0f, 20f).Size(480f, 480f))
                .Button("Close", text("CLOSE", "CLOSE"), () => findObj(canvas, "MapPanel").SetActive(false), b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 12f).Size(160f, 40f)));
            m.Active(false);
        });
        init.map = findObj(canvas, "MapPanel");
        init.mapImage = find<Image>(canvas, "MapImage");
    }

    /// <summary>
    /// Makes a hidden message box in the middle of the screen and returns its object, so the
    /// caller's control only has to switch it on and off.
    /// </summary>
    private static GameObject notice(UiNode canvas, string name, string message)
    {
        canvas.Panel(name, p => p.Anchor(AnchorPreset.Center).Size(420f, 90f).Rounded().Color(s_panel)
            .Text("Text", message, 22f, t => t.Fill(12f, 0f, 12f, 0f).Align(TextAnchor.MiddleCenter).Bold()).Active(false));
        return findObj(canvas, name);
    }

    /// <summary>
    /// Makes one tag for each base and gives their parts to the canvas control. Unlike what the
    /// field names suggest, the tags are objects already on this canvas.
    /// </summary>
    private static void buildStationTags(UiNode canvas, CanvasInitControl init)
    {
        canvas.Panel("StationTags", tags =>
        {
            tags.Fill().NoRaycast();
            foreach (var side in new[] { "A", "B" })
            {
                tags.Panel("StationTag" + side, tag =>
                {
                    // Centred anchors, so a tag's position counts from the middle of the canvas;
                    // the pivot at the bottom puts its lower edge on that point.
                    tag.Anchor(AnchorPreset.Center).Pivot(0.5f, 0f).Size(130f, 52f);
                    tag.Image("tagImage", UiSprites.RoundedRect, i => i.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 18f).Size(120f, 32f).NoRaycast());
                    tag.Text("tagText", "", 18f, x => x.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 18f).Size(120f, 32f).Align(TextAnchor.MiddleCenter).Bold().NoWrap());
                });
            }
        });
        init.stationATagPrefab = find<RectTransform>(canvas, "StationTagA");
        init.stationBTagPrefab = find<RectTransform>(canvas, "StationTagB");
        // Both tags use the same names inside, so each part is searched for under its own tag.
        init.stationATagImage = init.stationATagPrefab.GameObject.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "tagImage");
        init.stationBTagImage = init.stationBTagPrefab.GameObject.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "tagImage");
        init.stationATagText = init.stationATagPrefab.GameObject.GetComponentsInChildren<Text>(true).First();
        init.stationBTagText = init.stationBTagPrefab.GameObject.GetComponentsInChildren<Text>(true).First();
        // Sliced, so the rounded corners keep their shape when the small sprite is stretched to
        // 120 by 32.
        init.stationATagImage.Type = ImageType.Sliced;
        init.stationBTagImage.Type = ImageType.Sliced;
    }

    // ---- Pause panel --------------------------------------------------------------------------

    private static PausePanelControl buildPausePanel(UiNode canvas)
    {
        // Filled in by the lambda below, which Panel has to run before it returns: the fields are
        // set right after it through "pause!".
        PausePanelControl? pause = null;
        canvas.Panel("PausePanel", p =>
        {
            p.Fill().Color(s_dim);
            pause = p.GameObject.AddComponent<PausePanelControl>();
            // A non-null copy for the callbacks to hold on to.
            var control = pause;
            p.Panel("Window", w =>
            {
                // Opaque: it opens over the robot choice as often as over the battle.
                w.Anchor(AnchorPreset.Center).Size(620f, 520f).Rounded().Color(s_panel with { A = 1f });
                w.Text("Title", text("PAUSE", "PAUSE"), 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -16f).Height(40f).Align(TextAnchor.MiddleCenter).Bold());
                w.Panel("Settings", s =>
                {
                    s.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -70f).Height(330f);
                    // Only the left and right edges are moved in by 40; the vertical values are
                    // read back and kept, so this has to come after the height and position are
                    // set. The column is then 620 − 80 = 540 wide, enough for its 520-unit rows.
                    s.Rect.OffsetMin = new Vector2(40f, s.Rect.OffsetMin.Y);
                    s.Rect.OffsetMax = new Vector2(-40f, s.Rect.OffsetMax.Y);
                    s.Column(10f, 0f, TextAnchor.UpperLeft, controlHeight: false);
                    // The callbacks drop the new value and call methods without parameters; the
                    // control is given the sliders themselves further down.
                    sliderRow(s, "Sound", text("SOUND", "Sound"), 0f, 1f, _ => control.soundToggleChanged());
                    sliderRow(s, "Music", text("MUSIC", "Music"), 0f, 1f, _ => control.musicToggleChanged());
                    sliderRow(s, "TouchSens", text("SENSITIVITY", "Sensitivity"), 0.2f, 3f, _ => control.touchToggleChanged());
                    s.Toggle("AutoLook", text("AUTO LOOK", "Automatic pitch"), true, _ => control.autoLookChanged(), null, t => t.Width(520f));
                    // Wrapped in a panel with a canvas group, so that the control can fade or
                    // block this option as a whole. The toggle is set in by 28 to show that it
                    // belongs to the one above.
                    s.Panel("InvertedGroup", g => g.Size(520f, 40f).Group()
                        .Toggle("AutoLookInverted", text("INVERTED", "Inverted vertical axis"), false, null, null, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(28f, 0f).Width(480f)));
                    s.Toggle("AutoLockShoot", text("AUTO LOCK", "Lock on the robot you shoot"), false, null, null, t => t.Width(520f));
                    s.Toggle("AutoFire", text("AUTO FIRE", "Auto fire"), true, _ => control.autoFireChanged(), null, t => t.Width(520f));
                });
                w.Panel("Buttons", row =>
                {
                    row.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Height(64f);
                    row.Button("Resume", text("RESUME", "Resume"), control.resumeButtonClick, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(30f, 10f).Size(170f, 44f));
                    row.Button("ChangeRobot", text("CHANGE ROBOT", "Change robot"), control.changeRobotButtonClick, b => b.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(190f, 44f));
                    // Sits just under the change button and stays hidden until the control has a
                    // time to show.
                    row.Text("ChangeRobotTime", "", 15f, t => t.Anchor(AnchorPreset.Center).Pos(0f, -24f).Size(190f, 18f).Align(TextAnchor.MiddleCenter).NoWrap().Active(false));
                    row.Button("Leave", text("LEAVE", "Leave match"), control.leaveMatchButtonClick, b => b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-30f, 10f).Size(170f, 44f));
                });
            });
            p.Active(false);
        });
        var panel = pause!;
        // Names must match exactly, so "AutoLook" does not pick up "AutoLookInverted". The slider
        // names come from sliderRow, which adds "Slider" to the name it is given.
        panel.soundSlider = find<Slider>(canvas, "SoundSlider");
        panel.musicSlider = find<Slider>(canvas, "MusicSlider");
        panel.touchSensSlider = find<Slider>(canvas, "TouchSensSlider");
        panel.autoLookToggle = find<Toggle>(canvas, "AutoLook");
        panel.autoLookInvertedToggle = find<Toggle>(canvas, "AutoLookInverted");
        panel.autoLookInvertedCG = find<CanvasGroup>(canvas, "InvertedGroup");
        panel.autoLockToRobotYouShootToggle = find<Toggle>(canvas, "AutoLockShoot");
        panel.autoFireToggle = find<Toggle>(canvas, "AutoFire");
        panel.changeRobotButton = find<Button>(canvas, "ChangeRobot");
        panel.changeRobotTimeText = find<Text>(canvas, "ChangeRobotTime");
        return panel;
    }

    /// <summary>
    /// One labelled slider: the name "Sound" makes the objects "SoundRow" and "SoundSlider", and
    /// buildPausePanel looks up the second. The slider starts at min, so the stored setting has to
    /// be put in afterwards. Label and slider take 200 and 300 of the 520 units.
    /// </summary>
    private static void sliderRow(UiNode parent, string name, string label, float min, float max, Action<float> onChange) =>
        parent.Panel(name + "Row", r => r.Size(520f, 36f)
            .Text("Label", label, 18f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(200f, 30f).Align(TextAnchor.MiddleLeft))
            .Slider(name + "Slider", min, max, min, onChange, s => s.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(300f, 24f)));

    // ---- In-battle hangar ---------------------------------------------------------------------

    private static InGameHangarControl buildHangar(UiNode canvas)
    {
        // Set inside the lambda, in the same way as the pause panel's control.
        InGameHangarControl? hangar = null;
        canvas.Panel("InGameHangar", h =>
        {
            // Built hidden: its first showing lists the robots, so it waits until its parts are set.
            h.Active(false);
            h.Fill().Color(new Color(0.03f, 0.04f, 0.07f, 0.88f));
            // Added while the panel is hidden, so the control does not start on its first showing
            // before the fields below are filled.
            hangar = h.GameObject.AddComponent<InGameHangarControl>();
            var control = hangar;
            h.Text("Title", text("CHOOSE YOUR ROBOT", "CHOOSE YOUR ROBOT"), 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -40f).Height(40f).Align(TextAnchor.MiddleCenter).Bold());
            // After a death: who destroyed the robot, between the title and the robots.
            h.Text("KillerNote", "", 20f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -86f).Height(28f).Align(TextAnchor.MiddleCenter).Bold().NoWrap()
                .TextColor(new Color(1f, 0.45f, 0.3f, 1f)).Active(false));
            h.ScrollList("RobotList", false, 16f, _ => { }, s => s.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(1100f, 330f));
            // The respawn counter and the battle button take the same place at the bottom, so the
            // hangar's control has to show one or the other.
            h.Panel("SpawnCounter", c => c.Anchor(AnchorPreset.Bottom).Pos(0f, 70f).Size(360f, 60f)
                .Text("Label", text("RESPAWN IN", "Respawn in"), 20f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(200f, 40f).Align(TextAnchor.MiddleRight))
                .Text("Time", "6", 40f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(140f, 56f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_accent)));
            h.Button("BattleButton", text("BATTLE", "BATTLE"), control.BattleButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 70f).Size(260f, 60f).Color(new Color(0.85f, 0.35f, 0.12f, 1f)));
            h.Text("Loading", text("WAITING FOR TEAMS", "Waiting for the teams..."), 18f, t => t.Anchor(AnchorPreset.Bottom).Pos(0f, 30f).Size(360f, 24f).Align(TextAnchor.MiddleCenter).Active(false));
        });
        var panel = hangar!;
        var list = find<ScrollRect>(canvas, "RobotList");
        panel.scrollRect = list;
        panel.content = list.Content;
        panel.robotListContent = list.Content;
        // The group sits on the list's content, the parent of the robot cards. buildRow does not
        // enter its toggle in it; that is left to the code that adds the card.
        panel.toggleGroup = list.Content!.GameObject.AddComponent<ToggleGroup>();
        panel.spawnCounter = findObj(canvas, "SpawnCounter");
        // Searched for under the counter, as "Time" is too common a word to look up from the
        // canvas.
        panel.spawnTimeText = panel.spawnCounter.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "Time");
        panel.battleButton = findObj(canvas, "BattleButton");
        panel.battleBtn = panel.battleButton.GetComponent<Button>();
        panel.battleButtonLoading = findObj(canvas, "Loading");
        // The method itself is the template: each call makes a new card under the parent it is
        // given.
        panel.rowTemplate = buildRow;
        return panel;
    }

    /// <summary>One robot row: its name and level, four gun slots, the selection frame and the repair cover.</summary>
    public static RobotSpawnToggleControl buildRow(RectTransform parent)
    {
        // Set by the lambda, then used to connect the parts once they all exist.
        RobotSpawnToggleControl? row = null;
        UiNode.Wrap(parent).Panel("RobotRow", r =>
        {
            r.Size(240f, 300f).Rounded().Color(s_row).Prefer(240f, 300f);
            var toggle = r.GameObject.AddComponent<Toggle>();
            // The card's own background, made by the Rounded and Color calls above, so the whole
            // card reacts to a press.
            toggle.TargetGraphic = r.Get<Image>();
            row = r.GameObject.AddComponent<RobotSpawnToggleControl>();
            row.toggle = toggle;
            // Nine-sliced, so the corners stay crisp at the card's size: a clean frame round the chosen card.
            r.Image("Selected", s_accent, s => s.Fill(-4f, -4f, -4f, -4f).Rounded().NoRaycast());
            // Covers the middle of the selection frame. The frame reaches 4 units outside the card
            // and this plate starts 3 inside, so a ring 7 units wide remains. Without a selection
            // it has the card's own colour and is not noticed.
            r.Image("Inner", s_row, s => s.Fill(3f, 3f, 3f, 3f).Rounded().NoRaycast());
            r.Image("RobotImage", Color.White, i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -12f).Size(200f, 120f).NoRaycast());
            r.Text("Name", "", 20f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -140f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap());
            r.Text("Level", "", 16f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -168f).Height(20f).Align(TextAnchor.MiddleCenter).TextColor(s_accent));
            for (var i = 0; i < 4; i++)
            {
                // Centres at −84, −28, 28 and 84. With slots 50 wide the gaps are 6, and the outer
                // edges at ±109 stay inside the card's ±120.
                var x = -84f + 56f * i;
                r.Panel("Gun" + i, g => g.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(x, 16f).Size(50f, 64f).Rounded().Color(new Color(0f, 0f, 0f, 0.35f)).NoRaycast()
                    .Text("GunName", "", 11f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(30f).Align(TextAnchor.MiddleCenter))
                    .Text("GunLevel", "", 14f, t => t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(18f).Align(TextAnchor.MiddleCenter).Bold()));
            }
            // Created last, so it lies over the rest of the card; with NoRaycast a press still
            // reaches the toggle beneath.
            r.Panel("Repair", p => p.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.7f)).NoRaycast()
                // Over the dimmed picture, clear of the name and the guns.
                .Text("RepairLabel", text("REPAIRING", "REPAIRING"), 18f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 96f).Size(200f, 24f).Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(1f, 0.45f, 0.3f, 1f)))
                .Text("RepairTime", "", 26f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 64f).Size(200f, 32f).Align(TextAnchor.MiddleCenter).Bold())
                .Active(false));
        });
        var control = row!;
        // Lookups start from this card alone. All cards use the same names, and from the list or
        // the canvas the first card would be found each time.
        var root = UiNode.Wrap(control.GetComponent<RectTransform>()!);
        control.selectedObj = findObj(root, "Selected");
        control.selectedObj.SetActive(false);
        control.robotImage = find<Image>(root, "RobotImage");
        control.nameText = find<Text>(root, "Name");
        control.lvlText = find<Text>(root, "Level");
        control.repairContainer = findObj(root, "Repair");
        control.repairTimeText = find<Text>(root, "RepairTime");
        for (var i = 0; i < 4; i++)
        {
            // The texts have the same names in all four slots, so each pair is searched for inside
            // its own slot. The control's three arrays must hold four entries.
            var slot = findObj(root, "Gun" + i);
            control.gunContainers[i] = slot;
            control.gunNameTexts[i] = slot.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "GunName");
            control.gunLvlTexts[i] = slot.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "GunLevel");
        }
        return control;
    }

    // ---- Spectator buttons --------------------------------------------------------------------

    private static void buildSpectator(UiNode canvas, GameObject hangar)
    {
        // The panel itself stays active, and only its buttons are hidden, so its control can run
        // before there is anything to show. It covers the screen, hence NoRaycast.
        canvas.Panel("GameOverPanel", g =>
        {
            g.Fill().NoRaycast();
            var control = g.GameObject.AddComponent<GameOverPanelControl>();
            control.hangar = hangar;
            g.Panel("Buttons", b =>
            {
                b.Anchor(AnchorPreset.Bottom).Pos(0f, 110f).Size(460f, 56f);
                // Above the buttons, on a plate of its own so it reads over the arena.
                b.Panel("Killer", k => k.Anchor(AnchorPreset.Top).Pivot(0.5f, 0f).Pos(0f, 10f).Size(560f, 40f).Rounded().Color(s_alert).NoRaycast()
                    .Text("KillerText", "", 20f, t => t.Fill(12f, 0f, 12f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap()));
                b.Button("Prev", "<", control.prevRobotButtonClick, x => x.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(80f, 48f));
                b.Panel("Followed", f => f.Anchor(AnchorPreset.Center).Size(280f, 44f).Rounded().Color(s_panel).NoRaycast()
                    .Text("Name", "", 20f, t => t.Fill(10f, 0f, 10f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap()));
                b.Button("Next", ">", control.nextRobotButtonClick, x => x.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(80f, 48f));
                // Hides the killer's plate and the followed robot's name as well, since both are
                // children of this panel.
                b.Active(false);
            });
            // Searched for from this panel: the pause panel also has "Buttons", and the target box
            // also has "Name", and a search of the canvas would reach those first.
            control.buttons = findObj(g, "Buttons");
            control.followedText = find<Text>(g, "Name");
            control.killerText = find<Text>(g, "KillerText");
            // The same killer's line is shown in two places, here and on the hangar, so the
            // control gets both texts. It is hidden at this point, which is why the search
            // includes inactive objects.
            control.hangarKillerText = hangar.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "KillerNote");
            // The killer's lines are first laid out when the player's robot dies: their room made now.
            control.killerText?.ReserveGlyphs(KillerLineGlyphs);
            control.hangarKillerText.ReserveGlyphs(KillerLineGlyphs);
        });
    }
}
