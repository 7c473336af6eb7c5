/*
 * Runs a real back end whose middleware can refuse to hand over paid purchases, and three game
 * processes in turn on one data folder. The first, a scripted buyer, pays for a gold pack and is
 * killed while collection is refused. The second starts with collection allowed and must apply and
 * acknowledge the pack. The third must leave the gold as it is. The test follows them through the
 * payments table, the saved record, the log file and a count of collect requests.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Journey;
using Zorbex.Protocol.Backend;
using Zorbex.Server;
using Zorbex.Server.Store;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// The game killed outright after a gold pack was paid on the test provider's sheet but before its grant,
/// and started again: the gold arrives at the next start, once.
/// </summary>
[Trait("Category", "Server")]
public sealed class PurchaseKillTests : IAsyncLifetime
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-purchase-kill-" + Guid.NewGuid().ToString("N"));
    private BackendServer? _backend;
    private JourneyProcess? _buyer;
    private GameProcess? _game;

    // The back end refuses the collection of paid purchases while this is set: the game is paid for, and waits.
    private volatile bool _holdCollect = true;
    /// <summary>
    /// Counts the collect requests of all the game processes, refused ones included, so the test
    /// compares it with a value taken earlier and not with zero.
    /// </summary>
    private int _collects;

    private string DataDir => Path.Combine(_folder, "game");

    public async Task InitializeAsync()
    {
        _backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            Host = "127.0.0.1",
            HttpPort = LoopbackPorts.Free(),
            SntpPort = 0,
            RoomPort = 0,
            DataFolder = Path.Combine(_folder, "server"),
            ConfigureRoutes = app => app.Use(async (http, next) =>
            {
                if (http.Request.Path == BackendRoutes.Functions + "/" + StoreProducts.CollectPurchases)
                {
                    // Counted before the refusal, so that a refused request still proves the game
                    // asked.
                    Interlocked.Increment(ref _collects);
                    if (_holdCollect)
                    {
                        // Answers without calling the next handler, so the back end's own
                        // collection does not run and the purchase stays paid but unacknowledged.
                        http.Response.StatusCode = 503;
                        await http.Response.WriteAsJsonAsync(new ErrorBody(new ErrorDetail(ErrorCodes.Unavailable, "held by the test")), BackendJson.Options);
                        return;
                    }
                }
                await next(http);
            }),
        });
    }

    public async Task DisposeAsync()
    {
        // Both processes end before the server they talk to, and the SQLite pools are cleared
        // before the folder is deleted, since pooled connections keep the database file open.
        _buyer?.Dispose();
        _game?.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One payment as the test needs it; Acknowledged is true once the row has an acknowledgement
    /// time.
    /// </summary>
    private sealed record Row(string TransactionId, string ProductId, string Status, bool Acknowledged);

    private List<Row> Transactions()
    {
        var store = (SqliteStore)_backend!.Services.GetService(typeof(SqliteStore))!;
        using var connection = store.Open();
        using var query = connection.CreateCommand();
        // Neither filtered nor ordered: the callers expect a single row, and their one-element
        // patterns fail if a second payment appears.
        query.CommandText = "SELECT transaction_id, product_id, status, acknowledged_at IS NOT NULL FROM payment_transactions;";
        using var reader = query.ExecuteReader();
        var rows = new List<Row>();
        while (reader.Read()) rows.Add(new Row(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetBoolean(3)));
        return rows;
    }

    private UsrTable? Saved()
    {
        // A missing file, or one that is in use, gives null, which the polling callers take as not
        // there yet.
        try { return ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(Path.Combine(DataDir, UsrDbManager.fileName))); }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Earned plus bought less used, so gold from a pack shows whichever of the two incomes it is
    /// booked under.
    /// </summary>
    private static int Gold(UsrTable t) => t.earnedGold + t.buyedGold - t.usedGold;

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    private string Server => "127.0.0.1:" + _backend!.HttpPort;

    [Fact]
    public void KilledBetweenPaymentAndGrantTheGoldArrivesAtTheNextStartOnce()
    {
        _buyer = new JourneyProcess("buyer", "--script", $"{FirstRunScript.Name},{BuyGoldScript.Name}", "--data-dir", DataDir, "--server", Server);
        Assert.NotNull(_buyer.WaitForLine(JourneyProgram.StagePrefix + "stage", Timeout));

        // Paid on the sheet, and the game has asked for it since: it is between the payment and the grant.
        Assert.True(WaitFor(() => Transactions() is [{ Status: PaymentRoutes.StatusPaid }], Timeout), "the pack was never paid\n" + _buyer.Tail());
        // Taken after the payment was seen, since earlier requests may have come before it. If the
        // count stands at 3 here, only a fourth request ends the next wait.
        var asked = _collects;
        Assert.True(WaitFor(() => _collects > asked, Timeout), "the game never asked for its payment\n" + _buyer.Tail());
        // Disposing kills the whole process tree. Collection is still refused at this point, so no
        // grant can slip in before the end.
        _buyer.Dispose();
        _buyer = null;
        var paid = Assert.Single(Transactions());
        Assert.Equal(("gold_001", false), (paid.ProductId, paid.Acknowledged));
        var atKill = Saved()!;
        // Together with the missing acknowledgement, this shows that neither side had completed
        // the purchase at the kill.
        Assert.DoesNotContain(paid.TransactionId, atKill.appliedPurchaseIds);
        var goldAtKill = Gold(atKill);

        // Started again with the back end answering: the home's start grants the paid pack and acknowledges it.
        _holdCollect = false;
        _game = GameProcess.Start("--headless", "--data-dir", DataDir, "--server", Server);
        Assert.True(WaitFor(() => Transactions() is [{ Acknowledged: true }], Timeout), "the paid pack was never granted\n" + _game.Output(last: 60));
        // The acknowledgement in the back end and the saved record are separate writes, so each is
        // waited for.
        Assert.True(WaitFor(() => Saved() is { } s && s.appliedPurchaseIds.Contains(paid.TransactionId), Timeout), _game.Output(last: 60));
        var granted = Saved()!;
        // The pack gold_001 is worth 300 gold here.
        Assert.Equal(goldAtKill + 300, Gold(granted));
        Assert.Contains(GameProcess.LogLines(DataDir), l => l.Contains("a purchase of an earlier visit arrives: gold_001", StringComparison.Ordinal));
        _game.Dispose();
        _game = null;

        // And once: a start after that finds it applied.
        var collectsBefore = _collects;
        // The count was taken while no game was running, so any rise comes from this start.
        _game = GameProcess.Start("--headless", "--data-dir", DataDir, "--server", Server);
        // The request is checked first, so the log is read only once the new process is known to
        // be at work; the ready line of the run before might otherwise be taken for this one's.
        Assert.True(WaitFor(() => _collects > collectsBefore && GameProcess.LogLines(DataDir).Any(l => l.Contains("The home is ready", StringComparison.Ordinal)), Timeout), _game.Output(last: 60));
        // A few seconds more of the home: what a grant would have changed is saved by then.
        Thread.Sleep(3000);
        _game.Dispose();
        _game = null;
        // The same total as after the second start. A second grant would have made it 600 above
        // the gold at the kill.
        Assert.Equal(goldAtKill + 300, Gold(Saved()!));
        // The log file holds only the current run, so the arrival told by the second start does
        // not count here.
        Assert.DoesNotContain(GameProcess.LogLines(DataDir), l => l.Contains("a purchase of an earlier visit arrives", StringComparison.Ordinal));
    }
}
