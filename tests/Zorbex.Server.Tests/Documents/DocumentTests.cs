/*
 * Checks that both downloads, events and clans, answer an anonymous request whose uid runs to 1000
 * characters with status 400, so a long query value is rejected instead of being processed or cut
 * short.
 */
using System.Net;

namespace Zorbex.Server.Tests.Documents;

[Trait("Category", "Server")]
public sealed class DocumentTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task An_oversized_query_value_is_refused()
    {
        using var response = await _backend.Anonymous().GetAsync("/event.jsp?uid=" + new string('u', 1000));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var clans = await _backend.Anonymous().GetAsync("/cs.jsp?cid=c1&uid=" + new string('u', 1000));
        Assert.Equal(HttpStatusCode.BadRequest, clans.StatusCode);
    }
}
