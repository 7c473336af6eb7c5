/*
 * Builds the window that walks the player through the end of a tournament week and returns its
 * control. Three step panels share one rectangle in the window: two come from the same result
 * layout, switched by a flag, and the third shows the new week. While building, every text, image
 * and panel the control must change is stored in its fields, with a separate set for league and
 * for tournament. The whole content starts hidden, with the league step as the one left active
 * inside it.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>
/// The week result over the home: the finished week's league rank and chest, then its tournament rank and
/// chest, then the new week's league with its factors and the chests its ranks earn. One button steps through.
/// </summary>
public static class WeekResultPanelBuilder
{
    public static TournamentChangePanelControl build(UiNode canvas, MainMenuManager? home)
    {
        LeagueUi.usePictures();
        TournamentChangePanelControl? control = null;
        canvas.Panel("WeekResultPanel", root =>
        {
            // The root stays active and lets clicks through, because only the Content child is
            // switched off below. The control therefore sits on an active object while the dimmed
            // window is hidden.
            root.Fill().NoRaycast();
            var p = control = root.GameObject.AddComponent<TournamentChangePanelControl>();
            if (home is not null) home.tournamentChangePanel = root.GameObject;
            // The chest panel must already be under this canvas when this runs; otherwise the
            // field stays null. Passing true takes in inactive objects, so a hidden chest panel is
            // found too.
            p.chestPanelControl = canvas.GameObject.GetComponentsInChildren<ChestPanelControl>(true).FirstOrDefault();
            root.Panel("Content", c =>
            {
                c.Fill().Color(canvas.Theme.Dim);
                p.content = c.GameObject;
                c.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(980f, 600f).Rounded().Color(LeagueUi.Card);
                    // The title has no text key and is not localized here, unlike the fixed
                    // captions, so its text has to be written through titleText.
                    w.Text("Title", "", 34f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -18f).Height(48f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Gold).NoWrap(); p.titleText = t.Get<Text>(); });
                    // All three steps fill the same area, so only one may be active at a time.
                    // This one stays active and the next two are switched off once built.
                    w.Panel("LeagueStep", s => { s.Fill(0f, 100f, 0f, 80f); p.leagueStep = s.GameObject; resultStep(s, "wrLeagueResult", true, p); });
                    w.Panel("TournamentStep", s => { s.Fill(0f, 100f, 0f, 80f); p.tournamentStep = s.GameObject; resultStep(s, "wrTournamentResult", false, p); s.Active(false); });
                    w.Panel("NewWeekStep", s => { s.Fill(0f, 100f, 0f, 80f); p.newWeekStep = s.GameObject; newWeek(s, p); s.Active(false); });
                    w.KeyButton("Next", "CONTINUE", p.closeContent, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(300f, 64f).Color(new Color(0.2f, 0.7f, 0.35f)));
                });
                c.Active(false);
            });
        });
        // Set inside the callback, so Panel has to have run it by now.
        return control!;
    }

    /// <summary>The league's or the tournament's result: the badge or the cup, the rank and the chest it earned.</summary>
    private static void resultStep(UiNode s, string headKey, bool league, TournamentChangePanelControl p)
    {
        s.Text("Head", headKey, 26f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -6f).Height(36f).Align(TextAnchor.MiddleCenter).TextColor(LeagueUi.Muted).Localized());
        // Only the league needs a field here, since its badge depends on the league the player was
        // in. The tournament's cup is a fixed picture.
        if (league) p.oldLImg = LeagueBadgeBuilder.build(s, "OldLeague", 220f, n => n.Anchor(AnchorPreset.Left).Pos(190f, -10f));
        else s.Image("Cup", LootPictures.of("chests/chest4"), i => i.Anchor(AnchorPreset.Left).Pos(190f, -10f).Size(180f, 180f).NoRaycast());
        s.Text("RankLabel", "YOUR RANK", 22f, t => t.Anchor(AnchorPreset.Center).Pos(-20f, 110f).Size(260f, 34f).Align(TextAnchor.MiddleCenter).TextColor(LeagueUi.Muted).Localized());
        s.Text("Position", "", 64f, t =>
        {
            t.Anchor(AnchorPreset.Center).Pos(-20f, 50f).Size(300f, 80f).Align(TextAnchor.MiddleCenter).Bold().NoWrap();
            // The flag sends the same layout to two sets of fields. Each pair must stay matched,
            // or one step would overwrite the other's reference and leave its own null.
            if (league) p.positionText = t.Get<Text>(); else p.TourPositionText = t.Get<Text>();
        });
        s.Panel("Chest", c =>
        {
            c.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-60f, -10f).Size(320f, 260f).Rounded().Color(LeagueUi.Row);
            // The gold chest is only the starting picture; the image is kept on the control so
            // that the earned chest can replace it.
            c.Image("Picture", LootPictures.of("chests/chest3"), i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -16f).Size(170f, 170f).NoRaycast(); if (league) p.chestPaintImg = i.Get<Image>(); else p.TourChestPaintImg = i.Get<Image>(); });
            c.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 20f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Cyan).NoWrap(); if (league) p.chestNameText = t.Get<Text>(); else p.TourChestNameText = t.Get<Text>(); });
            if (league) p.chestContainer = c.GameObject; else p.TourChestContainer = c.GameObject;
        });
        // This panel has exactly the place and size of Chest, and neither is switched off here.
        // Both are kept on the control, which has to show one and hide the other.
        s.Panel("NoReward", c =>
        {
            c.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-60f, -10f).Size(320f, 260f).Rounded().Color(LeagueUi.Row);
            c.Text("Text", "wrNoChest", 24f, t => t.Fill(20f, 20f, 20f, 20f).Align(TextAnchor.MiddleCenter).TextColor(LeagueUi.Muted).Localized());
            if (league) p.notReward = c.GameObject; else p.TourNotReward = c.GameObject;
        });
        s.Text("Hint", league ? "wrLeagueHint" : "wrTournamentHint", 20f, t => t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 0f).Height(30f).Align(TextAnchor.MiddleCenter).TextColor(LeagueUi.Muted).Localized());
    }

    /// <summary>The new week: the league the player is in now, its factors, and the chests of both boards' ranks.</summary>
    private static void newWeek(UiNode s, TournamentChangePanelControl p)
    {
        p.newLImg = LeagueBadgeBuilder.build(s, "NewLeague", 190f, n => n.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 1f).Pos(130f, -4f));
        s.Text("LeagueMove", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 1f).Pos(130f, -200f).Size(230f, 60f).Align(TextAnchor.UpperCenter).TextColor(LeagueUi.Muted); p.leagueText = t.Get<Text>(); });
        LeagueUi.factor(s, "GoldFactor", "GOLD", LeagueUi.Gold, -415f, -268f, t => p.goldCoefText = t);
        LeagueUi.factor(s, "SilverFactor", "SILVER", LeagueUi.Silver, -275f, -268f, t => p.silverCoefText = t);
        // The two columns sit at x -15 and 315, 330 apart, so rows 320 wide leave a gap of 10
        // between them.
        s.Text("LeagueHead", "wrLeagueChests", 22f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-15f, -4f).Size(320f, 32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Gold).Localized());
        s.Text("TourHead", "wrTournamentChests", 22f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(315f, -4f).Size(320f, 32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Gold).Localized());
        for (var i = 0; i < 3; i++)
        {
            // A copy for the two callbacks, as the loop variable itself is shared by all passes.
            // Rows start at y -44, -118 and -192.
            var k = i;
            // The callbacks only write by index, so the control's league and tournament
            // collections must already have three slots each.
            LeagueUi.rewardRow(s, "LeagueRow" + k, -15f, -44f - k * 74f, 320f, (rank, name, img) => { p.rankingTexts[k] = rank; p.chestNameTexts[k] = name; p.chestPaintImgs[k] = img; });
            LeagueUi.rewardRow(s, "TourRow" + k, 315f, -44f - k * 74f, 320f, (rank, name, img) => { p.TourRankingTexts[k] = rank; p.TourChestNameTexts[k] = name; p.TourChestPaintImgs[k] = img; });
        }
    }
}
