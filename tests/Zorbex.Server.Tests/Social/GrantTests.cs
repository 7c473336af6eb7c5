/*
 * Follows a grant from the operator's command to the player's game: the command stores it and
 * pushes its id, the game redeems the id for the goods, and an acknowledgement closes it.
 * Redeeming only reads the goods, so it can be repeated; acknowledging is what ends the grant. The
 * other tests cover a stranger holding the id, and which key=value pairs the command takes. Each
 * test, and each row of the theory, runs on a back end of its own.
 */
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class GrantTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task A_grant_is_pushed_by_id_only_and_stays_redeemable_until_acknowledged_then_gives_nothing_more()
    {
        var ann = await _b.SignedInAsync("Ann");
        var (code, output) = await _b.CommandAsync("grant", ann.Id, "gold1=500", "gold2=300", "chest=3");
        Assert.Equal(0, code);

        var push = Assert.Single(await ann.PushesAsync());
        // The first check picks out the grantId entry, the next one proves that it is the push's
        // sole entry: no goods travel in the push.
        var id = Assert.Single(push, p => p.Key == "grantId").Value;
        Assert.Single(push);
        Assert.Contains($"Grant {id}", output);

        // Redeemed twice (a game stopped before applying, then started again): the same goods both times,
        // and the grant still waits among the pending ones.
        var first = await ann.DataAsync("redeemGrant", new { grantId = id });
        var second = await ann.DataAsync("redeemGrant", new { grantId = id });
        Assert.Equal(["gold1=500", "gold2=300", "chest=3"], first.Pairs());
        Assert.Equal(first.Pairs(), second.Pairs());
        Assert.Equal("PENDING", second.GetProperty("state").GetString());
        var pending = Assert.Single((await ann.DataAsync("getPendingGrants", new { })).EnumerateArray());
        Assert.Equal((id, "operator"), (pending.GetProperty("grantId").GetString(), pending.GetProperty("source").GetString()));

        // The ids arrive here as a JSON array written in a string and on the next line as a real
        // array; both forms are read. The count covers grants newly closed, so it is 1, then 0 for
        // the repeat.
        Assert.Equal(1, (await ann.DataAsync("acknowledgeGrants", new { grantIds = $"[\"{id}\"]" })).GetProperty("acknowledged").GetInt32());
        Assert.Equal(0, (await ann.DataAsync("acknowledgeGrants", new { grantIds = new[] { id } })).GetProperty("acknowledged").GetInt32());
        // A closed grant still answers, with its state and an empty list, so a late retry gets no
        // error and no goods.
        var after = await ann.DataAsync("redeemGrant", new { grantId = id });
        Assert.Equal(("ACKNOWLEDGED", 0), (after.GetProperty("state").GetString(), after.GetProperty("pairs").GetArrayLength()));
        Assert.Empty((await ann.DataAsync("getPendingGrants", new { })).EnumerateArray());
    }

    [Fact]
    public async Task Another_players_grant_is_neither_redeemed_nor_acknowledged()
    {
        var ann = await _b.SignedInAsync("Ann");
        var eve = await _b.SignedInAsync("Eve");
        await _b.CommandAsync("grant", ann.Id, "gold=100");
        var id = (await ann.PushesAsync())[0]["grantId"];

        // Knowing the id is not enough: to Eve the grant does not exist. A negative id is refused
        // earlier, as a malformed argument.
        Assert.Equal("not-found", await eve.OutcomeAsync("redeemGrant", new { grantId = id }));
        Assert.Equal("invalid-argument", await eve.OutcomeAsync("redeemGrant", new { grantId = "-1" }));
        Assert.Equal(0, (await eve.DataAsync("acknowledgeGrants", new { grantIds = new[] { id } })).GetProperty("acknowledged").GetInt32());
        // Ann's grant still being PENDING shows that Eve's acknowledgement changed nothing, beyond
        // merely counting 0.
        Assert.Equal("PENDING", (await ann.DataAsync("redeemGrant", new { grantId = id })).GetProperty("state").GetString());
    }

    [Theory]
    [InlineData("gold=abc")]
    [InlineData("gold=-5")]
    [InlineData("gold= 5")]
    [InlineData("gold=0")]
    [InlineData("premium=1000")]
    [InlineData("bp=x#5#20")]
    [InlineData("bp=r#5")]
    [InlineData("profile=1#2#3")]
    [InlineData("skin=4")]
    [InlineData("restore=2")]
    [InlineData("goldx-1=5")]
    [InlineData("diamonds=5")]
    public async Task One_bad_pair_refuses_the_whole_grant(string bad)
    {
        var ann = await _b.SignedInAsync("Ann");
        // The bad pair stands between two good ones, so a command that stored pairs as it read
        // them would leave gold=100 behind. Exit code 1, no push and no pending grant together
        // show that nothing was kept.
        var (code, output) = await _b.CommandAsync("grant", ann.Id, "gold=100", bad, "chest=1");
        Assert.Equal(1, code);
        Assert.NotEmpty(output);
        Assert.Empty(await ann.PushesAsync());
        Assert.Empty((await ann.DataAsync("getPendingGrants", new { })).EnumerateArray());
    }

    [Fact]
    public async Task Every_kind_of_good_the_game_knows_is_accepted()
    {
        var ann = await _b.SignedInAsync("Ann");
        // Several of these are the accepted neighbours of pairs refused above: premium=7 against
        // premium=1000, restore=1 against restore=2, bp with three parts against two, profile with
        // six against three, skin with two against one.
        var (code, output) = await _b.CommandAsync("grant", ann.Id, "gold=1", "silver_0=2", "chest=3", "premium=7", "bundle=2", "robot=auto", "robot2=5",
            "gun=9", "league=4", "level=12", "restore=1", "bp=r#5#20", "bp2=g#3#1", "profile=1#2#3#4#5#6", "skin=4#2");
        // Passing the output as the message makes a failure show which pair the command complained
        // about.
        Assert.True(code == 0, output);
        Assert.Equal(15, (await ann.DataAsync("getPendingGrants", new { }))[0].GetProperty("pairs").GetArrayLength());
        // Good pairs do not help when the player is unknown: the command still fails.
        Assert.Equal(1, (await _b.CommandAsync("grant", "nobody", "gold=1")).Code);
    }
}
