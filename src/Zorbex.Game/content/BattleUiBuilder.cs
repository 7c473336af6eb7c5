using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using MultiLangManager = Zorbex.Game.Core.MultiLangManager;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Content;

/// <summary>
/// Builds the battle's control canvases (joystick, fire, fly, ability, view and zoom buttons) and the
/// control layout designer. The buttons sit on bottom-centre anchors: x below 0 is the left half.
/// </summary>
public static class BattleUiBuilder
{
    /// <summary>Where each laid-out element sits in the scene (its default), and its size.</summary>
    public static readonly Dictionary<string, (Vector2 pos, float size)> defaults = new()
    {
        ["flightButton"] = (new Vector2(430f, 90f), 110f),
        ["fireButton"] = (new Vector2(555f, 150f), 140f),
        ["ability1"] = (new Vector2(560f, 310f), 90f),
        ["ability2"] = (new Vector2(440f, 240f), 90f),
        ["powerup1"] = (new Vector2(-120f, 60f), 70f),
        ["powerup2"] = (new Vector2(0f, 60f), 70f),
        ["powerup3"] = (new Vector2(120f, 60f), 70f),
        ["ScoreBoardButton"] = (new Vector2(-590f, 660f), 70f),
    };

    private static readonly Color s_button = new(0.12f, 0.14f, 0.18f, 0.6f);
    private static readonly Color s_fire = new(0.85f, 0.25f, 0.15f, 0.7f);
    private static readonly Color s_fly = new(0.2f, 0.55f, 0.95f, 0.7f);
    private static readonly Color s_flyOn = new(0.3f, 0.68f, 1f, 0.95f);
    private static readonly Color s_ability = new(0.95f, 0.65f, 0.15f, 0.7f);

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>An ability button's label in the player's language.</summary>
    public static string abilityLabel(Ability a) => MultiLangManager.getMultiStr("ability_" + a) is { Length: > 0 } s ? s : a.ToString();

    private static UiNode round(UiNode parent, string name, string? label, Color color, Vector2 pos, float size, out BattleButton button)
    {
        BattleButton? b = null;
        parent.Image(name, UiSprites.Circle, n =>
        {
            n.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0.5f).Pos(pos.X, pos.Y).Size(size, size);
            n.Get<Image>().Color = color;
            n.With<BattleButton>(c => b = c);
            if (label is not null) n.Text("Label", label, size * 0.2f, t => fitLabel(t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>(), size * LabelWidthShare));
        });
        button = b!;
        return parent;
    }

    /// <summary>How much of a round button's width its label may use: the widest line across the circle's middle.</summary>
    public const float LabelWidthShare = 0.8f;

    /// <summary>
    /// Shrinks a label until its longest word fits <paramref name="width"/>: a text breaks inside a word
    /// only when that word alone is wider than its line, so labels then wrap at spaces or not at all.
    /// </summary>
    public static void fitLabel(Text label, float width)
    {
        var text = label.Value;
        var widest = 0f;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            label.Value = word;
            widest = MathF.Max(widest, label.PreferredWidth);
        }
        label.Value = text;
        // A little under the exact ratio, so rounding in the layout cannot push the word over the edge.
        if (widest > width) label.FontSize = MathF.Floor(label.FontSize * width / widest * 0.98f * 10f) / 10f;
    }

    /// <summary>The joystick canvas: the stick in the lower left, with the stored settings.</summary>
    public static GameObject buildJoystickCanvas()
    {
        var canvas = UiNode.Canvas("JoystickCanvas", 1280f, 720f, 0.5f);
        canvas.Joystick("joystick", j =>
        {
            var stick = j.Get<Joystick>();
            stick.CustomSpacingX = 8f;
            stick.CustomSpacingY = 10f;
            stick.JoystickSize = 3.2f;
        });
        canvas.With<JoystickCustomsLoader>(_ => { });
        return canvas.GameObject;
    }

    /// <summary>The battle controls canvas with its control panel and the stored layout.</summary>
    public static GunControlPanel buildControls()
    {
        var canvas = UiNode.Canvas("BattleControls", 1280f, 720f, 0.5f);
        var panel = canvas.GameObject.AddComponent<GunControlPanel>();
        var layout = canvas.GameObject.AddComponent<InGameLayoutControl>();
        BattleTagsBuilder.build(panel);

        round(canvas, "fireButton", text("FIRE"), s_fire, defaults["fireButton"].pos, defaults["fireButton"].size, out var fire);
        fire.onDown = panel.fireButtonDown;
        fire.onUp = panel.fireButtonUp;
        round(canvas, "flightButton", text("FLY"), s_fly, defaults["flightButton"].pos, defaults["flightButton"].size, out var fly);
        fly.onDown = panel.jumpButtonDown;
        fly.onUp = panel.jumpButtonUp;
        // The fly switch's "on" light: the button itself glows under its label, and moves with it in the layout.
        UiNode.Wrap(fly.GetComponent<RectTransform>()!).Image("FlyActive", UiSprites.Circle, n =>
        {
            n.Fill().NoRaycast();
            n.Get<Image>().Color = s_flyOn;
            n.GameObject.Transform.SetAsFirstSibling();
            n.Active(false);
        });
        panel.flyActiveImg = findChild(fly.GameObject, "FlyActive");

        // One button per ability; the panel shows the robot's own on the two ability slots.
        foreach (var a in Enum.GetValues<Ability>())
        {
            if (!GunControlPanel.hasButton(a)) continue;
            var slot = a == Ability.JUMP ? "ability2" : "ability1";
            round(canvas, a.ToString().ToLowerInvariant() + "Button", abilityLabel(a), s_ability, defaults[slot].pos, defaults[slot].size, out var b);
            var id = (int)a;
            b.onDown = () => panel.abilityClick(id);
            panel.abilityButtons[a] = b;
            UiNode.Wrap(b.GetComponent<RectTransform>()!).Image("Fill", UiSprites.Circle, n =>
            {
                n.Fill().NoRaycast();
                var img = n.Get<Image>();
                img.Color = new Color(0f, 0f, 0f, 0.55f);
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Radial360;
                img.FillAmount = 0f;
            });
            panel.abilityFills[a] = findChildImage(b.GameObject, "Fill")!;
            b.GameObject.SetActive(false);
        }

        // The armor ability is a switch: on while the robot keeps its armor up, in the first ability slot.
        canvas.Image("armorToggle", UiSprites.Circle, n =>
        {
            var (pos, size) = defaults["ability1"];
            n.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0.5f).Pos(pos.X, pos.Y).Size(size, size);
            var circle = n.Get<Image>();
            circle.Color = s_ability;
            var toggle = n.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = circle;
            n.Image("On", UiSprites.Circle, on =>
            {
                on.Fill(6f, 6f, 6f, 6f).NoRaycast();
                on.Get<Image>().Color = new Color(1f, 0.9f, 0.45f, 0.85f);
                toggle.Graphic = on.Get<Image>();
            });
            n.Text("Label", abilityLabel(Ability.ARMOR), size * 0.2f, t => fitLabel(t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>(), size * LabelWidthShare));
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.AddListener(_ => panel.abilityArmorChanged());
            panel.armorToggle = toggle;
            n.Active(false);
        });

        for (var i = 0; i < 4; i++)
        {
            var index = i;
            round(canvas, "singleFire" + (i + 1), (i + 1).ToString(), s_button, new Vector2(330f + 62f * (i % 2), 330f + 62f * (i / 2)), 54f, out var s);
            s.onDown = () => panel.singleFireButtonDown(index);
            s.onUp = () => panel.singleFireButtonUp(index);
            s.GameObject.SetActive(false);
            panel.singleFireButtons[i] = s;
        }
        // Its icon tells what a press does: lock the aim, or, once locked, switch to another target.
        round(canvas, "lockAimButton", null, s_button, new Vector2(330f, 200f), 70f, out var lockAim);
        UiNode.Wrap(lockAim.GetComponent<RectTransform>()!)
            .Image("lockAimImg", BattleIcons.AimLock, i => i.Anchor(AnchorPreset.Center).Size(42f, 42f).NoRaycast())
            .Image("switchLockAimImg", BattleIcons.SwitchTarget, i => i.Anchor(AnchorPreset.Center).Size(42f, 42f).NoRaycast().Active(false));
        panel.lockAimImg = findChildImage(lockAim.GameObject, "lockAimImg");
        panel.switchLockAimImg = findChildImage(lockAim.GameObject, "switchLockAimImg");
        lockAim.onDown = panel.AimLockButtonClick;
        lockAim.GameObject.SetActive(false);
        panel.lockAimButton = lockAim;

        round(canvas, "viewButton", text("VIEW"), s_button, new Vector2(590f, 640f), 64f, out var view);
        view.onDown = panel.viewButtonClick;
        round(canvas, "zoomButton", text("ZOOM"), s_button, new Vector2(510f, 640f), 64f, out var zoom);
        zoom.onDown = panel.zoomButtonClick;
        round(canvas, "ScoreBoardButton", text("SCORE"), s_button, defaults["ScoreBoardButton"].pos, defaults["ScoreBoardButton"].size, out _);

        PowerUpUiBuilder.build(canvas, panel);
        foreach (var stem in InGameLayoutControl.battleStems)
            if (findChild(canvas.GameObject, stem) is { } go) layout.elements[stem] = go.GetComponent<RectTransform>()!;
        MatchInfoUiBuilder.build(canvas);
        ContentUi.AddModalMessageDialog(canvas);
        return panel;
    }

    /// <summary>The designer: every laid-out element, the joystick, the sliders, the dynamic toggle, reset and close.</summary>
    public static InGameLayoutDesignerControl buildDesigner()
    {
        var joystickCanvas = buildJoystickCanvas();
        var canvas = UiNode.Canvas("LayoutDesigner", 1280f, 720f, 0.5f);
        var root = canvas.Child("Designer").Fill();
        var designer = root.GameObject.AddComponent<InGameLayoutDesignerControl>();
        designer.contentTrans = root.Rect;
        designer.joystickCanvas = joystickCanvas;
        designer.joystick = joystickCanvas.GetComponentInChildren<Joystick>();
        root.Panel("Title", t => t.Anchor(AnchorPreset.TopStretch).Height(56f).Color(new Color(0f, 0f, 0f, 0.6f))
            .Text("Text", text("CONTROL LAYOUT"), 26f, x => x.Fill().Align(TextAnchor.MiddleCenter).Bold()));
        designer.titleRect = findChild(root.GameObject, "Title")!.GetComponent<RectTransform>();
        root.Image("Selection", new Color(1f, 1f, 1f, 0.25f), n => n.NoRaycast().Active(false));
        designer.selectedTransPointer = findChild(root.GameObject, "Selection")!.GetComponent<RectTransform>();

        foreach (var (stem, (pos, size)) in defaults)
        {
            var color = stem == "fireButton" ? s_fire : stem == "flightButton" ? s_fly : stem.StartsWith("ability", StringComparison.Ordinal) ? s_ability : s_button;
            round(root, stem, stem, color, pos, size, out var b);
            var rect = b.GetComponent<RectTransform>()!;
            b.onDown = () => designer.onTransDown(rect);
            designer.elements[stem] = rect;
        }
        // The joystick's handle area: dragging it moves the stick's spacing.
        round(root, "joystick", text("JOYSTICK"), s_button, new Vector2(-470f, 150f), 120f, out var js);
        var jsRect = js.GetComponent<RectTransform>()!;
        js.onDown = () => designer.onTransDown(jsRect);
        designer.joystickElement = jsRect;

        root.Panel("ScaleGroup", g => g.Anchor(AnchorPreset.Top).Pos(-200f, -80f).Size(320f, 40f)
            .Slider("ScaleSlider", 0.5f, 2f, 1f, _ => designer.onScaleSliderChanged(), s => s.Fill()));
        designer.scaleSlider = findChild(root.GameObject, "ScaleSlider")!.GetComponent<Slider>();
        root.Panel("JoystickScaleGroup", g => g.Anchor(AnchorPreset.Top).Pos(-200f, -80f).Size(320f, 40f)
            .Slider("JoystickScaleSlider", 2f, 6f, 3.2f, _ => designer.onJoystickScaleSliderChanged(), s => s.Fill()));
        designer.joystickScaleSlider = findChild(root.GameObject, "JoystickScaleSlider")!.GetComponent<Slider>();
        root.Panel("Buttons", g => g.Anchor(AnchorPreset.Top).Pos(260f, -80f).Size(520f, 44f).Row(10f)
            .Toggle("Dynamic", text("DYNAMIC JOYSTICK"), true)
            .Button("Reset", text("RESET"), designer.resetButtonClick)
            .Button("Close", text("CLOSE"), designer.closeButtonClick));
        designer.dynamicPosToggle = findChild(root.GameObject, "Dynamic")!.GetComponent<Toggle>();
        return designer;
    }

    private static GameObject? findChild(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(true))
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    private static Image? findChildImage(GameObject root, string name) => findChild(root, name)?.GetComponent<Image>();
}
