/*
 * Builds the panels that lie over the home screen and connects them to MainMenuManager and to a
 * control component of their own where they have one. The callbacks run during the build: each
 * creates a widget, passes the control's handlers to it and stores the widget in the control's
 * field, so the control must be added before its content is built. The panels start out of sight,
 * and showing them is left to the manager and the controls. Small helpers at settings level make
 * the labelled rows, switches and one-of-many toggle rows.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content;

/// <summary>The home's panels over the hangar: settings, the rating prompt, the online alert, the waiting and busy overlays.</summary>
internal static class HomeOverlaysBuilder
{
    /// <summary>
    /// The order sets the stacking, as later siblings are drawn over earlier ones: the busy overlay
    /// comes last so that it can cover the others.
    /// </summary>
    public static void build(UiNode canvas, MainMenuManager home)
    {
        buildSettings(canvas, home);
        buildRtAlert(canvas, home);
        buildRateUs(canvas, home);
        // Has no control of its own: the manager gets the object and switches it. It ignores
        // raycasts, so the notice doesn't block what lies beneath it.
        canvas.Panel("InternetWaiting", w =>
        {
            w.Anchor(AnchorPreset.Top).Pos(0f, -100f).Size(520f, 56f).Rounded().Color(new Color(0.55f, 0.12f, 0.1f, 0.95f)).NoRaycast();
            home.internetWaitingPanel = w.GameObject;
            w.Text("Text", "WAITINGCONNECTION", 22f, t => t.Fill(16f, 0f, 16f, 0f).Align(TextAnchor.MiddleCenter).Localized());
            w.Active(false);
        });
        canvas.Panel("ProgressPanel", root =>
        {
            // The root stays active, with ProgressPanelControl on it, and only Content is
            // switched. The root therefore ignores raycasts, or it would swallow input for the
            // whole screen while nothing shows.
            root.Fill().NoRaycast();
            var busy = root.GameObject.AddComponent<ProgressPanelControl>();
            root.Panel("Content", c =>
            {
                c.Fill().Color(canvas.Theme.Dim);
                busy.content = c.GameObject;
                c.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(520f, 120f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                    .Image("SpinnerTrack", canvas.Theme.Track, i => i.Anchor(AnchorPreset.Left).Pos(36f, 0f).Pivot(0f, 0.5f).Size(40f, 40f).Rounded().NoRaycast())
                    .Image("Spinner", canvas.Theme.Accent, i =>
                    {
                        i.Anchor(AnchorPreset.Left).Pos(36f, 0f).Pivot(0f, 0.5f).Size(40f, 40f).Rounded().NoRaycast();
                        var image = i.Get<Image>();
                        // A radial fill lets the control draw just a part of the ring's turn; the
                        // track of the same size and place, built before it, shows through in the
                        // rest.
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Radial360;
                        busy.spinner = image;
                    })
                    .Text("Info", "", 28f, t => { t.Fill(96f, 0f, 24f, 0f).Align(TextAnchor.MiddleLeft).Bold(); busy.infoText = t.Get<Text>(); }));
                // Comes after the fields are filled, and hides the content only, not the
                // component's own object.
                c.Active(false);
            });
        });
    }

    private static void buildSettings(UiNode canvas, MainMenuManager home)
    {
        canvas.Panel("SettingsPanel", panel =>
        {
            // Built hidden: closing the panel keeps what its controls show, which before its first
            // showing is only the builder's defaults, not the player's settings.
            panel.Active(false);
            // Opaque: the hangar and the battle button stay behind it.
            panel.Fill(40f, 30f, 40f, 100f).Rounded().Color(canvas.Theme.Panel with { A = 1f });
            home.settingsPanel = panel.GameObject;
            var s = panel.GameObject.AddComponent<SettingsPanelControl>();
            // Set before the widgets are made, so the control already has its manager if a handler
            // runs.
            s.mainMenuManager = home;
            // Filled by the three button callbacks and handed over once complete: 0 is general, 1
            // gameplay, 2 graphics.
            var tabImages = new Image[3];
            panel.Panel("Tabs", tabs => tabs.Anchor(AnchorPreset.TopStretch).Pos(24f, -16f).Height(52f).Row(16f, 0f, TextAnchor.MiddleLeft)
                .KeyButton("General", "GENERAL", s.generalTabClick, b => { b.Size(220f, 52f); tabImages[0] = b.Get<Image>(); })
                .KeyButton("Gameplay", "GAMEPLAY", s.gameplayTabClick, b => { b.Size(220f, 52f); tabImages[1] = b.Get<Image>(); })
                .KeyButton("Graphics", "GRAPHICS", s.graphicsTabClick, b => { b.Size(220f, 52f); tabImages[2] = b.Get<Image>(); }));
            s.tabImages = tabImages;
            panel.KeyButton("Back", "BACK", home.returnToHangarFromSettings, b => b.Anchor(AnchorPreset.TopRight).Pos(-24f, -16f).Pivot(1f, 1f).Size(160f, 52f));
            // The three pages fill the same rectangle and none is hidden here, so the control,
            // which holds each page's object, has to pick the one that shows. The tabs end 16 + 52
            // = 68 below the top; the top margin of 88 leaves a gap of 20.
            panel.Panel("General", c =>
            {
                c.Fill(32f, 24f, 32f, 88f).Column(16f, 8f);
                s.generalContent = c.GameObject;
                c.Text("Nickname", "", 26f, t => { t.Size(900f, 34f).Bold(); s.nicknameText = t.Get<Text>(); });
                // The numbers are minimum, maximum and starting value. The start is a placeholder
                // until the control puts in the player's own volume.
                row(c, "MUSIC", r => r.Slider("Music", 0f, 1f, 1f, s.musicToggleChanged, sl => { sl.Width(360f); s.musicSlider = sl.Get<Slider>(); }));
                row(c, "SOUND", r => r.Slider("Sound", 0f, 1f, 1f, s.soundToggleChanged, sl => { sl.Width(360f); s.soundFxSlider = sl.Get<Slider>(); }));
                // Starts at index 1, so Languages needs at least two entries, and changing their
                // order changes the default shown.
                row(c, "LANGUAGE", r => r.Dropdown("Language", SettingsPanelControl.Languages, 1, s.onLangChanged, d => { d.Width(300f); s.langDropDown = d.Get<Dropdown>(); }));
                // Login and Logout are both built, and their objects handed over, so the control
                // can show the one that applies; the other two need no reference.
                c.Panel("Buttons", b => b.Size(1000f, 52f).Row(16f, 0f, TextAnchor.MiddleLeft)
                    .KeyButton("Login", "LOGIN", s.googleLoginButtonClick, x => { x.Size(200f, 52f); s.googleLoginBtn = x.GameObject; })
                    .KeyButton("Logout", "LOGOUT", s.googleLogoutButtonClick, x => { x.Size(200f, 52f); s.googleLogoutBtn = x.GameObject; })
                    .KeyButton("Reset", "RESET DATA", s.resetGameData, x => x.Size(240f, 52f))
                    .KeyButton("Privacy", "PRIVACY", s.showPrivacyPolicy, x => x.Size(200f, 52f)));
                c.Text("MetaVersion", "", 18f, t => { t.Size(600f, 26f).TextColor(canvas.Theme.Placeholder); s.metaVersionText = t.Get<Text>(); });
            });
            panel.Panel("Gameplay", c =>
            {
                c.Fill(32f, 24f, 32f, 88f).Column(14f, 8f);
                s.gameplayContent = c.GameObject;
                // Passes no change handler: the control holds the slider and can read its value
                // when the settings are kept. The range stops at 0.2, so looking around can't be
                // turned off altogether.
                row(c, "SENSITIVITY", r => r.Slider("TouchSens", 0.2f, 3f, 1f, null, sl => { sl.Width(360f); s.touchSensSlider = sl.Get<Slider>(); }));
                // The shared ToggleGroup makes the two units exclusive; meters start switched on,
                // so one is chosen from the outset.
                c.Panel("Units", u =>
                {
                    u.Size(900f, 44f).Row(24f, 0f, TextAnchor.MiddleLeft);
                    var group = u.GameObject.AddComponent<ToggleGroup>();
                    u.Toggle("Meter", "METERS", true, null, group, t => { t.Width(220f); s.meterToggle = t.Get<Toggle>(); });
                    u.Toggle("Mile", "MILES", false, null, group, t => { t.Width(220f); s.mileToggle = t.Get<Toggle>(); });
                });
                // The one switch of this page with a change handler, since turning it affects more
                // than its own value.
                toggle(c, "AUTO LOOK", t => s.autoLookToggle = t, s.autoLookChanged);
                // Wrapped in a CanvasGroup, so the control can fade or block the invert switch as
                // a whole without touching the toggle's value.
                c.Panel("Inverted", g =>
                {
                    g.Size(900f, 44f).Group();
                    s.autoLookInvertedCG = g.Get<CanvasGroup>();
                    g.Toggle("Toggle", "INVERT Y AXIS", false, null, null, t => { t.Width(600f); s.autoLookInvertedToggle = t.Get<Toggle>(); });
                });
                toggle(c, "AUTO FIRE", t => s.autoFireToggle = t);
                toggle(c, "AUTO LOCK", t => s.autoLockToRobotYouShootToggle = t);
                toggle(c, "VIBRATION", t => s.vibrationEffectToggle = t);
            });
            panel.Panel("Graphics", c =>
            {
                c.Fill(32f, 24f, 32f, 88f).Column(12f, 8f);
                s.graphicContent = c.GameObject;
                // The handler receives the position in this list, 0 for LOW up to 4 for CUSTOM, so
                // the order of the keys must match what OnQualityIndexChanged expects.
                s.qualityToggles = toggleRow(c, "Quality", ["LOW", "MEDIUM", "HIGH", "ULTRA", "CUSTOM"], s.OnQualityIndexChanged);
                // Holds the detailed choices as one object, so the control can show or hide them
                // together. The rows inside pass no handler; their arrays are there for the
                // control to read and set.
                c.Panel("Custom", q =>
                {
                    q.Size(1100f, 400f).Column(10f, 0f);
                    s.qualityPanel = q.GameObject;
                    s.srToggles = toggleRow(q, "Resolution", ["RES 1", "RES 2", "RES 3", "RES 4"], null);
                    s.robotQualityLevelToggles = toggleRow(q, "RobotQuality", ["ROBOT LOW", "ROBOT MEDIUM", "ROBOT HIGH"], null);
                    s.EnvQualityLevelToggles = toggleRow(q, "EnvQuality", ["WORLD LOW", "WORLD MEDIUM", "WORLD HIGH"], null);
                    q.Panel("Switches", sw =>
                    {
                        // Four columns of 260 with gaps of 12 take 1076 of the 1100 width. Seven
                        // switches make two rows, 2 * 44 + 12 = 100 high, within the 110; a ninth
                        // would start a third row and overflow.
                        sw.Size(1100f, 110f).Grid(260f, 44f, 12f, 4);
                        sw.Toggle("Shadows", "SHADOWS", true, null, null, t => s.shadowToggle = t.Get<Toggle>());
                        sw.Toggle("Fog", "FOG", true, null, null, t => s.fogToggle = t.Get<Toggle>());
                        sw.Toggle("HiRes", "HD TEXTURES", true, null, null, t => s.hiresToggle = t.Get<Toggle>());
                        sw.Toggle("Hdr", "HDR", false, null, null, t => s.hdrToggle = t.Get<Toggle>());
                        sw.Toggle("Bloom", "BLOOM", true, null, null, t => s.bloomToggle = t.Get<Toggle>());
                        sw.Toggle("SpecialFx", "EFFECTS", true, null, null, t => s.specialFxToggle = t.Get<Toggle>());
                        sw.Toggle("FrameRate", "60 FPS", false, null, null, t => s.frameRateToggle = t.Get<Toggle>());
                    });
                });
            });
            // The toggles' labels are keys: they follow the language as the rest of the panel does.
            foreach (var t in panel.GameObject.GetComponentsInChildren<Toggle>(true))
            {
                // Runs after all pages are built, so it reaches each toggle, hidden ones included
                // through the true above. Labels that already have the component are skipped, so
                // none gets two.
                if (t.Transform.Find("Label")?.GameObject is { } label && label.GetComponent<Zorbex.Game.Core.MultiLangText>() is null) label.AddComponent<Zorbex.Game.Core.MultiLangText>();
            }
            panel.Active(false);
        });
    }

    /// <summary>
    /// The key serves as object name and as language key. The caller's control is added after the
    /// label, and the row layout places it to the right.
    /// </summary>
    private static void row(UiNode parent, string key, Action<UiNode> control) => parent.Panel(key, r =>
    {
        r.Size(1000f, 44f).Row(24f, 0f, TextAnchor.MiddleLeft);
        r.Text("Label", key, 22f, t => t.Size(260f, 40f).Align(TextAnchor.MiddleLeft).Localized());
        control(r);
    });

    /// <summary>
    /// Makes a switch that starts off. The finished Toggle goes to take, which stores it in the
    /// right field, as a property can't be passed by reference; without changed, turning it reports
    /// nothing.
    /// </summary>
    private static void toggle(UiNode parent, string key, Action<Toggle> take, Action<bool>? changed = null) =>
        parent.Toggle(key, key, false, changed, null, t => { t.Width(600f); take(t.Get<Toggle>()); });

    /// <summary>
    /// Makes a row where one choice holds at a time and returns its toggles in the order of keys.
    /// The array is filled inside the Panel callback, before the return.
    /// </summary>
    private static Toggle[] toggleRow(UiNode parent, string name, string[] keys, Action<int>? select)
    {
        Toggle[] toggles = [];
        parent.Panel(name, r =>
        {
            r.Size(1100f, 48f).Row(12f, 0f, TextAnchor.MiddleLeft);
            var group = r.GameObject.AddComponent<ToggleGroup>();
            toggles = new Toggle[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                // Keeps the position for the click handler, which runs long after the loop's
                // shared i has reached keys.Length.
                var index = i;
                // The first choice starts on. A change in the group fires twice, so only the
                // toggle turned on reports: going from LOW to HIGH, toggle 0 sends false and is
                // ignored, and toggle 2 sends true and calls select(2).
                r.Toggle("Toggle" + i, keys[i], i == 0, on => { if (on) select?.Invoke(index); }, group, t => { t.Width(200f); toggles[index] = t.Get<Toggle>(); });
            }
        });
        return toggles;
    }

    /// <summary>
    /// Two levels are hidden here: the manager holds the root and the alert control holds the
    /// content, and both must be active for the alert to be seen.
    /// </summary>
    private static void buildRtAlert(UiNode canvas, MainMenuManager home)
    {
        canvas.Panel("RtAlertPanel", root =>
        {
            root.Fill().NoRaycast();
            home.RtAlertPanel = root.GameObject;
            var alert = root.GameObject.AddComponent<RTMatchNotifPanelControl>();
            root.Panel("Content", c =>
            {
                // The name has the whole width beside the flag; the join button sits beneath it.
                c.Anchor(AnchorPreset.TopRight).Pos(-20f, -100f).Pivot(1f, 1f).Size(480f, 140f).Rounded().Color(new Color(0.1f, 0.16f, 0.28f, 0.97f));
                alert.content = c.GameObject;
                // Starts without a sprite; the control sets the flag. It ends at x = 16 + 54 = 70,
                // and the texts begin at 84.
                c.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pos(16f, -20f).Pivot(0f, 1f).Size(54f, 36f).NoRaycast(); alert.flagImg = i.Get<Image>(); });
                c.Text("Title", "ONLINE BATTLE", 16f, t => t.Anchor(AnchorPreset.TopLeft).Pos(84f, -12f).Pivot(0f, 1f).Size(320f, 22f).NoWrap().TextColor(canvas.Theme.Accent).Localized());
                // Clipped on one line: it ends at 84 + 340 = 424, short of the close button, which
                // starts at 480 - 8 - 40 = 432.
                c.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pos(84f, -36f).Pivot(0f, 1f).Size(340f, 32f).Bold().NoWrap().Clip(); alert.playerNameText = t.Get<Text>(); });
                c.Button("Join", "JOIN", alert.JoinButtonClick, b =>
                {
                    b.Anchor(AnchorPreset.BottomRight).Pos(-16f, 14f).Pivot(1f, 0f).Size(180f, 52f).Color(new Color(0.15f, 0.62f, 0.3f));
                    // This search doesn't ask for inactive objects, so it has to run before the
                    // content and root are hidden below.
                    alert.joinText = b.GameObject.GetComponentInChildren<Text>();
                });
                c.Button("Close", "X", alert.closeButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pos(-8f, -8f).Pivot(1f, 1f).Size(40f, 40f).Color(new Color(0.3f, 0.3f, 0.36f)));
                c.Active(false);
            });
            root.Active(false);
        });
    }

    /// <summary>
    /// Keeps the root active and clear of raycasts, with the control on it, and hides only the
    /// dimmed content.
    /// </summary>
    private static void buildRateUs(UiNode canvas, MainMenuManager home)
    {
        canvas.Panel("RateUs", root =>
        {
            root.Fill().NoRaycast();
            var rate = root.GameObject.AddComponent<RateUsControl>();
            rate.mainMenuManager = home;
            root.Panel("Content", c =>
            {
                c.Fill().Color(canvas.Theme.Dim);
                rate.content = c.GameObject;
                // The text's margins clear its neighbours: 100 at the bottom against buttons that
                // end at 24 + 52 = 76, and 80 at the top against a title that ends at 64. That
                // leaves it 120 of the 300 height.
                c.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 300f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                    .Text("Title", "RATE US", 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -20f).Height(44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent).Localized())
                    .Text("Text", "rateUsText", 22f, t => t.Fill(30f, 100f, 30f, 80f).Align(TextAnchor.MiddleCenter).Localized())
                    .Panel("Buttons", r => r.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(52f).Row(20f, 0f, TextAnchor.MiddleCenter)
                        .KeyButton("Close", "CLOSE", rate.closeButtonClick, b => b.Size(170f, 52f))
                        .KeyButton("Rate", "RATE", rate.rateUSButtonClick, b => b.Size(170f, 52f))));
                c.Active(false);
            });
        });
    }
}
