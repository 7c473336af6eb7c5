/*
 * Drives a real back end and compares what its meter reports with what was just done to it. Most
 * tests read the figures through a MeterRecorder, which has to exist before the action, because a
 * counter adds up only what it hears while listening. The route tests fetch the Prometheus text
 * over HTTP instead. Room traffic is handled apart from the test's own thread, so figures that
 * depend on it are polled with RawPeer.Until, while those of an answered HTTP call are read at
 * once.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Metrics;
using Zorbex.Server.Payments;
using Zorbex.Server.Tests.Rooms;
using SignInRequest = Zorbex.Protocol.Backend.SignInRequest;

namespace Zorbex.Server.Tests.Metrics;

/// <summary>The back end's meter as an operator reads it: the room server's counts, sign-ins, purchases, refusals, and the Prometheus route.</summary>
[Trait("Category", "Server")]
public sealed class ServerMetricsTests
{
    /// <summary>
    /// Connects to the room server with a back-end token and returns only once the sign-in has been
    /// accepted, so a caller can count the peer straight away. It needs a back end that has a room
    /// port.
    /// </summary>
    private static RawPeer RoomPeer(TestBackend backend, string token)
    {
        var writer = new PayloadWriter();
        // Written with its full name because the alias at the top gives the short one to the back
        // end's own sign-in request.
        new Zorbex.Protocol.Rooms.SignInRequest("zorbex", "1", "claimed", token).Write(writer);
        var peer = new RawPeer(backend.Server.RoomPort!.Value, signIn: writer.ToArray());
        RawPeer.Until(() => peer.SignedIn, peer);
        return peer;
    }

    /// <summary>
    /// Works only for a client that carries an Authorization header, as those from SignInAsync do;
    /// an anonymous one would fail here.
    /// </summary>
    private static string TokenOf(HttpClient client) => client.DefaultRequestHeaders.Authorization!.Parameter!;

    [Fact]
    public async Task The_room_servers_counts_follow_a_match()
    {
        await using var backend = await TestBackend.StartAsync();
        using var meter = new MeterRecorder(backend.Server);
        var (_, hostClient) = await backend.SignInAsync("host");
        var (_, guestClient) = await backend.SignInAsync("guest");
        using var host = RoomPeer(backend, TokenOf(hostClient));
        using var guest = RoomPeer(backend, TokenOf(guestClient));
        Assert.Equal((2, 0), (meter["zorbex.rooms.peers"], meter["zorbex.rooms.rooms"]));

        host.Create(new RoomOptions { MaxPlayers = 4 });
        guest.Join(host.RoomName());
        // The join has to be confirmed before the counters are read below, or its own packets
        // could arrive after the starting values were taken.
        guest.WaitFor(ServerOp.Joined);
        Assert.Equal(1, meter["zorbex.rooms.rooms"]);
        // Creating and joining the room may already have been counted, so the five events are
        // measured as a difference from here.
        var relayed = meter["zorbex.rooms.relayed"];
        var received = meter["zorbex.rooms.received"];
        for (var i = 0; i < 5; i++)
        {
            host.Send(w =>
            {
                w.WriteByte((byte)ClientOp.RaiseEvent);
                w.WriteByte(7);
                w.WriteByte((byte)EventReceivers.Others);
                w.WriteByte((byte)EventCaching.DoNotCache);
                w.WriteValue(i);
            });
        }
        RawPeer.Until(() => guest.Received.Count(p => p[0] == (byte)ServerOp.Event) == 5, guest);
        // At least five, not exactly five, as other packets may pass in the meantime.
        Assert.True(meter["zorbex.rooms.relayed"] >= relayed + 5);
        Assert.True(meter["zorbex.rooms.received"] >= received + 5);

        // A packet no client sends, and an operation the server refuses.
        host.Send([0xEE]);
        RawPeer.Until(() => meter["zorbex.rooms.dropped reason=malformed"] == 1, host);
        guest.Leave();
        // The guest has already left, so a second LeaveRoom is well formed but not allowed. It
        // counts as refused, where the unknown byte above counted as malformed.
        guest.Send(w =>
        {
            w.WriteByte((byte)ClientOp.LeaveRoom);
            w.WriteBool(false);
        });
        RawPeer.Until(() => meter["zorbex.rooms.refused"] == 1, guest);

        // Closed early to see the peer count fall from 2 to 1. The wait then goes on with the
        // host, the peer that is still open.
        guest.Dispose();
        RawPeer.Until(() => meter["zorbex.rooms.peers"] == 1, host);
    }

    [Fact]
    public async Task Sign_ins_purchases_and_rate_limit_refusals_are_counted_by_kind()
    {
        const string secret = "test-secret-of-provider-and-back-end";
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.Payments = new PaymentOptions { NoticeSecret = secret };
            // Three sign-ins pass and the fourth is refused, so the order of the four requests
            // below matters.
            o.SignInLimit = new ClientRateLimit(3, 1, TimeSpan.FromHours(1));
        });
        using var meter = new MeterRecorder(backend.Server);

        using var created = await backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options);
        var reply = (await created.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        var client = backend.WithToken(reply.Token);
        // The requests run one after another: with a token, then with the player's id and
        // credential, then plain. The last is the same request that succeeded first, so only the
        // limit can explain its 429.
        using (var withToken = await client.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options))
        using (var renewed = await backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d", reply.PlayerId, reply.Credential), BackendJson.Options))
        using (var limited = await backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("d"), BackendJson.Options))
        {
            Assert.Equal((200, 200, 429), ((int)withToken.StatusCode, (int)renewed.StatusCode, (int)limited.StatusCode));
        }
        // One of each kind. The refused request is not added to kind=new, but only to the refusals
        // on the next line.
        Assert.Equal((1, 1, 1), (meter["zorbex.sign_ins kind=new"], meter["zorbex.sign_ins kind=token"], meter["zorbex.sign_ins kind=renewed"]));
        Assert.Equal(1, meter["zorbex.rate_limit.refusals limit=sign-in"]);

        var (status, body) = await client.CallAsync(StoreProducts.OpenCheckout, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "gold_002" });
        Assert.Equal(200, status);
        var checkout = body.GetProperty("data").GetProperty(StoreProducts.CheckoutIdKey).GetString();
        // Paid twice on the sheet: the second notice is a replay and no purchase.
        for (var i = 0; i < 2; i++)
        {
            using var paid = await client.PostAsync($"{PaymentRoutes.TestCheckouts}/{checkout}/{PaymentRoutes.PayAction}", null);
            Assert.Equal(200, (int)paid.StatusCode);
        }
        // Both payments were answered with 200, yet the count is 1: a replay is accepted without
        // being counted again.
        Assert.Equal(1, meter["zorbex.purchases status=" + PaymentRoutes.StatusPaid]);
    }

    [Theory]
    // The default route, served to this machine.
    [InlineData(null, null, "/metrics", HttpStatusCode.OK)]
    [InlineData("/ops/metrics", null, "/ops/metrics", HttpStatusCode.OK)]
    [InlineData("/ops/metrics", null, "/metrics", HttpStatusCode.NotFound)]
    // Only the configured networks may read it.
    [InlineData(null, "10.0.0.0/8", "/metrics", HttpStatusCode.NotFound)]
    [InlineData(null, "127.0.0.0/8", "/metrics", HttpStatusCode.OK)]
    public async Task The_Prometheus_route_serves_the_counts_on_its_path_to_the_allowed_networks(string? path, string? allowFrom, string asked, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.StartAsync(o => o.ConfigureServices = services => services.Configure<MetricsOptions>(m =>
        {
            // A null in the test data leaves the default in place, for the path here and for the
            // networks below.
            m.Path = path ?? m.Path;
            if (allowFrom is not null)
            {
                m.AllowFrom = [allowFrom];
            }
        }));
        var (_, client) = await backend.SignInAsync();
        // The sign-in and the connected peer give the meter something to show, among it the
        // kind="new" series looked for at the end.
        using var peer = RoomPeer(backend, TokenOf(client));

        // Sent without a token: the path and the caller's network decide. A caller outside the
        // allowed networks gets the same 404 as a wrong path.
        using var response = await backend.Anonymous().GetAsync(asked);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            var text = await response.Content.ReadAsStringAsync();
            // The exported names have underscores for dots, and counters end in _total. Peers and
            // rooms are current values, so they have no such ending.
            foreach (var series in new[] { "zorbex_rooms_peers", "zorbex_rooms_rooms", "zorbex_rooms_relayed_total", "zorbex_rooms_dropped_total", "zorbex_rooms_refused_total", "zorbex_sign_ins_total" })
            {
                Assert.Contains(series, text, StringComparison.Ordinal);
            }
            Assert.Contains("kind=\"new\"", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_path_or_network_that_is_none_stops_the_start_with_the_reason()
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestBackend.StartAsync(o =>
            o.ConfigureServices = services => services.Configure<MetricsOptions>(m => m.AllowFrom = ["the office"])));
        // The message has to name both the setting and the bad value, so an operator can find the
        // entry to correct.
        Assert.Contains("Metrics:AllowFrom \"the office\"", error.Message, StringComparison.Ordinal);
    }
}
