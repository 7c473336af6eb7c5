/*
 * Creates the match info overlay and hands its parts to a MatchInfoPanelControl, which build
 * returns. Small helpers make the repeated pieces: fill bars, kill counters, base meters and scale
 * animations. The canvas must already hold the view and score buttons, since build looks them up
 * by name at the end and points their handlers at the new control. Parts that depend on the
 * match's state start inactive, and the control gets their objects so that it can show them.
 */
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using MultiLangManager = Zorbex.Game.Core.MultiLangManager;

namespace Zorbex.Game.Content;

/// <summary>
/// Builds the match info strip on the battle controls canvas: the player's name and robot bars at the
/// top left, the teams' kills or the bases' capture at the top centre, the blueprint counter at the top
/// right; and binds the controls' view and score buttons to it.
/// </summary>
public static class MatchInfoUiBuilder
{
    private static readonly Color s_back = new(0.08f, 0.09f, 0.12f, 0.65f);
    private static readonly Color s_health = new(0.35f, 0.85f, 0.35f, 1f);
    private static readonly Color s_armor = new(0.95f, 0.8f, 0.3f, 1f);
    private static readonly Color s_stack = new(0.85f, 0.2f, 0.15f, 0.85f);
    private static readonly Color s_bp = new(0.2f, 0.45f, 0.85f, 0.85f);

    /// <summary>
    /// Shared by the name, health and armour bars, and used to place the stack badge to their
    /// right.
    /// </summary>
    private const float BarWidth = 260f;

    /// <summary>
    /// Falls back to the key itself when the lookup gives null or an empty string, so "OUR BASE" is
    /// both the key and the text shown without a translation. The text is read once, at build time.
    /// </summary>
    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    public static MatchInfoPanelControl build(UiNode canvas)
    {
        MatchInfoPanelControl? info = null;
        var blue = new Color(0.317f, 0.631f, 1f, 1f);
        var red = new Color(1f, 0.352f, 0.352f, 1f);
        canvas.Panel("MatchInfoPanel", root =>
        {
            // The root covers the whole canvas, so it must let touches through to the battle
            // controls beneath it.
            root.Fill().NoRaycast();
            var c = root.GameObject.AddComponent<MatchInfoPanelControl>();
            info = c;

            // The player and the robot, right of the score button.
            root.Text("usernameText", "", 20f, t => c.usernameText = t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(100f, -14f).Size(BarWidth, 24f)
                .Align(TextAnchor.MiddleLeft).Bold().NoRaycast().Get<Text>());
            root.Image("healthBar", UiSprites.RoundedRect, bar =>
            {
                bar.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(100f, -42f).Size(BarWidth, 22f).Color(s_back).NoRaycast();
                // With an inset of 2, the fill covers 256 by 18 of the 260 by 22 bar and leaves
                // the dark back visible as a frame. The text is added afterwards so that it lies
                // over the fill.
                c.healthFill = filled(bar, "healthFill", s_health, 2f);
                bar.Text("heathText", "0", 16f, t => c.heathText = t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>());
            });
            root.Image("armorHealth", UiSprites.RoundedRect, bar =>
            {
                bar.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(100f, -68f).Size(BarWidth, 10f).Color(s_back).NoRaycast();
                c.armorHealthFill = filled(bar, "armorHealthFill", s_armor, 1f);
                c.armorHealth = bar.GameObject;
                bar.Active(false);
            });
            root.Image("stackHealth", UiSprites.RoundedRect, badge =>
            {
                // Starts at 100 + 260 + 8 = 368, which is 8 units past the health bar's right end,
                // and shares that bar's top and height.
                badge.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(100f + BarWidth + 8f, -42f).Size(96f, 22f).Color(s_stack).NoRaycast();
                badge.Text("stackDamageText", "", 15f, t => c.stackDamageText = t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>());
                c.stackHealth = badge.GameObject;
                badge.Active(false);
            });

            // The teams' kills under the clock (skirmish only).
            root.Panel("skirmishPanel", kills =>
            {
                kills.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -58f).Size(160f, 36f).NoRaycast();
                // The counters are 74 wide and centred at -41 and 41, so they span -78 to -4 and 4
                // to 78 inside the 160-unit panel. Passing them with out requires these members to
                // be fields; a property would not compile.
                counter(kills, "friendKillCountText", blue, -41f, out c.friendKillCountText);
                counter(kills, "opponentKillCountText", red, 41f, out c.opponentKillCountText);
                c.skirmishPanel = kills.GameObject;
            });

            // The bases under the clock (assault): each shows while it is being captured.
            c.friendBaseCapturingObj = baseMeter(root, "friendBaseCapturingObj", text("OUR BASE"), blue, -98f, out c.friendBaseFill, out c.friendBaseTimeText, out c.friendBaseAnim);
            // At -98 and 98 the 180-unit meters leave 16 units between them. They use the same
            // strip below the top edge as the kill counters, so the two sets overlap if both are
            // active.
            c.opponentBaseCapturingObj = baseMeter(root, "opponentBaseCapturingObj", text("ENEMY BASE"), red, 98f, out c.opponentBaseFill, out c.opponentBaseTimeText, out c.opponentBaseAnim);

            // Blueprints picked up, under the view buttons.
            root.Image("bpCollectedPObj", UiSprites.RoundedRect, bp =>
            {
                bp.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-18f, -124f).Size(176f, 34f).Color(s_bp).NoRaycast();
                // The right inset of 52 leaves space for the count, which is 40 wide and set 10
                // from the edge.
                bp.Text("label", text("BLUEPRINTS"), 15f, t => t.Anchors(0f, 0f, 1f, 1f).Fill(10f, 0f, 52f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast());
                bp.Text("bpCollectedText", "0", 18f, t => c.bpCollectedText = t.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-10f, 0f).Width(40f)
                    .Align(TextAnchor.MiddleRight).Bold().NoRaycast().Get<Text>());
                c.bpCollecedAnim = bp.GameObject.AddComponent<Animator>();
                // The badge jumps straight to 1.35, dips to 0.95 and settles at 1, a short pop for
                // each time the state is played.
                c.bpCollecedAnim.Controller = pulses("BpCollected", ("BpCollectedItemOpen", 0.4f, [1.35f, 0.95f, 1f]));
                c.bpCollectedPObj = bp.GameObject;
                bp.Active(false);
            });
        });

        // The controls' view and score buttons are the panel's camera-type and score-board buttons.
        if (findChild(canvas.GameObject, "viewButton")?.GetComponent<BattleButton>() is { } view) view.onDown = info!.cameraButtonClick;
        // A missing object, or one without a BattleButton, is skipped, so a canvas lacking the
        // button still builds. Score binds both press and release, while the view button needs
        // only the press.
        if (findChild(canvas.GameObject, "ScoreBoardButton")?.GetComponent<BattleButton>() is { } score)
        {
            score.onDown = info!.OnScoreBoardButtonPressed;
            score.onUp = info.OnScoreBoardButtonReleased;
        }
        return info!;
    }

    /// <summary>A horizontal fill inside <paramref name="bar"/>, inset by <paramref name="inset"/>.</summary>
    private static Image filled(UiNode bar, string name, Color color, float inset)
    {
        // Returns a fill that starts empty; its FillAmount, from 0 to 1, sets the share of the
        // width that is drawn.
        Image? fill = null;
        bar.Image(name, UiSprites.RoundedRect, f =>
        {
            f.Fill(inset, inset, inset, inset).Color(color).NoRaycast();
            fill = f.Get<Image>();
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
        });
        return fill!;
    }

    /// <summary>
    /// A lambda cannot capture an out parameter, so the text goes into a local first and is copied
    /// out once the callback has run.
    /// </summary>
    private static void counter(UiNode parent, string name, Color color, float x, out Text? value)
    {
        Text? t = null;
        parent.Image(name + "Back", UiSprites.RoundedRect, box =>
        {
            // Changes only the opacity, so the box keeps the team's colour.
            box.Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(x, 0f).Size(74f, 36f).Color(color with { A = 0.8f }).NoRaycast();
            box.Text(name, "0", 22f, v => t = v.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Get<Text>());
        });
        value = t;
    }

    /// <summary>
    /// Builds one base's meter, hidden at first. The out values pass through locals for the same
    /// reason as in counter.
    /// </summary>
    private static GameObject baseMeter(UiNode root, string name, string label, Color color, float x, out Image? fill, out Text? time, out Animator? anim)
    {
        GameObject? obj = null;
        Image? f = null;
        Text? t = null;
        Animator? a = null;
        root.Image(name, UiSprites.RoundedRect, meter =>
        {
            meter.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(x, -58f).Size(180f, 36f).Color(s_back).NoRaycast();
            // Child names are derived from the meter's: "friendBaseCapturingObj" gives
            // "friendBaseFill" here and "friendBaseTimeText" below. A name without "CapturingObj"
            // would be left unchanged, and the children would share the meter's name.
            f = filled(meter, name.Replace("CapturingObj", "Fill", StringComparison.Ordinal), color with { A = 0.85f }, 3f);
            // The label spans 10 to 110 and the time 110 to 170 of the 180 units, so the two meet
            // without overlapping.
            meter.Text("label", label, 13f, v => v.Fill(10f, 0f, 70f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast());
            meter.Text(name.Replace("CapturingObj", "TimeText", StringComparison.Ordinal), "", 18f, v => t = v.Fill(110f, 0f, 10f, 0f).Align(TextAnchor.MiddleRight).Bold().NoRaycast().Get<Text>());
            a = meter.GameObject.AddComponent<Animator>();
            // The start state grows the meter from nothing to full size; the pause state shrinks
            // it to 0, which hides it while its object stays active.
            a.Controller = pulses(name,
                ("BaseCapturingStart", 0.3f, [0f, 1.12f, 1f]),
                ("BaseCapturingPauseStart", 0.3f, [1f, 1.05f, 0f]));
            obj = meter.GameObject;
            meter.Active(false);
        });
        fill = f;
        time = t;
        anim = a;
        return obj!;
    }

    /// <summary>A controller whose states scale their object through the given values.</summary>
    private static AnimatorController pulses(string name, params (string state, float length, float[] scales)[] states)
    {
        // Each entry becomes a state and a clip of the same name. The empty path scales the
        // Animator's own object, and both axes get the same values, so the shape is kept.
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base");
        foreach (var (state, length, scales) in states)
        {
            var clip = new AnimationClip(state, length)
                .SetCurve("", AnimatedProperty.ScaleX, AnimationCurve.Through(length, scales))
                .SetCurve("", AnimatedProperty.ScaleY, AnimationCurve.Through(length, scales));
            layer.AddState(state, clip);
        }
        return controller;
    }

    private static GameObject? findChild(GameObject root, string name)
    {
        // Passing true includes inactive objects, so hidden buttons are found too. The first exact
        // name match wins, and objects without a RectTransform are not considered.
        foreach (var t in root.GetComponentsInChildren<RectTransform>(true))
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }
}
