/*
 * Pins the league rules as plain values, without a server or a store. The tests cover the reward
 * bands of each league and of the tournament, the step a player takes on the ladder after a week,
 * and how moments map to week numbers. LeagueRewardTables and LeagueLadder are checked against the
 * same ids, so a league added to one but not the other is caught once its id is listed here.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Leagues;

namespace Zorbex.Server.Tests.Leagues;

public sealed class LeagueRulesTests
{
    // League id: band 1, 2, 3 as "type x count ranks".
    [Theory]
    [InlineData(11, "3x2 1-10, 1x2 11-50, 1x1 51-100")]
    [InlineData(12, "3x2 1-10, 1x3 11-50, 1x2 51-100")]
    [InlineData(13, "3x3 1-10, 3x1 11-30, 1x3 31-80")]
    [InlineData(14, "3x3 1-10, 3x2 11-30, 1x3 31-80")]
    [InlineData(15, "3x4 1-10, 3x3 11-30, 3x1 31-80")]
    [InlineData(21, "3x4 1-10, 3x3 11-30, 3x1 31-50")]
    [InlineData(22, "3x4 1-10, 3x3 11-30, 3x2 31-50")]
    [InlineData(23, "3x5 1-10, 3x3 11-30, 3x2 31-50")]
    [InlineData(24, "3x5 1-10, 3x4 11-30, 3x3 31-50")]
    [InlineData(25, "3x6 1-10, 3x5 11-20, 3x3 21-50")]
    [InlineData(31, "3x6 1-10, 3x4 11-20, 3x3 21-30")]
    [InlineData(32, "3x6 1-10, 3x5 11-20, 3x4 21-30")]
    [InlineData(33, "3x6 1-10, 3x5 11-20, 3x4 21-30")]
    [InlineData(34, "3x6 1-10, 3x5 11-20, 3x4 21-30")]
    [InlineData(35, "3x8 1-10, 3x6 11-20, 3x4 21-30")]
    [InlineData(43, "3x8 1-10, 3x6 11-20, 3x4 21-30")]
    [InlineData(44, "3x8 1-10, 3x6 11-20, 3x4 21-30")]
    [InlineData(45, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    [InlineData(53, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    [InlineData(54, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    [InlineData(55, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    [InlineData(65, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    [InlineData(75, "3x10 1-10, 3x8 11-20, 3x5 21-30")]
    public void Every_league_has_its_table(int league, string bands)
    {
        // Rendering the whole table as one string checks the number and order of the bands along
        // with their values. For league 11 the first band reads "3x2 1-10": chest type 3, two of
        // them, ranks 1 to 10.
        Assert.Equal(bands, string.Join(", ", LeagueRewardTables.League(league)!.Select(b => $"{b.chestType}x{b.count} {b.minRank}-{b.maxRank}")));
        Assert.True(LeagueLadder.IsLeague(league));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(20)]
    [InlineData(26)]
    [InlineData(36)]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(46)]
    [InlineData(56)]
    [InlineData(61)] // client ids of the top two leagues
    [InlineData(71)]
    [InlineData(80)]
    [InlineData(-1)]
    public void An_id_that_is_no_league_has_no_table(int id)
    {
        // The ids sit in the gaps between valid ones and beyond both ends, which shows that a
        // league is looked up by its exact id and not by a range: 35 and 43 are leagues, 36, 41
        // and 42 are not.
        Assert.Null(LeagueRewardTables.League(id));
        Assert.False(LeagueLadder.IsLeague(id));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(100, 2)]
    [InlineData(101, -1)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    public void A_tournament_rank_falls_in_the_first_band_that_holds_it(int rank, int band)
    {
        // The rows sit on both sides of each edge: rank 5 is still band 0, and 6 begins band 1.
        // Ranks past the last band, zero and negative ranks give -1, the value for no reward band.
        Assert.Equal(band, LeagueRewardTables.BandOf(LeagueRewardTables.Tournament, rank));
        Assert.Equal("13x1 1-5, 3x1 6-50, 1x1 51-100", string.Join(", ", LeagueRewardTables.Tournament.Select(b => $"{b.chestType}x{b.count} {b.minRank}-{b.maxRank}")));
    }

    /// <summary>
    /// League 11 pays ranks 1-10, 11-50 and 51-100, so its edges differ from the tournament's: rank
    /// 10 is in band 0 here but would be in band 1 there.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(100, 2)]
    [InlineData(101, -1)]
    public void A_league_11_rank_falls_in_its_band(int rank, int band) =>
        Assert.Equal(band, LeagueRewardTables.BandOf(LeagueRewardTables.League(11), rank));

    /// <summary>
    /// Ranks 1 and 10 with a score move up one league, rank 11 stays, and rank -1 with score 0
    /// moves down. The steps follow the list of existing leagues, not the next number, so 15 leads
    /// to 21 and 35 to 43. At either end the player stays put.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 5, 12)]
    [InlineData(15, 10, 5, 21)] // the top tier of a league leads to the next league's lowest
    [InlineData(35, 1, 5, 43)]
    [InlineData(45, 1, 5, 53)]
    [InlineData(55, 1, 5, 65)]
    [InlineData(65, 1, 5, 75)]
    [InlineData(75, 1, 5, 75)] // nowhere higher
    [InlineData(23, 11, 5, 23)] // past the first ten: stays
    [InlineData(23, -1, 0, 22)] // nothing scored: down
    [InlineData(21, -1, 0, 15)]
    [InlineData(43, -1, 0, 35)]
    [InlineData(11, -1, 0, 11)] // never below the first league
    public void The_league_after_a_week_follows_the_rank_band(int league, int rank, long score, int after) =>
        Assert.Equal(after, LeagueLadder.After(league, rank, score));

    [Fact]
    public void Weeks_are_numbered_from_the_epoch_and_end_at_the_next_start()
    {
        var clock = new WeekClock(WeekClock.DefaultEpoch, WeekClock.DefaultLength, new ManualClock());
        var epoch = WeekClock.DefaultEpoch;
        // A moment before the epoch counts as week 0 instead of going negative. The next two lines
        // fix the boundary: the last tick of seven days still belongs to week 0, and the following
        // one starts week 1.
        Assert.Equal(0, clock.WeekAt(epoch.AddDays(-30)));
        Assert.Equal(0, clock.WeekAt(epoch.AddDays(7).AddTicks(-1)));
        Assert.Equal(1, clock.WeekAt(epoch.AddDays(7)));
        // The date is 2192 whole days after the epoch of 1 January 2024, and 2192 / 7 rounds down
        // to 313. Week 313 ends where 314 starts, 2198 days after the epoch, on 7 January 2030.
        // With one-day weeks the same moment gives 2192 itself.
        Assert.Equal(313, clock.WeekAt(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero)));
        Assert.Equal(new DateTimeOffset(2030, 1, 7, 0, 0, 0, TimeSpan.Zero), clock.EndOf(313));
        var days = new WeekClock(epoch, TimeSpan.FromDays(1), new ManualClock());
        Assert.Equal(2192, days.WeekAt(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero)));
    }

    /// <summary>
    /// Each row breaks a single rule. The third is midnight by its own offset but 22:00 UTC on the
    /// Sunday before; the last two have a valid Monday epoch and fail on their lengths of 0 and 400
    /// days.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02T00:00:00Z", 7)] // a Tuesday
    [InlineData("2024-01-01T01:00:00Z", 7)]
    [InlineData("2024-01-01T00:00:00+02:00", 7)]
    [InlineData("2024-01-01T00:00:00Z", 0)]
    [InlineData("2024-01-01T00:00:00Z", 400)]
    public void A_week_clock_must_start_on_a_monday_at_midnight_utc_and_run_a_sane_length(string epoch, int days) =>
        Assert.Throws<ArgumentException>(() => new WeekClock(DateTimeOffset.Parse(epoch, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromDays(days), TimeProvider.System));
}
