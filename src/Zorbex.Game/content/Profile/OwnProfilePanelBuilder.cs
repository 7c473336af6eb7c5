/*
 * Builds the own-profile screen and ties its ProfilePanelControl to the home. The root holds three
 * contents, the profile page, the boosters and the power-ups, which the control keeps as fields.
 * The tab bar lives outside the root, in the home's upPanel, and its toggles call the control's
 * tab handlers. The control is added first, because the later steps bind its methods and fill its
 * fields. The home's upPanel and upPanelMainContent must be set beforehand, or the tabs and the
 * header's way in are skipped.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.BattlePanel;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Profile;

/// <summary>
/// The own profile "ProfilePanel" under the header: the pilot card (flag, name, id, rank and its progress)
/// beside the six figures of the record; the boosters and the power-ups tabs are the hangar's two screens
/// built a second time inside it. Its tab bar "ProfileTabs" takes the header's place of the profile pill,
/// and the pill itself opens the profile.
/// </summary>
public static class OwnProfilePanelBuilder
{
    public static readonly Color Card = new(0.09f, 0.12f, 0.19f, 0.97f);
    public static readonly Color Cell = new(0.13f, 0.17f, 0.26f, 1f);
    public static readonly Color Background = new(0.03f, 0.04f, 0.07f, 1f);

    /// <summary>The figures' label keys, in the panel's order.</summary>
    public static readonly string[] StatKeys = ["profileBattles", "profileVictories", "profileKills", "profileMaxDamage", "profileMaxKills", "profileDeaths"];

    public static ProfilePanelControl build(UiNode canvas, MainMenuManager home)
    {
        ProfilePanelControl? control = null;
        canvas.Panel("ProfilePanel", root =>
        {
            root.Active(false);
            // The root covers the whole canvas but takes no taps, so the header strip that the
            // page leaves free at the top stays reachable.
            root.Fill().NoRaycast();
            var c = root.GameObject.AddComponent<ProfilePanelControl>();
            control = c;
            c.mainMenuManager = home;
            home.profilePanel = root.GameObject;
            root.Panel("ProfileContent", p =>
            {
                // The last margin is the top one: the page starts 84 below the canvas's top edge,
                // and its opaque background covers what lies under it.
                p.Fill(0f, 0f, 0f, 84f).Color(Background);
                c.profileContent = p.GameObject;
                p.Text("Title", "profileTitle", 30f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(500f, 44f).Align(TextAnchor.MiddleLeft).Bold().TextColor(EquipmentUiBuilder.Accent).NoWrap().Localized().NoRaycast());
                p.KeyButton("Back", "BACK", home.returnToHangarFromProfile, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -18f).Size(150f, 48f));
                pilotCard(p, c, canvas.Theme);
                figures(p, c);
            });
            // Both screens are built under this root with the profile's own back action. Their
            // active state is not set here, so which content shows is up to the control and those
            // builders.
            c.boostersContent = EquipmentUiBuilder.build(root, home.returnToHangarFromProfile).GameObject;
            c.powerUpsContent = PowerUpsUiBuilder.build(root, home.returnToHangarFromProfile).GameObject;
            tabs(home, c);
        });
        headerOpensProfile(home);
        return control!;
    }

    /// <summary>
    /// Builds the left card and stores its changing parts on the control: the flag, name, id,
    /// partner badge, rank picture, level and progress. Texts start empty and pictures without a
    /// sprite, so the control has to fill them before they show anything.
    /// </summary>
    private static void pilotCard(UiNode p, ProfilePanelControl c, UiTheme theme)
    {
        p.Panel("Pilot", card =>
        {
            // This card hangs from the left edge and the figures card from the right, so they do
            // not push each other: the canvas must be at least 32 + 560 + 620 + 32 = 1244 wide to
            // keep them apart.
            card.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -84f).Size(560f, 520f).Rounded().Color(Card);
            card.Button("Flag", "", c.flagButtonClick, b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -28f).Size(150f, 100f).Color(Cell);
                b.Image("Picture", (Sprite?)null, i => { i.Fill(10f, 10f, 10f, 10f).NoRaycast(); c.flagImg = i.Get<Image>(); });
            });
            card.Text("FlagHint", "profileChangeFlag", 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -132f).Size(150f, 22f).Align(TextAnchor.MiddleCenter).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
            card.Button("Name", "", c.nameButtonClick, b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(196f, -28f).Size(336f, 60f).Color(Cell);
                b.Text("Label", "", 26f, t => { t.Fill(14f, 0f, 70f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.usrNameText = t.Get<Text>(); });
                b.Text("Edit", "profileEdit", 16f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(60f, 26f).Align(TextAnchor.MiddleRight).Bold().TextColor(theme.Accent).NoWrap().Localized().NoRaycast());
            });
            card.Button("Id", "", c.copyUid, b =>
            {
                b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(196f, -98f).Size(336f, 44f).Color(new Color(0f, 0f, 0f, 0.3f));
                b.Text("Label", "", 18f, t => { t.Fill(14f, 0f, 80f, 0f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Clip().NoRaycast(); c.usrIdText = t.Get<Text>(); });
                b.Text("Copy", "profileCopy", 16f, t => t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(70f, 26f).Align(TextAnchor.MiddleRight).Bold().TextColor(theme.Accent).NoWrap().Localized().NoRaycast());
            });
            // The badge starts off, and the control holds its object to switch it on. Its spot
            // ends at 152 + 30 = 182, above the rank box, so hiding it moves nothing else.
            card.Image("Partner", new Color(0.55f, 0.3f, 0.85f, 1f), i =>
            {
                i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(196f, -152f).Size(140f, 30f).Rounded().NoRaycast();
                i.Text("Label", "profilePartner", 16f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
                c.partnerImage = i.GameObject;
                i.Active(false);
            });
            card.Panel("Rank", r =>
            {
                // On a stretched anchor the width is a difference from the parent: -56 gives 560 -
                // 56 = 504, or 28 free on each side. The box's top lies at 520 - 28 - 290 = 202.
                r.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 28f).Size(-56f, 290f).Rounded().Color(Cell);
                // PreserveAspect keeps a rank picture that is not square from being stretched to
                // the 170 by 170 box.
                r.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -20f).Size(170f, 170f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.rankImg = i.Get<Image>(); });
                r.Text("RankLabel", "RANK", 20f, t => t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(24f, 52f).Size(120f, 30f).Align(TextAnchor.MiddleLeft).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                r.Text("Level", "", 30f, t => { t.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-24f, 48f).Size(160f, 38f).Align(TextAnchor.MiddleRight).Bold().TextColor(theme.Accent).NoWrap().NoRaycast(); c.lvlText = t.Get<Text>(); });
                r.Image("Track", theme.Track, i => i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-48f, 14f).Rounded().NoRaycast()
                    .Image("Fill", theme.Accent, f =>
                    {
                        f.Fill().NoRaycast();
                        var image = f.Get<Image>();
                        // A filled image draws a share of itself without being resized, so
                        // progress is set by FillAmount alone, from 0 to 1. The track is 504 - 48
                        // = 456 wide, so 0.25 would light 114 of it.
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Horizontal;
                        image.FillAmount = 0f;
                        c.levelProcImg = image;
                    }));
            });
        });
    }

    private static void figures(UiNode p, ProfilePanelControl c)
    {
        p.Panel("Figures", f =>
        {
            f.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-32f, -84f).Size(620f, 520f).Rounded().Color(Card);
            f.Text("Title", "profileStatistics", 22f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f, -22f).Size(400f, 32f).Align(TextAnchor.MiddleLeft).Bold().TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
            // Collects the value texts by index, and the assignment after the loop hands them out
            // by position. The order of StatKeys must therefore match the fields: index 3 is
            // "profileMaxDamage" and goes to maxDamageText. With fewer than six keys that
            // assignment throws, and a seventh would get a cell that no field refers to.
            var values = new Text[StatKeys.Length];
            for (var i = 0; i < StatKeys.Length; i++)
            {
                // Two columns, filled row by row: i = 3 gives column 1, row 1, so the cell sits at
                // x = 28 + 288 = 316 and y = -74 - 144 = -218. The third row ends at 74 + 288 +
                // 130 = 492, inside the card's 520.
                var (col, row) = (i % 2, i / 2);
                // A for loop has one i for all its passes, so the callbacks use this copy, which
                // keeps its value whenever they run.
                var k = i;
                f.Panel("Figure" + i, cell =>
                {
                    cell.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(28f + col * 288f, -74f - row * 144f).Size(276f, 130f).Rounded().Color(Cell);
                    cell.Text("Label", StatKeys[k], 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -16f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(NicknamePanelBuilder.Muted).NoWrap().Localized().NoRaycast());
                    cell.Text("Value", "", 40f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 18f).Height(56f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); values[k] = t.Get<Text>(); });
                });
            }
            (c.battleCountText, c.victoriesText, c.killText, c.maxDamageText, c.maxKillText, c.dieText) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        });
    }

    /// <summary>The tab bar in the header, in the place of the profile pill and the upgrades button.</summary>
    private static void tabs(MainMenuManager home, ProfilePanelControl c)
    {
        // Without the header bar there is nowhere to put the tabs: the control's three toggles and
        // home.upPanelProfile then stay unset.
        if (home.upPanel?.GetComponent<RectTransform>() is not { } bar) return;
        UiNode.Wrap(bar).Panel("ProfileTabs", t =>
        {
            t.Fill().NoRaycast();
            home.upPanelProfile = t.GameObject;
            // The shared group makes the toggles exclusive, so turning one tab on turns the
            // previous one off.
            var group = t.GameObject.AddComponent<ToggleGroup>();
            c.profileTabToggle = tab(t, group, "Profile", "profileTab", 0, c.profileTabClick);
            c.equipmentsTabToggle = tab(t, group, "Boosters", "BOOSTERS", 1, c.boostersTabClick);
            c.powerUpTabToggle = tab(t, group, "PowerUps", "POWER UPS", 2, c.powerUpsTabClick);
            // Starts hidden; the home reaches the bar through upPanelProfile to show it in place
            // of its usual header content.
            t.Active(false);
        });
        // Below the header's own rows, so the counters stay drawn over nothing of it.
        bar.GameObject.Transform.Find("ProfileTabs")?.SetSiblingIndex(0);
    }

    /// <summary>
    /// Makes one tab and returns its Toggle; open runs when the tab is turned on. Slots are 200
    /// apart and tabs 188 wide, leaving gaps of 12: slot 2 starts at 20 + 400 = 420 and ends at
    /// 608.
    /// </summary>
    private static Toggle tab(UiNode bar, ToggleGroup group, string name, string key, int slot, Action open)
    {
        Toggle? made = null;
        bar.Panel(name, n =>
        {
            n.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(20f + slot * 200f, 0f).Size(188f, 60f).Rounded().Color(new Color(0.12f, 0.16f, 0.24f, 1f));
            var toggle = n.GameObject.AddComponent<Toggle>();
            made = toggle;
            // The panel's own image is the toggle's target for press effects, while "Lit" is its
            // Graphic, which shows only while the tab is on.
            toggle.TargetGraphic = n.Get<Image>();
            n.Image("Lit", new Color(0.18f, 0.45f, 0.85f, 1f), i => { i.Fill().Rounded().NoRaycast(); toggle.Graphic = i.Get<Image>(); });
            n.Text("Label", key, 20f, l => l.Fill(6f, 0f, 6f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
            toggle.Group = group;
            // The event fires for turning off as well. Going from Profile to Boosters raises it on
            // both toggles, and the test lets just the Boosters one call its handler.
            toggle.OnValueChanged.AddListener(on => { if (on) open(); });
        });
        return made!;
    }

    /// <summary>The header's name and flag pill opens the own profile.</summary>
    private static void headerOpensProfile(MainMenuManager home)
    {
        // A pill that already has a Button is left alone, so a repeated call does not add a second
        // listener. A missing pill is skipped, and the header then offers no way in from here.
        if (home.upPanelMainContent?.Transform.Find("Profile")?.GameObject is not { } pill || pill.GetComponent<Button>() is not null) return;
        pill.AddComponent<Button>().OnClick.AddListener(home.showProfile);
    }
}
