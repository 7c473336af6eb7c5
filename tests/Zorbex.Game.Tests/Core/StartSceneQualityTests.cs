using System.Globalization;
using System.Text.RegularExpressions;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

/// <summary>What the start-up leaves for the graphics and loading screen: the device report, the frame-rate control, the download bar.</summary>
public partial class StartSceneQualityTests
{
    private const long MB = 1048576;

    [Fact]
    public void TheFirstRunReportsTheGraphicsVendorAndTheFrameRateControlRunsOnInTheHomeScene()
    {
        using var f = new StartupFixture();
        SystemInfo.GraphicsDeviceName = "Acme GPU 9";
        SystemInfo.GraphicsDeviceVendor = "Acme Graphics";
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene")));
        Assert.Contains(("graphicsDeviceVendor", "Acme Graphics"), f.Analytics.Properties);
        Assert.Contains(("graphicsDeviceName", "Acme GPU 9"), f.Analytics.Properties);

        // A screen asks for a boost: about a second at 60, then back to the player's 30.
        Assert.Equal(30, Application.TargetFrameRate);
        VariableFramerateControl.highFrameRateDelay = 2f;
        f.Host.Step();
        Assert.Equal(60, Application.TargetFrameRate);
        f.Host.RunSeconds(1.2f);
        Assert.Equal(30, Application.TargetFrameRate);
    }

    [Fact]
    public void TheDownloadBarFillsAsFarAsItsTextSays()
    {
        using var f = new StartupFixture(remoteBytes: 120 * MB);
        f.Catalog.UnpackBytesPerSecond = 40 * MB;
        f.Start();
        // Well away from half way, where a bar running the wrong way would still agree.
        Assert.True(f.RunUntil(() => f.Control.aoh is { } op && op.DownloadedBytes >= 12 * MB, 30));
        Assert.True(f.Control.aoh!.DownloadedBytes < 48 * MB, "the download ran past the range this test looks at");
        f.Host.Step();
        var percent = int.Parse(Percent().Match(f.Control.downloadText!.Value).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(percent, 5, 45);
        Assert.InRange(f.Control.downloadImg!.FillAmount * 100f, percent, percent + 1f);
        Assert.True(f.RunUntil(() => f.InScene("HomeScene"), 30));
    }

    [GeneratedRegex(@"%(\d+)$")]
    private static partial Regex Percent();
}
