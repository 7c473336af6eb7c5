/*
 * Builds two full-screen overlays on a canvas, both hidden at first, and adds the settings buttons
 * that show them. Each overlay is a dim root carrying its control, with a framed box from window
 * inside it. While the box is filled, the text, input and loading objects are stored in the
 * control's fields and the control's click methods are handed to the buttons. When a settings
 * panel can be reached through the home menu, settingsButtons then puts two buttons in the row
 * that supportRow finds or creates.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.GiftCodes;

/// <summary>
/// The two gift code windows of the settings: the player's own code (its gifts, uses and the copy
/// button) and the redeem window with the code field. The settings' general tab gets the buttons that open them.
/// </summary>
public static class GiftCodePanelsBuilder
{
    /// <summary>
    /// Returns both controls whether or not there is a settings panel to hook them to; with a null
    /// home the windows exist, but nothing here opens them. The locals are filled inside the Panel
    /// callbacks, so the code after them relies on Panel running its callback before it returns.
    /// </summary>
    public static (CreateGiftCodePanelControl Own, RedeemGiftCodePanelControl Redeem) build(UiNode canvas, MainMenuManager? home)
    {
        CreateGiftCodePanelControl? own = null;
        RedeemGiftCodePanelControl? redeem = null;
        canvas.Panel("GiftCodePanel", root =>
        {
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            // The root is switched off before its control is added, so the window stays hidden
            // until something activates the root, as the settings buttons do.
            root.Active(false);
            var c = root.GameObject.AddComponent<CreateGiftCodePanelControl>();
            own = c;
            window(root, "inviteCodeTitle", 520f, w =>
            {
                // The text starts empty and is reached through msgText. Under a stretching anchor
                // the width is relative to the parent: -72 in the 760 wide window gives 688.
                w.Text("Desc", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -86f).Size(-72f, 90f).Align(TextAnchor.UpperLeft).TextColor(NicknamePanelBuilder.Muted).NoRaycast(); c.msgText = t.Get<Text>(); });
                w.Panel("CodeBox", b =>
                {
                    b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -190f).Size(520f, 110f).Rounded().Color(new Color(0.14f, 0.18f, 0.27f, 1f));
                    b.Text("Code", "", 54f, t => { t.Fill(16f, 0f, 16f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.codeText = t.Get<Text>(); });
                });
                // Label and number meet around the window's centre line: the label's right edge is
                // 6 left of it and the number's left edge 6 right of it, so either can change
                // length without touching the other.
                w.Text("UsedLabel", "inviteCodeUsed", 22f, t => t.Anchor(AnchorPreset.Top).Pivot(1f, 1f).Pos(-6f, -318f).Size(300f, 34f).Align(TextAnchor.MiddleRight).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                w.Text("Used", "", 26f, t => { t.Anchor(AnchorPreset.Top).Pivot(0f, 1f).Pos(6f, -318f).Size(200f, 34f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); c.usedText = t.Get<Text>(); });
                // Centred on the code box: the box's middle is 190 + 55 = 245 below the window's
                // top, and this text's is 220 + 25 = 245. It is created after the box, so it draws
                // over it.
                w.Text("Loading", "...", 40f, t => { t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -220f).Size(200f, 50f).Align(TextAnchor.MiddleCenter).Bold().TextColor(NicknamePanelBuilder.Muted).NoRaycast(); c.loadingPanel = t.GameObject; t.Active(false); });
                w.KeyButton("Close", "CLOSE", c.closeButtonClick, b => b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(36f, 32f).Size(220f, 72f).Color(new Color(0.3f, 0.34f, 0.42f, 1f)));
                w.KeyButton("Copy", "inviteCodeCopy", c.copyButtonClick, b => b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(260f, 72f).Color(NicknamePanelBuilder.Ok));
            });
        });
        canvas.Panel("RedeemCodePanel", root =>
        {
            root.Fill().Color(new Color(0f, 0f, 0f, 0.72f));
            root.Active(false);
            var r = root.GameObject.AddComponent<RedeemGiftCodePanelControl>();
            redeem = r;
            window(root, "redeemCodeTitle", 400f, w =>
            {
                w.Text("Hint", "redeemCodeHint", 22f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -86f).Size(-72f, 60f).Align(TextAnchor.UpperLeft).TextColor(NicknamePanelBuilder.Muted).Localized().NoRaycast());
                w.InputField("Code", "", ContentType.Alphanumeric, 16, r.onCodeInputEnded, f =>
                {
                    f.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -156f).Size(520f, 80f);
                    // The field's inner texts are found by child name, and a missing one is
                    // skipped, leaving its default look.
                    if (f.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text) text.FontSize = 36f;
                    if (f.GameObject.Transform.Find("Placeholder")?.GameObject.GetComponent<Text>() is { } placeholder)
                    {
                        placeholder.FontSize = 24f;
                        // The text key goes in before MultiLangText is attached, so the component
                        // never meets the placeholder without its key.
                        placeholder.Value = "redeemCodeEnter";
                        placeholder.GameObject.AddComponent<Core.MultiLangText>();
                    }
                    r.codeInputField = f.Get<InputField>();
                });
                // Fits the gap between the field, which ends at 156 + 80 = 236, and the buttons,
                // whose top is at 400 - 104 = 296; this text takes 246 to 286.
                w.Text("Loading", "...", 40f, t => { t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -246f).Size(200f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(NicknamePanelBuilder.Muted).NoRaycast(); r.loadingPanel = t.GameObject; t.Active(false); });
                w.KeyButton("Close", "CANCEL", r.closeButtonClick, b => b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(36f, 32f).Size(220f, 72f).Color(new Color(0.3f, 0.34f, 0.42f, 1f)));
                w.KeyButton("Redeem", "redeemCodeButton", r.redeemButtonClick, b => b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-36f, 32f).Size(260f, 72f).Color(NicknamePanelBuilder.Ok));
            });
        });
        if (home?.settingsPanel?.GetComponent<SettingsPanelControl>() is { } settings) settingsButtons(settings, own!.GameObject, redeem!.GameObject, canvas.Theme);
        return (own!, redeem!);
    }

    /// <summary>
    /// Draws the frame both windows share, then calls build, so the caller's content comes after
    /// the line and title and draws over them. The title ends 26 + 44 = 70 below the top; content
    /// should start lower, as the callers' 86 does.
    /// </summary>
    internal static void window(UiNode root, string titleKey, float height, Action<UiNode> build) => root.Panel("Window", w =>
    {
        w.Anchor(AnchorPreset.Center).Size(760f, height).Rounded().Color(NicknamePanelBuilder.Window);
        w.Image("TopLine", NicknamePanelBuilder.Line, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(6f).NoRaycast());
        w.Text("Title", titleKey, 32f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -26f).Size(690f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
        build(w);
    });

    /// <summary>A row of the settings' general tab, above the version line: the gift code buttons, and the feedback one when given.</summary>
    internal static UiNode? supportRow(SettingsPanelControl settings, UiTheme theme)
    {
        // Without a general tab there is nowhere to put the row, so callers must handle null.
        if (settings.generalContent is not { } general) return null;
        var rect = general.GetComponent<RectTransform>()!;
        // An existing row is wrapped and returned, so different callers add their buttons to one
        // shared row.
        if (general.Transform.Find("Support") is { } found) return UiNode.Wrap(found.GameObject.GetComponent<RectTransform>()!, theme);
        var column = UiNode.Wrap(rect, theme);
        UiNode? row = null;
        column.Panel("Support", r => { r.Size(1000f, 52f).Row(16f, 0f, TextAnchor.MiddleLeft); row = r; });
        // A new row is added last; taking the version line's index pushes that line down by one.
        // With the version at 4 and the row at 5, they end as row 4, version 5. Without a version
        // line the row stays last.
        if (general.Transform.Find("MetaVersion") is { } version) general.Transform.Find("Support")?.SetSiblingIndex(version.GetSiblingIndex());
        return row;
    }

    /// <summary>
    /// Meant to run once per settings panel: the row is reused between calls, so every call appends
    /// another pair of buttons.
    /// </summary>
    private static void settingsButtons(SettingsPanelControl settings, GameObject own, GameObject redeem, UiTheme theme)
    {
        if (supportRow(settings, theme) is not { } row) return;
        row.KeyButton("InviteCode", "inviteCodeButton", () => own.SetActive(true), x => x.Size(240f, 52f));
        row.KeyButton("RedeemCode", "redeemCodeButton", () => redeem.SetActive(true), x => x.Size(240f, 52f));
    }
}
