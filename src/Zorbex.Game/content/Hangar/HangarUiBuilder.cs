/*
 * Builds the hangar screen over the 3D bay and hands its pieces to HangarControl, which runs them
 * afterwards. Nested UiNode callbacks run while the tree is being made, and each stores the object
 * it creates in a control's field. Once the tree stands, build looks up the robot list, gives
 * HangarControl the two factories for its entries, and adds the menu's sounds and music. The root
 * is returned hidden, for the caller to show. The music clip is the one piece of state kept here,
 * shared by later builds.
 */
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.Hangar;

/// <summary>
/// The hangar: a lit bay with the robot's spot, the camera rig that orbits it, and over it the robot
/// list along the bottom, the operation buttons and the missions line.
/// </summary>
public static class HangarUiBuilder
{
    /// <summary>
    /// Backs both the robot rows and the empty-hangar notice.
    /// </summary>
    private static readonly Color s_row = new(0.09f, 0.12f, 0.18f, 0.92f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);

    public static UiNode build(UiNode parent)
    {
        // Comes before the bay and its spawner exist, so the paint textures of each design are
        // registered before a model can ask for them.
        foreach (var row in RobotModelBuilder.designRows()) RobotModelBuilder.registerPaintTextures(row);
        // A static hook: it outlives this screen and serves every spawner that reads it, so dress
        // must not depend on one particular bay.
        MenuRobotSpawnControl.dressModel = HangarBay.dress;
        var bay = HangarBay.build();
        // Filled inside the Panel callback, which runs before Panel returns; the null-forgiving
        // reads further down rely on that.
        HangarControl? hangar = null;
        UiNode? root = null;
        parent.Panel("Hangar", h =>
        {
            root = h;
            h.Active(false);
            h.Fill();
            // Touches on the bay itself turn the camera; a short one opens the robot screen.
            h.Panel("ModelTouchArea", a =>
            {
                // Fill takes left, bottom, right and top margins. The 150 at the bottom clears the
                // robot list, which ends at 12 + 136 = 148. The clear colour gives the area a
                // graphic that pointer events can hit without hiding the model.
                a.Fill(0f, 150f, 0f, 90f).Color(Color.Clear);
                a.GameObject.AddComponent<ModelTouchArea>().rotation = bay.rotation;
            });
            hangar = h.GameObject.AddComponent<HangarControl>();
            var control = hangar;
            control.mrControl = bay.rotation;
            control.robotSpawner = bay.spawner;
            // The ways into the other home screens, along the left: shown once the menu tutorial is over.
            h.Panel("LeftButtons", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, 0f).Size(360f, 260f);
                control.leftButtonPanel = l.GameObject;
                l.Active(false);
            });
            // Starts empty: HangarControl holds the Text and supplies the line.
            h.Text("MissionStatus", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -96f).Size(320f, 30f).Align(TextAnchor.MiddleLeft).Bold(); control.missionStatusText = t.Get<Text>(); });
            h.Panel("HangarOperations", ops =>
            {
                ops.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-24f, 30f).Size(190f, 200f).Column(12f, 0f, TextAnchor.UpperRight);
                control.hangarOperationsPanel = ops.GameObject;
                // The order is a contract: the listeners below pick 0 for guns, 1 for upgrade and
                // 2 for paint. The guns listener reads mainMenuManager at the tap, so the manager
                // may be assigned after this build; while it is null the tap does nothing.
                control.opButtons = [opButton(ops, "Guns", "GUNS"), opButton(ops, "Upgrade", "UPGRADE"), opButton(ops, "Paint", "PAINT")];
                // The upgrade button opens the robot screen with its upgrade panel.
                control.opButtons[1].GetComponent<Button>()?.OnClick.AddListener(() => control.showRobotUpgragePanel(true));
                // The guns button leads to the robot's gun slots, the paint button to its paint jobs.
                control.opButtons[0].GetComponent<Button>()?.OnClick.AddListener(() => control.mainMenuManager?.showRobotList2());
                control.opButtons[2].GetComponent<Button>()?.OnClick.AddListener(control.showPaintJobs);
            });
            // Must come after HangarOperations, because its ButtonDisabler takes the opButtons
            // array filled there. The notice starts hidden, and HangarControl gets its object
            // further down.
            h.Panel("EmptyHangar", e => e.Anchor(AnchorPreset.Center).Pos(0f, 40f).Size(520f, 200f).Rounded().Color(s_row)
                .Text("Title", "HANGAREMPTY", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -18f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_accent).Localized())
                .Text("Hint", "HANGAREMPTYHINT", 20f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -66f).Height(40f).Align(TextAnchor.MiddleCenter).Localized())
                .KeyButton("Store", "STORE", () => control.openRobotStore(), b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 22f).Size(220f, 56f).Color(s_accent))
                .Active(false)
                // With no robot the operations have nothing to work on.
                .GameObject.AddComponent<ButtonDisabler>().buttons = control.opButtons);
            // Stretched along the bottom with 48 taken off the width, 24 on each side; its height
            // of 136 leaves room for rows of 120. Nothing is put in here, as the entries come from
            // the factories assigned below.
            h.ScrollList("RobotList", false, 12f, _ => { }, s => s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Size(-48f, 136f).Color(new Color(0.03f, 0.04f, 0.07f, 0.55f)));
        });
        var hangarRoot = root!;
        var panel = hangar!;
        // Passes true because the hangar is already inactive and a plain search would skip it.
        // First throws if no object has this name, so a rename must be made in both places; the
        // same goes for EmptyHangar.
        var list = hangarRoot.GameObject.GetComponentsInChildren<ScrollRect>(true).First(s => s.GameObject.Name == "RobotList");
        panel.scrollRect = list;
        panel.robotListContent = list.Content;
        // Sits on the content, the parent of the rows, so that they can share it; buildRow itself
        // leaves its toggle's group unset.
        panel.robotListGroup = list.Content!.GameObject.AddComponent<ToggleGroup>();
        panel.emptyHangarObj = hangarRoot.GameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "EmptyHangar").GameObject;
        // These "prefabs" are functions: each call builds a fresh entry under the parent it is
        // given and returns its control.
        panel.RobotTogglePrefab = buildRow;
        panel.endOfListPrefab = buildAddButton;
        addSounds(hangarRoot.GameObject);
        return hangarRoot;
    }

    /// <summary>
    /// Makes one operation button and returns its handler with text and image set. No click action
    /// is passed, so the caller adds it through the Button component.
    /// </summary>
    private static OpButtonHandler opButton(UiNode ops, string name, string label)
    {
        OpButtonHandler? handler = null;
        ops.Button(name, label, null, b =>
        {
            b.Size(190f, 54f).Color(new Color(0.16f, 0.22f, 0.32f, 0.95f));
            b.Image("Icon", UiSprites.Circle, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(18f, 18f).NoRaycast());
            handler = b.GameObject.AddComponent<OpButtonHandler>();
            var label = b.GameObject.GetComponentInChildren<Text>(true)!;
            // Treats the text already set, such as "GUNS", as a language key.
            label.GameObject.AddComponent<MultiLangText>();
            // Makes room for the icon, which covers x = 14 to 32. For a label stretched over the
            // 190 wide button, taking 40 off the width and moving it by 14 gives a span from 34 to
            // 184.
            label.RectTransform.SizeDelta = new System.Numerics.Vector2(-40f, 0f);
            label.RectTransform.AnchoredPosition = new System.Numerics.Vector2(14f, 0f);
            handler.text = label;
            // Chosen by name, since the button's own background can be an Image as well.
            handler.image = b.GameObject.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "Icon");
        });
        return handler!;
    }

    /// <summary>One robot row: its name and level, four gun slots and the equip button.</summary>
    public static RobotSwitchToggleControl buildRow(RectTransform parent)
    {
        RobotSwitchToggleControl? row = null;
        UiNode.Wrap(parent).Panel("RobotToggle", r =>
        {
            r.Size(180f, 120f).Rounded().Color(s_row).Prefer(180f, 120f).Clip();
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = r.Get<Image>();
            row = r.GameObject.AddComponent<RobotSwitchToggleControl>();
            row.toggle = toggle;
            var c = row;
            // This strip along the bottom edge is the toggle's Graphic, so it shows only on the
            // selected row. It ignores raycasts to leave taps to the row.
            r.Image("Selected", s_accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            r.Text("Name", "", 19f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -8f).Size(160f, 26f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.nameText = t.Get<Text>(); });
            r.Text("Level", "", 16f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -34f).Size(60f, 20f).Align(TextAnchor.MiddleLeft).TextColor(s_accent); c.lvlText = t.Get<Text>(); });
            // Four tiles, 36 wide at a step of 40, start at x = 12, 52, 92 and 132. The last ends
            // at 168, which keeps the left margin of 12 on the right of the 180 wide row too. The
            // control's gun arrays need at least four places.
            for (var i = 0; i < 4; i++)
            {
                var x = 12f + 40f * i;
                // A for loop has a single i that lambdas would share, so each pass takes its own
                // copy for the closures below.
                var k = i;
                // A gun's tile: a tap opens that gun's upgrade.
                r.Button("Gun" + i, "", null, g =>
                {
                    g.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(x, 10f).Size(36f, 52f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f));
                    var slot = g.GameObject.AddComponent<Zorbex.Game.Home.Guns.GunSlotControlForRobotToggle>();
                    g.Text("GunName", "", 10f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -2f).Height(28f).Align(TextAnchor.MiddleCenter).NoRaycast(); c.gunNameTexts[k] = t.Get<Text>(); });
                    g.Text("GunLevel", "", 14f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 2f).Height(18f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.gunLvlTexts[k] = t.Get<Text>(); });
                    // Added here and not passed to Button, because the slot that handles the tap
                    // only exists once the tile does.
                    g.Get<Button>().OnClick.AddListener(slot.OnUprageButtonClick);
                    // Slot, container and both texts of a gun share the index k, so the control
                    // can treat the arrays as one record for each gun.
                    c.gunSlots[k] = slot;
                    c.gunContainers[k] = g.GameObject;
                });
            }
            // Built after the tiles and hidden at first. It spans x = 66 to 170 in the same bottom
            // strip, so when shown it lies over the second to fourth gun tiles.
            r.KeyButton("Equip", "EQUIP", () => c.onEquipButtonClick(), b => { b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-10f, 10f).Size(104f, 40f).Color(s_accent); c.equipButtonObj = b.GameObject; b.Active(false); });
            // The upgrade hint: lit when the recommender finds an upgrade the player can afford.
            r.Image("Tip", UiSprites.Circle, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-8f, -8f).Size(18f, 18f).Color(new Color(0.3f, 1f, 0.4f, 1f)).NoRaycast().Active(false); c.robotTipObj = t.GameObject; });
        });
        return row!;
    }

    /// <summary>
    /// Builds the list's closing tile, as high as a robot row so the two line up. The tap goes to
    /// the returned control, which decides what adding a robot means.
    /// </summary>
    public static HangarListAddRobotButtonControl buildAddButton(RectTransform parent)
    {
        HangarListAddRobotButtonControl? add = null;
        UiNode.Wrap(parent).Panel("AddRobot", a =>
        {
            a.Size(120f, 120f).Prefer(120f, 120f).Rounded().Color(new Color(0.09f, 0.12f, 0.18f, 0.6f));
            add = a.GameObject.AddComponent<HangarListAddRobotButtonControl>();
            var c = add;
            a.Button("AddButton", "+", () => c.onAddRobotButtonClick(), b => b.Anchor(AnchorPreset.Center).Size(72f, 72f).Color(s_accent));
        });
        return add!;
    }

    /// <summary>
    /// Puts both sources beneath the hangar's root, so they share its lifetime and its active
    /// state.
    /// </summary>
    private static void addSounds(GameObject root)
    {
        var sounds = new GameObject("MenuSounds");
        sounds.Transform.SetParent(root.Transform, false);
        var source = sounds.AddComponent<AudioSource>();
        // The source is only a player for the four clips below; it must stay silent until the
        // control asks for one.
        source.PlayOnAwake = false;
        var menu = sounds.AddComponent<MenuSoundsControl>();
        menu.aSource = source;
        // The clips are generated noise, so no audio files are needed. The fixed seeds make them
        // the same on each run, and the finishing sound lasts 0.3 seconds with a weak decay,
        // against 0.05 or less for the clicks.
        menu.buttonClickClip = AudioClip.Noise("buttonClick", 0.05f, 0.4f, seed: 11, decay: 40f);
        menu.tabClickClip = AudioClip.Noise("tabClick", 0.04f, 0.35f, seed: 12, decay: 50f);
        menu.toggleClickClip = AudioClip.Noise("toggleClick", 0.03f, 0.3f, seed: 13, decay: 60f);
        menu.upgradeFinishedClip = AudioClip.Noise("upgradeFinished", 0.3f, 0.4f, seed: 14, decay: 8f);

        // The hangar's music: a quiet pad through the music's menu group, so the music volume sets it.
        var music = new GameObject("MenuMusic");
        music.Transform.SetParent(root.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        // Only the first hangar pays for the synthesis; later ones reuse the clip.
        musicSource.Clip = s_menuMusic ??= menuMusic();
        musicSource.Loop = true;
        musicSource.Volume = 0.5f;
        // Without a mixer or a matching group the music still has its source and clip, but isn't
        // routed through a group; with several matches the first is taken.
        if (GLUtils.audioMixer?.FindMatchingGroups("MenuSounds") is { Length: > 0 } groups) musicSource.OutputAudioMixerGroup = groups[0];
        music.AddComponent<MenuMusicControl>().aSource = musicSource;
    }

    private static AudioClip? s_menuMusic;

    /// <summary>
    /// Four slow chords (A minor, F, C, G), each swelling in and out over three seconds, so the loop joins
    /// itself without a click. Made once a process.
    /// </summary>
    private static AudioClip menuMusic()
    {
        const int rate = 22050;
        const float chordSeconds = 3f;
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 261.63f, 329.63f], [196f, 246.94f, 293.66f]];
        // 22050 * 3 = 66150 samples for a chord, so the four make 264600 samples, a loop of 12
        // seconds.
        var perChord = (int)(rate * chordSeconds);
        var samples = new float[perChord * chords.Length];
        for (var c = 0; c < chords.Length; c++)
        {
            for (var i = 0; i < perChord; i++)
            {
                // Time starts over with each chord, which would make the waves jump at the joins
                // if the swell weren't near zero there.
                var t = i / (float)rate;
                // Half a sine wave: 0 at the first sample, 1 at the middle one (i = 33075) and
                // almost 0 at the last.
                var swell = MathF.Sin(MathF.PI * i / perChord);
                var v = 0f;
                // Each note is a sine plus a weaker one at half its frequency, an octave lower,
                // for body.
                foreach (var hz in chords[c]) v += MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(2f * MathF.PI * hz * 0.5f * t);
                // Squaring the swell softens its ends. Three notes reach at most 3 * 1.3 = 3.9, so
                // the factor 0.06 keeps the peak below 0.24, far from clipping at 1.
                samples[c * perChord + i] = 0.06f * swell * swell * v;
            }
        }
        return new AudioClip("menuMusic", samples, 1, rate);
    }
}
