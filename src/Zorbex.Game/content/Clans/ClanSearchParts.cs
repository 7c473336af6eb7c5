/*
 * Supplies the pieces that the clan screen's search tabs and the profile window are put together
 * from. Each method builds nodes inside a callback that runs during the call, captures the
 * components in locals and returns them, so the caller can store them in its control. Those taking
 * a UiNode build fixed parts of a screen. Those taking a RectTransform and a theme wrap the
 * transform to build into it later, which is how the controls add rows and flags while running.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leaderboards;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

/// <summary>The building blocks the clan search, the player search and the clan profile share: bars, rows, emblems, the flag chooser.</summary>
internal static class ClanSearchParts
{
    /// <summary>
    /// Shared by builders that must line up: the search tabs start list and detail BarHeight + Gap
    /// = 68 below the top, and keep DetailWidth + Gap = 412 free to the right of the list.
    /// </summary>
    public const float BarHeight = 56f, RowHeight = 64f, DetailWidth = 400f, Gap = 12f;

    public static readonly Color Box = new(0.06f, 0.08f, 0.13f, 0.98f);
    public static readonly Color Tile = new(0.11f, 0.14f, 0.21f, 1f);
    public static readonly Color ButtonColor = new(0.16f, 0.22f, 0.32f, 0.95f);
    public static readonly Color Go = new(0.25f, 0.68f, 0.32f, 1f);
    public static readonly Color Muted = new(0.68f, 0.74f, 0.84f);
    public static readonly Color Accent = new(0.45f, 0.8f, 1f);

    /// <summary>Sets the text of a built node's child "Text" of an input field and its localized placeholder.</summary>
    public static InputField nameField(UiNode bar, string name, string placeholderKey, float x, float width)
    {
        InputField? made = null;
        bar.InputField(name, "", ContentType.Standard, 24, null, f =>
        {
            f.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x, 0f).Size(width, 48f);
            // A field without a "Placeholder" child is still returned, just without a hint text.
            if (f.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } placeholder)
            {
                // This is a language key, not the words to show; it is in place before the
                // MultiLangText is added to the same object.
                placeholder.Value = placeholderKey;
                placeholder.GameObject.AddComponent<Core.MultiLangText>();
            }
            made = f.Get<InputField>();
        });
        return made!;
    }

    /// <summary>The flag filter's button: the chosen flag, or the word "all".</summary>
    public static (Image img, Text label) flagFilter(UiNode bar, float x, Action onClick)
    {
        Image? img = null;
        Text? label = null;
        bar.Button("FlagFilter", "", onClick, b =>
        {
            b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x, 0f).Size(96f, 48f).Color(Tile);
            // Picture and label lie over each other in the same button and both start empty. The
            // caller gets both, to fill whichever fits the current filter. The insets leave 96 -
            // 28 = 68 by 48 - 16 = 32 for the flag.
            b.Image("Flag", (Sprite?)null, i => { i.Fill(14f, 8f, 14f, 8f).NoRaycast(); img = i.Get<Image>(); });
            b.Text("All", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); label = t.Get<Text>(); });
        });
        return (img!, label!);
    }

    /// <summary>The lowest-level stepper: a caption, minus, the value and plus, each button repeating while held.</summary>
    public static void levelStepper(UiNode bar, float x, JoinToClanContentControl.LevelStepper stepper)
    {
        // The parts follow each other from x. With the tabs' x of 420 the caption takes 420 to
        // 506, minus 514 to 558, the value 560 to 612 and plus 614 to 658, so the whole needs 238
        // and just clears the search button at 672.
        bar.Text("MinLevelLabel", "csMinLevel", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x, 0f).Size(86f, 44f).Align(TextAnchor.MiddleRight).TextColor(Muted).Key());
        // The stepper's methods are bound here, so the stepper has to exist before the bar is
        // built.
        bar.Button("LevelDown", "-", stepper.decLevelButtonClick, b =>
        {
            b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x + 94f, 0f).Size(44f, 44f).Color(ButtonColor);
            // Sits on the same object as the button, so a press reaches both. The click handler
            // makes the step, while this flag tells the stepper that the button is down and when
            // it is let go.
            b.GameObject.AddComponent<ClanSearchHold>().held = on => stepper.isDecLevelButtonDown = on;
        });
        bar.Text("MinLevel", "0", 22f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x + 140f, 0f).Size(52f, 44f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); stepper.minLevelText = t.Get<Text>(); });
        bar.Button("LevelUp", "+", stepper.incLevelButtonClick, b =>
        {
            b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(x + 194f, 0f).Size(44f, 44f).Color(ButtonColor);
            b.GameObject.AddComponent<ClanSearchHold>().held = on => stepper.isIncLevelButtonDown = on;
        });
    }

    /// <summary>An emblem of three stacked images (outer shape, inner background, inner shape).</summary>
    public static (Image inner, Image innerBg, Image outer) emblem(UiNode parent, string name, float size, Action<UiNode> place)
    {
        // The images are created from back to front, but returned as inner, inner background,
        // outer. All three have the same type, so a caller that mixes up the order still compiles
        // and shows the wrong shapes.
        Image? inner = null, innerBg = null, outer = null;
        parent.Panel(name, e =>
        {
            // The size is set before place runs, so callers just give anchor, pivot and position.
            e.Size(size, size).NoRaycast();
            place(e);
            e.Image("Outer", (Sprite?)null, i => { i.Fill().NoRaycast(); outer = i.Get<Image>(); });
            // The margins scale with the emblem. At size 120 the background is inset by 24 and is
            // 72 wide, and the inner shape is inset by 33.6 and is 52.8 wide.
            e.Image("InnerBg", (Sprite?)null, i => { i.Fill(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f).NoRaycast(); innerBg = i.Get<Image>(); });
            e.Image("Inner", (Sprite?)null, i => { i.Fill(size * 0.28f, size * 0.28f, size * 0.28f, size * 0.28f).NoRaycast(); inner = i.Get<Image>(); });
        });
        return (inner!, innerBg!, outer!);
    }

    /// <summary>A scrolled list filling <paramref name="parent"/> but its margins; its content is the rows' parent.</summary>
    public static RectTransform scrollList(UiNode parent, string name, float left, float bottom, float right, float top, float spacing = 4f)
    {
        RectTransform? content = null;
        parent.Panel(name, g =>
        {
            // The clip cuts off rows that are scrolled past the list's edge.
            g.Fill(left, bottom, right, top).Color(new Color(0f, 0f, 0f, 0.3f)).Clip();
            var scroll = g.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.MovementType = MovementType.Elastic;
            g.Panel("Content", c =>
            {
                // Anchored and pivoted at the top, so the content grows downwards as rows are
                // added. Fit makes it as high as its rows, which gives the scroll its range: ten
                // rows of 64 with the default spacing take 676 before padding. Rows keep their own
                // height because controlHeight is off.
                c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(spacing, 6f, TextAnchor.UpperCenter, controlHeight: false).Fit();
                scroll.Content = c.Rect;
                content = c.Rect;
            });
        });
        return content!;
    }

    /// <summary>A row's base: a full-width toggle the whole row's tap switches.</summary>
    public static (UiNode node, Toggle toggle, Image bg) rowBase(RectTransform content, UiTheme theme, string name, float width)
    {
        UiNode? node = null;
        Toggle? toggle = null;
        Image? bg = null;
        // Rows are made while the screen is running, when just the content's transform is at hand;
        // wrapping it with the theme gives back the builder calls.
        UiNode.Wrap(content, theme).Panel(name, r =>
        {
            // The size is given twice: Size for the rectangle itself, Prefer for the column layout
            // that arranges the rows.
            r.Size(width, RowHeight).Prefer(width, RowHeight).Rounded().Color(Tile);
            bg = r.Get<Image>();
            toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = bg;
            // A translucent copy of Accent; the shared color isn't changed. It is the first child,
            // so what the caller adds to the row later is drawn over the tint.
            r.Image("Selected", Accent with { A = 0.22f }, s => { s.Fill().NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            node = r;
        });
        return (node!, toggle!, bg!);
    }

    /// <summary>The flag chooser over a tab: a dim, a window with the scrolled grid, and its close button.</summary>
    public static (GameObject root, RectTransform content) flagChooser(UiNode tab)
    {
        GameObject? made = null;
        RectTransform? content = null;
        tab.Panel("FlagChooser", root =>
        {
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            made = root.GameObject;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(566f, 520f).Rounded().Color(Box);
                w.Text("Title", "csFlagFilter", 26f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -18f).Size(340f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Key());
                // The lambda reads made when the button is pressed, and by then it has been
                // assigned. Closing just hides the chooser, so its grid is kept.
                w.KeyBtn("Close", "CLOSE", () => made!.SetActive(false), b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -16f).Size(140f, 46f).Color(ButtonColor));
                // Uses the flag panel's spacing between rows, the same that flagRow puts between
                // cells, so the grid is even both ways.
                content = scrollList(w, "Grid", 24f, 20f, 24f, 80f, Profile.FlagPanelBuilder.Spacing);
            });
            // Starts hidden; the returned root is what the caller activates to open it.
            root.Active(false);
        });
        return (made!, content!);
    }

    /// <summary>
    /// Makes one empty line of the flag grid, to be filled by flagButton with the returned
    /// transform as parent.
    /// </summary>
    public static RectTransform flagRow(RectTransform content, UiTheme theme)
    {
        RectTransform? made = null;
        UiNode.Wrap(content, theme).Panel("FlagRow", r =>
        {
            // A line of n cells has n - 1 gaps, so three cells would need two spacings. The Row
            // call below must use the same spacing for this width to hold.
            var width = FlagPanelControl.PerRow * Profile.FlagPanelBuilder.CellWidth + (FlagPanelControl.PerRow - 1) * Profile.FlagPanelBuilder.Spacing;
            r.Size(width, Profile.FlagPanelBuilder.CellHeight).Prefer(width, Profile.FlagPanelBuilder.CellHeight).Row(Profile.FlagPanelBuilder.Spacing, 0f, TextAnchor.MiddleLeft);
            made = r.Rect;
        });
        return made!;
    }

    /// <summary>
    /// Makes one cell of the grid with no click action and no flag. The returned FlagButtonControl
    /// carries the picture and the text for the caller to fill.
    /// </summary>
    public static FlagButtonControl flagButton(RectTransform row, UiTheme theme)
    {
        FlagButtonControl? made = null;
        UiNode.Wrap(row, theme).Button("FlagButton", "", null, b =>
        {
            var w = Profile.FlagPanelBuilder.CellWidth;
            var h = Profile.FlagPanelBuilder.CellHeight;
            b.Size(w, h).Prefer(w, h).Color(new Color(0.16f, 0.2f, 0.3f, 1f));
            made = b.GameObject.AddComponent<FlagButtonControl>();
            // A non-null copy for the two callbacks below, since made is declared nullable.
            var m = made;
            b.Image("Picture", (Sprite?)null, i => { i.Fill(10f, 10f, 10f, 10f).NoRaycast(); m.flagImage = i.Get<Image>(); });
            b.Text("Label", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); m.flagText = t.Get<Text>(); });
        });
        return made!;
    }
}
