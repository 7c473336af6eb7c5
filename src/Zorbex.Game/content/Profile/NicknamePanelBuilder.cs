/*
 * Builds the nickname window and fills the fields of a NickNameControl with its parts, so that the
 * control can drive the name check and the change. The control sits on the root, while the
 * "Content" child is the window that opens and closes; both are off when the build ends. Links to
 * the home, hangar and settings are made when those exist, and skipped silently otherwise. Last,
 * settingsName swaps the settings panel's name line for buttons and points both controls at the
 * new label.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Profile;

/// <summary>
/// The nickname object "NicknamePanel" (activated by the home's start-up) with its window: the flag
/// button, the name field with the check's mark and message, and the free or the priced confirm button.
/// Also the settings panel's name and flag buttons, which open it and the flag picker.
/// </summary>
public static class NicknamePanelBuilder
{
    /// <summary>
    /// Window and Line also colour the flag picker, Window the ban notice, and Muted the own
    /// profile, so a change here shows there too.
    /// </summary>
    public static readonly Color Window = new(0.08f, 0.11f, 0.18f, 1f);
    public static readonly Color Line = new(0.18f, 0.45f, 0.85f, 1f);
    public static readonly Color Muted = new(0.68f, 0.74f, 0.84f);
    public static readonly Color Error = new(1f, 0.45f, 0.4f);
    public static readonly Color Ok = new(0.25f, 0.75f, 0.35f, 1f);
    public static readonly Color Fail = new(0.85f, 0.25f, 0.2f, 1f);

    /// <summary>
    /// The home's username text, hangar panel and settings panel must be set before this call,
    /// because they are read once here and a missing one is not linked later by this class.
    /// </summary>
    public static NickNameControl build(UiNode canvas, MainMenuManager? home)
    {
        NickNameControl? control = null;
        canvas.Panel("NicknamePanel", root =>
        {
            // The object itself draws nothing: only its window takes taps, and only while shown.
            root.Fill();
            var c = root.GameObject.AddComponent<NickNameControl>();
            control = c;
            c.usernameText = home?.usernameText;
            // Null when the flag picker is not built yet; FlagPanelBuilder then sets this field
            // itself through home.nicknamePanel.
            c.flagPanel = home?.flagPanel;
            root.Panel("Content", content =>
            {
                content.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
                c.contentPanel = content.GameObject;
                content.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(760f, 440f).Rounded().Color(Window);
                    w.Image("TopLine", Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
                    w.Text("Title", "nicknameTitle", 32f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -26f).Size(500f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                    w.Text("Hint", "nicknameHint", 18f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -74f).Size(690f, 28f).Align(TextAnchor.MiddleLeft).TextColor(Muted).NoWrap().Localized().NoRaycast());
                    w.Button("Flag", "", c.flagButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -126f).Size(108f, 72f).Color(new Color(0.14f, 0.18f, 0.27f, 1f));
                        b.Image("Picture", (Sprite?)null, i => { i.Fill(8f, 8f, 8f, 8f).NoRaycast(); c.flagImg = i.Get<Image>(); });
                    });
                    w.InputField("Name", "", ContentType.Standard, NickNameControl.MaxLength, null, f =>
                    {
                        f.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(160f, -126f).Size(470f, 72f);
                        // InputField makes its own "Text" and "Placeholder" children, so they are
                        // reached by name to be restyled. If a name does not match, that child
                        // keeps its default look.
                        if (f.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text) text.FontSize = 30f;
                        if (f.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } placeholder)
                        {
                            placeholder.FontSize = 24f;
                            // The text is set to the language key before MultiLangText is added,
                            // just as the localized labels here are given their key as text.
                            placeholder.Value = "nicknameEnter";
                            placeholder.GameObject.AddComponent<Core.MultiLangText>();
                        }
                        var field = f.Get<InputField>();
                        field.OnValueChanged.AddListener(c.onInputFieldChanged);
                        c.nicknameInputField = field;
                    });
                    // The two marks and the "..." text share one 48 by 48 spot right of the field,
                    // which ends at 160 + 470 = 630, and are centred on it: 138 + 24 equals 126 +
                    // 36. They start switched off, and two shown together would overlap.
                    w.Image("OkMark", Ok, i =>
                    {
                        i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(650f, -138f).Size(48f, 48f).Sprite(UiSprites.Circle).Color(Ok).NoRaycast();
                        i.Image("Check", UiSprites.Check, k => k.Fill(9f, 9f, 9f, 9f).NoRaycast());
                        c.okImage = i.GameObject;
                        i.Active(false);
                    });
                    w.Image("FailMark", Fail, i =>
                    {
                        i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(650f, -138f).Size(48f, 48f).Sprite(UiSprites.Circle).Color(Fail).NoRaycast();
                        i.Text("X", "X", 26f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
                        c.failImage = i.GameObject;
                        i.Active(false);
                    });
                    w.Text("Checking", "...", 30f, t =>
                    {
                        t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(650f, -138f).Size(48f, 48f).Align(TextAnchor.MiddleCenter).Bold().TextColor(Muted).NoRaycast();
                        c.loadingPanel = t.GameObject;
                        t.Active(false);
                    });
                    // Starts at 212, below the flag and field that end at 126 + 72 = 198, and ends
                    // at 268, well above the buttons, whose tops are at 440 - 32 - 72 = 336. Two
                    // lines of text have room here.
                    w.Text("Error", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -212f).Size(690f, 56f).Align(TextAnchor.UpperLeft).TextColor(Error).NoRaycast(); c.errorText = t.Get<Text>(); });
                    w.KeyButton("Cancel", "CANCEL", c.OnCancelButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(36f, 32f).Size(220f, 72f).Color(new Color(0.3f, 0.34f, 0.42f, 1f));
                        c.cancelButton = b.Get<Button>();
                    });
                    // The free and the priced button fill the same rectangle and call the same
                    // handler, so one must be off while the other shows. The free one starts on.
                    // The control gets the object, to show or hide it, and the Button component.
                    w.Button("FreeChange", "", c.OnChangeButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(300f, 72f).Color(Ok);
                        c.freeChangeButton = b.GameObject;
                        c.okButton = b.Get<Button>();
                        b.Text("Label", "nicknameChangeFree", 24f, t => { t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast(); c.okButtonText = t.Get<Text>(); });
                    });
                    w.Button("PricedChange", "", c.OnChangeButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(300f, 72f).Color(new Color(0.85f, 0.55f, 0.1f, 1f));
                        c.changeButton = b.GameObject;
                        c.okPricedButton = b.Get<Button>();
                        // The three parts share the 300 width without overlap: the label ends at
                        // 22 + 140 = 162, the coin runs from 162 to 196, and the price from 198 to
                        // 282. A longer price or label needs these numbers changed together.
                        b.Text("Label", "nicknameChange", 24f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(22f, 0f).Size(140f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast(); c.okPricedButtonText = t.Get<Text>(); });
                        b.Image("Coin", StorePictures.Coin, i => i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-104f, 0f).Size(34f, 34f).NoRaycast());
                        b.Text("Price", "5000", 24f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-18f, 0f).Size(84f, 40f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); c.priceText = t.Get<Text>(); });
                        b.Active(false);
                    });
                });
                content.Active(false);
                // The back key leaves the open window alone: it closes with its own buttons.
                if (home?.hangarPanel?.GetComponent<Home.Hangar.HangarControl>() is { } hangar) hangar.nickNamePanel = content.GameObject;
            });
            // The home gets the root, which carries the NickNameControl that FlagPanelBuilder
            // looks up with GetComponent.
            if (home is not null) home.nicknamePanel = root.GameObject;
            root.Active(false);
        });
        // Runs after the Panel call, since it needs the finished control.
        if (home?.settingsPanel?.GetComponent<SettingsPanelControl>() is { } settings) settingsName(settings, control!, canvas.Theme);
        return control!;
    }

    /// <summary>
    /// The settings panel's name line becomes the flag and name buttons, in the same place: they open the
    /// flag picker and the nickname panel.
    /// </summary>
    private static void settingsName(SettingsPanelControl settings, NickNameControl nickname, UiTheme theme)
    {
        // Set before the guard below, so the settings panel knows the nickname control even when
        // it has no name line to replace.
        settings.nickNameControl = nickname;
        if (settings.nicknameText is not { } old || old.GameObject.Transform.Parent is not { } parent) return;
        // Taken before the new row is added at the end. With the old line at index 2, the row is
        // later moved to 2 and the old line, now hidden, slides to 3, so the rows around them keep
        // their order.
        var index = old.GameObject.Transform.GetSiblingIndex();
        old.GameObject.SetActive(false);
        var column = UiNode.Wrap(parent.GameObject.GetComponent<RectTransform>()!, theme);
        column.Panel("NameRow", row =>
        {
            // Prefer repeats the size for the parent's layout, which may otherwise size the row by
            // its own rules.
            row.Size(900f, 56f).Prefer(900f, 56f);
            row.Button("Flag", "", settings.showFlagPanel, b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(84f, 56f).Color(new Color(0.14f, 0.18f, 0.27f, 1f));
                b.Image("Picture", (Sprite?)null, i => { i.Fill(6f, 6f, 6f, 6f).NoRaycast(); settings.flagImg = i.Get<Image>(); });
            });
            row.Button("Name", "", settings.showNicknamePanel, b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(100f, 0f).Size(520f, 56f).Color(new Color(0.14f, 0.18f, 0.27f, 1f));
                // Replaces the reference to the old line, so what either control writes lands in
                // the visible label. This also means the method must run once per settings panel:
                // a second run would take this label for the old line and build a row inside the
                // Name button. The right margin of 120 leaves room for "Edit", which takes 100 +
                // 16.
                b.Text("Label", "", 26f, t => { t.Fill(18f, 0f, 120f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); settings.nicknameText = t.Get<Text>(); nickname.settingsUsernameText = t.Get<Text>(); });
                b.Text("Edit", "profileEdit", 18f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(100f, 30f).Align(TextAnchor.MiddleRight).TextColor(theme.Accent).Bold().NoWrap().Localized().NoRaycast());
            });
        });
        parent.Find("NameRow")?.SetSiblingIndex(index);
    }
}
