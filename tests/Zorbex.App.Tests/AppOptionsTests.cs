using Zorbex.App;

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
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void MistakesAreReportedNotGuessed(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
