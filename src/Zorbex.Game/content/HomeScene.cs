using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Engine.Core;
using Zorbex.Game.Content.BattlePanel;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.Production;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Content.Upgrades;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Content;

/// <summary>"HomeScene": the header bar, the hangar, the battle button and the home's overlays.</summary>
public static class HomeScene
{
    public const string Name = "HomeScene";

    /// <summary>The width the battle button keeps at the bottom right, clear of the robot list.</summary>
    private const float BattleCorner = 350f;

    private static readonly Color s_bar = new(0.04f, 0.06f, 0.1f, 0.92f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_silver = new(0.8f, 0.85f, 0.92f);
    private static readonly Color s_battle = new(0.9f, 0.35f, 0.1f);

    public static void Build()
    {
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.GameObject.AddComponent<Zorbex.Game.Core.CanvasScaleHelper>();
        // No backdrop: the hangar's bay is the home's scene behind the panels.
        var home = canvas.GameObject.AddComponent<MainMenuManager>();

        canvas.Panel("HangarRoot", h =>
        {
            h.Fill(0f, 0f, 0f, 84f);
            home.hangar = h.GameObject;
            // The hangar screen and its lit bay come from their own builder; the shell shows and hides them.
            var hangar = HangarUiBuilder.build(h);
            home.hangarPanel = hangar.GameObject;
            home.robotRotPanel = hangar.GameObject;
            var control = hangar.GameObject.GetComponent<HangarControl>()!;
            control.connectShell(home);
            control.upgradeItemRecommender = canvas.GameObject.AddComponent<UpgradeItemRecommender>();
            hangarEntries(hangar, home);
            // The robot list leaves the battle button its corner.
            if (control.scrollRect?.GetComponent<RectTransform>() is { } list)
            {
                list.SizeDelta -= new System.Numerics.Vector2(BattleCorner, 0f);
                list.AnchoredPosition -= new System.Numerics.Vector2(BattleCorner / 2f, 0f);
            }
        });

        RobotUpgradePanelControl? robotUpgradePanel = null;
        canvas.Panel("RobotList2Root", r =>
        {
            r.Fill(0f, 0f, 0f, 84f);
            var robotScreen = Zorbex.Game.Content.RobotScreen.RobotScreenBuilder.build(r, home);
            home.robotList2Panel = robotScreen.GameObject;
            Zorbex.Game.Content.RobotScreen.PaintJobsBuilder.fill(robotScreen);
            robotUpgradePanel = RobotUpgradePanelBuilder.fill(robotScreen);
            if (canvas.GameObject.GetComponent<UpgradeItemRecommender>() is { } recommender) connectRecommender(recommender, robotUpgradePanel);
        });
        Zorbex.Game.Home.Guns.GunListPanelControl? gunList = null;
        canvas.Panel("GunListRoot", g => { g.Fill(0f, 0f, 0f, 84f); gunList = GunScreen.GunScreenContent.build(g, home, home.robotList2Panel?.GetComponent<Zorbex.Game.Home.Robots.RobotList2Control>()); });

        canvas.Panel("UpPanel", bar =>
        {
            bar.Anchor(AnchorPreset.TopStretch).Height(84f).Color(s_bar);
            home.upPanel = bar.GameObject;
            bar.Panel("MainContent", main =>
            {
                main.Fill();
                home.upPanelMainContent = main.GameObject;
                main.Panel("Profile", p => p.Anchor(AnchorPreset.Left).Pos(20f, 0f).Pivot(0f, 0.5f).Size(420f, 64f).Rounded().Color(s_pill)
                    .Image("Flag", (Sprite?)null, i => { i.Anchor(AnchorPreset.Left).Pos(12f, 0f).Pivot(0f, 0.5f).Size(54f, 36f).NoRaycast(); home.flagImg = i.Get<Image>(); })
                    .Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pos(80f, -6f).Pivot(0f, 1f).Size(330f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); home.usernameText = t.Get<Text>(); })
                    .Text("Rank", "", 18f, t => { t.Anchor(AnchorPreset.BottomLeft).Pos(80f, 8f).Pivot(0f, 0f).Size(110f, 22f).Align(TextAnchor.MiddleLeft).TextColor(canvas.Theme.Accent).NoWrap(); home.levelText = t.Get<Text>(); })
                    .Image("ProgressTrack", canvas.Theme.Track, i => i.Anchor(AnchorPreset.BottomLeft).Pos(196f, 14f).Pivot(0f, 0f).Size(200f, 10f).Rounded().NoRaycast()
                        .Image("Fill", canvas.Theme.Accent, f =>
                        {
                            f.Fill().NoRaycast();
                            var image = f.Get<Image>();
                            image.Type = ImageType.Filled;
                            image.FillMethod = FillMethod.Horizontal;
                            image.FillAmount = 0f;
                            home.levelProcImg = image;
                        })));
                main.Button("PendingUpgrades", "", home.showPendingUpgrades, b =>
                {
                    // Between the profile and the silver pill, clear of both.
                    b.Anchor(AnchorPreset.Left).Pos(452f, 0f).Pivot(0f, 0.5f).Size(164f, 56f).Color(s_pill);
                    b.Text("Label", "UPGRADES", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(100f, 30f).Align(TextAnchor.MiddleLeft).Bold().NoRaycast().Localized());
                    b.Image("Badge", s_battle, i => i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-8f, 0f).Size(38f, 32f).Rounded().NoRaycast()
                        .Text("Count", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); home.pendingUpgradesText = t.Get<Text>(); }));
                    home.pendingUpgradeButtonObj = b.GameObject;
                    b.Active(false);
                });
                // With the main content: the settings title replaces it all, this button included.
                main.KeyButton("Settings", "SETTINGS", home.showSettings, b => b.Anchor(AnchorPreset.Right).Pos(-20f, 0f).Pivot(1f, 0.5f).Size(170f, 56f));
            });
            // The balance stays in view over every screen; the profile and the settings go with the hangar.
            bar.Panel("Counters", c =>
            {
                c.Fill().NoRaycast();
                c.Panel("Silver", p => counter(p, "SILVER", s_silver, 0f, t => home.creditText = t));
                c.Panel("Gold", p => counter(p, "GOLD", s_gold, 1f, t => home.goldText = t));
            });
            bar.Panel("SettingsTitle", s =>
            {
                s.Fill().NoRaycast();
                home.upPanelSettings = s.GameObject;
                s.Text("Title", "SETTINGS", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(40f, 0f).Size(400f, 50f).Align(TextAnchor.MiddleLeft).Bold().Localized());
                s.Active(false);
            });
        });

        canvas.KeyButton("Battle", "BATTLE", home.battleButtonClick, b =>
        {
            b.Anchor(AnchorPreset.BottomRight).Pos(-40f, 40f).Pivot(1f, 0f).Size(320f, 96f).Color(s_battle);
            if (b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.FontSize = 44f;
                label.FontStyle = FontStyle.Bold;
            }
            home.battleButton = b.GameObject;
            // Greyed by the hangar until the player has a robot to take into a match; the button keeps its colour, only its label fades.
            var handler = b.GameObject.AddComponent<OpButtonHandler>();
            handler.text = b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (home.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.battleButton = handler;
            b.Active(false);
        });

        // The hangar's booster and power-up screens, and the panel before a battle.
        home.equipmentPanel = EquipmentUiBuilder.build(canvas, home.returnToHangarFromEquipment).GameObject;
        home.powerUpsPanel = PowerUpsUiBuilder.build(canvas, home.returnToHangarFromPowerUps).GameObject;
        home.battlePanel = BattlePanelUiBuilder.build(canvas, home).GameObject;

        // Blueprint production over the whole home, opened from the hangar.
        var production = BpProductionPanelBuilder.build(canvas);
        production.mainMenuManager = home;
        BpProductionPanelBuilder.buildOpenButton(leftButtons(home, canvas.Theme), production);
        // The chest screen over the home, opened from its widget in the hangar's left column.
        var chestScreen = Chests.ChestScreenBuilder.build(canvas, home);
        Chests.ChestScreenBuilder.buildWidget(leftButtons(home, canvas.Theme), chestScreen);
        // The day's missions over the home; a full point bar's chest opens the chest screen above.
        Progress.MissionsPanelBuilder.build(canvas, home);

        GunScreen.GunScreenContent.addDialog(canvas, gunList);
        UpgradeGunPanelBuilder.build(canvas).robotUpgradePanel = robotUpgradePanel;
        home.puPanel = PendingUpgradesBuilder.build(canvas);
        if (home.hangarPanel?.GetComponent<HangarControl>() is { } hangarControl)
        {
            hangarControl.pendingUpgradesContent = home.puPanel.content;
            hangarControl.pendingUpgradesClose = home.puPanel.closeButtonClick;
        }
        // The login calendar and the gift list over the hangar's panels.
        Progress.DailyGiftPanelBuilder.build(canvas, home);
        Progress.GiftListBuilder.build(canvas, home);
        // The store last of the panels: the others send the player there when the money runs short.
        StorePanelBuilder.build(canvas, home);
        BundleOfferPanelBuilder.build(canvas, home);
        // The offers' windows over the store, their buttons in the hangar.
        PremiumOffersBuilder.build(canvas, home, chestScreen);
        var levelMap = Progress.LevelMapPanelBuilder.build(canvas, home);
        var tutorial = TutorialOverlaysBuilder.build(canvas, home.hangarPanel?.GetComponent<HangarControl>());
        PanelTutorialsBuilder.build(canvas, home, tutorial, production);
        // The free reward ladder over the home; its gold chest opens the chest screen built above.
        Progress.FreeRewardPanelBuilder.build(canvas, home);
        HomeOverlaysBuilder.build(canvas, home);
        Leagues.LeaguesPanelBuilder.build(canvas, home);
        Leagues.TournamentsPanelBuilder.build(canvas, home);
        Leaderboards.LeaderboardPanelBuilder.build(canvas, home);
        Profile.PlayerProfilePanelBuilder.build(canvas, home);
        Profile.OwnProfilePanelBuilder.build(canvas, home);
        Profile.NicknamePanelBuilder.build(canvas, home);
        Profile.FlagPanelBuilder.build(canvas, home);
        Leagues.WeekResultPanelBuilder.build(canvas, home);
        Challenges.ChallengePanelBuilder.build(canvas, home);
        Events.ActiveEventPanelBuilder.build(canvas, home);
        Events.EventListPanelBuilder.build(canvas, home);
        Events.EventButtonBuilder.build(canvas, home);
        Clans.ClanMainPanelBuilder.build(canvas, home);
        Clans.CreateClanPanelBuilder.build(canvas, home);
        Clans.ClanProfilePanelBuilder.build(canvas, home);
        Squads.SquadLobbyBuilder.build(canvas, home);
        Squads.CustomMatchPanelBuilder.build(canvas, home);
        ChatPanel.ChatPanelBuilder.build(canvas, home);
        GiftCodes.GiftCodePanelsBuilder.build(canvas, home);
        Feedback.FeedbackPanelBuilder.build(canvas, home);
        Zorbex.Game.Content.RobotScreen.RobotSpecDialogBuilder.build(canvas, home);
        BpOfferDialogBuilder.add(canvas);
        ContentUi.AddMessageDialog(canvas);
        ContentUi.AddModalMessageDialog(canvas);
        PurchaseConfirmDialogBuilder.build(canvas);
        // After the daily panels: its buttons open them, and the missions line moves onto its missions button.
        Progress.HomeProgressButtonsBuilder.build(canvas, home);
        Progress.LevelMapPanelBuilder.waitFor(levelMap, canvas);
        PanelTutorialsBuilder.waitFor(tutorial, canvas, home);
        underChestScreen(canvas, chestScreen.GameObject);
        Profile.BanNoticeBuilder.build(canvas);
    }

    /// <summary>
    /// The daily panels open by themselves as the home starts; a chest being opened stays above them, and
    /// those that open the chest screen step aside for it themselves. The level map lies lowest: it waits
    /// for the missions, the calendar and the ladder to close, so they must stay in the player's reach.
    /// </summary>
    private static void underChestScreen(UiNode canvas, GameObject chestScreen)
    {
        var screen = chestScreen.Transform;
        while (screen.Parent is { } parent && parent != canvas.GameObject.Transform) screen = parent;
        // Lowest first: each goes just under the chest screen, above the ones before it.
        foreach (var name in new[] { "LevelMapPanel", "GiftsPanel", "MissionsPanel", "DailyGiftPanel", "FreeRewardPanel", "WeekResultPanel" })
            if (canvas.GameObject.Transform.Find(name) is { } panel && panel.GetSiblingIndex() > screen.GetSiblingIndex())
                panel.SetSiblingIndex(screen.GetSiblingIndex());
    }

    /// <summary>The hangar's way to the boosters and the power-ups, each with the badge of levels ready to claim.</summary>
    private static void hangarEntries(UiNode hangar, MainMenuManager home)
    {
        leftButtons(home, hangar.Theme).Panel("LoadoutEntries", col =>
        {
            col.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -100f).Size(210f, 124f);
            entry(col, "Boosters", "BOOSTERS", 0f, home.showEquipmentPanel, (b, t) => { home.equipButtonObj = b; home.equipCountText = t; });
            entry(col, "PowerUps", "POWER UPS", -66f, home.showPowerUpsPanel, (b, t) => { home.powerUpButtonObj = b; home.powerUpsCountText = t; });
        });
    }

    /// <summary>The hangar's left column, which the menu tutorial keeps hidden until its end.</summary>
    private static UiNode leftButtons(MainMenuManager home, UiTheme theme) =>
        UiNode.Wrap(home.hangarPanel!.GetComponent<HangarControl>()!.leftButtonPanel!.GetComponent<RectTransform>()!, theme);

    private static void entry(UiNode col, string name, string key, float y, Action open, Action<GameObject, Text> take)
    {
        col.KeyButton(name, key, open, b =>
        {
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(0f, y).Size(210f, 56f).Color(new Color(0.16f, 0.22f, 0.32f, 0.95f));
            b.Panel("Badge", badge =>
            {
                badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(30f, 30f).Sprite(UiSprites.Circle).Color(new Color(0.9f, 0.2f, 0.15f)).NoRaycast();
                badge.Text("Count", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); take(b.GameObject, t.Get<Text>()); });
                badge.Active(false);
            });
        });
    }

    /// <summary>The recommender lights its hints on the robot upgrade panel's buttons.</summary>
    internal static void connectRecommender(UpgradeItemRecommender r, RobotUpgradePanelControl panel)
    {
        GameObject?[] one(GameObject? g) => [g];
        var t = panel.recommendTips;
        (r.upgradeRobot1Tips, r.upgradeRobot2Tips, r.upgradeRobot3Tips, r.upgradeRobot4Tips, r.upgradeRobot5Tips) = (one(t[0]), one(t[1]), one(t[2]), one(t[3]), one(t[4]));
        var g = panel.gunRecommendTips;
        (r.upgradeGun1Tips, r.upgradeGun2Tips, r.upgradeGun3Tips, r.upgradeGun4Tips) = (one(g[0]), one(g[1]), one(g[2]), one(g[3]));
    }

    /// <summary>A currency pill in the header: its name above, the running counter beneath.</summary>
    private static void counter(UiNode p, string key, Color color, float slot, Action<Text> take)
    {
        p.Anchor(AnchorPreset.Right).Pos(-210f - (1f - slot) * 230f, 0f).Pivot(1f, 0.5f).Size(210f, 64f).Rounded().Color(s_pill)
            .Text("Label", key, 16f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -4f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(color).Localized())
            .Text("Value", "", 28f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 4f).Height(36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(color).NoWrap(); take(t.Get<Text>()); });
    }
}
