/*
 * Tests HttpService in two parts: building a URL with an escaped query value, and fetching texts
 * and pictures. Fetches go to the fixture's back end and finish on its pumped game thread.
 * Failures come back as results with IsSuccess false, so no test expects an exception.
 */
using Zorbex.Services.Http;

namespace Zorbex.Services.Tests.Http;

[Trait("Category", "Server")]
public sealed class HttpServiceTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// The value a&amp;b=c#d e must become a%26b%3Dc%23d%20e; left raw, &amp; would start a second
    /// parameter and # would cut off the rest. The first case also shows that a base ending in a
    /// slash does not give a double one.
    /// </summary>
    [Theory]
    [InlineData("http://h:1/", "/event.jsp", "uid", "abc", "http://h:1/event.jsp?uid=abc")]
    [InlineData("http://h:1", "/event.jsp", "uid", "a&b=c#d e", "http://h:1/event.jsp?uid=a%26b%3Dc%23d%20e")]
    [InlineData("http://h:1", "/cs.jsp", "uid", "../x?y", "http://h:1/cs.jsp?uid=..%2Fx%3Fy")]
    public void Query_values_are_escaped(string baseUrl, string path, string name, string value, string expected) =>
        Assert.Equal(expected, HttpService.BuildUrl(baseUrl, path, (name, value)));

    [Fact]
    public async Task Texts_come_from_the_back_ends_documents_and_failures_are_results()
    {
        var http = _fixture.NewDevice().Http;
        var baseUrl = _fixture.Server!.BaseAddress.ToString();

        var events = await _fixture.GameThread.PumpAsync(http.GetTextAsync(HttpService.BuildUrl(baseUrl, "/cs.jsp", ("cid", "c1"), ("uid", "u&1"))));
        // Uri.ToString ends a bare host with a slash, so the path is added without one.
        var missing = await _fixture.GameThread.PumpAsync(http.GetTextAsync(baseUrl + "nothing-here"));
        // A scheme other than HTTP is turned down as a failed result, not thrown.
        var notHttp = await _fixture.GameThread.PumpAsync(http.GetTextAsync("file:///etc/passwd"));
        // This address is asked for as a texture but does not give one; Bytes is then empty, not
        // null.
        var notPicture = await _fixture.GameThread.PumpAsync(http.GetTextureAsync(HttpService.BuildUrl(baseUrl, "/event.jsp", ("uid", "u"))));

        Assert.True(events.IsSuccess);
        // The back end's own suggestions: none for a clan it does not know.
        Assert.Equal("[]", events.Text);
        Assert.Equal((false, 404), (missing.IsSuccess, missing.StatusCode));
        Assert.False(notHttp.IsSuccess);
        Assert.False(notPicture.IsSuccess);
        Assert.Empty(notPicture.Bytes);
    }
}
