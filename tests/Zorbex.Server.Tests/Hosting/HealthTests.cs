/*
 * Starts back ends on loopback and compares the JSON of their ready check with the state each test
 * has forced on them. The first test walks a single server through a sound state, a locked store,
 * the lock's release and a stopped room thread, so its steps depend on their order. The UDP and
 * IPv6 tests vary the start options instead, and the disk test runs its check directly, without a
 * server. ReadyAsync fetches status and body together, and CheckStatus picks one named check out
 * of that body.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using Zorbex.Server.Hosting;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>The live and ready checks of a real server, and what a taken UDP port does to its start.</summary>
[Trait("Category", "Server")]
public sealed class HealthTests
{
    /// <summary>
    /// Hands back the HTTP status without asserting success, since 503 is an expected answer here.
    /// The root element is cloned so that it stands on its own, apart from the document it was
    /// parsed from.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> ReadyAsync(TestBackend backend, string path = "/health/ready")
    {
        using var response = await backend.Anonymous().GetAsync(new Uri(path, UriKind.Relative));
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    private static string CheckStatus(JsonElement body, string check) => body.GetProperty("checks").GetProperty(check).GetProperty("status").GetString()!;

    [Fact]
    [Trait("Store", "SqliteFile")] // another process takes the SQLite file's write lock
    public async Task Ready_fails_on_a_store_that_cannot_write_and_on_a_stopped_room_thread_while_live_still_answers()
    {
        await using var backend = await TestBackend.StartAsync();
        var (status, body) = await ReadyAsync(backend);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.All(new[] { "store", "disk", "rooms", "time" }, check => Assert.Equal("Healthy", CheckStatus(body, check)));

        // Another process holds the store's write lock and never lets go.
        await using (var holder = new SqliteConnection($"Data Source={Path.Combine(backend.DataFolder, BackendServer.StoreFileName)};Pooling=false"))
        {
            // With pooling off, disposing this connection really closes it. That rolls back the
            // open transaction and frees the lock, which the healthy answer after the block
            // depends on.
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once rather than at the first
                // write. No COMMIT follows, so the lock lasts as long as the connection.
                begin.CommandText = "BEGIN IMMEDIATE; UPDATE health_probe SET checked_at = 0;";
                begin.ExecuteNonQuery();
            }
            (status, body) = await ReadyAsync(backend);
            // Assert.True is used for its message: a failure prints the whole body, which tells
            // which check answered what.
            Assert.True(status == HttpStatusCode.ServiceUnavailable, body.ToString());
            Assert.Equal("Unhealthy", CheckStatus(body, "store"));
            Assert.Contains("cannot write", body.GetProperty("checks").GetProperty("store").GetProperty("description").GetString(), StringComparison.Ordinal);
        }

        (status, _) = await ReadyAsync(backend);
        Assert.Equal(HttpStatusCode.OK, status);

        // The store is asserted healthy again below, which shows that the 503 now comes from the
        // rooms check alone and is not left over from the lock.
        backend.Server.Rooms!.Stop();
        (status, body) = await ReadyAsync(backend);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Equal("Unhealthy", CheckStatus(body, "rooms"));
        Assert.Equal("Healthy", CheckStatus(body, "store"));

        (status, _) = await ReadyAsync(backend, "/health/live");
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task A_taken_udp_port_fails_the_start_unless_a_degraded_start_was_asked_for_and_then_ready_says_so()
    {
        // Port 0 lets the system pick a free port, and the socket keeps it until the test ends, so
        // each start below that asks for it meets a real conflict.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;

        var refused = await Assert.ThrowsAsync<IOException>(() => TestBackend.StartAsync(o => o.RoomPort = port));
        Assert.Contains($"UDP port {port}", refused.Message, StringComparison.Ordinal);
        await Assert.ThrowsAsync<IOException>(() => TestBackend.StartAsync(o => o.SntpPort = port));

        // The same room port conflict as before, but with DegradedStart the start succeeds and
        // Rooms stays null. Ready then answers 200 with "Degraded" in the body, so the status code
        // alone does not reveal the missing room server.
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.RoomPort = port;
            o.DegradedStart = true;
        });
        Assert.Null(backend.Server.Rooms);
        var (status, body) = await ReadyAsync(backend);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Degraded", body.GetProperty("status").GetString());
        Assert.Equal("Degraded", CheckStatus(body, "rooms"));
        Assert.Contains($"UDP port {port}", body.GetProperty("checks").GetProperty("rooms").GetProperty("description").GetString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("::1")]
    [InlineData("::")]
    public async Task An_ipv6_address_serves_http_time_and_rooms(string host)
    {
        await using var backend = await TestBackend.StartAsync(o => o.Host = host);
        // Both hosts must yield a base address on [::1]: the wildcard "::" is something to listen
        // on, not an address a client can call.
        Assert.Equal("[::1]", backend.Server.BaseAddress.Host);
        var (status, _) = await ReadyAsync(backend);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(backend.Server.Rooms!.IsRunning);
        Assert.NotNull(backend.Server.SntpPort);
    }

    [Theory]
    [InlineData(5000, HealthStatus.Healthy)]
    [InlineData(500, HealthStatus.Degraded)]
    [InlineData(50, HealthStatus.Unhealthy)]
    public async Task Low_disk_space_degrades_then_fails_ready_and_warns_in_the_log_once(long freeMb, HealthStatus expected)
    {
        var log = new LogCapture();
        using var logs = new LoggerFactory([log]);
        // The limits are 100 and 1024 MB, so 5000 lies above both, 500 between them and 50 below
        // the minimum.
        var check = new DiskSpaceHealthCheck("/data", new HealthOptions { MinFreeDiskMegabytes = 100, WarnFreeDiskMegabytes = 1024 }, logs.CreateLogger<DiskSpaceHealthCheck>())
        {
            // Replaces the disk reading with a fixed one in bytes: 500 MB becomes 524,288,000. The
            // path "/data" therefore need not exist.
            FreeBytes = _ => freeMb * 1024 * 1024,
        };
        // The same check object is asked twice because it must remember that it has warned: both
        // answers carry the status, yet the log gains a single line.
        Assert.Equal(expected, (await check.CheckHealthAsync(new HealthCheckContext())).Status);
        Assert.Equal(expected, (await check.CheckHealthAsync(new HealthCheckContext())).Status);
        var warnings = log.Lines.Count(l => l.Contains("Disk space low", StringComparison.Ordinal));
        Assert.Equal(expected == HealthStatus.Healthy ? 0 : 1, warnings);
    }
}
