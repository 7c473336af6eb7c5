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
                else layer.Panel("Step" + step, o => { banner(o, stepKeys[step], step >= 5, control); steps[step] = o.GameObject; });
            }
            control.tutorials = steps;
            if (hangar is null) return;
            hangar.tutorialControl = control;
            // The equip step frames the first robot row's equip button and lifts it above the banner layer.
            var equipStep = steps[5]!;
            var pointer = equipStep.AddComponent<TutorialControl>();
            pointer.parent = layer.GameObject.GetComponent<RectTransform>();
            UiNode.Wrap(equipStep.GetComponent<RectTransform>()!).Image("Frame", BattleIcons.FocusRing, f =>
            {
                f.Size(120f, 120f).Color(s_accent).NoRaycast();
                pointer.tip = f.Get<RectTransform>();
            });
            hangar.equipTutorialControl = pointer;
        });
        return control!;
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

    // A banner under the header: the step's hint, and on the upgrade steps a way out of the tutorial.
    private static void banner(UiNode o, string key, bool skippable, TutorialMenuControl control)
    {
        o.Fill().NoRaycast();
        o.Panel("Banner", b =>
        {
            b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -100f).Size(720f, 72f).Rounded().Color(s_banner).NoRaycast();
            b.Image("Stripe", s_accent, i => i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Width(8f).NoRaycast());
            b.Text("Text", key, 24f, t => t.Fill(28f, 0f, skippable ? 150f : 24f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoRaycast().Localized());
            if (skippable)
            {
                b.KeyButton("Skip", "TUT_SKIP", control.skipUpgradeTutorials,
                    k => k.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(126f, 48f));
            }
        });
        o.Active(false);
    }
}
