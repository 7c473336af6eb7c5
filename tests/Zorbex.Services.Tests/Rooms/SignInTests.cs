/*
 * Runs clients against a live loopback server to pin down how a sign-in ends: accepted, refused by
 * the authenticator, refused for its app or version, or failed before a connection exists. Each
 * test subscribes to Disconnected before it calls Connect, then pumps frames through the bed's
 * Until. The captured causes start out null or empty, so waiting on them proves that the event has
 * fired.
 */
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
public class SignInTests
{
    private sealed class TokenCheck : IRoomAuthenticator
    {
        /// <summary>
        /// Accepts one token: "ann" with "good" becomes "verified-ann", while any other token
        /// yields null, which the client sees as InvalidAuthentication. The prefix keeps the result
        /// distinct from the claimed id, so a test can tell which of the two the server used.
        /// </summary>
        public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
            ValueTask.FromResult(token == "good" ? "verified-" + claimedUserId : null);
    }

    [Fact]
    public void TheServerDecidesTheUserIdFromTheToken()
    {
        using var bed = new RoomTestBed(new RoomServerOptions { Authenticator = new TokenCheck() });
        var good = bed.NewClient("ann");
        // Overwrites the "token-ann" that NewClient filled in, which TokenCheck would refuse.
        good.AuthToken = "good";
        var bad = bed.NewClient("bob");
        bad.AuthToken = "forged";
        DisconnectCause? cause = null;
        bad.Disconnected += c => cause = c;

        good.Connect();
        bad.Connect();
        bed.Until(() => good.State == ClientState.ConnectedToMaster && cause is not null, "sign-ins settle");

        Assert.Equal("verified-ann", good.UserId);
        Assert.Equal(DisconnectCause.InvalidAuthentication, cause);
        Assert.Equal(ClientState.Disconnected, bad.State);

        good.CreateRoom(new Protocol.Rooms.RoomOptions());
        bed.Until(() => good.InRoom, "good creates");
        Assert.Equal("verified-ann", good.LocalPlayer!.UserId);
    }

    private sealed class BrokenCheck : IRoomAuthenticator
    {
        /// <summary>
        /// Throws from the call itself, before any ValueTask exists, so the exception does not wait
        /// for an await.
        /// </summary>
        public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken) =>
            throw new InvalidOperationException("store is down");
    }

    [Fact]
    public void AFailingTokenCheckRefusesThePeerAndTheServerGoesOn()
    {
        using var bed = new RoomTestBed(new RoomServerOptions { Authenticator = new BrokenCheck() });
        var client = bed.NewClient("a");
        DisconnectCause? cause = null;
        client.Disconnected += c => cause = c;
        client.Connect();
        bed.Until(() => cause is not null, "the refusal");
        Assert.Equal(DisconnectCause.InvalidAuthentication, cause);
    }

    /// <summary>
    /// The first row keeps the server's version "1" and changes the app id; the second offers "0.9"
    /// against that "1".
    /// </summary>
    [Theory]
    [InlineData("other-app", "1", DisconnectCause.InvalidApplication)]
    [InlineData("zorbex", "0.9", DisconnectCause.InvalidApplication)]
    public void AnotherAppOrVersionIsRefused(string appId, string version, DisconnectCause expected)
    {
        using var bed = new RoomTestBed(new RoomServerOptions { AppVersion = "1" });
        // NewClient takes no app id or version, so this client is built by hand. The bed therefore
        // neither services nor disposes it, and the test does both.
        var client = new RoomClient(new RoomClientSettings
        {
            AppId = appId,
            AppVersion = version,
            Regions = [new RoomRegion("eu", "127.0.0.1", bed.Server.Port)],
        });
        DisconnectCause? cause = null;
        client.Disconnected += c => cause = c;
        client.Connect();
        bed.Until(() =>
        {
            client.Service();
            return cause is not null;
        }, "the refusal");
        client.Dispose();

        Assert.Equal(expected, cause);
    }

    [Fact]
    public void AnUnknownRegionOrADeadServerIsReportedAsAFailedConnect()
    {
        using var bed = new RoomTestBed();
        var client = bed.NewClient("a");
        var causes = new List<DisconnectCause>();
        client.Disconnected += causes.Add;

        // The client's region list holds just "eu", so Connect returns false, yet a cause is still
        // expected as the first entry in the list.
        client.FixedRegion = "mars";
        Assert.False(client.Connect());

        var port = bed.Server.Port;
        // The "eu" entry still points at this port, so the next Connect can start and fails only
        // later, during pumping.
        bed.Server.Stop();
        client.FixedRegion = "auto";
        Assert.True(client.Connect());
        // Refused because an attempt is already pending; it must add no cause, or the list would
        // not match the expected two.
        Assert.False(client.Connect());
        bed.Until(() => causes.Count == 2, "the connect fails", 15000);

        Assert.Equal([DisconnectCause.InvalidRegion, DisconnectCause.ExceptionOnConnect], causes);
        Assert.True(port > 0);
    }

    [Fact]
    public void ADisconnectCallbackMayConnectAgainAtOnce()
    {
        // Regression: the old transport was still attached during the callback, so Connect refused.
        // The same user taking its slot from a second connection makes the server drop the first.
        using var bed = new RoomTestBed();
        var first = bed.InNewRoom("same");
        var causes = new List<DisconnectCause>();
        var again = false;
        first.Disconnected += c =>
        {
            causes.Add(c);
            again = first.Connect();
        };

        // The same user id takes over the existing slot, which is why the actor number checked
        // below is 1 and not 2.
        var second = bed.Joined("same", first.CurrentRoom!.Name);
        bed.Until(() => causes.Count == 1, "the first connection is dropped");
        Assert.True(again);
        Assert.Equal(DisconnectCause.DisconnectByServerLogic, causes[0]);
        Assert.Equal(1, second.LocalPlayer!.ActorNumber);
        // A true result from Connect means only that the attempt began; this wait shows that it
        // completes.
        bed.Until(() => first.State == ClientState.ConnectedToMaster, "the first client is back on the master");
    }
}
