/*
 * Sends profiles through submitProfile and reads them back through getProfile as a different
 * player, to fix what others may see and what is refused. Each test works on a back end of its
 * own, started in InitializeAsync, so counts over whole tables start from zero. Refusals are
 * checked twice: in the answer, and in the store, where no row may be left behind.
 */
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Leagues;

[Trait("Category", "Server")]
public sealed class ProfileTests : IAsyncLifetime
{
    /// <summary>
    /// These must match the private defaults in LeagueBackend.Profile; if one side changes alone,
    /// the search below passes without proving anything.
    /// </summary>
    private static readonly string[] Secrets = ["fcm-secret-token", "adjust-secret", "ad-secret", "anc-secret"];

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before each test on a new instance of the class,
    /// so tests share no players or rows.
    /// </summary>
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task Another_players_profile_carries_the_public_fields_and_never_the_private_ones()
    {
        var (alice, aliceClient) = await _b.PlayerAsync("Alice");
        var (_, bobClient) = await _b.PlayerAsync("Bob");
        await _b.SetPartnerAsync(alice);
        await LeagueBackend.SubmitProfileAsync(aliceClient);

        var (status, body) = await bobClient.CallAsync("getProfile", new { uid = alice });

        Assert.Equal(200, status);
        var data = body.GetProperty("data");
        // Compares names in order and in full, so a field added to the public answer fails here
        // until it is listed on purpose.
        Assert.Equal(
            ["level", "totalPlayCount", "totalWinCount", "totalKillCount", "maxDamageCount", "maxKillCount", "dieCount", "isPartner", "leagueId", "clanId", "clanTag",
                "clanEmblem", "cupsL3", "cupsL2", "cupsL1", "cupsT3", "cupsT2", "cupsT1", "totalCupPoints", "guns", "robots"],
            data.EnumerateObject().Select(p => p.Name));
        // League 11 is the server's own value, as the submitted profile claimed 75. The partner
        // flag is the string "1", not a number or a boolean.
        Assert.Equal((7, 40, 12345, "1", 11, "-"), (data.GetProperty("level").GetInt32(), data.GetProperty("totalPlayCount").GetInt32(),
            data.GetProperty("maxDamageCount").GetInt32(), data.GetProperty("isPartner").GetString(), data.GetProperty("leagueId").GetInt32(), data.GetProperty("clanId").GetString()));
        // Raw text is compared, so field order counts as well. The submitted uD of each gun is
        // missing from the answer, while the other fields come through unchanged.
        Assert.Equal("""[{"i":1,"gI":4,"rI":1,"mI":0,"uV":3,"ib":false},{"i":2,"gI":9,"rI":-1,"mI":-1,"uV":0,"ib":true}]""", data.GetProperty("guns").GetRawText());
        Assert.Equal("""[{"Id":1,"rId":2,"sId":0,"uV":7}]""", data.GetProperty("robots").GetRawText());
        Assert.All(Secrets, secret => Assert.DoesNotContain(secret, body.GetRawText(), StringComparison.Ordinal));
        // The kept public part holds none of them either; the device's ids sit in their own columns.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM profiles WHERE profile_json LIKE '%secret%' OR profile_json LIKE '%Spoofed%';"));
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM profiles WHERE fcm_token = 'fcm-secret-token' AND ad_id = 'ad-secret' AND adjust_id = 'adjust-secret';"));
    }

    [Theory]
    [InlineData("unknown")]
    [InlineData("no profile")]
    [InlineData("barred")]
    [InlineData("banned")]
    public async Task A_player_without_a_public_profile_is_undefined(string who)
    {
        var (player, client) = await _b.PlayerAsync();
        var (_, asker) = await _b.PlayerAsync();
        // Barred and banned players first get a stored profile, so the answer below must come from
        // their access state and not from a missing row.
        if (who is "barred" or "banned")
        {
            await LeagueBackend.SubmitProfileAsync(client);
            await _b.SetAccessAsync(player, who == "barred" ? 1 : 2);
        }

        var (status, body) = await asker.CallAsync("getProfile", new { uid = who == "unknown" ? "no-such-player" : player });

        // All four cases give the same 200 with a plain string as data, so the asker cannot tell a
        // banned player from an unknown one.
        Assert.Equal(200, status);
        Assert.Equal("userProfile undefined", body.GetProperty("data").GetString());
    }

    /// <summary>
    /// Pairs each bad profileJSON with a fragment its error message must contain. The rows cover
    /// wrong shapes, a value out of range, a wrong type, an array entry named by its index, a list
    /// of 401 guns, and a text of 70,000 characters that exceeds 65,536 bytes.
    /// </summary>
    public static TheoryData<string, string> BadProfiles => new()
    {
        { "not json", "JSON object" },
        { "[1, 2]", "JSON object" },
        { """{"level": 500}""", "\"level\"" },
        { """{"totalKillCount": "many"}""", "\"totalKillCount\"" },
        { """{"guns": [7]}""", "\"guns\"[0]" },
        { "{\"guns\": [" + string.Join(",", Enumerable.Repeat("{}", 401)) + "]}", "\"guns\"" },
        { "{\"lang\": \"" + new string('x', 70_000) + "\"}", "65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadProfiles))]
    public async Task A_profile_that_is_no_bounded_profile_object_is_refused_and_nothing_is_stored(string profileJson, string why)
    {
        var (player, client) = await _b.PlayerAsync();
        // The rest of the payload stays valid, so the refusal can be put down to profileJSON
        // alone.
        var payload = LeagueBackend.Profile();
        payload["profileJSON"] = profileJson;

        var (status, body) = await client.CallAsync("submitProfile", payload);

        Assert.Equal(400, status);
        Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
        Assert.Contains(why, body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM profiles WHERE player_id = $p;", ("$p", player)));
        // An accepted profile may also touch the league tables, so a refused one must leave no
        // place there either.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM league_places WHERE player_id = $p;", ("$p", player)));
    }

    [Fact]
    public async Task A_profile_for_another_uid_is_refused()
    {
        var (other, _) = await _b.PlayerAsync();
        var (_, client) = await _b.PlayerAsync();
        var payload = LeagueBackend.Profile();
        payload["uid"] = other;

        var (status, body) = await client.CallAsync("submitProfile", payload);

        Assert.Equal((403, ErrorCodes.PermissionDenied), (status, body.ErrorCode()));
        // Counts the whole table, which shows that neither the caller nor the player named in uid
        // got a row.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM profiles;"));
    }
}
