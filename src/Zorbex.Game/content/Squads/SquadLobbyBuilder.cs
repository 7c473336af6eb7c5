/*
 * Puts the squad lobby together and holds the measures, colours and small helpers that its
 * sections share. build creates a hidden root with a SquadMatchPanelControl and passes that
 * control to one method per section, which stores its parts in it and ties its buttons to it. The
 * sections stand inside a centred box, while the power-up window and the progress cover are laid
 * over it on the root. At the end the finished control is linked with the home, if there is one,
 * and returned.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Squads;

/// <summary>
/// The squad lobby under the home's header: the squad's slots on the left (one column of six, or the
/// two sides of a friendly match) over the squad chat, the clan mates and friends to invite on the
/// right, the battle button below them, and the pre-battle settings that replace the lists for the
/// leader's second step.
/// </summary>
public static partial class SquadLobbyBuilder
{
    public const string Name = "SquadLobbyPanel";

    private const float HeaderHeight = 84f;
    private const float BoxWidth = 1240f, BoxHeight = 616f;
    /// <summary>
    /// The columns fill the box's 1240: the left one runs from 24 to 844, the right one from 868 to
    /// 1216, with 24 between them and at both sides.
    /// </summary>
    private const float LeftX = 24f, LeftWidth = 820f;
    private const float RightWidth = 348f;
    private const float RowHeight = 46f, RowGap = 6f;

    internal static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.82f);
    internal static readonly Color Box = new(0.06f, 0.08f, 0.13f, 0.98f);
    internal static readonly Color Card = new(0.09f, 0.12f, 0.19f, 1f);
    internal static readonly Color Tab = new(0.12f, 0.16f, 0.24f, 1f);
    internal static readonly Color Accent = new(0.45f, 0.8f, 1f);
    internal static readonly Color Muted = new(0.68f, 0.74f, 0.84f);
    internal static readonly Color Button = new(0.16f, 0.22f, 0.32f, 0.95f);
    internal static readonly Color Danger = new(0.72f, 0.24f, 0.2f);
    internal static readonly Color Battle = new(0.9f, 0.35f, 0.1f);

    /// <summary>Builds the lobby, hidden, and gives it to the home.</summary>
    public static SquadMatchPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        SquadMatchPanelControl? made = null;
        canvas.Panel(Name, root =>
        {
            // Comes first, so the lobby isn't seen half built.
            root.Active(false);
            // The top inset leaves the home's header uncovered and usable while the lobby is open.
            root.Fill(0f, 0f, 0f, HeaderHeight).Color(Dim);
            // The control has to exist before the sections, since they write into its fields and
            // hand its methods to their buttons.
            var p = root.GameObject.AddComponent<SquadMatchPanelControl>();
            made = p;
            root.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, 0f).Size(BoxWidth, BoxHeight).Rounded().Color(Box);
                topBar(box, p);
                teams(box, p);
                chat(box, p);
                invitations(box, p);
                battleButton(box, p);
                // Comes after the invitations because it takes the same area and has to be drawn
                // over them.
                prepareToBattle(box, p);
            });
            // Both go on the root after the box, so they cover it; progress is last and covers an
            // open power-up window too.
            powerupChoices(root, p);
            progress(root, p);
        });
        if (home is not null)
        {
            home.squadMatchPanel = made;
            // Stays null when the home has no battle panel. Without a home this link isn't made at
            // all, and the caller still gets a working set of parts.
            made!.battlePanelControl = home.battlePanel?.GetComponent<Home.BattlePanel.BattlePanelControl>();
        }
        return made!;
    }

    internal static void label(UiNode t, TextAnchor align, bool bold = false)
    {
        // Taps pass through the text, so a label on a button or toggle doesn't block what lies
        // under it.
        t.Align(align).NoWrap().NoRaycast();
        if (bold) t.Bold();
    }

    // A filled button with a localized label.
    internal static UiNode actionButton(UiNode parent, string name, string key, Action onClick, Color color, float size, Action<UiNode> place)
    {
        UiNode? made = null;
        parent.Button(name, "", onClick, b =>
        {
            made = b;
            // The caller sets position, size and extras such as Group here; the colour is set
            // afterwards, so one chosen in place would be overwritten.
            place(b);
            b.Color(color);
            b.Text("Label", key, size, t => { t.Fill(6f, 0f, 6f, 0f); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
        });
        return made!;
    }

    private static void topBar(UiNode box, SquadMatchPanelControl p)
    {
        // Not marked as localized, unlike the fixed labels: the control keeps the text and can
        // change it between kinds of lobby.
        box.Text("Title", "squadLobbyTitleSquad", 28f, t =>
        {
            t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(LeftX, -14f).Size(420f, 40f).TextColor(Accent);
            label(t, TextAnchor.MiddleLeft, true);
            p.titleText = t.Get<Text>();
        });
        box.Panel("LootInfo", l =>
        {
            // Ends at 470 + 374 = 844, in line with the right edge of the slots below.
            l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(470f, -12f).Size(374f, 44f).Rounded().Color(Card).NoRaycast();
            l.Text("Label", "squadLootTitle", 14f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(150f, 24f).TextColor(Muted); label(t, TextAnchor.MiddleLeft); t.Localized(); });
            l.Text("Count", "", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(160f, 0f).Size(70f, 28f).TextColor(MenuScreenColors.Gold); label(t, TextAnchor.MiddleLeft, true); p.bpCountText = t.Get<Text>(); });
            l.Text("Timeout", "", 15f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(130f, 24f).TextColor(Muted); label(t, TextAnchor.MiddleRight); p.bpTimeoutText = t.Get<Text>(); });
            p.lootInfoPanel = l.GameObject;
        });
        p.leaveButton = actionButton(box, "Leave", "squadLeave", p.leaveButtonClick, Danger, 17f,
            n => n.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -12f).Size(RightWidth, 46f)).GameObject;
        // Has exactly the place and size of the leave button, so the two must not be visible
        // together. It starts hidden, as the lobby opens on the first step.
        var back = actionButton(box, "Back", "BACK", p.returnFromPrepareToBattlePanel, Button, 17f,
            n => n.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -12f).Size(RightWidth, 46f));
        p.backButton = back.GameObject;
        back.Active(false);
    }

    private static void battleButton(UiNode box, SquadMatchPanelControl p)
    {
        box.Panel("BattleButton", holder =>
        {
            // Group puts one CanvasGroup over the glow and the button, so the control can fade or
            // block both at once through battleBtnCG.
            holder.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-24f, 16f).Size(RightWidth, 88f).Group();
            p.battleBtnCG = holder.Get<CanvasGroup>();
            // Reaches 4 units beyond the button on each side and is added before it, so only a rim
            // shows. The colour is set again to get the weaker alpha.
            holder.Image("Glow", Battle, g => { g.Fill(-4f, -4f, -4f, -4f).Rounded().NoRaycast(); g.Get<Image>().Color = Battle.WithAlpha(0.35f); p.battleBtnAnim = g.GameObject; });
            holder.Button("Button", "", p.startSquadMatch, b =>
            {
                b.Fill().Color(Battle);
                p.battleBtn = b.Get<Engine.UI.Button>();
                b.Text("Label", "CONTINUE", 24f, t => { t.Fill(10f, 0f, 10f, 0f); label(t, TextAnchor.MiddleCenter, true); p.battleBtnText = t.Get<Text>(); });
            });
        });
    }

    private static void progress(UiNode root, SquadMatchPanelControl p)
    {
        root.Panel("Progress", o =>
        {
            // The cover has no NoRaycast, so it keeps taps from the lobby while it is shown.
            o.Fill().Color(new Color(0f, 0f, 0f, 0.6f));
            o.Panel("Card", c =>
            {
                c.Anchor(AnchorPreset.Center).Size(360f, 120f).Rounded().Color(Card);
                c.Image("Spinner", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(36f, 0f).Size(44f, 44f).NoRaycast(); i.Get<Image>().Color = Accent; });
                c.Text("Label", "CONNECTING", 22f, t => { t.Fill(100f, 0f, 20f, 0f); label(t, TextAnchor.MiddleLeft, true); t.Localized(); });
            });
            p.progressPanel = o.GameObject;
            o.Active(false);
        });
    }
}
