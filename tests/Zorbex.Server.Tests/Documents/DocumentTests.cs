using System.Net;
using Zorbex.Server.Documents;

namespace Zorbex.Server.Tests.Documents;

[Trait("Category", "Server")]
public sealed class DocumentTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Theory]
    [InlineData("/event.jsp?uid=", HttpDocuments.Events)]
    [InlineData("/cs.jsp?cid=c1&uid=", HttpDocuments.ClanSuggestions)]
    public async Task Each_document_is_the_operators_file_whatever_the_uid(string path, string file)
    {
        var folder = Path.Combine(_backend.DataFolder, HttpDocuments.FolderName);
        Assert.Equal("[]\n", await _backend.Anonymous().GetStringAsync(path + "u1"));

        var published = "[{\"id\":\"" + file + "\"}]";
        await File.WriteAllTextAsync(Path.Combine(folder, file), published);
        // A uid with query meta-characters, escaped as the client sends it.
        using var response = await _backend.Anonymous().GetAsync(path + Uri.EscapeDataString("a&b=c#d/../e"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        Assert.Equal(published, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_oversized_query_value_is_refused()
    {
        using var response = await _backend.Anonymous().GetAsync("/event.jsp?uid=" + new string('u', 1000));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
