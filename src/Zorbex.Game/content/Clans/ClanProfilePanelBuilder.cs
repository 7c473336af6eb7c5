/*
 * Builds the hidden clan profile window and wires each part into a ClanProfileDisplayControl,
 * which fills them in later. The left side holds the clan's card with its link and join buttons,
 * the right side the scrolled member list, and a loading cover lies over both. Member rows aren't
 * built here: the control gets a function that makes one on demand through memberRow. At the end
 * the window is stored on the home, where the clan search tab looks it up, and linked to the
 * player profile panel if the canvas already has one.
 */
using System.Numerics;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leaderboards;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Content.Clans.ClanSearchParts;

namespace Zorbex.Game.Content.Clans;

/// <summary>
/// A clan's profile "ClanProfilePanel" as a window over the clan screen: emblem, level, flag, "[tag] name",
/// score, members and description, the members' list (a tap opens the player's profile), and joining.
/// </summary>
public static class ClanProfilePanelBuilder
{
    public const string Name = "ClanProfilePanel";
    /// <summary>
    /// Equals the width of the list panel: the 1120 window less its margins of 460 and 20. Change
    /// these together, or the rows no longer match the list.
    /// </summary>
    private const float MemberWidth = 640f;

    public static ClanProfileDisplayControl build(UiNode canvas, MainMenuManager home)
    {
        ClanProfileDisplayControl? made = null;
        canvas.Panel(Name, root =>
        {
            root.Active(false);
            // Fills the whole canvas with no top margin, so the dim covers the header as well.
            root.Fill().Color(new Engine.Color(0f, 0f, 0f, 0.72f));
            var c = made = root.GameObject.AddComponent<ClanProfileDisplayControl>();
            c.home = home;
            // Kept for the row function below, which is handed a bare RectTransform and can't get
            // the theme from that.
            var theme = canvas.Theme;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1120f, 620f).Rounded().Color(Box);
                w.Button("Close", "X", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -16f).Size(48f, 48f).Color(ButtonColor));
                w.Panel("Side", s =>
                {
                    // Anchored to the window's left edge over its full height. The offsets then
                    // leave 20 at the top and bottom and make the card 440 - 20 = 420 wide, which
                    // ends 20 short of the list at 460.
                    s.Anchors(0f, 0f, 0f, 1f).Pivot(0f, 1f);
                    s.Rect.OffsetMin = new Vector2(20f, 20f);
                    s.Rect.OffsetMax = new Vector2(440f, -20f);
                    s.Rounded().Color(Tile);
                    (c.innerEmblem, c.innerBgEmblem, c.outerEmblem) = emblem(s, "Emblem", 120f, e => e.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -20f));
                    s.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(160f, -22f).Size(64f, 64f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.clanLevelImg = i.Get<Image>(); });
                    s.Text("LevelValue", "", 18f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(160f, -90f).Size(64f, 26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); c.levelText = t.Get<Text>(); });
                    s.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(244f, -34f).Size(66f, 44f).NoRaycast(); c.clanFlagImg = i.Get<Image>(); });
                    s.Text("Members", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(324f, -40f).Size(80f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.memberCountText = t.Get<Text>(); });
                    // On a stretched anchor the width is relative to the parent: -40 gives 420 -
                    // 40 = 380. A longer name is clipped instead of wrapping into the score below.
                    s.Text("Name", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -152f).Size(-40f, 36f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.clanNameText = t.Get<Text>(); });
                    // The score line is a button because a tap on it shows the average score tip.
                    // Its two texts ignore raycasts so that they don't swallow the tap.
                    s.Button("Score", "", c.showAvgScoreTip, b =>
                    {
                        b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -196f).Size(380f, 40f).Color(new Engine.Color(0f, 0f, 0f, 0.35f));
                        b.Text("Label", "csScore", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(160f, 30f).Align(TextAnchor.MiddleLeft).TextColor(Muted).NoWrap().NoRaycast().Key());
                        b.Text("Value", "", 22f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(180f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap().NoRaycast(); c.clanScoreText = t.Get<Text>(); });
                    });
                    s.Text("Desc", "", 17f, t =>
                    {
                        // Takes the space between its neighbours: the score ends at 196 + 40 = 236
                        // from the top, and the link button reaches 78 + 44 = 122 from the bottom.
                        // The link's space stays reserved while that button is hidden.
                        t.Fill(20f, 136f, 20f, 252f).Align(TextAnchor.UpperLeft).TextColor(Muted).Clip();
                        t.Get<Text>().SupportRichText = true;
                        c.anonsText = t.Get<Text>();
                    });
                    // Starts hidden; the control holds the object so that it can show the button.
                    s.KeyBtn("Link", "csOpenLink", c.discordButtonClick, b => { b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 78f).Size(380f, 44f).Color(ButtonColor); c.discordButton = b.GameObject; b.Active(false); });
                    s.Button("Join", "", c.joinToClanButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(380f, 50f).Color(Go);
                        // Built with no key, unlike the other captions, because the control writes
                        // this text through joinButtonText.
                        b.Text("Label", "", 20f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.joinButtonText = t.Get<Text>(); });
                        c.joinButtonObj = b.GameObject;
                        b.Active(false);
                    });
                });
                w.Text("MembersTitle", "csMembers", 22f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(460f, -24f).Size(400f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Key());
                w.Panel("List", l =>
                {
                    l.Fill(460f, 20f, 20f, 80f).NoRaycast();
                    c.contentTrans = scrollList(l, "Scroll", 0f, 0f, 0f, 0f);
                    c.toggleGroup = l.GameObject.AddComponent<ToggleGroup>();
                    // Lets a second tap switch the selected member off again, so the list can have
                    // no row selected. The groups in the search tabs leave this setting at its
                    // default.
                    c.toggleGroup.AllowSwitchOff = true;
                });
                // Built after the side and the list so that it is drawn over them.
                w.Panel("Loading", l =>
                {
                    l.Fill().Rounded().Color(new Engine.Color(0f, 0f, 0f, 0.45f));
                    l.Text("Label", "LOADING", 26f, t => t.Anchor(AnchorPreset.Center).Size(300f, 40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Key());
                    c.loadingPanel = l.GameObject;
                    l.Active(false);
                });
            });
            // The control calls this for each row it wants, passing the parent. What it gets back
            // is a new row with empty texts and images.
            c.memberRowPrefab = content => memberRow(content, theme);
        });
        // ClanTabBuilders.buildClanSearch reads this field once, while the clan search tab is
        // built. The profile therefore has to be built first, or that tab finds no profile control
        // to use.
        home.clanProfilePanel = made!.GameObject;
        // The public profile a member row opens comes over this panel and the clan screen.
        if (canvas.GameObject.GetComponentInChildren<PlayerProfileDisplayPanelControl>(true) is { } profile)
        {
            // The lookup passes true, so it also finds a profile panel that is hidden. The panel
            // must already be on the canvas, otherwise this reference isn't set here.
            made.playerProfileDisplayPanelControl = profile.GameObject;
            // This window was just added and so would be drawn above an older sibling; moving the
            // profile to the end of its parent's children turns that round.
            profile.Transform.SetAsLastSibling();
        }
        return made;
    }

    /// <summary>
    /// Makes one member row on top of rowBase and returns it as a plain MemberRow object, not as a
    /// component on the node. The toggle comes without a group or a listener, so the caller has to
    /// add what it needs.
    /// </summary>
    private static ClanProfileDisplayControl.MemberRow memberRow(RectTransform content, UiTheme theme)
    {
        var (r, toggle, bg) = rowBase(content, theme, "MemberRow", MemberWidth);
        var row = new ClanProfileDisplayControl.MemberRow { root = r.GameObject, toggle = toggle, bgImg = bg };
        r.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(44f, 44f).NoRaycast(); i.Get<Image>().PreserveAspect = true; row.levelImg = i.Get<Image>(); });
        r.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(68f, 0f).Size(48f, 32f).NoRaycast(); row.flagImg = i.Get<Image>(); });
        // Name and role share the 64 high row: centred at +11 with height 28 the name spans -3 to
        // 25, and the role spans -26 to -4, so they don't overlap.
        r.Text("Name", "", 21f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(130f, 11f).Size(320f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); row.nameText = t.Get<Text>(); });
        r.Text("Role", "", 15f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(130f, -15f).Size(320f, 22f).Align(TextAnchor.MiddleLeft).TextColor(Accent).NoWrap(); row.roleText = t.Get<Text>(); });
        r.Text("Score", "", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(140f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap(); row.scoreText = t.Get<Text>(); });
        return row;
    }
}
