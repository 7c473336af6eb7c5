/*
 * Lets back-end tests act as players: it signs them in, keeps each id with that player's HTTP
 * client and makes clan calls through it. Replies are read in one of two ways. OutcomeAsync folds
 * success and refusal into one string, so a test can compare either, while DataAsync fails the
 * test unless the status is 200. JoinAsync builds on the first and RolesAsync on the second.
 */
using System.Globalization;
using System.Text.Json;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>Signed-in players and the clan calls the game makes, against a real back end.</summary>
internal static class ClanCalls
{
    public sealed record Player(string Id, HttpClient Client);

    /// <summary>A player with a name and, when a level is given, a submitted profile (which also places them in league 11).</summary>
    public static async Task<Player> SignedInAsync(this LeagueBackend b, string name, int? level = null, int flag = 12)
    {
        var (id, client) = await b.PlayerAsync(name);
        // Without a level no profile is submitted and the flag argument has no effect; such a
        // player's chat lines show level 0 and flag -1.
        if (level is { } l)
        {
            await LeagueBackend.SubmitProfileAsync(client, LeagueBackend.Profile(level: l, flag: flag));
        }
        return new Player(id, client);
    }

    /// <summary>
    /// Numbers go out as invariant-culture strings, so the machine's locale cannot alter them. The
    /// default league floor of 10 lies below the league 11 that a submitted profile gives.
    /// </summary>
    public static Dictionary<string, object?> ClanFields(string name, int type = 1, int minLevel = 0, int minLeague = 10, string tag = "TAG",
        string desc = "A clan for testing", int flag = 5) => new()
    {
        ["uid"] = "",
        ["clanName"] = name,
        ["clanTag"] = tag,
        ["clanDesc"] = desc,
        ["emblem"] = "01234",
        ["clanType"] = type.ToString(CultureInfo.InvariantCulture),
        ["flagId"] = flag.ToString(CultureInfo.InvariantCulture),
        ["minLeague"] = minLeague.ToString(CultureInfo.InvariantCulture),
        ["minLevel"] = minLevel.ToString(CultureInfo.InvariantCulture),
    };

    public static async Task<string> CreateClanAsync(this Player p, string name, int type = 1, int minLevel = 0, int minLeague = 10)
    {
        var (status, body) = await p.Client.CallAsync("createClan", ClanFields(name, type, minLevel, minLeague));
        Assert.True(status == 200, $"createClan answered {status}: {body}");
        return body.GetProperty("data").GetProperty("clanId").GetString()!;
    }

    /// <summary>A call's outcome in one word: the reply text, "map"/"list" for other replies, or the refusal's code.</summary>
    public static async Task<string> OutcomeAsync(this Player p, string function, object payload)
    {
        var (_, body) = await p.Client.CallAsync(function, payload);
        // The status is ignored: an error member in the body decides, so a refusal comes back as
        // its code instead of failing the test.
        if (body.TryGetProperty("error", out var error))
        {
            return error.GetProperty("code").GetString()!;
        }
        var data = body.GetProperty("data");
        return data.ValueKind switch
        {
            JsonValueKind.String => data.GetString()!,
            JsonValueKind.Array => "list",
            _ => "map",
        };
    }

    public static async Task<JsonElement> DataAsync(this Player p, string function, object payload)
    {
        var (status, body) = await p.Client.CallAsync(function, payload);
        Assert.True(status == 200, $"{function} answered {status}: {body}");
        return body.GetProperty("data");
    }

    /// <summary>
    /// Without a uid the caller joins; an officer passes an asker's id to accept that player's
    /// request.
    /// </summary>
    public static Task<string> JoinAsync(this Player p, string clanId, string uid = "") => p.OutcomeAsync("joinUserToClan", new { uid, cid = clanId });

    /// <summary>The clan's members as "id:role", in the reply's order.</summary>
    public static async Task<Dictionary<string, int>> RolesAsync(this Player asker, string clanId)
    {
        var clan = await asker.DataAsync("getClan", new { cid = clanId });
        // ToDictionary throws on a repeated id, so a member listed twice fails the test.
        return clan.GetProperty("users").EnumerateArray().ToDictionary(u => u.GetProperty("uid").GetString()!, u => u.GetProperty("role").GetInt32());
    }
}
