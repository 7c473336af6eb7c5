using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Analytics;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

/// <summary>The inbox, grant, gift code and feedback calls the game makes, and the operator's commands, against a real back end.</summary>
internal static class SocialCalls
{
    public static async Task<List<JsonElement>> InboxAsync(this ClanCalls.Player p) =>
        (await p.DataAsync("getUserClanInbox", new { uid = "" })).EnumerateArray().ToList();

    public static Task<string> SendAsync(this ClanCalls.Player p, string type, string to) =>
        p.OutcomeAsync("submitUserMessage", new { uid = to, type, message = "forged|Someone|99|1|", timeStr = "0" });

    public static OperatorCommands Operator(this LeagueBackend b) => new(
        b.Server.Push, b.Service<AnalyticsStore>(), b.Service<GameDataStore>(), b.Server.Tokens,
        b.Service<Zorbex.Server.Profiles.AccessStore>(), b.Service<Zorbex.Server.Events.EventStore>());

    /// <summary>Runs an operator command; returns its exit code and what it printed.</summary>
    public static async Task<(int Code, string Output)> CommandAsync(this LeagueBackend b, params string[] words)
    {
        var output = new StringWriter();
        var code = await b.Operator().RunAsync(words, output);
        return (code, output.ToString());
    }

    public static async Task<List<Dictionary<string, string>>> PushesAsync(this ClanCalls.Player p)
    {
        var reply = await p.Client.GetFromJsonAsync<PushPollReply>(BackendRoutes.PushPoll + "?waitMs=0", BackendJson.Options);
        return reply!.Messages.Select(m => m.Data).ToList();
    }

    /// <summary>The pairs of a grant map as "key=value" texts.</summary>
    public static string[] Pairs(this JsonElement grant) =>
        grant.GetProperty("pairs").EnumerateArray().Select(p => p.GetProperty("key").GetString() + "=" + p.GetProperty("value").GetString()).ToArray();
}
