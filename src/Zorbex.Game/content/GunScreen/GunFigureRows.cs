using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>The seven gun figure rows (label, bar and value) that the gun list and the gun figures dialog both show, each in its own measures.</summary>
internal static class GunFigureRows
{
    /// <summary>A row's measures: its pitch and height, the label's width, where the bar starts and how much narrower than the row it is, the value's width.</summary>
    public readonly record struct Layout(float pitch, float height, float labelWidth, float trackX, float trackWidth, float valueWidth);

    public static void build(UiNode f, Layout l,
        out Image? dpmBar, out Text? dpmText, out Image? damageBar, out Text? damageText, out Image? rangeBar, out Text? rangeText,
        out Image? reloadBar, out Text? reloadText, out Image? fireRateBar, out Text? fireRateText, out Image? heatBar, out Text? heatText,
        out Image? areaBar, out Text? areaText)
    {
        (dpmBar, dpmText) = figure(f, l, "DPM", 0);
        (damageBar, damageText) = figure(f, l, "DAMAGE", 1);
        (rangeBar, rangeText) = figure(f, l, "RANGE", 2);
        (reloadBar, reloadText) = figure(f, l, "RELOAD", 3);
        (fireRateBar, fireRateText) = figure(f, l, "FIRE RATE", 4);
        (heatBar, heatText) = figure(f, l, "HEAT", 5);
        (areaBar, areaText) = figure(f, l, "AREA DAMAGE", 6);
    }

    private static (Image bar, Text value) figure(UiNode f, Layout l, string key, int index)
    {
        Image? fill = null;
        Text? value = null;
        f.Panel(key.Replace(" ", "", StringComparison.Ordinal) + "Figure", b =>
        {
            b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -index * l.pitch).Height(l.height);
            b.Text("Label", key, 15f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(l.labelWidth, l.height).Align(TextAnchor.MiddleLeft).TextColor(MenuScreenColors.Silver).NoWrap().Localized());
            b.Image("Track", MenuScreenColors.Track, tr => tr.Anchors(0f, 0.5f, 1f, 0.5f).Pivot(0f, 0.5f).Pos(l.trackX, 0f).Size(l.trackWidth, 10f).Rounded().NoRaycast()
                .Image("Fill", MenuScreenColors.Accent, fi =>
                {
                    fi.Fill().NoRaycast();
                    var img = fi.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    fill = img;
                }));
            b.Text("Value", "", 16f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(l.valueWidth, l.height).Align(TextAnchor.MiddleRight).Bold().NoWrap(); value = t.Get<Text>(); });
        });
        return (fill!, value!);
    }
}
