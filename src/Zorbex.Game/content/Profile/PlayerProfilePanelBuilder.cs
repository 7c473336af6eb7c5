/*
 * Creates the profile window node by node in code and returns its PlayerProfileDisplayPanelControl
 * with every text, image and container it needs filled in. buildPanel switches BoardText.now for
 * the length of the build and lets make do the work; build adds the links from the leaderboard and
 * the hangar. make puts the control on the root first, because top, stats, robots, ops and
 * trophies store their nodes in its fields and bind its methods to their buttons. Texts for player
 * data start empty and optional parts start hidden, so the control must fill and show them.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Leaderboards;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Profile;

/// <summary>
/// Another player's profile as a window over the screen: name, flag, level, league and partner badges,
/// the statistics, the trophies and the robots with their guns, and the actions on the player.
/// </summary>
public static class PlayerProfilePanelBuilder
{
    private static readonly Color s_window = new(0.07f, 0.1f, 0.16f, 1f);
    private static readonly Color s_tile = new(0.11f, 0.14f, 0.21f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_head = new(0.6f, 0.66f, 0.78f);
    private static readonly Color s_cyan = new(0.37f, 0.85f, 1f);
    private static readonly Color s_partner = new(0.55f, 0.35f, 0.95f, 1f);
    private static readonly Color s_report = new(0.75f, 0.25f, 0.2f, 1f);

    /// <summary>Builds the panel, hidden, under the home's canvas; the leaderboard's rows open it.</summary>
    public static PlayerProfileDisplayPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        var panel = buildPanel(canvas);
        // The link is made only if a leaderboard already sits under the canvas, so the leaderboard
        // has to be built before this call; otherwise its field is left as it was.
        if (canvas.GameObject.GetComponentInChildren<LeaderboardPanelControl>(true) is { } board) board.playerProfileDisplayPanelControl = panel.GameObject;
        // Skipped without an error when home is null, when its hangarPanel is not set yet, or when
        // that panel carries no HangarControl. Call build after the hangar exists if the hangar
        // should open profiles.
        if (home?.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.playerProfilePanel = panel.GameObject;
        return panel;
    }

    /// <summary>The panel alone (the battle's result screen has one too, its labels written in the language at once).</summary>
    public static PlayerProfileDisplayPanelControl buildPanel(UiNode canvas, bool inBattle = false)
    {
        // The flag is static, so it reaches the nested builders without being passed along. It
        // must be set before make creates the first label.
        BoardText.now = inBattle;
        try
        {
            return make(canvas);
        }
        finally
        {
            // Runs even if make throws, so labels built later for other screens do not inherit the
            // battle setting.
            BoardText.now = false;
        }
    }

    private static PlayerProfileDisplayPanelControl make(UiNode canvas)
    {
        // These picture sources are static and shared by all profile panels. The ??= keeps a
        // source that was set earlier, so a second build does not replace it.
        PlayerProfileDisplayPanelControl.robotPicture ??= (r, skin) => RobotPicture.of(r, skin);
        PlayerProfileDisplayPanelControl.gunPicture ??= GunPicture.of;
        // Unlike the two sources above, this one is assigned on each build. It drops the "smalls/"
        // folder from a rank path, so "Ranks/smalls/a" is looked up as "Ranks/a"; a path without
        // that folder passes unchanged.
        LeaderboardRowControl.rankPicture = name => StorePictures.of(name.Replace("Ranks/smalls/", "Ranks/", StringComparison.Ordinal));
        // Filled inside the callback below. The method relies on canvas.Panel running that
        // callback before it returns, as the final return takes the value as non-null.
        PlayerProfileDisplayPanelControl? panel = null;
        canvas.Panel("PlayerProfilePanel", root =>
        {
            // The root is the dark backdrop over the whole canvas and also the object that openers
            // hold, so hiding it hides the window and the trophies together.
            root.Fill().Color(new Color(0f, 0f, 0f, 0.7f)).Active(false);
            panel = root.GameObject.AddComponent<PlayerProfileDisplayPanelControl>();
            var p = panel;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1120f, 640f).Rounded().Color(s_window);
                top(w, p);
                stats(w, p);
                robots(w, p);
                ops(w, p);
                // A veil over the whole window for the time the data is loading. It is added after
                // the four sections and starts hidden; the control switches it through
                // loadingPanel.
                w.Panel("Loading", l =>
                {
                    l.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.45f));
                    l.Text("Label", "LOADING", 26f, t => t.Anchor(AnchorPreset.Center).Size(300f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_head).NoWrap().Key());
                    p.loadingPanel = l.GameObject;
                    l.Active(false);
                });
            });
            // Attached to the root and not to the window, so its backdrop fills the whole area
            // instead of the window's 1120 by 640.
            trophies(root, p);
        });
        return panel!;
    }

    /// <summary>
    /// The header takes the top 150 units of the window. Offsets go down as negative y, and the
    /// statistics row starts at -158, which leaves a gap of 8. A taller header means moving the
    /// sections below it too.
    /// </summary>
    private static void top(UiNode w, PlayerProfileDisplayPanelControl p)
    {
        w.Panel("Top", t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(150f).NoRaycast();
            t.Image("Rank", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -22f).Size(96f, 96f).NoRaycast(); i.Get<Image>().PreserveAspect = true; p.rankImg = i.Get<Image>(); });
            // Centred under the rank picture: its left edge 28 plus half its width 48 gives x 76.
            // The picture ends at 22 + 96 = 118 and the pill starts at 112, so they overlap by 6.
            t.Panel("LevelPill", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 1f).Pos(76f, -112f).Size(110f, 28f).Rounded().Color(s_pill).NoRaycast();
                l.Text("Label", "LEVEL", 13f, x => x.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(56f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_head).NoWrap().Key());
                l.Text("Number", "", 18f, x => { x.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-10f, 0f).Size(40f, 24f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); p.lvlText = x.Get<Text>(); });
            });
            t.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(148f, -34f).Size(60f, 40f).NoRaycast(); p.flagImg = i.Get<Image>(); });
            t.Text("Name", "", 34f, x => { x.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(222f, -28f).Size(460f, 48f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); p.usrNameText = x.Get<Text>(); });
            t.Text("Uid", "", 16f, x => { x.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(150f, -84f).Size(520f, 24f).Align(TextAnchor.MiddleLeft).TextColor(s_head).NoWrap().Clip(); p.uidText = x.Get<Text>(); });
            // Hidden until the control shows it for a partner. It spans x 150 to 270 and the clan
            // button starts at 282; both places are fixed, so the clan button does not move up
            // when the badge is hidden.
            t.Panel("Partner", b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(150f, -112f).Size(120f, 28f).Rounded().Color(s_partner).NoRaycast();
                b.Text("Label", "ppPartner", 15f, x => x.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Key());
                p.parnerImage = b.GameObject;
                b.Active(false);
            });
            // The button's own caption stays empty. The clan tag is a separate child text, so the
            // control can change it through clanTagText, while clanButton shows or hides the whole
            // button.
            t.Button("Clan", "", p.clanButtonClick, b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(282f, -112f).Size(120f, 28f).Color(s_tile);
                b.Text("Tag", "", 15f, x => { x.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_cyan).NoWrap().NoRaycast(); p.clanTagText = x.Get<Text>(); });
                p.clanButton = b.GameObject;
                b.Active(false);
            });
            p.lic = LeagueBadgeBuilder.build(t, "LeagueBadge", 120f, n => n.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-200f, -18f));
            p.lic.GameObject.SetActive(false);
            // Opens the list built by ops. Its right edge is 76 from the window's edge and the
            // close button takes 16 to 64, so 12 units stay free between them.
            t.KeyBtn("More", "ppActions", p.showOpsContainer, b => { b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-76f, -24f).Size(110f, 48f).Color(s_tile); p.opsButton = b.GameObject; b.Active(false); });
            t.Button("Close", "X", p.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -24f).Size(48f, 48f).Color(s_tile));
        });
    }

    /// <summary>
    /// Lays out six plain tiles and the trophies button in one row. Their widths are 6 * 134 + 142
    /// = 946, and six gaps of 12 make 1018, which fits the 1120 - 56 = 1064 available. Another tile
    /// of 134 would not fit.
    /// </summary>
    private static void stats(UiNode w, PlayerProfileDisplayPanelControl p)
    {
        w.Panel("Stats", s =>
        {
            s.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -158f).Size(-56f, 100f).Row(12f, 0f, TextAnchor.MiddleLeft).NoRaycast();
            p.battleCountText = tile(s, "Battles", "ppBattles");
            p.victoriesText = tile(s, "Victories", "VICTORIES");
            p.killText = tile(s, "Kills", "KILLS");
            p.maxDamageText = tile(s, "MaxDamage", "ppMaxDamage");
            p.maxKillText = tile(s, "MaxKills", "ppMaxKills");
            p.dieText = tile(s, "Deaths", "ppDeaths");
            // Built by hand and not with tile, because this one is pressed to open the trophies
            // window and uses the gold colours.
            s.Button("Trophies", "", p.showTrophies, b =>
            {
                b.Size(142f, 100f).Prefer(142f, 100f).Color(new Color(0.35f, 0.27f, 0.08f, 1f));
                b.Text("Label", "ppTrophies", 14f, x => x.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -12f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(MenuScreenColors.Gold).NoWrap().Key().NoRaycast());
                b.Text("Value", "", 32f, x => { x.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 16f).Height(44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Gold).NoWrap().NoRaycast(); p.trophiesCountText = x.Get<Text>(); });
            });
        });
    }

    /// <summary>
    /// Makes one statistic and returns its empty value text for the caller to store in the control.
    /// The name is only the node's name; the key is what the label is translated from.
    /// </summary>
    private static Text tile(UiNode row, string name, string key)
    {
        Text? value = null;
        row.Panel(name, t =>
        {
            t.Size(134f, 100f).Prefer(134f, 100f).Rounded().Color(s_tile).NoRaycast();
            t.Text("Label", key, 14f, x => x.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -12f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(s_head).NoWrap().Key());
            t.Text("Value", "", 32f, x => { x.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 16f).Height(44f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); value = x.Get<Text>(); });
        });
        return value!;
    }

    /// <summary>
    /// The strip stands 24 from the bottom and is 300 high, so in the 640 high window it starts 316
    /// from the top. The title above it ends at 274 + 26 = 300, which leaves 16 between them.
    /// </summary>
    private static void robots(UiNode w, PlayerProfileDisplayPanelControl p)
    {
        w.Text("RobotsTitle", "ROBOTS", 18f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(30f, -274f).Size(300f, 26f).Align(TextAnchor.MiddleLeft).Bold().TextColor(s_head).NoWrap().Key());
        w.Panel("Robots", r =>
        {
            r.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-56f, 300f).Rounded().Color(new Color(0f, 0f, 0f, 0.25f)).Clip();
            var scroll = r.GameObject.AddComponent<ScrollRect>();
            scroll.Vertical = false;
            scroll.MovementType = MovementType.Clamped;
            r.Panel("Content", c =>
            {
                // The width follows the entries while the height follows the strip, so each added
                // robot lengthens the content and gives the sideways scroll its range.
                c.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Row(14f, 14f, TextAnchor.MiddleLeft).Fit(width: true, height: false);
                // Lets the group stand with no robot selected, so an entry may be switched off
                // without another being switched on.
                c.GameObject.AddComponent<ToggleGroup>().AllowSwitchOff = true;
                scroll.Content = c.Rect;
                p.robotListContent = c.Rect;
            });
            // The template hangs under the strip and not under Content, so it takes no place in
            // the row and is not removed if the content is emptied.
            p.RobotTogglePrefab = robotEntry(r);
        });
    }

    /// <summary>A read-only robot entry: picture, name, level and four gun tiles.</summary>
    private static RobotSwitchToggleControl robotEntry(UiNode parent)
    {
        RobotSwitchToggleControl? made = null;
        parent.Panel("RobotTemplate", e =>
        {
            e.Size(240f, 268f).Prefer(240f, 268f).Rounded().Color(s_tile);
            var toggle = e.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = e.Get<Image>();
            var c = e.GameObject.AddComponent<RobotSwitchToggleControl>();
            c.toggle = toggle;
            made = c;
            e.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -10f).Size(200f, 130f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.robotImage = i.Get<Image>(); });
            e.Text("Name", "", 19f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(14f, -144f).Size(160f, 26f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.nameText = t.Get<Text>(); });
            e.Panel("LevelPill", l =>
            {
                l.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-12f, -144f).Size(54f, 26f).Rounded().Color(s_pill).NoRaycast();
                l.Text("Level", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Accent).NoWrap(); c.lvlText = t.Get<Text>(); });
            });
            // With four guns the tiles start at 12, 67, 122 and 177, and the last ends at 227 of
            // the entry's 240. A fifth would start at 232 and run over the edge. The control's
            // three gun arrays need at least ShownGuns slots.
            for (var i = 0; i < PlayerProfileDisplayPanelControl.ShownGuns; i++)
            {
                // A for loop has one i shared by its lambdas; the copy ties each callback to its
                // own tile.
                var k = i;
                e.Panel("Gun" + i, g =>
                {
                    g.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(12f + 55f * k, 12f).Size(50f, 76f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f)).NoRaycast();
                    // Unlike the two texts below, this image is put in no field here. What the
                    // control receives is the tile around it, in gunContainers.
                    g.Image("Picture", (Sprite?)null, im => { im.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -4f).Size(46f, 46f).NoRaycast(); im.Get<Image>().PreserveAspect = true; });
                    g.Text("GunName", "", 10f, t => { t.Anchor(AnchorPreset.TopStretch).Height(1f).NoRaycast(); c.gunNameTexts[k] = t.Get<Text>(); });
                    g.Text("GunLevel", "", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(20f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.gunLvlTexts[k] = t.Get<Text>(); });
                    c.gunContainers[k] = g.GameObject;
                });
            }
            // Stays inactive because it is a pattern for entries, not an entry that shows a robot.
            e.Active(false);
        });
        return made!;
    }

    /// <summary>The actions on the player: report as a cheater; the clan and friend ones wait for clans and friends.</summary>
    private static void ops(UiNode w, PlayerProfileDisplayPanelControl p)
    {
        w.Panel("Ops", o =>
        {
            // Hangs below the "More" button with the same right edge: the button ends at 24 + 48 =
            // 72 and the list starts at 78. The height of 10 is only a start value, as Fit sizes
            // the list to its buttons.
            o.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-76f, -78f).Size(260f, 10f).Rounded().Color(new Color(0.13f, 0.17f, 0.26f, 1f)).Column(8f, 10f, TextAnchor.UpperCenter).Fit();
            p.opsContainer = o.GameObject;
            // Builds one action, passes its object to take so that the matching control field is
            // set, and hides it. The control then decides which actions apply to the player shown.
            void action(string name, string key, Action click, Color color, Action<GameObject> take) =>
                o.KeyBtn(name, key, click, b => { b.Size(240f, 48f).Prefer(240f, 48f).Color(color); take(b.GameObject); b.Active(false); });
            action("Report", "ppReportCheater", p.reportButtonClick, s_report, g => p.reportButton = g);
            action("Invite", "ppInviteToClan", p.InviteUser, s_tile, g => p.inviteButton = g);
            action("AddFriend", "ppAddFriend", p.AddAsFriend, s_tile, g => p.addFriendButton = g);
            action("Unfriend", "ppUnfriend", p.Unfriend, s_tile, g => p.unFriendButton = g);
            action("CancelRequest", "ppCancelRequest", p.CancelFriendRequest, s_tile, g => p.cancelFriendRequestButton = g);
            o.Active(false);
        });
    }

    /// <summary>
    /// One key per row of the trophies window. A key's index is also the index in cupTexts, so a
    /// change of order here must be matched where the counts are written.
    /// </summary>
    private static readonly string[] s_cupKeys = ["ppCupL3", "ppCupL2", "ppCupL1", "ppCupT3", "ppCupT2", "ppCupT1"];

    private static void trophies(UiNode root, PlayerProfileDisplayPanelControl p)
    {
        root.Panel("TrophiesPanel", d =>
        {
            d.Fill().Color(new Color(0f, 0f, 0f, 0.55f));
            p.trophiestPanel = d.GameObject;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(560f, 500f).Rounded().Color(s_window);
                b.Text("Title", "ppTrophies", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -20f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Gold).NoWrap().Key());
                // The bound must agree with the length of s_cupKeys and with the slots in
                // cupTexts.
                for (var i = 0; i < 6; i++)
                {
                    var k = i;
                    b.Panel("Cup" + i, r =>
                    {
                        // Rows are 54 apart, so the last starts at 76 + 5 * 54 = 346 and ends at
                        // 392. The close button begins 70 above the box's bottom, at 430, so 38
                        // units are left.
                        r.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -76f - k * 54f).Size(480f, 46f).Rounded().Color(s_tile).NoRaycast();
                        // The pictures repeat after three rows: rows 0 to 2 use chest1 to chest3,
                        // and rows 3 to 5 use the same three again.
                        r.Image("Chest", StorePictures.of("chests/chest" + (k % 3 + 1)), im => { im.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(38f, 38f).NoRaycast(); im.Get<Image>().PreserveAspect = true; });
                        r.Text("Label", s_cupKeys[k], 17f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(58f, 0f).Size(250f, 36f).Align(TextAnchor.MiddleLeft).TextColor(s_head).NoWrap().Key());
                        // Rich text is switched on so that markup in the count is rendered and not
                        // shown as plain characters.
                        r.Text("Count", "", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-14f, 0f).Size(150f, 36f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); p.cupTexts[k] = t.Get<Text>(); p.cupTexts[k]!.SupportRichText = true; });
                    });
                }
                b.KeyBtn("Close", "CLOSE", p.closeTrophies, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(200f, 52f));
            });
            d.Active(false);
        });
    }
}
