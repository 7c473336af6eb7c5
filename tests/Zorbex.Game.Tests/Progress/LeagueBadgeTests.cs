/*
 * Checks how league numbers turn into names, tiers, stars and pictures on the badge, and how the
 * leagues and tournaments panels fill themselves when opened. Each test starts from reset statics,
 * English texts and a locally loaded player record, then builds its badge or panel on the shared
 * canvas. Two numberings meet here: the record and the badge's prepare take the server's league
 * id, while the rows and pages of the leagues panel use the client's. They differ in leagues with
 * fewer than five tiers.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Leagues;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The league badge and the leagues panel as the screens build them.</summary>
public sealed class LeagueBadgeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly UiNode _canvas;

    public LeagueBadgeTests()
    {
        GameStatics.Reset();
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        _db = go.AddComponent<UsrDbManager>();
        // The record has to be loaded before a test writes its leagueId, or the load could replace
        // that value.
        _db.LoadLocal();
        _canvas = UiNode.Canvas("Canvas");
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private static int starsShown(LeagueImageControl b) => b.stars.Count(s => s.ActiveSelf);

    /// <summary>
    /// In the server's number the tens give the league, and 6 less the units gives the tier: 44 is
    /// TIER 2 and 11 is TIER 5. Stars count the steps above the league's lowest tier, so 15 has
    /// four, while 65 is TIER 1 with none.
    /// </summary>
    [Theory]
    [InlineData(44, "MASTER", "TIER 2", 1, true, false, 4, true)]
    [InlineData(65, "ELITE", "TIER 1", 0, false, true, 4, false)]
    [InlineData(11, "AMATEUR", "TIER 5", 0, true, false, 0, false)]
    [InlineData(15, "AMATEUR", "TIER 1", 4, true, false, 0, false)]
    [InlineData(23, "SEMI-PRO", "TIER 3", 2, true, false, 2, false)]
    [InlineData(75, "LEGEND", "TIER 1", 0, false, true, 4, true)]
    // Not placed yet: the lowest tier of the lowest league, not a tier of its own.
    [InlineData(0, "AMATEUR", "TIER 5", 0, true, false, 0, false)]
    public void ABadgeShowsItsLeaguesNameTierStarsAndPictures(int serverId, string name, string tier, int stars, bool shield, bool crest, int sides, bool leaf)
    {
        var b = LeagueBadgeBuilder.build(_canvas, "Badge", 200f);
        b.prepare(serverId, true, true);
        Assert.Equal((name, tier, stars), (b.nameText!.Value, b.tierText!.Value, starsShown(b)));
        Assert.Equal((shield, crest, sides, leaf), (b.mainImg1!.Enabled, b.mainImg2!.Enabled, b.apars.Count(a => a.Enabled), b.leaf!.Enabled));
        // The division drops the units, so an id in the forties picks entry 3. Server id 0 has to
        // convert to the first league, since an id below 10 would give index -1.
        var colour = LeagueBadgeArt.Colors[GLUtils.getMainLeagueId(GLUtils.convertServerLeagueIdToClientLeagueId(serverId)) / 10 - 1];
        // The colour is read from whichever of the two main pictures is switched on for this
        // league.
        Assert.Equal(colour, (shield ? b.mainImg1 : b.mainImg2).Color);

        // Without the tier: no stars, no tier text.
        b.prepare(serverId, false, true);
        // The same badge is prepared a second time, so this also shows that the stars and the tier
        // text of the first call are cleared.
        Assert.Equal(("", 0, false), (b.tierText.Value, starsShown(b), b.tierTextBg!.Enabled));
    }

    /// <summary>
    /// 10 counts as no league just as 0 does; 11 is the lowest number that shows a badge.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void AnOwnLeagueBadgeHidesWhileThePlayerHasNoLeague(int league, bool shown)
    {
        _db.usrTable.leagueId = league;
        var b = LeagueBadgeBuilder.build(_canvas, "Own", 120f);
        // The flag is set after building but before the first step, which is when the badge reads
        // the record and hides itself if need be.
        b.autoLoadCurrentLeague = true;
        _host.Step();
        Assert.Equal(shown, b.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLeaguesPanelOpensOnThePlayersTierAndPagesThroughTheMainLeague()
    {
        _db.usrTable.leagueId = 23;
        // Set before the panel opens, because the text about moving up quotes it.
        TournamentChangePanelControl.minSpForNextLeague = 1200;
        var p = LeaguesPanelBuilder.build(_canvas, null);
        p.GameObject.SetActive(true);
        Assert.Equal(7, p.leagueToggles.Count);
        // A row stands for a whole league and carries the id of its lowest tier, so a player in 23
        // finds row 21 switched on while the page shows 23.
        Assert.Equal(21, Assert.Single(p.leagueToggles, r => r.toggle!.IsOn).leagueId);
        Assert.Equal((23, "TIER 3"), (p.pagedLeagueId, p.currentLeagueImage!.tierText!.Value));
        // 23 lies between 21 and 25, so there is a tier to page to on both sides.
        Assert.True(LeaguesPanelControl.isUsable(p.nextBtnCG) && LeaguesPanelControl.isUsable(p.priorBtnCg));
        Assert.True(p.myLeagueImg!.ActiveSelf);
        Assert.Equal("Score 1200 this week to move up a league.", p.nextLeagueDescText!.Value);
        Assert.Equal(("5x Gold Chest", "1-10"), (p.chestNameTexts[0]!.Value, p.rankingTexts[0]!.Value));

        p.nextTierButtonClick();
        p.nextTierButtonClick();
        // Two steps lead from 23 through 24 to 25, the league's top tier. There the next button is
        // dimmed and unusable, and the mark of the player's own league goes because the page is no
        // longer 23.
        Assert.Equal((25, "TIER 1"), (p.pagedLeagueId, p.currentLeagueImage.tierText.Value));
        Assert.False(LeaguesPanelControl.isUsable(p.nextBtnCG));
        Assert.Equal(0.25f, p.nextBtnCG!.Alpha);
        Assert.False(p.myLeagueImg.ActiveSelf);
        Assert.Equal("x1.20", p.goldCoefText!.Value);

        // The EXPERT row: client 51, the server's 53, tier 3, only paging up.
        var expert = p.leagueToggles.Single(r => r.leagueId == 51);
        // Switching the row on has to move the page to that league's lowest tier, not to the tier
        // last paged to.
        expert.toggle!.IsOn = true;
        Assert.Equal((51, "EXPERT", "TIER 3"), (p.pagedLeagueId, p.currentLeagueImage.nameText!.Value, p.currentLeagueImage.tierText.Value));
        Assert.False(LeaguesPanelControl.isUsable(p.priorBtnCg));
        Assert.True(LeaguesPanelControl.isUsable(p.nextBtnCG));
        Assert.False(p.myLeagueImg.ActiveSelf);

        // LEGEND: one tier, so no paging; the server's 75 table.
        p.leagueToggles.Single(r => r.leagueId == 71).toggle!.IsOn = true;
        Assert.False(LeaguesPanelControl.isUsable(p.priorBtnCg) || LeaguesPanelControl.isUsable(p.nextBtnCG));
        Assert.Equal(["10x Gold Chest", "8x Gold Chest", "5x Gold Chest"], p.chestNameTexts.Select(t => t!.Value));

        // Hiding the panel takes its rows away.
        p.close();
        Assert.Empty(p.leagueToggles);
    }

    [Fact]
    public void TheTournamentPanelShowsItsChestsWithTheirRanks()
    {
        var p = TournamentsPanelBuilder.build(_canvas, null);
        p.GameObject.SetActive(true);
        // Chests and rank ranges are matched by index, best ranks first; the ranges join without a
        // gap from 1 to 100.
        Assert.Equal(["1xPlatinum Chest", "1xGold Chest", "1xSilver Chest"], p.chestNameTexts.Select(t => t!.Value));
        Assert.Equal(["1-5", "6-50", "51-100"], p.rankingTexts.Select(t => t!.Value));
    }
}
