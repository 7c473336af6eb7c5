/*
 * Checks that a client learns where its room server listens from the back end it signed in to.
 * Both tests start a back end on free ports, connect a started client through MultiConnManager,
 * and compare the port the client ended on with that of the server it should have been sent to. In
 * one the back end runs the rooms itself; in the other a RoomNode does, and it must be registered
 * before the client connects.
 */
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Server;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>The match's connection finds the room server of the back end it signed in to, wherever that one listens.</summary>
public sealed class RoomServerOfTheBackendTests
{
    [Trait("Category", "Server")]
    [Fact]
    public async Task TheRoomConnectionGoesToThePortTheSignedInBackEndNames()
    {
        var serverFolder = Path.Combine(Path.GetTempPath(), "zorbex-roomport-" + Guid.NewGuid().ToString("N"));
        // Rooms on a free port, so only the back end's own word can lead there.
        var backend = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = null, DataFolder = serverFolder });
        try
        {
            using (var f = new StartupFixture(backend: backend))
            {
                // Still null before Connect, so the port asserted below can only have arrived
                // while connecting.
                Assert.Null(f.Services!.RoomPort);
                var conn = MultiConnManager.ensureInstance();
                conn.Connect();
                Assert.True(f.RunUntil(() => conn.client.State == ClientState.ConnectedToMaster, 60), "not connected: " + conn.client.State);
                Assert.Equal(backend.RoomPort, f.Services.RoomPort);
                Assert.Equal(backend.RoomPort, conn.client.Regions.Single().Port);
            }
        }
        finally
        {
            // The using block has already disposed the fixture here, so the client is gone before
            // its back end stops.
            await backend.DisposeAsync();
            MatchStatics.Reset();
            // Pooled SQLite connections keep the database files open, which can block the delete
            // below. A folder that still can't be removed raises an IOException, which is
            // swallowed so that it doesn't fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(serverFolder, recursive: true); } catch (IOException) { }
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task WithARoomServerRegisteredTheConnectionGoesWhereTheBackEndSendsIt()
    {
        const string secret = "room-directory-secret-of-the-game-tests";
        var serverFolder = Path.Combine(Path.GetTempPath(), "zorbex-roomdir-" + Guid.NewGuid().ToString("N"));
        // The back end runs no room server of its own: the registered one is the only way in.
        var backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            RoomPort = null, HttpPort = 0, SntpPort = null, DataFolder = serverFolder,
            RoomDirectory = new Zorbex.Server.Hosting.RoomDirectoryOptions { Secret = secret, HeartbeatInterval = TimeSpan.FromMilliseconds(250), DropAfter = TimeSpan.FromSeconds(3) },
        });
        // The node signs on with the back end's own secret. At one heartbeat per 250 ms against a
        // drop limit of 3 s, about twelve in a row must be missed before it is dropped.
        var node = Zorbex.Server.RoomDirectory.RoomNode.Start(new Zorbex.Server.RoomDirectory.RoomNodeOptions
        {
            Backend = backend.BaseAddress, Secret = secret, PublicHost = "127.0.0.1", HeartbeatInterval = TimeSpan.FromMilliseconds(250),
        });
        try
        {
            // Connecting earlier could find no registered server; if registration takes over a
            // minute, this throws and the finally block still cleans up.
            await node.Registered.WaitAsync(TimeSpan.FromMinutes(1));
            using (var f = new StartupFixture(backend: backend))
            {
                var conn = MultiConnManager.ensureInstance();
                conn.Connect();
                Assert.True(f.RunUntil(() => conn.client.State == ClientState.ConnectedToMaster, 60), "not connected: " + conn.client.State);
                Assert.Equal(node.Rooms.Port, conn.client.Regions.Single().Port);
                Assert.True(conn.playsOnRegisteredServer);
                // The port alone would only show where the client was sent; the node's own count
                // shows that its session arrived there.
                Assert.Equal(1, node.Rooms.SessionCount);
            }
        }
        finally
        {
            await node.DisposeAsync();
            await backend.DisposeAsync();
            MatchStatics.Reset();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(serverFolder, recursive: true); } catch (IOException) { }
        }
    }
}
