/*
 * Builds the clan screen as a node tree and hands back its ClanMainPanelControl. The build method
 * lays out a dim root below the header, a centred box, a row of toggles and one container per tab,
 * and stores these parts in the control's fields. The own-clan contents come from myClanTab, the
 * two searches from ClanTabBuilders. The tree callbacks run during the call, so locals assigned
 * inside them are ready once it returns. When a MainMenuManager is given, the screen is also
 * registered on it and on the hangar, and hangarButton runs last.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// The clan screen under the home's header: its three tab buttons, the own-clan tab (the clan's card,
/// the member list and the management buttons with their two sub-panels) and the containers of the two
/// search tabs, whose contents <see cref="ClanTabBuilders"/> builds. Also the hangar's CLAN button.
/// </summary>
public static partial class ClanMainPanelBuilder
{
    public const string Name = "ClanPanel";
    public const string ButtonName = "ClanButton";
    public const float RowHeight = 56f;

    private const float HeaderHeight = 84f;
    /// <summary>
    /// BoxY, BoxWidth and BoxHeight also place the close button, which hangs on the root and not on
    /// the box: x = 1220 / 2 - 16 = 594 and y = 4 + 600 / 2 - 16 = 288, measured from the root's
    /// centre. Changing them moves both together.
    /// </summary>
    private const float BoxY = 4f;
    private const float BoxWidth = 1220f;
    private const float BoxHeight = 600f;

    private static readonly Color s_dim = new(0.02f, 0.03f, 0.05f, 0.8f);
    private static readonly Color s_box = new(0.06f, 0.08f, 0.13f, 0.98f);
    private static readonly Color s_card = new(0.09f, 0.12f, 0.19f, 1f);
    private static readonly Color s_tab = new(0.12f, 0.16f, 0.24f, 1f);
    private static readonly Color s_accent = new(0.45f, 0.8f, 1f);
    private static readonly Color s_muted = new(0.68f, 0.74f, 0.84f);
    private static readonly Color s_track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color s_close = new(0.3f, 0.32f, 0.38f);
    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    private static readonly Color s_danger = new(0.72f, 0.24f, 0.2f);
    private static readonly Color s_go = new(0.2f, 0.45f, 0.8f);

    /// <summary>Builds the screen, hidden, the hangar's button that opens it, and the back key's hold on it.</summary>
    public static ClanMainPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        ClanMainPanelControl? panel = null;
        canvas.Panel(Name, root =>
        {
            // Hidden before anything is added, and it stays so through the whole build. The search
            // tabs rely on this: they switch their own roots on while being built and must not
            // start until the screen is opened.
            root.Active(false);
            root.Fill(0f, 0f, 0f, HeaderHeight).Color(s_dim);
            var p = root.GameObject.AddComponent<ClanMainPanelControl>();
            panel = p;
            // Without a home there is nothing to return to, so the closed callback keeps the value
            // the control gave it.
            if (home is not null) p.closed = home.returnFromClanPanel;
            root.Panel("Box", box =>
            {
                box.Anchor(AnchorPreset.Center).Pos(0f, BoxY).Size(BoxWidth, BoxHeight).Rounded().Color(s_box);
                box.Panel("Tabs", tabs =>
                {
                    // Three buttons of 240 with two gaps of 10 take 740 of the 760 width. The row
                    // ends 16 + 52 = 68 below the box's top, and the tab containers begin at 84.
                    tabs.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -16f).Size(760f, 52f).Row(10f, 0f, TextAnchor.MiddleLeft);
                    var group = tabs.GameObject.AddComponent<ToggleGroup>();
                    p.myClanTabToggle = tab(tabs, group, "MyClanTabToggle", "clanTabMine", p.showMyClan);
                    // Reads back the CanvasGroup from the button that tab() has just made, so it
                    // depends on the Group() call there.
                    p.myClanTabCG = p.myClanTabToggle.GameObject.GetComponent<CanvasGroup>();
                    p.clanSearchTabToggle = tab(tabs, group, "ClanSearchTabToggle", "clanTabSearch", p.showClanSearch);
                    p.searchPlayerTabToggle = tab(tabs, group, "PlayerSearchTabToggle", "clanTabPlayers", p.showPlayerSearch);
                });
                box.Panel("MyClanTab", t =>
                {
                    t.Fill(24f, 20f, 24f, 84f);
                    p.myClanPanel = t.GameObject;
                    myClanTab(t, home);
                    t.Active(false);
                });
                box.Panel("ClanSearchTab", t =>
                {
                    t.Fill(24f, 20f, 24f, 84f);
                    p.clanSearchPanel = t.GameObject;
                    // Left empty without a home, because the search controls are given one to work
                    // with. The container itself still exists, so the control can show it.
                    if (home is not null) ClanTabBuilders.buildClanSearch(t, home);
                    t.Active(false);
                });
                box.Panel("PlayerSearchTab", t =>
                {
                    t.Fill(24f, 20f, 24f, 84f);
                    p.playerSearchPanel = t.GameObject;
                    if (home is not null) ClanTabBuilders.buildPlayerSearch(t, home);
                    t.Active(false);
                });
            });
            // At the box's corner on the panel itself, so "ClanPanel/Close" names it.
            root.Button("Close", "X", p.closeButtonClick, b => b.Anchor(AnchorPreset.Center).Pivot(1f, 1f).Pos(BoxWidth / 2f - 16f, BoxY + BoxHeight / 2f - 16f).Size(50f, 48f).Color(s_close));
        });
        // Everything below registers the screen with the menu, so a build without a home ends here
        // with the bare panel.
        if (home is null) return panel!;
        home.clanPanel = panel!.GameObject;
        // The hangar gets its reference at this moment, so its panel has to be built before the
        // clan screen. If it isn't there yet, the link is skipped without an error.
        if (home.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.clanPanel = panel.GameObject;
        hangarButton(canvas, home);
        return panel;
    }

    // A tab button: its face, a bar under the label while on; a tap shows its content.
    private static Toggle tab(UiNode row, ToggleGroup group, string name, string key, Action show)
    {
        Toggle? made = null;
        row.Panel(name, t =>
        {
            t.Size(240f, 52f).Prefer(240f, 52f).Rounded().Color(s_tab).Group();
            var toggle = t.GameObject.AddComponent<Toggle>();
            made = toggle;
            toggle.TargetGraphic = t.Get<Image>();
            // Stretched along the bottom with a width of -24, so the bar is 240 - 24 = 216 wide.
            // As the toggle's Graphic it is visible while the toggle is on.
            t.Image("On", s_accent, i => { i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 0f).Size(-24f, 4f).NoRaycast(); toggle.Graphic = i.Get<Image>(); });
            t.Text("Label", key, 19f, l => l.Fill(8f, 4f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
            toggle.Group = group;
            // The group turns the previous tab off when another is chosen, and that raises this
            // event too. Reacting to "on" alone keeps the tab being left from showing its content
            // again.
            toggle.OnValueChanged.AddListener(on => { if (on) show(); });
        });
        return made!;
    }

    /// <summary>
    /// Gives a text the look of a button label: one line, and no raycast, so a tap on the words
    /// reaches the button beneath. Size and language are left to the caller.
    /// </summary>
    private static void label(UiNode t, TextAnchor align, bool bold = false)
    {
        t.Align(align).NoWrap().NoRaycast();
        if (bold) t.Bold();
    }

    // A filled button with a localized label; returns the button's own node.
    private static UiNode actionButton(UiNode parent, string name, string key, Action onClick, Color color, Action<UiNode> place)
    {
        UiNode? made = null;
        parent.Button(name, "", onClick, b =>
        {
            made = b;
            // Runs before the face color is applied, so place should set position and size; a
            // color set in it would be replaced by the argument.
            place(b);
            b.Color(color);
            b.Text("Label", key, 17f, t => { t.Fill(6f, 0f, 6f, 0f); label(t, TextAnchor.MiddleCenter, true); t.Localized(); });
        });
        return made!;
    }
}
