/*
 * Adds the CLAN button to the hangar panel, where a tap calls home.showClanPanel, and wires its
 * object and status line to a ClanButtonControl that keeps both up to date. Without a hangar panel
 * that has a RectTransform, nothing is built.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Clans;

// The hangar's CLAN button, under the chest widget of the left column.
public static partial class ClanMainPanelBuilder
{
    private static void hangarButton(UiNode canvas, MainMenuManager home)
    {
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        var hangarNode = UiNode.Wrap(hangar, canvas.Theme);
        // The control sits on the hangar, not on the button it hides, so its Update goes on while
        // the button is inactive and can show it again.
        var control = hangar.GameObject.AddComponent<ClanButtonControl>();
        hangarNode.Button(ButtonName, "", home.showClanPanel, b =>
        {
            // x 24, top y 448 on the screen; the hangar starts under the header.
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -(448f - HeaderHeight)).Size(300f, 56f).Color(s_button);
            b.Image("Accent", s_accent, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", "CLAN", 19f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(4f, -5f).Size(-24f, 26f).TextColor(s_accent); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
            b.Text("Status", "", 13f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(4f, 5f).Size(-24f, 20f).TextColor(s_muted); label(t, TextAnchor.MiddleCenter); control.statusText = t.Get<Text>(); });
            control.button = b.GameObject;
            // Starts hidden; the control's first refresh decides whether it shows.
            b.Active(false);
        });
    }
}
