/*
 * Builds the leagues panel under a canvas, hidden at first, and wires its nodes into a
 * LeaguesPanelControl that is returned to the caller. The control owns the behaviour: the buttons
 * call its methods, and the texts, images and groups built here are stored in its fields for it to
 * use. List rows are not created during the build; the control receives a factory that makes one
 * per call.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Leagues;

/// <summary>
/// The leagues panel over the home: the seven main leagues down the left, the chosen one's badge with
/// its tier buttons on the right, its battle factors and the chests its ranks earn.
/// </summary>
public static class LeaguesPanelBuilder
{
    /// <summary>
    /// The background of a row while its toggle is on; rows are built in LeagueUi.Row and change
    /// only when the toggle reports a new value.
    /// </summary>
    private static readonly Color s_rowOn = new(0.2f, 0.3f, 0.48f, 1f);

    public static LeaguesPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Sets a static hook on TournamentReward, so it takes effect beyond this panel; repeating
        // it on a later build just assigns the same source again.
        LeagueUi.usePictures();
        LeaguesPanelControl? control = null;
        canvas.Panel("LeaguesPanel", root =>
        {
            root.Active(false);
            root.Fill().Color(canvas.Theme.Dim);
            var p = control = root.GameObject.AddComponent<LeaguesPanelControl>();
            if (home is not null) home.leaguesPanel = root.GameObject;
            // The hangar link is optional: with no home, no hangar panel or no HangarControl on
            // it, the pattern fails and the step is skipped.
            if (home?.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.leaguesPanel = root.GameObject;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(1120f, 640f).Rounded().Color(LeagueUi.Card);
                w.Text("Title", "LEAGUES", 32f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -16f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(LeagueUi.Gold).Localized());
                w.KeyButton("Close", "CLOSE", p.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -14f).Size(140f, 50f));
                w.ScrollList("List", true, 10f, c =>
                {
                    // The row factory below reads this field on each call, so it must be set
                    // before the first row is requested.
                    p.listContent = c.GameObject;
                    p.tGroup = c.GameObject.AddComponent<ToggleGroup>();
                }, l =>
                {
                    l.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, -30f).Size(330f, 550f);
                    p.scrollRect = l.Get<ScrollRect>();
                });
                // Despite the field's name this is a function, not a stored object: each call
                // wraps the list content in a UiNode and builds a fresh row in it, using the theme
                // of this canvas.
                p.leagueToggleControlPrefab = panel => row(UiNode.Wrap(panel.listContent!.GetComponent<RectTransform>()!, canvas.Theme), panel);
                w.Panel("Shown", s =>
                {
                    s.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-24f, -30f).Size(720f, 550f).Rounded().Color(LeagueUi.Row with { A = 0.5f });
                    // The badge is centred at x -150 and the tier buttons at -320 and 20, 170
                    // units to either side. With a width of 230 it ends at -265 and -35, leaving
                    // 23 units before each 64-wide button, so a larger badge needs the buttons
                    // moved too.
                    p.currentLeagueImage = LeagueBadgeBuilder.build(s, "Badge", 230f, n => n.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-150f, -10f));
                    s.Button("Prior", "<", p.PriorTierButtonClick, b => { b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-320f, -90f).Size(64f, 64f); b.GameObject.AddComponent<CanvasGroup>(); p.priorBtnCg = b.Get<CanvasGroup>(); });
                    s.Button("Next", ">", p.nextTierButtonClick, b => { b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(20f, -90f).Size(64f, 64f); b.GameObject.AddComponent<CanvasGroup>(); p.nextBtnCG = b.Get<CanvasGroup>(); });
                    s.Panel("Mine", m =>
                    {
                        m.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-20f, -20f).Size(250f, 44f).Rounded().Color(new Color(0.2f, 0.7f, 0.35f));
                        m.Text("Text", "lpYourLeague", 20f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().Localized());
                        p.myLeagueImg = m.GameObject;
                    });
                    s.Text("NextDesc", "", 19f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-20f, -74f).Size(250f, 80f).Align(TextAnchor.UpperCenter).TextColor(LeagueUi.Muted); p.nextLeagueDescText = t.Get<Text>(); });
                    LeagueUi.factor(s, "GoldFactor", "GOLD", LeagueUi.Gold, 150f, -160f, t => p.goldCoefText = t);
                    LeagueUi.factor(s, "SilverFactor", "SILVER", LeagueUi.Silver, 290f, -160f, t => p.silverCoefText = t);
                    s.Text("RowsHead", "lpWeekChests", 22f, t => t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -252f).Size(660f, 32f).Align(TextAnchor.MiddleLeft).Bold().TextColor(LeagueUi.Gold).Localized());
                    for (var i = 0; i < 3; i++)
                    {
                        // Copied so that each callback keeps its own index into the control's
                        // three arrays, which must hold at least three entries. Rows are 64 tall
                        // and step by 82, leaving 18 between them; the last one spans -454 to
                        // -518, inside the 550-tall panel.
                        var k = i;
                        LeagueUi.rewardRow(s, "Row" + k, 0f, -290f - k * 82f, 660f, (rank, name, img) => { p.rankingTexts[k] = rank; p.chestNameTexts[k] = name; p.chestPaintImgs[k] = img; });
                    }
                });
            });
        });
        return control!;
    }

    /// <summary>One main league's row: its badge and name; switched on, it lights up.</summary>
    private static LeagueToggleControl row(UiNode list, LeaguesPanelControl panel)
    {
        LeagueToggleControl? control = null;
        list.Panel("LeagueRow", r =>
        {
            r.Size(310f, 120f).Prefer(310f, 120f).Rounded().Color(LeagueUi.Row);
            var toggle = r.GameObject.AddComponent<Toggle>();
            // The background image serves both as the toggle's target graphic and as the surface
            // the listener recolours.
            var lit = r.Get<Image>();
            toggle.TargetGraphic = lit;
            var c = control = r.GameObject.AddComponent<LeagueToggleControl>();
            c.toggle = toggle;
            c.leagueImgControl = LeagueBadgeBuilder.build(r, "Badge", 110f, n => n.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f));
            toggle.OnValueChanged.AddListener(on =>
            {
                // The listener runs for switching off as well as on, so the row that loses the
                // choice returns to its plain colour, and the control is told in both cases.
                lit.Color = on ? s_rowOn : LeagueUi.Row;
                c.onToggleClick();
            });
            // The league's name beside the badge, large, in place of the one under it.
            var badgeName = c.leagueImgControl.nameText;
            // The old text must be hidden through the reference saved above, because nameText is
            // pointed at the large text next; from then on, whatever writes the name through that
            // field reaches the visible one.
            badgeName?.GameObject.SetActive(false);
            r.Text("Name", "", 24f, t =>
            {
                t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(132f, 0f).Size(170f, 60f).Align(TextAnchor.MiddleLeft).Bold().NoWrap();
                c.leagueImgControl.nameText = t.Get<Text>();
            });
        });
        _ = panel;
        return control!;
    }
}
