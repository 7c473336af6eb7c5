/*
 * Builds the squad entry points into the home's canvas. One root object stays active and carries
 * the panel control; under it lie the entry panel and the invitation banner, both hidden at first,
 * while the button goes into the hangar itself. The order in build matters: the control exists
 * first, the entry panel then fills its content, the banner is linked both ways, and only then are
 * the finished objects handed to the home and the hangar. The layout callbacks must run before the
 * call that takes them returns, since later steps read what they assign.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Squads;

/// <summary>
/// The hangar's way into squads: its SQUAD button, the entry panel with the squad match and the
/// friendly match, and the invitation banner at the top of the home, above every panel but the dialogs.
/// </summary>
public static class CustomMatchPanelBuilder
{
    /// <summary>
    /// Object names form lookup paths, so renaming one breaks any search by that path.
    /// </summary>
    public const string Name = "CustomMatch";
    public const string PanelName = "CustomMatchPanel";
    public const string BannerName = "CustomMatchNotifPanel";
    public const string ButtonName = "SquadButton";

    /// <summary>
    /// Used for the top of the entry panel, the banner's drop and the hangar button's offset, which
    /// keeps all three clear of the header.
    /// </summary>
    private const float HeaderHeight = 84f;
    private const float BoxWidth = 840f;
    private const float BoxHeight = 400f;
    /// <summary>
    /// The cards and the close button are not children of the box, so they add this offset
    /// themselves to move with it.
    /// </summary>
    private const float BoxY = -10f;

    private static readonly Color s_dim = new(0.02f, 0.03f, 0.05f, 0.8f);
    private static readonly Color s_box = new(0.06f, 0.08f, 0.13f, 0.98f);
    private static readonly Color s_card = new(0.12f, 0.16f, 0.25f, 1f);
    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    /// <summary>
    /// The squad colour is shared by the squad card, the banner's edge and the hangar button.
    /// </summary>
    private static readonly Color s_squad = new(1f, 0.62f, 0.2f);
    private static readonly Color s_friendly = new(0.45f, 0.8f, 1f);
    private static readonly Color s_muted = new(0.68f, 0.74f, 0.84f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    private static readonly Color s_banner = new(0.1f, 0.15f, 0.26f, 0.98f);
    private static readonly Color s_join = new(0.15f, 0.62f, 0.3f);

    /// <summary>
    /// The home's squadMatchPanel and hangarPanel have to be set before this call, as they are read
    /// once here.
    /// </summary>
    public static void build(UiNode canvas, MainMenuManager home)
    {
        canvas.Panel(Name, root =>
        {
            // Always shown with the home: it is what hears the invitations; only its children take taps.
            root.Fill().NoRaycast();
            var control = root.GameObject.AddComponent<CustomMatchPanelControl>();
            control.squadMPControl = home.squadMatchPanel;
            entryPanel(root, control);
            control.cmnp = banner(root, control);
            // Must follow entryPanel, which assigns control.content; earlier, the home would be
            // given an unset panel.
            home.customMatchPanel = control.content;
            home.customMatchNotifPanel = control.cmnp;
            // Without a hangar panel or its control this link is skipped and the rest is still
            // built.
            if (home.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.customMatchPanel = control.content;
            hangarButton(canvas, home, control);
        });
    }

    private static void entryPanel(UiNode root, CustomMatchPanelControl control)
    {
        root.Panel(PanelName, p =>
        {
            // Unlike the root it keeps its raycasts, so the dimmed area catches taps meant for
            // what lies behind, while the header stays uncovered.
            p.Fill(0f, 0f, 0f, HeaderHeight).Color(s_dim);
            control.content = p.GameObject;
            p.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, BoxY).Size(BoxWidth, BoxHeight).Rounded().Color(s_box);
                // On a stretched anchor the width is relative to the parent: 840 - 140 leaves 700,
                // or 70 free on each side, which clears the close button's 16 + 50.
                box.Text("Title", "cmTitle", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Size(-140f, 40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            });
            // The two choices and the close sit on the panel itself, so "CustomMatchPanel/SquadMatch" names them.
            card(p, "SquadMatch", "cmSquadMatch", "cmSquadMatchDesc", s_squad, -200f, control.startSquadMatch);
            // Cards 360 wide centred at -200 and 200 cover -380 to -20 and 20 to 380, leaving 40
            // between them and 40 to each side of the box.
            card(p, "FriendlyMatch", "cmFriendlyMatch", "cmFriendlyMatchDesc", s_friendly, 200f, control.startFriendlyMatch);
            // Pivoted at its top right corner, which lands at (404, 174): 16 in from the box's
            // corner at (420, 190).
            p.Button("Close", "X", control.closePanel, b => b.Anchor(AnchorPreset.Center).Pivot(1f, 1f).Pos(BoxWidth / 2f - 16f, BoxY + BoxHeight / 2f - 16f).Size(50f, 48f).Color(s_close));
            // Hidden only after its children are built; showing it is left to the control.
            p.Active(false);
        });
    }

    // A choice: a card with its colour along the top, its name and what it is, and PLAY at the bottom.
    private static void card(UiNode p, string name, string title, string desc, Color accent, float x, Action onClick)
    {
        // The whole card is the button, with an empty label of its own. Title and desc are
        // localization keys, not finished text.
        p.Button(name, "", onClick, b =>
        {
            // Centred at -38 and 260 high, the card spans -168 to 92. The box spans -210 to 190,
            // so 98 remain above for the title and 42 below.
            b.Anchor(AnchorPreset.Center).Pos(x, BoxY - 28f).Size(360f, 260f).Color(s_card);
            b.Image("Accent", accent, a => a.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Size(0f, 6f).NoRaycast());
            b.Text("Title", title, 26f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f).Size(-40f, 36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(accent).NoWrap().NoRaycast().Localized());
            b.Text("Desc", desc, 17f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -80f).Size(-56f, 90f).Align(TextAnchor.UpperCenter).TextColor(s_muted).NoRaycast().Localized());
            b.Panel("Play", play =>
            {
                // Only looks like a button: it takes no raycasts, so a tap on it reaches the card.
                play.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(200f, 54f).Rounded().Color(accent).NoRaycast();
                play.Text("Label", "cmPlay", 22f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.05f, 0.07f, 0.1f)).NoWrap().NoRaycast().Localized());
            });
        });
    }

    private static CustomMatchNotifPanel banner(UiNode root, CustomMatchPanelControl control)
    {
        // Assigned inside the callback below and returned after it.
        CustomMatchNotifPanel? made = null;
        root.Panel(BannerName, holder =>
        {
            // The holder stays active so that its component keeps running while the content is
            // hidden; without raycasts it does not block the home, though it fills the screen.
            holder.Fill().NoRaycast();
            var b = holder.GameObject.AddComponent<CustomMatchNotifPanel>();
            made = b;
            b.cmpc = control;
            holder.Panel("Content", c =>
            {
                // A strip under the header that drops down from it.
                c.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -(HeaderHeight + 6f)).Size(900f, 96f).Rounded().Color(s_banner);
                // This inner strip is what gets shown and hidden, not the holder.
                b.content = c.GameObject;
                c.Image("Accent", s_squad, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(6f, -16f).Rounded().NoRaycast());
                // No sprite yet: the flag, name and description are kept as fields on b, to be
                // filled for each invitation.
                c.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(66f, 44f).NoRaycast(); b.flagImg = i.Get<Image>(); });
                c.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(108f, -14f).Size(440f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); b.playerNameText = t.Get<Text>(); });
                c.Text("Desc", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(108f, -50f).Size(440f, 32f).Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap().Clip().NoRaycast(); b.descText = t.Get<Text>(); });
                // Measured from the right edge of the 900 strip: Decline covers 558 to 708 and
                // Join 726 to 876. The texts end at 108 + 440 = 548, so widening them would run
                // under Decline.
                c.KeyButton("Decline", "cmDecline", b.closeButtonClick, d => { d.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-192f, 0f).Size(150f, 56f).Color(s_close); b.declineButton = d.Get<Button>(); });
                c.KeyButton("Join", "cmJoin", b.JoinButtonClick, j => { j.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-24f, 0f).Size(150f, 56f).Color(s_join); b.joinButton = j.Get<Button>(); });
                // The animator sits on the strip itself, because the clips use an empty path and
                // so scale the object that carries it.
                b.anim = c.GameObject.AddComponent<Animator>();
                b.anim.Controller = animations();
                c.Active(false);
            });
        });
        // Not null here, because Panel has run its callback by now.
        return made!;
    }

    // The banner drops from the header and folds back into it.
    private static AnimatorController animations()
    {
        var controller = new AnimatorController("CustomMatchNotif");
        var layer = controller.AddLayer("Base");
        // Idle has no clip and is the default, so the strip keeps its scale until another state is
        // played. No transitions are declared, so Open and Close have to be played by name.
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        // Height grows from 0 to 1, and the strip's pivot at its top edge makes it unroll
        // downwards. Opening takes CloseSeconds as well, so changing that constant alters both
        // directions.
        var open = new AnimationClip(CustomMatchNotifPanel.OpenState, CustomMatchNotifPanel.CloseSeconds)
            .SetCurve("", AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 0f, CustomMatchNotifPanel.CloseSeconds, 1f));
        var close = new AnimationClip(CustomMatchNotifPanel.CloseState, CustomMatchNotifPanel.CloseSeconds)
            .SetCurve("", AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, CustomMatchNotifPanel.CloseSeconds, 0f));
        // State names come from the clips, and so from the panel's constants, which keeps them
        // equal to what code using those constants plays.
        layer.AddState(open.Name, open);
        layer.AddState(close.Name, close);
        return controller;
    }

    // Right column, under PAINT: x 1066, top y 480 on the screen; the hangar starts under the header.
    private static void hangarButton(UiNode canvas, MainMenuManager home, CustomMatchPanelControl control)
    {
        // A home without a hangar gets no button, but the entry panel and banner still work.
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        var hangarNode = UiNode.Wrap(hangar, canvas.Theme);
        // Sits on the hangar rather than on the button, because a component on the hidden button
        // would get no updates and could never show it.
        var shown = hangar.GameObject.AddComponent<CustomMatchButtonControl>();
        hangarNode.Button(ButtonName, "", control.showPanel, b =>
        {
            // The offset is relative to the hangar, which starts 84 down: 480 - 84 = 396. Across,
            // 1066 + 190 + 24 gives a screen width of 1280.
            b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -(480f - HeaderHeight)).Size(190f, 56f).Color(s_button);
            b.Image("Accent", s_squad, a => a.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(0f, 0f).Size(5f, -12f).Rounded().NoRaycast());
            b.Text("Title", "cmSquadButton", 19f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(4f, -5f).Size(-20f, 26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_squad).NoWrap().NoRaycast().Localized());
            b.Text("Status", "cmSquadButtonLine", 12f, t => t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(4f, 5f).Size(-20f, 18f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap().NoRaycast().Localized());
            shown.button = b.GameObject;
            // Hidden until the first refresh, which comes with the first update and shows it only
            // if the tutorial is done.
            b.Active(false);
        });
    }
}
