using System.Net;
using Zorbex.Server.Documents;

namespace Zorbex.Server.Tests.Documents;

[Trait("Category", "Server")]
public sealed class DocumentTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task The_clan_suggestions_are_the_operators_file_whatever_the_uid()
    {
        var folder = Path.Combine(_backend.DataFolder, HttpDocuments.FolderName);
        Assert.Equal("[]\n", await _backend.Anonymous().GetStringAsync("/cs.jsp?cid=c1&uid=u1"));

        var published = "[{\"id\":\"c1\"}]";
        await File.WriteAllTextAsync(Path.Combine(folder, HttpDocuments.ClanSuggestions), published);
        // A uid with query meta-characters, escaped as the client sends it.
        using var response = await _backend.Anonymous().GetAsync("/cs.jsp?cid=c1&uid=" + Uri.EscapeDataString("a&b=c#d/../e"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        Assert.Equal(published, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_oversized_query_value_is_refused()
    {
        using var response = await _backend.Anonymous().GetAsync("/event.jsp?uid=" + new string('u', 1000));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var clans = await _backend.Anonymous().GetAsync("/cs.jsp?cid=c1&uid=" + new string('u', 1000));
        Assert.Equal(HttpStatusCode.BadRequest, clans.StatusCode);
    }
}
