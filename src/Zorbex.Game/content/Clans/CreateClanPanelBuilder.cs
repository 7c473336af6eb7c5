/*
 * Builds the clan form as a hidden tree of nodes and stores every part that changes later in one
 * CreateClanControl, which build returns. build lays out the main window first, then adds the flag
 * chooser through flagList and the emblem picker through emblemPicker, both as siblings of the
 * window. Clicks and text changes go straight to methods of that control, so the builder keeps no
 * state of its own. Flag rows and buttons are not built up front: flagList leaves two factory
 * functions in the control for them.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// The clan form "CreateClanPanel" over a dim: the emblem with its change button and the flag on the
/// left; name (with the check's mark), tag and description; join type, lowest league and the lowest-level
/// stepper; the price and the create or update button; "Close". Over it the emblem picker
/// "EmblemPickerPanel" and the form's flag chooser "ClanFlagList".
/// </summary>
public static partial class CreateClanPanelBuilder
{
    /// <summary>
    /// Background of the input fields, frames and stepper buttons, and also of the shape tiles in
    /// the emblem picker.
    /// </summary>
    public static readonly Color Field = new(0.14f, 0.18f, 0.27f, 1f);
    public static readonly Color Gold = new(0.85f, 0.55f, 0.1f, 1f);
    /// <summary>
    /// Left edge of the form column. The emblem column runs from 36 to 36 + 196 = 232, which leaves
    /// 28 between the two.
    /// </summary>
    private const float Left = 260f;

    /// <summary>
    /// Returns the control while its panel is still inactive. When home is null the form is built
    /// the same way but is not registered with a menu, so the caller has to open it through the
    /// returned control.
    /// </summary>
    public static CreateClanControl build(UiNode canvas, MainMenuManager? home)
    {
        CreateClanControl? control = null;
        canvas.Panel("CreateClanPanel", root =>
        {
            // Hidden before the form is made: its set-up runs when the player first opens it.
            root.Active(false);
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            var c = root.GameObject.AddComponent<CreateClanControl>();
            control = c;
            var theme = canvas.Theme;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1040f, 640f).Rounded().Color(NicknamePanelBuilder.Window);
                w.Image("TopLine", NicknamePanelBuilder.Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
                // Not marked Localized, unlike the fixed labels: the text is handed to the
                // control, and as built it holds the bare key. The label of the Ok button works
                // the same way.
                w.Text("Title", "clanFormCreateTitle", 32f, t => { at(t, 36f, -24f, 600f, 48f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); c.titleText = t.Get<Text>(); });
                w.KeyButton("Close", "CLOSE", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-28f, -22f).Size(150f, 52f));

                // The emblem and the flag.
                w.Panel("EmblemFrame", f =>
                {
                    at(f, 36f, -96f, 196f, 196f).Rounded().Color(Field);
                    // The emblem is 172 in a frame of 196, so 24 is left over in each direction.
                    // The three images go to the control so that it can redraw the emblem after a
                    // change.
                    var (inner, bg, outer) = ClanEmblems.add(f, "Emblem", 172f, ClanEmblems.NewClanCode);
                    (c.innerEmblem, c.innerBgEmblem, c.outerEmblem) = (inner, bg, outer);
                });
                w.KeyButton("ChangeEmblem", "clanFormChangeEmblem", c.showEmblemPicker, b => at(b, 36f, -304f, 196f, 52f));
                w.Text("FlagLabel", "clanFormFlag", 18f, t => at(t, 36f, -374f, 196f, 26f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                w.Button("Flag", "", c.onFlagButtonClick, b =>
                {
                    // The picture starts without a sprite and is inset by 8 on each side, which
                    // gives the flag 104 by 64 inside the 120 by 80 button.
                    at(b, 36f, -404f, 120f, 80f).Color(Field);
                    b.Image("Picture", (Sprite?)null, i => { i.Fill(8f, 8f, 8f, 8f).NoRaycast(); c.flagImg = i.Get<Image>(); });
                });

                // Name, tag and description.
                label(w, "NameLabel", "clanFormName", -96f);
                // The length limit comes from the control's own constant, as for the tag and the
                // description, so the field and the control's code share one number.
                w.InputField("ClanName", "clanFormNameHint", ContentType.Standard, CreateClanControl.MaxNameLength, null, f =>
                {
                    at(f, Left, -124f, 520f, 56f);
                    placeholder(f);
                    var field = f.Get<InputField>();
                    // Of the three input fields, this is the one whose edits are reported as they
                    // happen; the tag and description are just stored for the control to read.
                    field.OnValueChanged.AddListener(c.onInputFieldChanged);
                    c.clanNameInputField = field;
                });
                w.Image("NameFree", NicknamePanelBuilder.Ok, i =>
                {
                    // The check, the cross and the waiting dots share this spot: 16 past the
                    // field's end at 780, and 6 below its top so that 44 is centred on 56. All
                    // three start hidden, and showing two at once would draw one over the other.
                    at(i, Left + 536f, -130f, 44f, 44f).Sprite(UiSprites.Circle).Color(NicknamePanelBuilder.Ok).NoRaycast();
                    i.Image("Check", UiSprites.Check, k => k.Fill(8f, 8f, 8f, 8f).NoRaycast());
                    c.okImage = i.GameObject;
                    i.Active(false);
                });
                w.Image("NameTaken", NicknamePanelBuilder.Fail, i =>
                {
                    at(i, Left + 536f, -130f, 44f, 44f).Sprite(UiSprites.Circle).Color(NicknamePanelBuilder.Fail).NoRaycast();
                    i.Text("X", "X", 24f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
                    c.errorDublicateImage = i.GameObject;
                    i.Active(false);
                });
                w.Text("Checking", "...", 28f, t =>
                {
                    at(t, Left + 536f, -130f, 44f, 44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(NicknamePanelBuilder.Muted).NoRaycast();
                    c.progressPanel = t.GameObject;
                    t.Active(false);
                });
                // Starts 16 after the marks, at 856, and ends at 1024. It isn't set to NoWrap,
                // since only 168 units remain beside the field.
                w.Text("NameError", "", 17f, t => { at(t, Left + 596f, -124f, 168f, 56f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Error).NoRaycast(); c.errorDublicateNameText = t.Get<Text>(); });

                label(w, "TagLabel", "clanFormTag", -192f);
                w.InputField("ClanTag", "clanFormTagHint", ContentType.Standard, CreateClanControl.MaxTagLength, null, f =>
                {
                    at(f, Left, -220f, 240f, 56f);
                    placeholder(f);
                    c.tagInputField = f.Get<InputField>();
                });

                label(w, "DescLabel", "clanFormDesc", -288f);
                w.InputField("ClanDesc", "clanFormDescHint", ContentType.Standard, CreateClanControl.MaxDescLength, null, f =>
                {
                    // 260 + 744 = 1004, which leaves the same 36 margin on the right as the emblem
                    // has on the left. The dropdown and stepper row below ends on the same edge.
                    at(f, Left, -316f, 744f, 96f);
                    placeholder(f);
                    var field = f.Get<InputField>();
                    // Enter adds a line instead of ending the edit, so the text also has to start
                    // at the top and wrap at the field's width.
                    field.LineType = LineType.MultiLineNewline;
                    if (field.TextComponent is { } text)
                    {
                        text.Alignment = TextAnchor.UpperLeft;
                        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
                        // The text component exposes only a RectTransform, so it is wrapped as a
                        // node to set its margins with Fill.
                        UiNode.Wrap(text.RectTransform).Fill(12f, 8f, 12f, 10f);
                    }
                    c.annonsInputField = field;
                });

                // Join type, lowest league, lowest level.
                label(w, "TypeLabel", "clanFormType", -432f);
                // Both dropdowns are built with no options and no change handler; the control
                // receives them and has to supply the options before they offer any choice.
                w.Dropdown("JoinType", [], 0, null, d => { at(d, Left, -460f, 240f, 56f); c.typeDropDown = d.Get<Dropdown>(); });
                w.Text("LeagueLabel", "clanFormLeague", 18f, t => at(t, Left + 256f, -432f, 240f, 26f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                w.Dropdown("MinLeague", [], 0, null, d => { at(d, Left + 256f, -460f, 240f, 56f); c.leagueDropDown = d.Get<Dropdown>(); });
                w.Text("LevelLabel", "clanFormLevel", 18f, t => at(t, Left + 512f, -432f, 232f, 26f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                // Three columns share this row: 260 to 500, 516 to 756 and 772 to 1004. The
                // stepper fills the last one exactly: 56 for minus, 120 for the number, 56 for
                // plus, 232 in all. Each button passes on both a plain click and the start and end
                // of a hold, so the control must handle the two together.
                stepButton(w, "LevelDown", "-", Left + 512f, c.decLevelButtonClick, held => { if (held) c.decLevelButtonDown(); else c.decLevelButtonUp(); });
                w.Text("MinLevel", "0", 28f, t => { at(t, Left + 568f, -460f, 120f, 56f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.minLevelText = t.Get<Text>(); });
                stepButton(w, "LevelUp", "+", Left + 688f, c.incLevelButtonClick, held => { if (held) c.incLevelButtonDown(); else c.incLevelButtonUp(); });

                // The price and the create or update button.
                w.Panel("Price", p =>
                {
                    // Placed from the window's bottom right corner. The Ok button takes 36 + 300 =
                    // 336 from that edge, so an offset of 360 leaves 24 between them.
                    p.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-360f, 36f).Size(220f, 64f).NoRaycast();
                    p.Text("Label", "clanFormPrice", 18f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(90f, 40f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                    p.Image("Coin", StorePictures.Coin, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(96f, 0f).Size(36f, 36f).NoRaycast());
                    p.Text("Amount", "0", 28f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(140f, 0f).Size(90f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); c.createPriceText = t.Get<Text>(); });
                    // The whole group is handed over, so the label, coin and amount can be shown
                    // or hidden in one step.
                    c.priceObj = p.GameObject;
                });
                w.Button("Ok", "", c.SaveClan, b =>
                {
                    b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 36f).Size(300f, 64f).Color(NicknamePanelBuilder.Ok);
                    b.Text("Label", "clanFormCreate", 26f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.okButtonText = t.Get<Text>(); });
                    c.okButton = b.Get<Button>();
                });

                // Over the form while the create or save is on its way.
                w.Panel("Saving", s =>
                {
                    // Last child of the window and as large as it, so it draws over the fields. It
                    // isn't marked NoRaycast, so it can catch taps meant for the controls beneath
                    // while a request runs.
                    s.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.55f));
                    s.Text("Label", "LOADING", 30f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().Localized().NoRaycast());
                    c.loadingPanel = s.GameObject;
                    s.Active(false);
                });
            });
            // Both overlays are added after the window because later siblings draw on top; built
            // earlier, they would open behind the form.
            flagList(root, c, theme);
            c.epc = emblemPicker(root, c);
            // Needs epc from the step above. The control keeps both the picker's component and its
            // object, the latter for showing and hiding it.
            c.emblemPicker = c.epc.GameObject;
            if (home is not null) home.createClanPanel = root.GameObject;
        });
        return control!;
    }

    // Places a node by its top-left corner in the window.
    internal static UiNode at(UiNode n, float x, float y, float width, float height) => n.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, y).Size(width, height);

    /// <summary>
    /// Label for a field in the main column. y is the label's top, and the matching field starts 28
    /// lower: the name label at -96 goes with the field at -124. The league and level labels are
    /// written out in build because they start at another x.
    /// </summary>
    private static void label(UiNode w, string name, string key, float y) =>
        w.Text(name, key, 18f, t => at(t, Left, y, 500f, 26f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());

    /// <summary>
    /// Makes the hint of an input field localize itself: the hint text passed to InputField is the
    /// key, and the component is added to the child named "Placeholder". Without such a child
    /// nothing happens.
    /// </summary>
    private static void placeholder(UiNode field)
    {
        if (field.GameObject.Transform.Find("Placeholder")?.GameObject is { } p) p.AddComponent<Core.MultiLangText>();
    }

    /// <summary>
    /// One stepper button, fixed at the height of the join type row. click is the button's normal
    /// handler; held is called by the HoldButton component with true or false, which build maps to
    /// the control's down and up methods.
    /// </summary>
    private static void stepButton(UiNode w, string name, string sign, float x, Action click, Action<bool> held) =>
        w.Button(name, sign, click, b =>
        {
            at(b, x, -460f, 56f, 56f).Color(Field);
            if (b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } t) { t.FontSize = 32f; t.FontStyle = FontStyle.Bold; }
            b.GameObject.AddComponent<CreateClanControl.HoldButton>().onHeld = held;
        });

    // The form's own flag chooser: the flag picker's grid, each tap handed to the form.
    private static void flagList(UiNode root, CreateClanControl c, UiTheme theme)
    {
        root.Panel("ClanFlagList", panel =>
        {
            panel.Fill().Color(new Color(0f, 0f, 0f, 0.6f));
            panel.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(566f, 640f).Rounded().Color(NicknamePanelBuilder.Window);
                w.Image("TopLine", NicknamePanelBuilder.Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
                w.Text("Title", "flagPickerTitle", 30f, t => at(t, 32f, -22f, 360f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                w.KeyButton("Close", "CLOSE", c.closeFlagList, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-28f, -20f).Size(150f, 52f));
                w.Panel("Grid", g =>
                {
                    // The margins leave 510 by 524 of the 566 by 640 window, with the 92 keeping
                    // the title and close button clear. Clip hides rows scrolled outside this
                    // area.
                    g.Fill(28f, 24f, 28f, 92f).Color(new Color(0f, 0f, 0f, 0.3f)).Clip();
                    var scroll = g.GameObject.AddComponent<ScrollRect>();
                    scroll.Horizontal = false;
                    scroll.Vertical = true;
                    scroll.MovementType = MovementType.Elastic;
                    g.Panel("Content", content =>
                    {
                        // Pinned to the top with its pivot there, so the content grows downwards
                        // as rows are added. Fit takes its height from the rows, which gives the
                        // scroll area its range.
                        content.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(FlagPanelBuilder.Spacing, FlagPanelBuilder.Spacing, TextAnchor.UpperCenter).Fit();
                        scroll.Content = content.Rect;
                        // The parent for the flag rows; it stays empty until rows are made with
                        // the factory below.
                        c.flagContent = content.Rect;
                    });
                });
            });
            c.flagList = panel.GameObject;
            panel.Active(false);
        });
        // Functions stand in for prefabs: each call builds a new row or button under the given
        // parent. They capture the theme, because the control passes only a RectTransform.
        c.flagRowPrefab = parent => flagRow(parent, theme);
        c.flagButtonPrefab = parent => flagButton(parent, theme);
    }

    private static RectTransform flagRow(RectTransform content, UiTheme theme)
    {
        RectTransform? made = null;
        UiNode.Wrap(content, theme).Panel("FlagRow", r =>
        {
            // There is one gap fewer than there are cells: a row of four would be four cell widths
            // plus three spacings. Size and Prefer get the same values, so the column layout keeps
            // the row at this width.
            var width = FlagPanelControl.PerRow * FlagPanelBuilder.CellWidth + (FlagPanelControl.PerRow - 1) * FlagPanelBuilder.Spacing;
            r.Size(width, FlagPanelBuilder.CellHeight).Prefer(width, FlagPanelBuilder.CellHeight).Row(FlagPanelBuilder.Spacing, 0f, TextAnchor.MiddleLeft);
            made = r.Rect;
        });
        return made!;
    }

    /// <summary>
    /// Makes one flag cell with no picture and no click handler. The caller gets the
    /// FlagButtonControl and must set both for the flag it stands for.
    /// </summary>
    private static FlagButtonControl flagButton(RectTransform row, UiTheme theme)
    {
        FlagButtonControl? made = null;
        UiNode.Wrap(row, theme).Button("FlagButton", "", null, b =>
        {
            b.Size(FlagPanelBuilder.CellWidth, FlagPanelBuilder.CellHeight).Prefer(FlagPanelBuilder.CellWidth, FlagPanelBuilder.CellHeight).Color(new Color(0.16f, 0.2f, 0.3f, 1f));
            made = b.GameObject.AddComponent<FlagButtonControl>();
            // A separate local, so the callback below works with a value known not to be null,
            // while made stays nullable for the return.
            var m = made;
            b.Image("Picture", (Sprite?)null, i => { i.Fill(10f, 10f, 10f, 10f).NoRaycast(); m.flagImage = i.Get<Image>(); });
        });
        return made!;
    }
}
