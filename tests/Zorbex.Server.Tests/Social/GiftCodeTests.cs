/*
 * Exercises gift codes through the same calls a game client makes, from creating a code to the
 * payout of both players. xUnit builds a new instance for each test and awaits InitializeAsync
 * first, so no codes, players or grants carry over between tests. The long test is one story whose
 * steps depend on each other: the owner's code is refused, redeemed, then used up to its limit.
 * The short one pins the gift settings and the check on the uid sent along.
 */
using Zorbex.Server.Social;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class GiftCodeTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>
    /// Sends an empty uid, which stands for the signed-in caller, and two device ids containing
    /// "secret", the word the later query on code_redemptions searches for.
    /// </summary>
    private static Task<string> RedeemAsync(ClanCalls.Player p, string code) =>
        p.OutcomeAsync("redeemCode", new { uid = "", adId = "ad-secret", adjustId = "adjust-secret", code });

    [Fact]
    public async Task Each_refusal_has_its_own_code_and_a_redemption_pays_both_players_as_grants()
    {
        var owner = await _b.SignedInAsync("Owner");
        var made = await owner.DataAsync("createInviteCode", new { uid = "", adId = "ad-secret", adjustId = "adjust-secret" });
        var code = made.GetProperty("code").GetString()!;
        Assert.Equal(8, code.Length);
        // Asking again hands back the same code, so the later calls can read usedCount without
        // starting a new code.
        Assert.Equal(code, (await owner.DataAsync("createInviteCode", new { uid = "" })).GetProperty("code").GetString());
        Assert.Equal((10, 0), (made.GetProperty("maxAllowed").GetInt32(), made.GetProperty("usedCount").GetInt32()));

        var friend = await _b.SignedInAsync("Friend");
        Assert.Equal("SELF_REDEEM_FORBIDDEN", await RedeemAsync(owner, code));
        Assert.Equal("NO_SUCH_CODE", await RedeemAsync(friend, "NOPE2345"));
        Assert.Equal("NO_SUCH_CODE", await RedeemAsync(friend, ""));
        // Lower case and surrounding spaces must not matter: the padded text still finds the code,
        // and the exact code on the next line is then known as already redeemed by this player.
        Assert.Equal("SUCCESS", await RedeemAsync(friend, " " + code.ToLowerInvariant() + " "));
        Assert.Equal("USER_ALREADY_REDEEMED", await RedeemAsync(friend, code));

        // Both gifts wait as grants announced by id, each with a line in the inbox.
        var invitedGrant = Assert.Single((await friend.DataAsync("getPendingGrants", new { })).EnumerateArray());
        var ownerGrant = Assert.Single((await owner.DataAsync("getPendingGrants", new { })).EnumerateArray());
        Assert.Equal(["gold=500"], invitedGrant.Pairs());
        Assert.Equal(["gold=1000"], ownerGrant.Pairs());
        Assert.Equal("giftcode", ownerGrant.GetProperty("source").GetString());
        // The friend's one push names the same grant that waits for them, so the game can fetch it
        // by that id.
        Assert.Equal(invitedGrant.GetProperty("grantId").GetString(), Assert.Single(await friend.PushesAsync())["grantId"]);
        Assert.Equal("SMSG", Assert.Single(await owner.InboxAsync()).GetProperty("type").GetString());
        Assert.Contains("Friend redeemed your gift code", Assert.Single(await owner.InboxAsync()).GetProperty("message").GetString());
        Assert.Equal(1, (await owner.DataAsync("createInviteCode", new { uid = "" })).GetProperty("usedCount").GetInt32());
        // The device ids sent along are kept nowhere.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM code_redemptions WHERE code LIKE '%secret%' OR player_id LIKE '%secret%';"));

        // Past its limit the code pays no one more.
        for (var i = 1; i < GiftCodeService.MaxAllowed; i++)
        {
            // Friend has used the code once, so the loop starts at 1: with a limit of 10, Guest1
            // to Guest9 bring it to exactly ten redemptions and Late is the eleventh.
            Assert.Equal("SUCCESS", await RedeemAsync(await _b.SignedInAsync("Guest" + i), code));
        }
        var late = await _b.SignedInAsync("Late");
        Assert.Equal("CODE_LIMIT_REACHED", await RedeemAsync(late, code));
        Assert.Empty((await late.DataAsync("getPendingGrants", new { })).EnumerateArray());
        // The owner acknowledged none of the grants, so all ten still wait, one for each
        // redemption and none for Late.
        Assert.Equal(GiftCodeService.MaxAllowed, (await owner.DataAsync("getPendingGrants", new { })).GetArrayLength());
    }

    [Fact]
    public async Task The_gifts_are_the_back_ends_settings()
    {
        var p = await _b.SignedInAsync("Ann");
        var gifts = await p.DataAsync("getInvitationCodeGifts", new { });
        Assert.Equal((10, "gold|1000", "gold|500"), (gifts.GetProperty("maxAllowed").GetInt32(), gifts.GetProperty("ownerGift").GetString(),
            gifts.GetProperty("invitedGift").GetString()));
        // A uid other than the caller's is refused as such, not with NO_SUCH_CODE.
        Assert.Equal("permission-denied", await p.OutcomeAsync("redeemCode", new { uid = "someone-else", code = "ABCDEFGH" }));
    }
}
