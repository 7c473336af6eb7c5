/*
 * Checks JourneyOptions.Parse without starting a game: one accepted command line for a returning
 * player, two readings of the clock, and a table of refused combinations with the reason each must
 * give.
 */
using Zorbex.Journey;

namespace Zorbex.App.Tests;

/// <summary>The journey's options for a returning player on a game date of its own.</summary>
public sealed class JourneyDayOptionsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-journey-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AReturningPlayerRunsAFollowOnAloneOnAFolderWithARecordAndTheClockIsReadInUtc()
    {
        Directory.CreateDirectory(_folder);
        // A single byte is no real record, so the accepted parse shows that its content is not
        // checked here.
        File.WriteAllBytes(Path.Combine(_folder, Zorbex.Game.Core.Record.UsrDbManager.fileName), [1]);
        var o = JourneyOptions.Parse(["--continue", "--script", DaysScript.Name, "--data-dir", _folder, "--clock", "2027-03-01T23:30:00+02:00"], out var error);
        Assert.True(o is not null, error);
        Assert.True(o!.Continue);
        Assert.Equal([DaysScript.Name], o.Script);
        // 23:30 at two hours ahead of UTC is 21:30 UTC on the same day.
        Assert.Equal(new DateTime(2027, 3, 1, 21, 30, 0, DateTimeKind.Utc), o.Clock);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, o.Clock!.Value.Kind);
        // A time without an offset is taken as UTC, whatever the machine's time zone.
        Assert.Equal(new DateTime(2027, 3, 1, 11, 0, 0, DateTimeKind.Utc), JourneyOptions.Parse(["--clock", "2027-03-01T11:00:00"], out _)!.Clock);
    }

    /// <summary>
    /// The first string of each row is the text expected in the error, and the rest become the
    /// command line.
    /// </summary>
    [Theory]
    [InlineData("--continue needs --data-dir", "--continue", "--script", "days")]
    [InlineData("--continue needs --data-dir", "--continue", "--script", "days", "--data-dir", "/nonexistent/zorbex")]
    [InlineData("needs --continue", "--script", "days")]
    [InlineData("--continue needs --script", "--continue")]
    [InlineData("--continue needs --script", "--continue", "--script", "first-run,days")]
    [InlineData("--clock is a date", "--clock", "tomorrow")]
    public void AReturningPlayersOptionsThatCannotWorkAreRefusedWithTheReason(string reason, params string[] args)
    {
        Assert.Null(JourneyOptions.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
