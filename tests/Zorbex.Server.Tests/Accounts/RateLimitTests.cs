/*
 * Starts a real test back end with small limits and checks which calls it turns away with 429, and
 * under which error code. Two kinds of limit are covered: bursts of calls, counted per address or
 * per account, and bytes of analytics per day, again per account and per address. Tests that need
 * another address use From, and tests that need another day advance a ManualClock handed to the
 * server. Each test starts its own back end, so no counts carry over between them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Accounts;

[Trait("Category", "Server")]
public sealed class RateLimitTests
{
    // No refill within any test's run: what is counted is the burst.
    private static readonly ClientRateLimit Three = new(3, 1, TimeSpan.FromHours(1));

    /// <summary>
    /// Makes a batch of the given number of events, all under one event name, which is why the
    /// tests can call Single on the store's counts per event. The kills value differs from event to
    /// event.
    /// </summary>
    private static AnalyticsBatch Batch(int events) =>
        new([.. Enumerable.Range(0, events).Select(i => new AnalyticsEventBody("MatchResult", new() { ["kills"] = System.Text.Json.JsonSerializer.SerializeToElement(i) }, 0))], []);

    /// <summary>A client whose calls come from another loopback address, as another machine's would.</summary>
    private static HttpClient From(TestBackend backend, string localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting sets the source address the server sees; port 0 lets the
            // system choose a free port. The host must accept the address as one of its own.
            socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
            // The stream owns the socket, so closing the connection also closes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = backend.Server.BaseAddress };

    /// <summary>
    /// Gives the status with the error code, or an empty code on success, so a test can compare
    /// both as one pair.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Code)> SignUpAsync(HttpClient client)
    {
        using var response = await client.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options);
        return (response.StatusCode, response.IsSuccessStatusCode ? "" : (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
    }

    [Fact]
    public async Task Sign_ups_are_limited_per_address_with_a_clear_429()
    {
        await using var backend = await TestBackend.StartAsync(o => o.SignInLimit = Three);
        // Uses up the burst of three; the next sign-up from this address is the first one refused.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await SignUpAsync(backend.Anonymous())).Status);
        }
        // Posts directly instead of through SignUpAsync, because the Retry-After header is checked
        // as well as the status and code.
        using var limited = await backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(ErrorCodes.RateLimited, (await ApiCalls.ReadJsonAsync(limited)).ErrorCode());
        Assert.True(limited.Headers.RetryAfter is not null);

        // Another address has its own count.
        using var other = From(backend, "127.0.0.2");
        Assert.Equal((HttpStatusCode.OK, ""), await SignUpAsync(other));
    }

    [Fact]
    public async Task Calls_are_limited_per_account_and_made_up_tokens_per_address()
    {
        await using var backend = await TestBackend.StartAsync(o => o.PlayerLimit = Three);
        var (_, busy) = await backend.SignInAsync();
        var (_, calm) = await backend.SignInAsync();
        // Three calls empty the busy account's burst. The sign-ins before them did not draw on it,
        // or the third call would already be refused.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(200, (await busy.CallAsync("checkConnection")).Status);
        }
        var (status, body) = await busy.CallAsync("checkConnection");
        Assert.Equal(429, status);
        Assert.Equal(ErrorCodes.RateLimited, body.ErrorCode());
        // Analytics draw on the same count as the other calls, so this first batch is already
        // refused.
        using (var analytics = await busy.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(1), BackendJson.Options))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, analytics.StatusCode);
        }
        // The calm account calls from the same address and still gets through, so the count
        // belongs to the account.
        Assert.Equal(200, (await calm.CallAsync("checkConnection")).Status);

        var statuses = new List<int>();
        // Each token is new, so a count per token would never fill. The fourth answer turns from
        // 401 to 429 because unknown tokens are counted together by address.
        for (var i = 0; i < 4; i++)
        {
            statuses.Add((await backend.WithToken("made-up-" + i).CallAsync("checkConnection")).Status);
        }
        Assert.Equal([401, 401, 401, 429], statuses);
    }

    [Fact]
    public async Task Analytics_stop_at_the_daily_quota_of_the_account_and_start_again_the_next_day()
    {
        var clock = new ManualClock();
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.AnalyticsBytesPerDay = 2000;
            o.TimeProvider = clock;
        });
        var (_, heavy) = await backend.SignInAsync();
        var (_, light) = await backend.SignInAsync();
        var statuses = new List<HttpStatusCode>();
        // Ten batches of ten events are more than 2000 bytes hold. The first ones are taken and
        // the last must be refused, without fixing at which batch the change comes.
        for (var i = 0; i < 10; i++)
        {
            using var response = await heavy.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options);
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // The daily quota has its own error code, distinct from the RateLimited of a call
                // burst.
                Assert.Equal(ErrorCodes.QuotaExceeded, (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
            }
        }
        Assert.Contains(HttpStatusCode.NoContent, statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // A refused batch stored nothing: the counts hold only what was taken.
        var analytics = (Zorbex.Server.Analytics.AnalyticsStore)backend.Server.Services.GetService(typeof(Zorbex.Server.Analytics.AnalyticsStore))!;
        // Each accepted batch holds ten events, so three accepted batches would have to give a
        // count of 30.
        Assert.Equal(10L * statuses.Count(s => s == HttpStatusCode.NoContent), (await analytics.CountByEventAsync()).Single().Count);
        // Crash reports fall under the daily bytes too; the 3000 characters here are by themselves
        // more than the 2000 allowed.
        using (var crash = await heavy.PostAsJsonAsync(BackendRoutes.CrashReports, new CrashReportBody("u", "boom", new string('x', 3000), [], 0), BackendJson.Options))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, crash.StatusCode);
        }
        // Same address, same day, other account: its quota is untouched by what the heavy one
        // sent.
        using (var other = await light.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options))
        {
            Assert.Equal(HttpStatusCode.NoContent, other.StatusCode);
        }

        // Only the server's clock moves; a day later the account that was refused is accepted
        // again.
        clock.Advance(TimeSpan.FromDays(1));
        using var tomorrow = await heavy.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options);
        Assert.Equal(HttpStatusCode.NoContent, tomorrow.StatusCode);
    }

    [Fact]
    public async Task Many_accounts_of_one_address_share_its_daily_analytics_quota()
    {
        var clock = new ManualClock();
        await using var backend = await TestBackend.StartAsync(o =>
        {
            // The address's 5000 bytes are more than one account may send but less than ten
            // accounts at 2000 each, so the address's limit can be reached while single accounts
            // still have room.
            o.AnalyticsBytesPerDay = 2000;
            o.AnalyticsBytesPerAddressPerDay = 5000;
            o.TimeProvider = clock;
        });
        var accounts = new List<HttpClient>();
        for (var i = 0; i < 10; i++)
        {
            accounts.Add((await backend.SignInAsync("device-" + i)).Client);
        }

        // Each account stays well under its own quota; together they pass the address's.
        var stored = 0;
        string? refusal = null;
        foreach (var account in accounts)
        {
            // Three batches for each of ten accounts make 30 attempts. The loop goes on after a
            // refusal, so later accounts are also tried against the used-up address.
            for (var i = 0; i < 3; i++)
            {
                using var response = await account.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options);
                if (response.StatusCode == HttpStatusCode.NoContent)
                {
                    stored++;
                    continue;
                }
                Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
                var error = (await ApiCalls.ReadJsonAsync(response)).GetProperty("error");
                Assert.Equal(ErrorCodes.QuotaExceeded, error.GetProperty("code").GetString());
                refusal = error.GetProperty("message").GetString();
            }
        }
        // Both quotas answer with the same code, so the message is what tells the address's
        // refusal from the account's. If nothing was refused, refusal is still null and this
        // fails.
        Assert.Contains("network address", refusal);
        // At least one of the 30 batches was stored and at least one was refused.
        Assert.InRange(stored, 1, 29);
        var analytics = (Zorbex.Server.Analytics.AnalyticsStore)backend.Server.Services.GetService(typeof(Zorbex.Server.Analytics.AnalyticsStore))!;
        Assert.Equal(10L * stored, (await analytics.CountByEventAsync()).Single().Count);
        // At 500 characters the report is far below the account's 2000 bytes, yet it is refused,
        // since crash reports count towards the address as well.
        using (var crash = await accounts[^1].PostAsJsonAsync(BackendRoutes.CrashReports, new CrashReportBody("u", "boom", new string('x', 500), [], 0), BackendJson.Options))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, crash.StatusCode);
        }

        // Another address has its own day; the next day this one starts again.
        using var elsewhere = From(backend, "127.0.0.2");
        // Signs in by hand so that this request also comes from the second address; the token from
        // the reply then goes into the client's default headers for the calls that follow.
        using (var signIn = await elsewhere.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("far"), BackendJson.Options))
        {
            var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
            elsewhere.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", reply.Token);
        }
        using (var far = await elsewhere.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options))
        {
            Assert.Equal(HttpStatusCode.NoContent, far.StatusCode);
        }
        clock.Advance(TimeSpan.FromDays(1));
        using var tomorrow = await accounts[^1].PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(10), BackendJson.Options);
        Assert.Equal(HttpStatusCode.NoContent, tomorrow.StatusCode);
    }

    /// <summary>
    /// An IPv4 address is its own key, also when it arrives mapped into IPv6. Other IPv6 addresses
    /// are cut to their first 64 bits, so the last two rows, which differ only after that, share
    /// one key and one quota.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    public void An_address_counts_as_itself_and_an_IPv6_one_as_its_network(string address, string key) =>
        Assert.Equal(key, Zorbex.Server.Analytics.AnalyticsStore.AddressKey(IPAddress.Parse(address)));

    [Fact]
    public async Task The_defaults_take_what_a_test_run_or_a_busy_game_sends_from_one_address()
    {
        await using var backend = await TestBackend.StartAsync();
        var clients = new List<HttpClient>();
        // With the default options, 64 sign-ins in a row from one address must all succeed.
        for (var i = 0; i < 64; i++)
        {
            clients.Add((await backend.SignInAsync("device-" + i)).Client);
        }
        // A day of play in a burst: start-up calls, then analytics flushed every few seconds.
        for (var i = 0; i < 300; i++)
        {
            // All 300 batches of 20 events, 6000 in total, go through the first client, so they
            // weigh on one account and one address at once. Lowering a default below this load
            // fails the test.
            using var response = await clients[0].PostAsJsonAsync(BackendRoutes.AnalyticsEvents, Batch(20), BackendJson.Options);
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }
    }
}
