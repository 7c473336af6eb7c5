/*
 * Puts several stores or two whole back ends on one PostgreSQL database and checks that they
 * behave as one server. In the race tests TwoNodesAsync starts the pair, callers are split between
 * the nodes by even and odd index, and Task.Run with Task.WhenAll lets their calls overlap. The
 * answers are then counted and compared with the rows in the database, often read through the
 * other node. The remaining tests cover opening a store: making the schema, upgrading, and
 * refusing a newer schema or a wrong password. Tests that write take an empty database from
 * NewDatabase.
 */
using System.Text;
using System.Text.Json;
using Npgsql;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Payments;
using Zorbex.Server.Store;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Store;

/// <summary>
/// Two back ends on one PostgreSQL database, as two nodes behind a proxy: the rules a transaction
/// keeps hold when the racing calls arrive at different nodes, and the schema is made once when the
/// nodes start together.
/// </summary>
[Trait("Category", "Server")]
[Trait("Store", "Postgres")]
public sealed class PostgresNodesTests
{
    /// <summary>
    /// The nodes check notices with this secret and the test signs with it, so both sides must use
    /// the same value.
    /// </summary>
    private const string Secret = "test-secret-of-provider-and-back-end";

    /// <summary>
    /// The skip works by throwing, so callers need [SkippableFact]; under a plain [Fact] a missing
    /// PostgreSQL would count as a failure.
    /// </summary>
    private static string NewDatabase()
    {
        Skip.IfNot(PostgresCluster.IsInstalled, "PostgreSQL's server programs are not installed (apt-get install postgresql).");
        return PostgresCluster.Shared.CreateDatabase();
    }

    /// <summary>
    /// The second node starts only after the first is up, so the schema is already there for it;
    /// starting together is tested separately with bare stores. The caller owns both nodes and must
    /// dispose them.
    /// </summary>
    private static async Task<(LeagueBackend A, LeagueBackend B)> TwoNodesAsync(string database, Action<BackendServerOptions>? configure = null)
    {
        void Options(BackendServerOptions o)
        {
            o.StoreConnectionString = database;
            // Runs last and once for each node, so both get the same extra settings.
            configure?.Invoke(o);
        }
        return (await LeagueBackend.StartAsync(Options), await LeagueBackend.StartAsync(Options));
    }

    [SkippableFact]
    public async Task Nodes_starting_together_on_an_empty_database_make_the_schema_once()
    {
        var database = NewDatabase();

        // The constructor does its work synchronously. Without Task.Run the four stores would be
        // made one after another and nothing would race.
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => new PostgresStore(database))));

        Assert.All(stores, s => Assert.Equal(Migrations.Latest, s.SchemaVersion));
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM schema_info;", connection);
        // One row means that one store recorded the version and the others found it done.
        // PostgreSQL counts in 64 bits, hence 1L.
        Assert.Equal(1L, await count.ExecuteScalarAsync());
        // Opened again, a store at the latest version runs nothing.
        Assert.Equal(Migrations.Latest, new PostgresStore(database).SchemaVersion);
    }

    [SkippableFact]
    public async Task A_database_an_older_server_left_comes_up_to_date_keeping_its_rows_and_a_newer_one_is_refused()
    {
        var database = NewDatabase();
        await using (var older = new NpgsqlConnection(database))
        {
            await older.OpenAsync();
            // Applies the steps only up to 6 and returns the version reached. The player below is
            // therefore written into the older schema, before step 7 adds its column.
            Assert.Equal(6, Migrations.Apply(older, 6));
            await using var player = new NpgsqlCommand("INSERT INTO players (id, device_id, token_hash, created_at, credential_hash) VALUES ('p', 'd', 'h', 1893499200000, NULL);", older);
            await player.ExecuteNonQueryAsync();
        }

        await using var store = new PostgresStore(database);

        Assert.Equal(Migrations.Latest, store.SchemaVersion);
        await using (var connection = await store.OpenAsync())
        await using (var read = connection.CreateCommand())
        {
            // Step 7 gave every account its access (0: normal) and step 2's times are 64 bits wide.
            read.CommandText = "SELECT access_state, created_at FROM players WHERE id = 'p';";
            await using var reader = await read.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            // The time is far above 2147483647, the largest 32-bit value, so a narrower column
            // could not have held it.
            Assert.Equal((0L, 1893499200000L), (reader.GetInt64(0), reader.GetInt64(1)));
        }
        await using (var connection = await store.OpenAsync())
        await using (var newer = connection.CreateCommand())
        {
            // Raises the number by one and leaves the tables as they are, so the next store to
            // open is refused because of the version alone.
            newer.CommandText = $"UPDATE schema_info SET version = {Migrations.Latest + 1};";
            await newer.ExecuteNonQueryAsync();
        }
        Assert.Contains("newer than this server's", Assert.Throws<InvalidOperationException>(() => new PostgresStore(database)).Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_backup_command_leaves_a_shared_database_to_its_own_tools()
    {
        await using var store = new PostgresStore(NewDatabase());
        var output = new StringWriter();

        // The command reports failure through its result, 1, and its text has to point to
        // PostgreSQL's own tool.
        Assert.Equal(1, await BackupCommand.RunAsync(store, TimeProvider.System, ["backup"], output, default));

        Assert.Contains("pg_dump", output.ToString(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_store_that_cannot_be_reached_stops_the_start_without_showing_the_password()
    {
        // Checked here rather than through NewDatabase, because this test needs no database of its
        // own.
        Skip.IfNot(PostgresCluster.IsInstalled, "PostgreSQL's server programs are not installed (apt-get install postgresql).");
        // Only the password differs from a working connection string, so the server is reached and
        // turns the login down. The cluster is set up to ask for passwords on loopback too.
        var wrong = new NpgsqlConnectionStringBuilder(PostgresCluster.Shared.ConnectionString("postgres")) { Password = "not-the-password-1234" }.ToString();

        var error = Assert.Throws<InvalidOperationException>(() => new PostgresStore(wrong));

        // The message has to say which server and database failed, so that the setting can be
        // found, while the password stays out of it.
        Assert.Contains($"127.0.0.1:{PostgresCluster.Shared.Port}/postgres", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("not-the-password-1234", error.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Forty_one_players_racing_into_a_clan_of_thirty_nine_through_two_nodes_leave_it_at_forty()
    {
        var (a, b) = await TwoNodesAsync(NewDatabase());
        await using (a)
        await using (b)
        {
            var leader = await a.SignedInAsync("Leader");
            var cid = await leader.CreateClanAsync("Crowded Clan");
            // The leader and these 38 make 39 members, which leaves one place below the limit of
            // 40.
            for (var i = 0; i < 38; i++)
            {
                Assert.Equal("SUCCESS", await (await (i % 2 == 0 ? a : b).SignedInAsync("Early " + i)).JoinAsync(cid));
            }
            var racers = new List<ClanCalls.Player>();
            for (var i = 0; i < 41; i++)
            {
                // All racers are signed in before the race, so that only the join calls overlap.
                racers.Add(await (i % 2 == 0 ? a : b).SignedInAsync("Racer " + i));
            }

            var outcomes = await Task.WhenAll(racers.Select(r => Task.Run(() => r.JoinAsync(cid))));

            // 41 players want one place: one gets it and 40 are told the clan is full. Any other
            // failure would make the two counts fall short of 41.
            Assert.Equal((1, 40), (outcomes.Count(o => o == "SUCCESS"), outcomes.Count(o => o == "CLAN_FULL")));
            Assert.Equal(40, await b.CountAsync("SELECT COUNT(*) FROM clan_members WHERE clan_id = $c;", ("$c", cid)));
            // The clan's own answer is checked as well as the table, so the total shown to players
            // has to agree with the member rows.
            Assert.Equal(40, (await leader.DataAsync("getClan", new { cid })).GetProperty("totalMembers").GetInt32());
        }
    }

    [SkippableFact]
    public async Task One_name_asked_for_through_both_nodes_at_once_goes_to_one_player_and_a_clan_name_likewise()
    {
        var (a, b) = await TwoNodesAsync(NewDatabase());
        await using (a)
        await using (b)
        {
            var players = new List<ClanCalls.Player>();
            for (var i = 0; i < 8; i++)
            {
                var (id, client) = await (i % 2 == 0 ? a : b).PlayerAsync();
                players.Add(new ClanCalls.Player(id, client));
            }

            // Even players ask for the plain spelling through the first node, odd ones for
            // capitals with spaces through the second. Both fold to 'racer', so uniqueness has to
            // hold for the folded name and not for the text as typed.
            var names = await Task.WhenAll(players.Select((p, i) => Task.Run(() =>
                p.Client.CallAsync("saveNickname", new { key = "", nickname = i % 2 == 0 ? "Racer" : " RACER " }))));
            // Starts only when the race for the name is over. All eight players take part again,
            // including those who got no name.
            var clans = await Task.WhenAll(players.Select(p => Task.Run(() => p.OutcomeAsync("createClan", ClanCalls.ClanFields("Only Clan")))));

            Assert.Equal(1, names.Count(r => r.Status == 200));
            Assert.Equal(1, await a.CountAsync("SELECT COUNT(*) FROM player_names WHERE folded = 'racer';"));
            // The outcome "map" is the answer of a call that made the clan; the row count below
            // confirms that there was one.
            Assert.Equal(1, clans.Count(o => o == "map"));
            Assert.Equal(1, await b.CountAsync("SELECT COUNT(*) FROM clans;"));
            // The creator leads it alone.
            Assert.Equal(1, await b.CountAsync("SELECT COUNT(*) FROM clan_members WHERE role = 2;"));
        }
    }

    [SkippableFact]
    public async Task A_leader_handing_the_clan_to_two_members_through_two_nodes_at_once_leaves_one_leader()
    {
        var (a, b) = await TwoNodesAsync(NewDatabase());
        await using (a)
        await using (b)
        {
            var leader = await a.SignedInAsync("Leader");
            var cid = await leader.CreateClanAsync("Handed Clan");
            var members = new List<ClanCalls.Player>();
            for (var i = 0; i < 6; i++)
            {
                var member = await (i % 2 == 0 ? a : b).SignedInAsync("Member " + i);
                Assert.Equal("SUCCESS", await member.JoinAsync(cid));
                members.Add(member);
            }
            // The same leader with the same token, but calling through the second node.
            var leaderOnB = new ClanCalls.Player(leader.Id, b.Backend.WithToken(leader.Client.DefaultRequestHeaders.Authorization!.Parameter!));

            // Six calls each hand role 2 to a different member, three through each node. Once one
            // succeeds, the caller no longer leads the clan, so the other five must fail even if
            // they began earlier.
            var outcomes = await Task.WhenAll(members.Select((m, i) => Task.Run(() =>
                (i % 2 == 0 ? leader : leaderOnB).OutcomeAsync("changeUserClanRole", new { uid = m.Id, cid, role = "2" }))));

            Assert.Equal(1, outcomes.Count(o => o == "SUCCESS"));
            var roles = await leader.RolesAsync(cid);
            Assert.Equal(1, roles.Values.Count(r => r == 2));
            // Task.WhenAll keeps the order of its tasks, so the position of the one success is
            // also the position of the member who must now lead. A success reported for one member
            // while another got the role would fail here.
            Assert.Equal(members[Array.IndexOf(outcomes, "SUCCESS")].Id, roles.Single(r => r.Value == 2).Key);
        }
    }

    [SkippableFact]
    public async Task One_purchase_completed_through_both_nodes_at_once_is_granted_once()
    {
        var (a, b) = await TwoNodesAsync(NewDatabase(), o => o.Payments = new PaymentOptions { NoticeSecret = Secret });
        await using (a)
        await using (b)
        {
            var (_, client) = await a.PlayerAsync();
            var (status, opened) = await client.CallAsync(StoreProducts.OpenCheckout, new Dictionary<string, object?> { [StoreProducts.ProductIdKey] = "gold_002" });
            Assert.Equal(200, status);
            var data = opened.GetProperty("data");
            var transactionId = data.GetProperty(StoreProducts.TransactionIdKey).GetString()!;
            // Serialised once, because the signature covers these exact bytes. All twelve
            // deliveries carry the same notice id and transaction, as when a provider repeats a
            // notice.
            var body = JsonSerializer.SerializeToUtf8Bytes(new PaymentNotice("n-" + transactionId, PaymentRoutes.TestProvider,
                data.GetProperty(StoreProducts.CheckoutIdKey).GetString()!, transactionId, PaymentRoutes.StatusPaid,
                data.GetProperty(StoreProducts.PriceCentsKey).GetInt32(), StoreProducts.Currency, 0), BackendJson.Options);
            var signature = NoticeSignature.Sign(Encoding.UTF8.GetBytes(Secret), body);

            var notices = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() => PostNoticeAsync(i % 2 == 0 ? a : b, body, signature))));

            // A repeated notice is answered with 200 just like the first, so the answers cannot
            // show a double grant; the collected purchases and the table have to.
            Assert.All(notices, s => Assert.Equal(200, s));
            // Collected through the other node: one purchase, until the game acknowledges it (through both at once).
            var onB = b.Backend.WithToken(client.DefaultRequestHeaders.Authorization!.Parameter!);
            Assert.Single(await CollectAsync(onB));
            var acks = await Task.WhenAll(new[] { client, onB }.Select(c => Task.Run(() =>
                c.CallAsync(StoreProducts.AcknowledgePurchase, new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = transactionId }))));
            // Acknowledging is repeatable too: both calls succeed, whichever of them set
            // acknowledged_at.
            Assert.All(acks, r => Assert.Equal(200, r.Status));
            // Read through the node that did not serve the earlier collection, so the
            // acknowledgement has to hold there as well.
            Assert.Empty(await CollectAsync(client));
            Assert.Equal(1, await a.CountAsync("SELECT COUNT(*) FROM payment_transactions WHERE paid_at IS NOT NULL AND acknowledged_at IS NOT NULL;"));
        }
    }

    [SkippableFact]
    public async Task Fourteen_players_redeeming_one_gift_code_through_two_nodes_make_ten_redemptions_and_their_grants_once()
    {
        var (a, b) = await TwoNodesAsync(NewDatabase());
        await using (a)
        await using (b)
        {
            var owner = await a.SignedInAsync("Owner");
            // The code belongs to the owner, who earns a grant for each friend who redeems it.
            var code = (await owner.DataAsync("createInviteCode", new { uid = "" })).GetProperty("code").GetString()!;
            var players = new List<ClanCalls.Player>();
            for (var i = 0; i < 14; i++)
            {
                players.Add(await (i % 2 == 0 ? a : b).SignedInAsync("Friend " + i));
            }

            // Each player twice, once through each node.
            var outcomes = await Task.WhenAll(players.Concat(players).Select(p => Task.Run(() =>
                p.OutcomeAsync("redeemCode", new { uid = "", code }))));

            // 14 players make 28 calls and ten may succeed. The other 18 are second tries or come
            // after the tenth redemption.
            Assert.Equal(10, outcomes.Count(o => o == "SUCCESS"));
            Assert.Equal(10, await a.CountAsync("SELECT COUNT(*) FROM code_redemptions WHERE code = $c;", ("$c", code)));
            // One grant for each redemption goes to the owner, so ten wait here.
            Assert.Equal(10, (await owner.DataAsync("getPendingGrants", new { })).GetArrayLength());
            // The redeeming players have ten grants between them. Leaving the owner out keeps the
            // owner's own ten from being added.
            Assert.Equal(10, await b.CountAsync("SELECT COUNT(*) FROM grants WHERE player_id <> $o;", ("$o", owner.Id)));
        }
    }

    private static async Task<List<JsonElement>> CollectAsync(HttpClient client)
    {
        var (status, body) = await client.CallAsync(StoreProducts.CollectPurchases);
        // Asserted here so that a failed call is not taken for an empty list of purchases.
        Assert.Equal(200, status);
        return [.. body.GetProperty("data").GetProperty(StoreProducts.PurchasesKey).EnumerateArray()];
    }

    private static async Task<int> PostNoticeAsync(LeagueBackend node, byte[] body, string signature)
    {
        // Sends the bytes as they were signed; letting a JSON helper write the notice again could
        // change them and break the signature. Raw content has no type of its own, so the JSON
        // type is set by hand.
        using var request = new HttpRequestMessage(HttpMethod.Post, PaymentRoutes.Notices) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation(PaymentRoutes.SignatureHeader, signature);
        // Sent without a player's token: the signature header is what vouches for a notice.
        using var response = await node.Backend.Anonymous().SendAsync(request);
        return (int)response.StatusCode;
    }
}
