/*
 * Fills the clan screen's two search containers. buildClanSearch and buildPlayerSearch follow one
 * plan: add the control to a hidden root, build the search bar, result list, detail card and flag
 * chooser into its fields, hand it functions that make rows and flags, and finally switch the root
 * on. The controls then run the searches and call clanRow or userRow for the results. The shared
 * pieces come from ClanSearchParts, and both tabs use the same offsets, so a layout change in one
 * usually belongs in the other too.
 */
using System.Numerics;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leaderboards;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Content.Clans.ClanSearchParts;

namespace Zorbex.Game.Content.Clans;

/// <summary>The contents of the clan screen's search tabs, built into the containers the clan screen gives.</summary>
public static class ClanTabBuilders
{
    public const float ListWidth = 772f;

    /// <summary>The clan search tab inside <paramref name="tab"/>.</summary>
    public static JoinToClanContentControl? buildClanSearch(UiNode tab, MainMenuManager home)
    {
        JoinToClanContentControl? made = null;
        tab.Panel("ClanSearch", root =>
        {
            // Built hidden: the search runs when the tab shows, once every part is in place.
            root.Active(false);
            root.Fill();
            var c = made = root.GameObject.AddComponent<JoinToClanContentControl>();
            // Set right after the control is added, while the root is still off, so the control
            // has its home before it first becomes active.
            c.home = home;
            // Captured by the row and flag functions below, which run long after this build and
            // receive a transform only.
            var theme = tab.Theme;
            root.Panel("Bar", bar =>
            {
                bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(BarHeight).NoRaycast();
                c.searchNameText = nameField(bar, "SearchName", "csClanName", 0f, 300f);
                // Submitting the name field starts the same search as the button, and the
                // submitted text is ignored here because the control holds the field itself.
                c.searchNameText.OnSubmit.AddListener(_ => c.searchClans());
                (c.flagImg, c.flagText) = flagFilter(bar, 312f, c.onFlagButtonClick);
                levelStepper(bar, 420f, c.stepper);
                // Ends at 672 + 88 = 760. The create button is 400 wide at the right end, so in
                // the clan screen's 1172 wide tab it begins at 772, one Gap further on.
                bar.KeyBtn("Search", "csSearch", c.searchClans, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(672f, 0f).Size(88f, 48f).Color(ButtonColor));
                bar.KeyBtn("CreateClan", "csCreateClan", c.onCreateClanButtonClick, b =>
                {
                    b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(0f, 0f).Size(DetailWidth, 48f).Color(Go);
                    c.createClanButtonObj = b.GameObject;
                });
            });
            root.Panel("List", l =>
            {
                // Anchored to all four sides, so the offsets act as margins: 412 on the right for
                // the detail card with its gap, and 68 at the top for the bar with its gap.
                l.Anchors(0f, 0f, 1f, 1f).Pivot(0f, 1f);
                l.Rect.OffsetMin = new Vector2(0f, 0f);
                l.Rect.OffsetMax = new Vector2(-(DetailWidth + Gap), -(BarHeight + Gap));
                l.NoRaycast();
                c.contentTrans = scrollList(l, "Scroll", 0f, 0f, 0f, 0f);
                // Rows don't join this group in clanRow; the control holds it to connect their
                // toggles.
                c.toggleGroup = l.GameObject.AddComponent<ToggleGroup>();
                // A child of the list panel and not of the scrolled content, so it stays centred
                // and isn't one of the rows. It starts hidden.
                l.Text("NoClans", "csNoClans", 20f, t => { t.Anchor(AnchorPreset.Center).Size(ListWidth - 40f, 60f).Align(TextAnchor.MiddleCenter).TextColor(Muted).Key(); c.noClansText = t.Get<Text>(); t.Active(false); });
            });
            root.Panel("Detail", d =>
            {
                d.Anchor(AnchorPreset.RightStretch).Pivot(1f, 1f);
                // On the right-hand anchor, x runs from -400 to 0, and the top offset is the
                // list's own, so both begin at the same height.
                d.Rect.OffsetMin = new Vector2(-DetailWidth, 0f);
                d.Rect.OffsetMax = new Vector2(0f, -(BarHeight + Gap));
                d.Rounded().Color(Tile);
                c.detailPanel = d.GameObject;
                (c.innerEmblem, c.innerBgEmblem, c.outerEmblem) = emblem(d, "Emblem", 112f, e => e.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -16f));
                d.Text("Name", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -136f).Size(-32f, 36f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Clip(); c.clanNameText = t.Get<Text>(); });
                d.Text("Desc", "", 17f, t =>
                {
                    // Fits between the name, which ends 136 + 36 = 172 from the top, and the link
                    // button, which reaches 76 + 44 = 120 from the bottom. In the clan screen's
                    // tab the card is 428 high, which leaves 116 for the text; the rest is
                    // clipped.
                    t.Fill(20f, 132f, 20f, 180f).Align(TextAnchor.UpperLeft).TextColor(Muted).Clip();
                    t.Get<Text>().SupportRichText = true;
                    c.clanDescText = t.Get<Text>();
                });
                d.KeyBtn("Link", "csOpenLink", c.discordButtonClick, b => { b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 76f).Size(DetailWidth - 40f, 44f).Color(ButtonColor); c.discordButton = b.GameObject; b.Active(false); });
                // Profile and Join share the bottom line: two buttons of 172 and margins of 20 use
                // 384 of the 400, leaving 16 between them.
                d.KeyBtn("Profile", "csClanProfile", c.showClanProfile, b => { b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(20f, 18f).Size(172f, 50f).Color(ButtonColor); c.profileButtonObj = b.GameObject; });
                d.Button("Join", "", c.joinToClanButtonClick, b =>
                {
                    b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-20f, 18f).Size(172f, 50f).Color(Go);
                    // Has no language key because the control writes the caption through
                    // joinButtonText.
                    b.Text("Label", "", 20f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.joinButtonText = t.Get<Text>(); });
                    c.joinButtonObj = b.GameObject;
                    b.Active(false);
                });
                // No clan is chosen yet, so the card starts hidden.
                d.Active(false);
            });
            // Built after the bar, list and card so that it is drawn over them when opened.
            var (flags, flagContent) = flagChooser(root);
            c.flagList = flags;
            c.flagContent = flagContent;
            // These three assignments stand in for prefabs: the control calls them with a parent
            // and gets a finished, empty element back.
            c.flagRowPrefab = content => flagRow(content, theme);
            c.flagButtonPrefab = row => flagButton(row, theme);
            c.clanRowPrefab = content => clanRow(content, theme);
            // Looked up once, here. ClanProfilePanelBuilder.build must have stored its panel on
            // the home before this tab is built; otherwise the result is null and no error is
            // raised.
            c.cpdc = home.clanProfilePanel?.GetComponent<ClanProfileDisplayControl>();
        });
        // Switched on in itself, but in the clan screen the panel above it is still hidden, so the
        // control starts when the tab is really shown. Calling this under a visible parent would
        // start it at once.
        made!.GameObject.SetActive(true);
        return made;
    }

    /// <summary>One clan's row: emblem, level badge, flag, name over join type, members and score.</summary>
    public static ClanToggleRowControl clanRow(RectTransform content, UiTheme theme)
    {
        // From here on just the row's own parts are added. Across the 772 width the emblem takes 8
        // to 62, the level 70 to 114, the flag 124 to 172 and the name 184 to 524; members and
        // score hang on the right edge, at 542 to 622 and 636 to 756. Widening one means moving
        // its neighbours.
        var (r, toggle, bg) = rowBase(content, theme, "ClanRow", ListWidth);
        var row = r.GameObject.AddComponent<ClanToggleRowControl>();
        row.toggle = toggle;
        row.bgImg = bg;
        (row.innerEmblem, row.innerBgEmblem, row.outerEmblem) = emblem(r, "Emblem", 54f, e => e.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f));
        r.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(70f, 0f).Size(44f, 44f).NoRaycast(); i.Get<Image>().PreserveAspect = true; row.levelImg = i.Get<Image>(); });
        r.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(124f, 0f).Size(48f, 32f).NoRaycast(); row.flagImg = i.Get<Image>(); });
        // Raised by 11 while the type below is lowered by 15, which puts two lines of text into
        // the 64 high row without overlap.
        r.Text("Name", "", 21f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(184f, 11f).Size(340f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); row.nameText = t.Get<Text>(); });
        r.Text("Type", "", 15f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(184f, -15f).Size(340f, 22f).Align(TextAnchor.MiddleLeft).TextColor(Muted).NoWrap().Clip(); row.typeText = t.Get<Text>(); });
        r.Text("Members", "", 19f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-150f, 0f).Size(80f, 30f).Align(TextAnchor.MiddleCenter).NoWrap(); row.membersText = t.Get<Text>(); });
        r.Text("Score", "", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(120f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap(); row.scoreText = t.Get<Text>(); });
        return row;
    }

    /// <summary>The player search tab inside <paramref name="tab"/>.</summary>
    public static SearchUserPanelControl? buildPlayerSearch(UiNode tab, MainMenuManager home)
    {
        SearchUserPanelControl? made = null;
        tab.Panel("PlayerSearch", root =>
        {
            // Off until every field is set, for the same reason as in the clan search: the control
            // must not become active with half its parts missing.
            root.Active(false);
            root.Fill();
            var c = made = root.GameObject.AddComponent<SearchUserPanelControl>();
            c.home = home;
            var theme = tab.Theme;
            root.Panel("Bar", bar =>
            {
                bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(BarHeight).NoRaycast();
                c.searchNameText = nameField(bar, "SearchName", "csPlayerName", 0f, 300f);
                // The submit event and the Search button lead to the same method, so both ways of
                // searching behave alike.
                c.searchNameText.OnSubmit.AddListener(_ => c.searchUsers());
                (c.flagImg, c.flagText) = flagFilter(bar, 312f, c.onFlagButtonClick);
                levelStepper(bar, 420f, c.stepper);
                bar.KeyBtn("Search", "csSearch", c.searchUsers, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(672f, 0f).Size(88f, 48f).Color(ButtonColor));
            });
            root.Panel("List", l =>
            {
                l.Anchors(0f, 0f, 1f, 1f).Pivot(0f, 1f);
                l.Rect.OffsetMin = new Vector2(0f, 0f);
                l.Rect.OffsetMax = new Vector2(-(DetailWidth + Gap), -(BarHeight + Gap));
                l.NoRaycast();
                c.contentTrans = scrollList(l, "Scroll", 0f, 0f, 0f, 0f);
                c.toggleGroup = l.GameObject.AddComponent<ToggleGroup>();
                // Kept outside the scrolled content, like the clan tab's message, so it doesn't
                // take part in the row layout.
                l.Text("NoPlayers", "csNoPlayers", 20f, t => { t.Anchor(AnchorPreset.Center).Size(ListWidth - 40f, 60f).Align(TextAnchor.MiddleCenter).TextColor(Muted).Key(); c.noPlayersText = t.Get<Text>(); t.Active(false); });
            });
            root.Panel("Detail", d =>
            {
                d.Anchor(AnchorPreset.RightStretch).Pivot(1f, 1f);
                d.Rect.OffsetMin = new Vector2(-DetailWidth, 0f);
                d.Rect.OffsetMax = new Vector2(0f, -(BarHeight + Gap));
                d.Rounded().Color(Tile);
                c.detailPanel = d.GameObject;
                // Level and league badge stand side by side around the card's centre: the level
                // covers -136 to -24, the badge 20 to 140.
                d.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-80f, -24f).Size(112f, 112f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.levelImg = i.Get<Image>(); });
                // The badge is made by its own builder, and what that returns is kept so the
                // control can update it for the chosen player.
                c.lic = LeagueBadgeBuilder.build(d, "LeagueBadge", 120f, n => n.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(80f, -20f));
                d.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -160f).Size(-32f, 40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Clip(); c.userNameText = t.Get<Text>(); });
                d.KeyBtn("Profile", "csPlayerProfile", c.showProfile, b => { b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(20f, 18f).Size(172f, 50f).Color(ButtonColor); c.profileButtonObj = b.GameObject; });
                // Starts hidden, while the profile button beside it is visible whenever the card
                // is. The control holds both objects.
                d.KeyBtn("Invite", "csInvite", c.InviteUser, b => { b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-20f, 18f).Size(172f, 50f).Color(Go); c.inviteButtonObj = b.GameObject; b.Active(false); });
                d.Active(false);
            });
            // Created last for the same drawing order as in the clan search. Each tab has its own
            // chooser, so the two flag filters are independent.
            var (flags, flagContent) = flagChooser(root);
            c.flagList = flags;
            c.flagContent = flagContent;
            c.flagRowPrefab = content => flagRow(content, theme);
            c.flagButtonPrefab = row => flagButton(row, theme);
            c.userRowPrefab = content => userRow(content, theme);
        });
        // Takes effect once the containing tab is shown, as in buildClanSearch; it has to come
        // after the callback that fills the control.
        made!.GameObject.SetActive(true);
        return made;
    }

    /// <summary>One found player's row: flag, level badge, name and trophies.</summary>
    public static UserToggleRowControl userRow(RectTransform content, UiTheme theme)
    {
        // The same base as a clan row, so tapping and the selection tint work alike. The player's
        // name has no second line under it and is therefore centred in height, from 130 to 570,
        // ahead of the trophies at 616 to 756.
        var (r, toggle, bg) = rowBase(content, theme, "UserRow", ListWidth);
        var row = r.GameObject.AddComponent<UserToggleRowControl>();
        row.toggle = toggle;
        row.bgImg = bg;
        r.Image("Level", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(44f, 44f).NoRaycast(); i.Get<Image>().PreserveAspect = true; row.levelImg = i.Get<Image>(); });
        r.Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(68f, 0f).Size(48f, 32f).NoRaycast(); row.flagImg = i.Get<Image>(); });
        r.Text("Name", "", 21f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(130f, 0f).Size(440f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); row.nameText = t.Get<Text>(); });
        r.Text("Trophies", "", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(140f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(MenuScreenColors.Gold).NoWrap(); row.trophiesText = t.Get<Text>(); });
        return row;
    }
}
