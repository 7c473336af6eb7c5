/*
 * Runs the operator's commands for system messages and for listing grants, then looks at the
 * results through a player's own calls. An exit code of 0 means done and 1 refused, and after a
 * refusal the inbox must still be empty. The listing test needs its steps in order: two grants, an
 * acknowledgement of the first by the game, then the list.
 */
using Zorbex.Server.Operator;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class SocialCommandTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task A_system_message_reaches_the_inbox_with_an_https_link_only()
    {
        var ann = await _b.SignedInAsync("Ann");
        // The words before "--" form the message and the one after it is the link. Plain http and
        // javascript links are refused, as is an unknown player.
        Assert.Equal(1, (await _b.CommandAsync("system-message", ann.Id, "Patch", "notes", "--", "http://example.com/notes")).Code);
        Assert.Equal(1, (await _b.CommandAsync("system-message", ann.Id, "Patch", "--", "javascript:alert(1)")).Code);
        Assert.Equal(1, (await _b.CommandAsync("system-message", "nobody", "Hello")).Code);
        Assert.Empty(await ann.InboxAsync());

        // A bar separates text from link in the stored body, so the one in "Patch|notes" is
        // dropped. Angle brackets become ‹ and ›, which cannot open a tag, and uid is empty
        // because no player sent the message.
        Assert.Equal(0, (await _b.CommandAsync("system-message", ann.Id, "Patch|notes", "<b>out</b>", "--", "https://example.com/notes")).Code);
        var row = Assert.Single(await ann.InboxAsync());
        Assert.Equal(("SMSG", "Patchnotes ‹b›out‹/b›|https://example.com/notes", ""), (row.GetProperty("type").GetString(),
            row.GetProperty("message").GetString(), row.GetProperty("uid").GetString()));
    }

    [Fact]
    public async Task Grants_lists_whether_the_game_applied_each_grant()
    {
        var ann = await _b.SignedInAsync("Ann");
        await _b.CommandAsync("grant", ann.Id, "gold=5");
        await _b.CommandAsync("grant", ann.Id, "silver=7");
        // Pushes come in the order the grants were made, so the first one is gold=5.
        var first = (await ann.PushesAsync())[0]["grantId"];
        await ann.DataAsync("acknowledgeGrants", new { grantIds = new[] { first } });

        var (code, output) = await _b.CommandAsync("grants", ann.Id);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // A grant counts as applied once the game acknowledged it; silver=7 was pushed but not
        // acknowledged, so it is still waiting.
        Assert.Contains("applied", lines[0]);
        Assert.Contains("gold=5", lines[0]);
        Assert.Contains("waiting", lines[1]);
        Assert.True(OperatorCommands.IsCommand("grant"));
        Assert.Contains("feedback reply ID", OperatorCommands.Usage);
    }
}
