/*
 * Pins down how AppOptions.Parse reads a command line: valid arguments give options and a null
 * error, a mistake gives null options and a message.
 */
namespace Zorbex.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = AppOptions.Parse(["--frames", "60", "--screenshot", "a.png", "--data-dir", "/tmp/z", "--scene", "UiDemo"], out var error)!;
        Assert.Null(error);
        Assert.Equal((60, "a.png", "/tmp/z", "UiDemo", false), (o.Frames, o.ScreenshotPath, o.DataDir, o.Scene, o.Headless));
        Assert.True(AppOptions.Parse(["--headless"], out _)!.Headless);
        var b = AppOptions.Parse(["--server", "127.0.0.1:9000", "--no-embedded-server"], out _)!;
        Assert.Equal(("127.0.0.1:9000", true), (b.Server, b.NoEmbeddedServer));
        // Antialias has three states: with no switch it stays null, which keeps "not given" apart
        // from "off".
        Assert.Equal((true, false, (bool?)null), (AppOptions.Parse(["--antialias", "on"], out _)!.Antialias,
            AppOptions.Parse(["--antialias", "off"], out _)!.Antialias, AppOptions.Parse([], out _)!.Antialias));
    }

    /// <summary>
    /// Covers values that are out of range, malformed or missing, an unknown switch, and two valid
    /// switches that clash: --headless with --screenshot. Port 99999 fails as ports end at 65535.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    [InlineData("--bogus")]
    [InlineData("--antialias", "yes")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--server", "nohostport")]
    [InlineData("--server", "host:99999")]
    public void MistakesAreReportedNotGuessed(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
