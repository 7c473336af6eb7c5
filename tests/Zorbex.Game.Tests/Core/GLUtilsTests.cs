/*
 * Pins the results of GLUtils' mostly static helpers: texts for times, numbers and gifts, upgrade
 * and blueprint prices, league numbering, bit packing, hashing and links. Most tests are tables of
 * inputs placed on both sides of a boundary. Settings, the clock, the link opener and the
 * clipboard are static members that tests replace, so the constructor sets the two that shape
 * texts and Dispose resets GameStatics. Tests that need a player record or an instance create the
 * component themselves.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Core;

public class GLUtilsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public GLUtilsTests()
    {
        // Both are static and change the texts produced, so each test starts from long time texts
        // and metres.
        GLUtils.isShortTimeGetMulti = false;
        GLUtils.metricType = GLUtils.MetricType.METER;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Shows three units from the largest non-zero one down. Leading zero units are dropped but
    /// later ones stay, as in "1h 0m 0s", and once there are days the seconds no longer appear.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "1d 2h 3m")]
    [InlineData(0, 2, 3, 4, "2h 3m 4s")]
    [InlineData(0, 0, 3, 4, "3m 4s")]
    [InlineData(0, 0, 0, 59, "59s")]
    [InlineData(0, 0, 0, 0, "0s")]
    [InlineData(0, 1, 0, 0, "1h 0m 0s")]
    [InlineData(40, 0, 0, 1, "40d 0h 0m")]
    public void LongTimeTexts(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, GLUtils.getLongTimeStr(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Thousands keep one decimal, millions two and billions three, without trailing zeros. Halves
    /// round away from zero: 1050 gives 1.1K. The unit is picked before rounding, so 999999 is
    /// "1000K" rather than "1M". int.MinValue is included because its absolute value does not fit
    /// in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1K")]
    [InlineData(-1000, "-1K")]
    [InlineData(1550, "1.6K")]
    [InlineData(1050, "1.1K")]
    [InlineData(-1550, "-1.6K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(2345000, "2.35M")]
    [InlineData(2345678, "2.35M")]
    [InlineData(999999999, "1000M")]
    [InlineData(1500000000, "1.5B")]
    [InlineData(int.MaxValue, "2.147B")]
    [InlineData(int.MinValue, "-2.147B")]
    public void ShortNumberTexts(int n, string text) => Assert.Equal(text, GLUtils.getKString(n));

    /// <summary>
    /// 100 km/h is 62.1 mph and 100 m is 109.4 yd; both are shown rounded to whole numbers.
    /// </summary>
    [Theory]
    [InlineData(GLUtils.MetricType.METER, 100.4f, "100km/h", "100m")]
    [InlineData(GLUtils.MetricType.MILE, 100f, "62mph", "109yd")]
    public void SpeedAndDistanceInThePlayersUnits(GLUtils.MetricType units, float value, string speed, string distance)
    {
        GLUtils.metricType = units;
        Assert.Equal(speed, GLUtils.GetSpeedString2(value));
        Assert.Equal(distance, GLUtils.GetDistanceString(value));
    }

    /// <summary>
    /// Discounts put the percent sign in front and bonuses put an x behind. The long form adds a
    /// word to those two only: gold reads "100" even when long.
    /// </summary>
    [Theory]
    [InlineData(UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT, 15f, false, "%15")]
    [InlineData(UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT, 12.5f, true, "%12.5 DISCOUNT")]
    [InlineData(UsrGiftTable.GiftType.SELL_BONUS, 2f, false, "2x")]
    [InlineData(UsrGiftTable.GiftType.SELL_BONUS, 1.5f, true, "1.5x EXTRA")]
    [InlineData(UsrGiftTable.GiftType.GIFT_GOLD, 100f, true, "100")]
    [InlineData(UsrGiftTable.GiftType.PREMIUM, 0.1f, false, "0.1")]
    public void GiftValueTexts(UsrGiftTable.GiftType type, float value, bool isLong, string text) =>
        Assert.Equal(text, GLUtils.getGiftValueStr(new UsrGiftTable(type, value, 1, -1), isLong));

    /// <summary>
    /// Minutes, hours and days round down, so 150 seconds is 2 minutes, but weeks round up: 8 days
    /// is 2 weeks and 30 days is 5. Beyond 30 days there is no text. A time one hour ahead still
    /// reads "just now", while one more than a day ahead gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "just now")]
    [InlineData(59, "just now")]
    [InlineData(60, "1 minute ago")]
    [InlineData(150, "2 minutes ago")]
    [InlineData(3600, "1 hour ago")]
    [InlineData(7200, "2 hours ago")]
    [InlineData(86400, "yesterday")]
    [InlineData(86400 * 3, "3 days ago")]
    [InlineData(86400 * 7, "1 weeks ago")]
    [InlineData(86400 * 8, "2 weeks ago")]
    [InlineData(86400 * 30, "5 weeks ago")]
    [InlineData(86400 * 31, null)]
    [InlineData(-3600, "just now")]
    [InlineData(-86400 - 60, null)]
    public void PassedTimeTexts(int secondsAgo, string? text)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // A fixed clock makes the ages exact; a negative secondsAgo puts the time in the future.
        GLUtils.deviceNow = () => now;
        Assert.Equal(text, GLUtils.getPassedTimeStr(now.AddSeconds(-secondsAgo).Ticks));
    }

    [Fact]
    public void PilotNamesArePilotEightLettersOrDigitsAndANumber()
    {
        // The names are random, so the pattern is tried on 50 of them.
        for (var i = 0; i < 50; i++)
        {
            var name = GLUtils.getUniquePilotName();
            Assert.Matches("^Pilot [a-z0-9]{8}[0-9]{1,2}$", name);
        }
    }

    [Fact]
    public void DatesAndDays()
    {
        var t = new DateTime(2026, 7, 4, 15, 30, 45, 123);
        Assert.Equal("2026-07-04 15:30:45", GLUtils.GetServerFormatedDate(t.Ticks));
        // The day's start is one second past midnight, not midnight itself.
        Assert.Equal(new DateTime(2026, 7, 4, 0, 0, 1).Ticks, GLUtils.resetHoursOfTicks(t.Ticks));
        // Before the clock synchronises it reads its fixed date, 1999-01-01 01:01:01.001.
        Assert.Equal(5, GLUtils.GetTotalHours(new DateTime(1998, 12, 31, 19, 30, 0).Ticks));
        // The difference is -2 h 28 min 59 s and gives -2, so the hours are cut towards zero and
        // not rounded down, which would give -3.
        Assert.Equal(-2, GLUtils.GetTotalHours(new DateTime(1999, 1, 1, 3, 30, 0).Ticks));
    }

    [Fact]
    public void TheFirstAndLastStartAreStoredSixDaysAhead()
    {
        Assert.Equal(0, GLUtils.GetFirstStartTime()); // no record yet
        var db = new GameObject("db").AddComponent<UsrDbManager>();
        var first = new DateTime(2026, 1, 10, 8, 0, 0);
        // The record holds the date plus six days and the getter takes them off again: 16 January
        // is stored and 10 January is read. The last start, stored nine days on, reads as 13
        // January.
        db.usrTable.firstRunDate = first.AddDays(6).Ticks;
        db.usrTable.lastRunDate = first.AddDays(9).Ticks;
        Assert.Equal(first.Ticks, GLUtils.GetFirstStartTime());
        Assert.Equal(first.AddDays(3).Ticks, GLUtils.GetLastStartTime());
        // A stored zero means no date and comes back as zero; taking six days off it would give
        // negative ticks.
        db.usrTable.firstRunDate = 0;
        Assert.Equal(0, GLUtils.GetFirstStartTime());
    }

    /// <summary>
    /// The factor is 0.5 plus 0.1 per level, so level 5 gives 1.0, and it stops at 1.5 from level
    /// 10 on. A level of -1 gets that top value too.
    /// </summary>
    [Theory]
    [InlineData(-1, 1.5f)]
    [InlineData(0, 0.5f)]
    [InlineData(5, 1.0f)]
    [InlineData(9, 1.4f)]
    [InlineData(10, 1.5f)]
    [InlineData(15, 1.5f)]
    [InlineData(16, 1.5f)]
    public void UpgradeLevelFactors(int level, float factor) => Assert.Equal(factor, GLUtils.getLevelCoefForUpgrade(level));

    /// <summary>
    /// Premium halves the wait: 66 minutes become 33. Zero gold still costs 33 minutes, and the
    /// unlisted type 9 is treated like type 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false, 66)]
    [InlineData(100, 0, true, 33)]
    [InlineData(100, 1, false, 96)]
    [InlineData(100, 2, false, 138)]
    [InlineData(100, 3, false, 180)]
    [InlineData(100, 9, false, 66)]
    [InlineData(0, 0, false, 33)]
    [InlineData(1000, 2, true, 379)]
    public void UpgradeWaits(int gold, int type, bool premium, int minutes)
    {
        if (premium)
        {
            var db = new GameObject("db").AddComponent<UsrDbManager>();
            // Premium lasts until the stored time, so the greatest date keeps it active whenever
            // the test runs.
            db.usrTable.premiumTimeout = DateTime.MaxValue.Ticks;
        }
        Assert.Equal(minutes, GLUtils.calculateWaitMin(gold, type));
    }

    /// <summary>
    /// The band that the count falls in sets one price for all of the blueprints, so a larger count
    /// can cost less: 20 at 35 each is 700, but 21 at 30 each is 630. Above 500 each costs 15, and
    /// a negative count uses that rate too: -2 gives -30.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 700)]
    [InlineData(21, 630)]
    [InlineData(40, 1200)]
    [InlineData(41, 1148)]
    [InlineData(100, 2500)]
    [InlineData(150, 3300)]
    [InlineData(220, 4400)]
    [InlineData(300, 5400)]
    [InlineData(500, 8000)]
    [InlineData(501, 7515)]
    [InlineData(-2, -30)]
    public void BlueprintGoldPrices(int count, int gold) => Assert.Equal(gold, GLUtils.getGoldPriceOfBp(count));

    /// <summary>
    /// Rounds down to tens below 50 and to fifties from there on, so 49 gives 40 and 149 gives 100.
    /// A negative count is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, -5)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(49, 40)]
    [InlineData(50, 50)]
    [InlineData(149, 100)]
    public void RoundedBlueprintCounts(int n, int rounded) => Assert.Equal(rounded, GLUtils.roundedBpCount(n));

    /// <summary>
    /// The main league is the id's ten and the tier is the rest: 43 is league 40, tier 3. Ids below
    /// 20 all belong to league 10, so 5 gives tier -5. An id of 95 has no league and yields 0 for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(5, 10, -5, 5)] // below 20 the tier is the id less 10
    [InlineData(13, 10, 3, 5)]
    [InlineData(20, 20, 0, 5)]
    [InlineData(43, 40, 3, 3)]
    [InlineData(61, 60, 1, 1)]
    [InlineData(89, 80, 9, 1)]
    [InlineData(95, 0, 0, 1)]
    public void LeagueNumbering(int league, int main, int tier, int maxTier)
    {
        Assert.Equal(main, GLUtils.getMainLeagueId(league));
        Assert.Equal(tier, GLUtils.getLeagueTireId(league));
        Assert.Equal(maxTier, GLUtils.getMaxLeagueTire(league));
    }

    /// <summary>
    /// Ids from 40 are shifted by 2 and ids from 60 by 4, so client 59 becomes 61 and client 60
    /// becomes 64; 39 is below both shifts.
    /// </summary>
    [Theory]
    [InlineData(39, 39)]
    [InlineData(40, 42)]
    [InlineData(59, 61)]
    [InlineData(60, 64)]
    [InlineData(80, 84)]
    public void ClientLeagueIdsToTheServers(int client, int server) => Assert.Equal(server, GLUtils.convertClientLeagueIdToServerLeagueId(client));

    /// <summary>
    /// The way back: 42 returns to 40 and 64 to 60. The pairs shared with the table above show that
    /// the two conversions undo each other.
    /// </summary>
    [Theory]
    [InlineData(39, 39)]
    [InlineData(42, 40)]
    [InlineData(59, 57)]
    [InlineData(64, 60)]
    [InlineData(84, 80)]
    public void ServerLeagueIdsToTheClients(int server, int client) => Assert.Equal(client, GLUtils.convertServerLeagueIdToClientLeagueId(server));

    /// <summary>
    /// The extreme rows are the limits of signed 24-bit and 16-bit values. Negative ones show that
    /// unpacking restores the sign: a field with all bits set must come back as -1, not as a large
    /// positive number.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1)]
    [InlineData(1, 2, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(8388607, 32767, 8388607)]
    [InlineData(-8388608, -32768, -8388608)]
    [InlineData(123456, -2, -654321)]
    public void PackingRoundTripsSigned24And16BitValues(int a, int b, int c)
    {
        GLUtils.UnpackFromLong(GLUtils.PackToLong(a, b, c), out var a2, out var b2, out var c2);
        Assert.Equal((a, b, c), (a2, b2, c2));
    }

    /// <summary>
    /// The first value starts at bit 40, the second at bit 24 and the third at bit 0: 24 + 16 + 24
    /// fill the 64 bits. Each field has to be masked, or an oversized value would spill into its
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(1L, 2L, 3L, (1L << 40) + 2 * (1L << 24) + 3)]
    [InlineData(0L, 0x1FFFFL, 0L, 0xFFFFL << 24)] // b16's higher bits fall off
    [InlineData(0L, 0L, 0x1FFFFFFL, 0xFFFFFFL)] // so do c24's
    [InlineData(0x1000001L, 0L, 0L, 1L << 40)] // and a24's, past the top of the long
    public void PackingPlacesTheBits(long a, long b, long c, long packed) => Assert.Equal(packed, GLUtils.PackToLong(a, b, c));

    /// <summary>
    /// The strings are compared with case, so a digest in upper-case hex would fail.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    public void HashIsSha256InLowerCaseHex(string text, string hash) => Assert.Equal(hash, GLUtils.getHash(text));

    /// <summary>
    /// A link needs http or https, in any case, and the discord.gg host; the bare word "discord" is
    /// not enough. The converted text ends in a space, as each word is written back with one after
    /// it. Without a link the address is empty and the converted text is null.
    /// </summary>
    [Theory]
    [InlineData("join https://discord.gg/abc now", true, "https://discord.gg/abc", "join <color=#6DEBFF>https://discord.gg/abc</color> now ")]
    [InlineData("HTTPS://discord.gg/x http", true, "HTTPS://discord.gg/x", "<color=#6DEBFF>HTTPS://discord.gg/x</color> http ")]
    [InlineData("see http://discord.gg/z", true, "http://discord.gg/z", "see <color=#6DEBFF>http://discord.gg/z</color> ")]
    [InlineData("no link to discord here", false, "", null)]
    [InlineData("https://example.com", false, "", null)]
    public void ChatGroupLinks(string text, bool found, string url, string? converted)
    {
        Assert.Equal(found, GLUtils.getDiscordURLFromString(text, out var convertedStr, out var urlString));
        Assert.Equal(url, urlString);
        Assert.Equal(converted, convertedStr);
    }

    [Fact]
    public void LinksOpenOnlyWebPagesAndTheClipboardGetsTheText()
    {
        var opened = new List<string>();
        // Opened addresses are collected in a list instead of going to a browser. The file address
        // must not reach it, so only the second call leaves an entry.
        GLUtils.openUrl = opened.Add;
        GLUtils.forumUrl = "file:///etc/passwd";
        GLUtils.OpenForumUrl();
        GLUtils.forumUrl = "https://forum.zorbex.example/";
        GLUtils.OpenForumUrl();
        Assert.Equal(new[] { "https://forum.zorbex.example/" }, opened);

        var clipboard = new MemoryClipboard();
        // An in-memory clipboard replaces the platform's, so the copied text can be read back.
        GLUtils.clipboard = clipboard;
        GLUtils.copyStringToClipboard("GIFT-123");
        Assert.Equal("GIFT-123", clipboard.Text);
        Assert.Equal(0, GLUtils.Call("requestForPermission", "x"));
    }

    [Fact]
    public void TheUtilitiesAreTheInstanceWhileTheyLive()
    {
        var utils = new GameObject("utils").AddComponent<GLUtils>();
        Assert.Same(utils, GLUtils.instance);
        Assert.NotNull(utils.gamePrefs);
        EngineObject.Destroy(utils.GameObject);
        // Destroy takes effect during the next step, so the instance is checked for null only
        // after it.
        _host.Step();
        Assert.Null(GLUtils.instance);
    }
}
