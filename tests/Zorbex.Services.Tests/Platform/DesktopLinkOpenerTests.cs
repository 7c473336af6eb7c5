/*
 * Checks that DesktopLinkOpener accepts only http, https and mailto links, and that Open returns
 * false for the rest.
 */
using Zorbex.Services.Platform;

namespace Zorbex.Services.Tests.Platform;

public sealed class DesktopLinkOpenerTests
{
    /// <summary>
    /// On Unix, .NET reads a rooted path such as /usr/bin/xterm as an absolute file URI, so being
    /// absolute is not enough to be openable.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org?subject=Account%20Issue", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksAreOpened(string url, bool openable)
    {
        Assert.Equal(openable, DesktopLinkOpener.IsOpenable(url));
        // A refused link never reaches the opener, whatever the opener is.
        if (!openable) Assert.False(DesktopLinkOpener.Open(url));
    }
}
