/*
 * Builds the hidden flag picker window and gives its FlagPanelControl what it needs to fill the
 * grid: the scrolled content and two delegates that make a row and a flag button. No flag is
 * created here. When a home is given, the picker's root is stored on it and on an existing
 * nickname control. NicknamePanelBuilder reads the same home field, so the two panels get linked
 * whichever is built first.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Profile;

/// <summary>
/// The flag picker "FlagPanel": a window over a dim with a scrolled grid of every flag, three to a row,
/// and its "Close". The grid is made when the picker first shows.
/// </summary>
public static class FlagPanelBuilder
{
    /// <summary>
    /// Shared by the row and the button, so a cell always matches the width its row sets aside for
    /// it.
    /// </summary>
    public const float CellWidth = 150f, CellHeight = 100f, Spacing = 14f;

    public static FlagPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        FlagPanelControl? control = null;
        canvas.Panel("FlagPanel", root =>
        {
            root.Active(false);
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            var c = root.GameObject.AddComponent<FlagPanelControl>();
            control = c;
            var theme = canvas.Theme;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(566f, 640f).Rounded().Color(NicknamePanelBuilder.Window);
                w.Image("TopLine", NicknamePanelBuilder.Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
                w.Text("Title", "flagPickerTitle", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -22f).Size(360f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                w.KeyButton("Close", "CLOSE", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-28f, -20f).Size(150f, 52f));
                w.Panel("Grid", g =>
                {
                    // The 92 at the top keeps the grid below the Close button, which ends at 20 +
                    // 52 = 72. Clip hides the rows that scroll past the edges.
                    g.Fill(28f, 24f, 28f, 92f).Color(new Color(0f, 0f, 0f, 0.3f)).Clip();
                    var scroll = g.GameObject.AddComponent<ScrollRect>();
                    scroll.Horizontal = false;
                    scroll.Vertical = true;
                    scroll.MovementType = MovementType.Elastic;
                    g.Panel("Content", content =>
                    {
                        // Anchor and pivot are both at the top, so the content grows downward as
                        // rows are added and the first row keeps its place.
                        content.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(Spacing, Spacing, TextAnchor.UpperCenter).Fit();
                        scroll.Content = content.Rect;
                        c.content = content.Rect;
                    });
                });
            });
            // The delegates carry the canvas's theme, so the control can make rows and buttons
            // later by passing just a parent.
            c.flagRowPrefab = parent => row(parent, theme);
            c.flagButtonPrefab = parent => button(parent, theme);
            // Without a home the picker is still complete and is returned; it is merely linked to
            // nothing.
            if (home is null) return;
            home.flagPanel = root.GameObject;
            // Over the nickname window, whose flag button opens it.
            if (home.nicknamePanel?.GetComponent<NickNameControl>() is { } nickname) nickname.flagPanel = root.GameObject;
        });
        return control!;
    }

    private static RectTransform row(RectTransform content, UiTheme theme)
    {
        RectTransform? made = null;
        UiNode.Wrap(content, theme).Panel("FlagRow", r =>
        {
            // Gaps lie between cells, hence one fewer than the cells: three to a row gives 3 * 150
            // + 2 * 14 = 478, which fits the grid's 566 - 28 - 28 = 510. A larger PerRow or cell
            // needs a wider window.
            var width = FlagPanelControl.PerRow * CellWidth + (FlagPanelControl.PerRow - 1) * Spacing;
            r.Size(width, CellHeight).Prefer(width, CellHeight).Row(Spacing, 0f, TextAnchor.MiddleLeft);
            made = r.Rect;
        });
        return made!;
    }

    /// <summary>
    /// Makes one empty flag cell under the given row. It gets no click action and no sprite here;
    /// the returned FlagButtonControl holds the picture and the number text for its user to fill.
    /// </summary>
    private static FlagButtonControl button(RectTransform row, UiTheme theme)
    {
        FlagButtonControl? made = null;
        UiNode.Wrap(row, theme).Button("FlagButton", "", null, b =>
        {
            b.Size(CellWidth, CellHeight).Prefer(CellWidth, CellHeight).Color(new Color(0.16f, 0.2f, 0.3f, 1f));
            made = b.GameObject.AddComponent<FlagButtonControl>();
            var m = made;
            b.Image("Picture", (Sprite?)null, i => { i.Fill(10f, 10f, 10f, 10f).NoRaycast(); m.flagImage = i.Get<Image>(); });
            b.Text("Number", "", 14f, t => { t.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Size(60f, 20f).NoRaycast(); m.flagText = t.Get<Text>(); });
        });
        return made!;
    }
}
