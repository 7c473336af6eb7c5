/*
 * Checks that room connections are authenticated by the back end's token and are cut when the
 * account is banned. Each test starts a real server with its own data folder, signs in over HTTP
 * to get a token, then hands that token to a RoomClient. No game thread exists here, so Until
 * services the client by hand until the expected state or disconnect cause shows up.
 */
using System.Diagnostics;
using Zorbex.Server;
using Zorbex.Services.Backend;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
public sealed class BackendRoomSignInTests
{
    /// <summary>
    /// The user id and the token are separate arguments so that a test can pair a claim with a
    /// token that does not back it.
    /// </summary>
    private static RoomClient Client(int port, string claimedUser, string token) => new(new RoomClientSettings
    {
        Regions = [new RoomRegion("eu", "127.0.0.1", port)],
        DisconnectTimeout = TimeSpan.FromSeconds(3),
    })
    {
        AuthUserId = claimedUser,
        AuthToken = token,
    };

    /// <summary>
    /// The client makes progress only while Service is called, so a plain wait would hang; the loop
    /// calls it about once a millisecond and fails the test after 30 seconds.
    /// </summary>
    private static void Until(RoomClient client, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < 30_000, "timed out");
            client.Service();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task RoomsAdmitThePlayerTheBackEndTokenNamesAndNoOneElse()
    {
        // A fresh GUID in the folder name keeps accounts of one run from reaching another.
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-rooms-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, so the real one must be read from the started
        // server.
        await using var server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = null, DataFolder = folder });
        using var connection = new BackendConnection(server.BaseAddress, Path.Combine(folder, "client"));
        Assert.True((await connection.SignInAsync()).IsSuccess);
        var port = server.RoomPort!.Value;

        // The claimed id is ignored: the room knows the player by the token's account.
        var honest = Client(port, "someone-else", connection.Token!);
        Assert.True(honest.Connect());
        Until(honest, () => honest.State == ClientState.ConnectedToMaster);
        Assert.Equal(connection.PlayerId, honest.UserId);

        // The forger claims a real player's id, so only the bad token can be the cause of the
        // refusal.
        var forger = Client(port, connection.PlayerId!, "not-a-token");
        DisconnectCause? cause = null;
        forger.Disconnected += c => cause = c;
        // Connect returning true means only that the attempt began; the refusal arrives later
        // through Disconnected.
        Assert.True(forger.Connect());
        Until(forger, () => cause is not null);
        Assert.Equal(DisconnectCause.InvalidAuthentication, cause);
    }

    [Fact]
    public async Task A_ban_ends_the_room_connection_at_once_with_the_ban_as_its_cause()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-rooms-" + Guid.NewGuid().ToString("N"));
        await using var server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = null, DataFolder = folder });
        using var connection = new BackendConnection(server.BaseAddress, Path.Combine(folder, "client"));
        Assert.True((await connection.SignInAsync()).IsSuccess);
        var client = Client(server.RoomPort!.Value, "me", connection.Token!);
        DisconnectCause? cause = null;
        client.Disconnected += c => cause = c;
        Assert.True(client.Connect());
        // The ban has to hit an established connection, otherwise this would test a refused
        // sign-in instead.
        Until(client, () => client.State == ClientState.ConnectedToMaster);

        var output = new StringWriter();
        // The command runs against the live server, and exit code 0 confirms that it was accepted
        // before the wait starts.
        Assert.Equal(0, await Zorbex.Server.Operator.OperatorCommands.ForServer(server).RunAsync(["ban", connection.PlayerId!], output));

        Until(client, () => cause is not null);
        Assert.Equal(DisconnectCause.Banned, cause);
    }
}
