/*
 * Makes four sign-in calls to one back end and then reads the captured log as text. The calls run
 * in order: a new player, the same player renewing with the credential from the first reply, a
 * wrong credential, and one call over the limit. The log assertions count on exactly that
 * sequence.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>What an operator reads in the log: one line per sign-in and per refusal, and no secret in any.</summary>
[Trait("Category", "Server")]
public sealed class LogLineTests
{
    [Fact]
    public async Task Sign_ins_and_rate_limit_refusals_are_one_line_each_without_tokens_or_credentials()
    {
        var log = new LogCapture();
        await using var backend = await TestBackend.StartAsync(o =>
        {
            log.AddTo(o);
            // Three calls fit within the hour and the fourth is refused. The failed credential
            // uses up a call too, so adding a request above the last one would shift the 429.
            o.SignInLimit = new ClientRateLimit(3, 1, TimeSpan.FromHours(1));
        });
        var http = backend.Anonymous();

        using var created = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("device-secret-id"), BackendJson.Options);
        var reply = (await created.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        using var renewed = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("device-secret-id", reply.PlayerId, reply.Credential), BackendJson.Options);
        Assert.Equal(HttpStatusCode.OK, renewed.StatusCode);
        using var forged = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d", reply.PlayerId, "not-the-credential"), BackendJson.Options);
        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        using var refused = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        var signIns = log.Lines.Where(l => l.Contains("Zorbex.Server.SignIn", StringComparison.Ordinal)).ToList();
        // Created, renewed and forged make three lines. The refused call adds none under this
        // category; its line is looked for separately below.
        Assert.Equal(3, signIns.Count);
        Assert.Equal(2, signIns.Count(l => l.Contains(reply.PlayerId, StringComparison.Ordinal) && l.Contains("127.0.0.1", StringComparison.Ordinal)));
        Assert.Single(signIns, l => l.StartsWith("Warning", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("Rate limit: refused POST " + BackendRoutes.SignIn + " of address 127.0.0.1", StringComparison.Ordinal));
        // Searches the whole captured text, not just the sign-in lines, so a secret logged by any
        // other category fails the test as well.
        foreach (var secret in new[] { reply.Token, reply.Credential!, "device-secret-id", "not-the-credential" })
        {
            Assert.DoesNotContain(secret, log.All, StringComparison.Ordinal);
        }
    }
}
