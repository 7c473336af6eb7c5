using Zorbex.Game.Core;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Progress;

/// <summary>An event's start is the back end's UTC time shown in the device's zone as it is now, east or west of UTC.</summary>
public sealed class EventTableTests : IDisposable
{
    public EventTableTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData("2027-03-01 18:00", 0.0, "2027-03-01 18:00")]
    [InlineData("2027-03-01 18:00", 3.0, "2027-03-01 21:00")]
    [InlineData("2027-03-01 18:00", 5.5, "2027-03-01 23:30")]
    [InlineData("2027-03-01 02:00", -3.5, "2027-02-28 22:30")]
    [InlineData("2027-3-1 8:5:59", -8.0, "2027-03-01 00:05")]
    public void TheStartIsTheUtcTimeInTheDevicesZone(string dateGmt, double zoneHours, string local)
    {
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(zoneHours);
        var e = new EventTable { dateGMT = dateGmt, duration = 90 };
        Assert.Equal(local, e.getStartDate().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(e.getStartDate().AddMinutes(90), e.getEndDate());
    }

    [Fact]
    public void AZoneChangeMovesTheLocalStartAndKeepsTheInstant()
    {
        // Stored at UTC+3, the device now at UTC+2: one hour earlier on the device's clock, the same instant.
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(3);
        var e = new EventTable { dateGMT = "2027-03-01 18:00", timeZoneOffset = 3 };
        var before = e.getStartDate();
        NistDate.zoneOffsetAt = _ => TimeSpan.FromHours(2);
        Assert.Equal(before.AddHours(-1), e.getStartDate());
    }

    [Theory]
    [InlineData("")]
    [InlineData("2027-03-01")]
    [InlineData("2027-03-01 18")]
    [InlineData("2027-13-01 18:00")]
    [InlineData("1 March 2027 18:00")]
    [InlineData("2027-03-01 -1:00")]
    public void AMalformedDateThrowsAFormatError(string dateGmt) =>
        Assert.Throws<FormatException>(() => new EventTable { dateGMT = dateGmt }.getStartDate());
}
