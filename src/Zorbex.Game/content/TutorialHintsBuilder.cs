using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui.Tutorial;

namespace Zorbex.Game.Content;

/// <summary>The first battle's hints: one banner at a time over the battle screen, with the control that runs them.</summary>
internal static class TutorialHintsBuilder
{
    private static readonly Color s_banner = new(0.05f, 0.08f, 0.13f, 0.9f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);

    public static void build(UiNode canvas, GameObject hud)
    {
        var hints = new GameObject?[4];
        GameObject? last = null;
        // The hints sit in the battle screen and go with it while a robot is chosen; the control that
        // times them stays active, so a death in the middle of a hint does not stop the chain.
        UiNode.Wrap(hud.GetComponent<RectTransform>()!).Panel("TutorialHints", h =>
        {
            h.Fill().NoRaycast();
            hints[0] = hint(h, "Move", "TUT_MOVE");
            hints[1] = hint(h, "Turn", "TUT_TURN");
            hints[3] = hint(h, "Fly", "TUT_FLY");
            last = hint(h, "Fire", "TUT_FIRE");
        });
        canvas.Panel("TutorialInGame", c =>
        {
            c.Fill().NoRaycast();
            var control = c.GameObject.AddComponent<TutorialInGameControl>();
            control.tutorials = hints;
            control.lastTutorial = last;
        });
    }

    private static GameObject hint(UiNode parent, string name, string key)
    {
        GameObject? g = null;
        parent.Panel(name, b =>
        {
            g = b.GameObject;
            b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -150f).Size(560f, 64f).Rounded().Color(s_banner).NoRaycast();
            b.Image("Stripe", s_accent, i => i.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Width(8f).NoRaycast());
            b.Text("Text", key, 26f, t => t.Fill(28f, 0f, 20f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
            b.Active(false);
        });
        return g!;
    }
}
