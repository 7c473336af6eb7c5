/*
 * Runs a server as a process of its own, kills it and checks what a second node, hosted in the
 * test process, sees through the same database. In the first test writers commit saves over HTTP
 * and note each version answered; those notes are then the floor for what the second node must
 * read. In the second test the nodes also share Redis, and a player's chat connection on the
 * killed node has to disappear for a watcher on the surviving one. Both tests skip when the server
 * programs they need are missing.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Store;

/// <summary>The server program as its own process on PostgreSQL, killed outright while it writes: another node reads everything it had acknowledged.</summary>
[Trait("Category", "Server")]
[Trait("Store", "Postgres")]
public sealed class KilledNodeTests
{
    private const string Route = BackendRoutes.SavedGames + "/ZorbexProgress";

    [SkippableFact]
    public async Task A_node_killed_mid_write_loses_no_acknowledged_save()
    {
        Skip.IfNot(PostgresCluster.IsInstalled, "PostgreSQL's server programs are not installed (apt-get install postgresql).");
        var database = PostgresCluster.Shared.CreateDatabase();
        using var node = await ServerProcess.StartAsync(new Dictionary<string, string> { ["ConnectionStrings__Store"] = database });
        var baseAddress = node.BaseAddress;
        using var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };

        // Writers, each its own player, commit version after version; each version answered is noted.
        var acknowledged = new ConcurrentDictionary<string, long>();
        // Kept by player id because the second node is later asked as the same player, with the
        // token the killed node issued.
        var tokens = new ConcurrentDictionary<string, string>();
        // A refusal ends its writer. If that writer was still short of 20 saves, the wait below
        // runs to its 120 seconds before the refusal is reported.
        var refusals = new ConcurrentDictionary<string, string>();
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
        {
            using var signIn = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("device-" + i), BackendJson.Options);
            var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
            tokens[reply.PlayerId] = reply.Token;
            using var client = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
            client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", reply.Token);
            // The version sent is the one the player has now, and a success makes it one higher.
            // With version 4 the commit names 4, carries the eight bytes of 5 as its data, and
            // notes 5 once answered, so version and data can be compared afterwards.
            for (long version = 0; !stop.IsCancellationRequested; version++)
            {
                try
                {
                    using var put = await client.PutAsJsonAsync(Route, new SavedGameCommit(version, version * 1000, Convert.ToBase64String(BitConverter.GetBytes(version + 1))), BackendJson.Options);
                    if (!put.IsSuccessStatusCode)
                    {
                        refusals[reply.PlayerId] = $"{(int)put.StatusCode} {await put.Content.ReadAsStringAsync()}";
                        return;
                    }
                    // Noted only after a success status has arrived, so the number is never ahead
                    // of what the server answered.
                    acknowledged[reply.PlayerId] = version + 1;
                }
                catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
                {
                    return; // the node is gone: this write was never acknowledged
                }
            }
        })).ToList();
        // Killed once every writer has had a good number of saves acknowledged, with the next ones on their way.
        var until = Stopwatch.StartNew();
        // The count is tested first: Min throws on an empty dictionary, and it would also overlook
        // writers with no answer yet. Running out of time only ends the loop; the assertions after
        // it decide.
        while ((acknowledged.Count < 16 || acknowledged.Values.Min() < 20) && until.Elapsed < TimeSpan.FromSeconds(120))
        {
            await Task.Delay(20);
        }
        Assert.True(refusals.IsEmpty, "Refused before the kill: " + string.Join("; ", refusals.Values) + "\n" + node.Log);
        // The kill comes before the cancel so that the writers are still sending when the process
        // dies. The token only ends their loops and is not passed to the requests. All writers are
        // awaited before the notes are read, so the notes no longer change.
        node.Kill();
        stop.Cancel();
        await Task.WhenAll(writers);
        // Catches a writer that got no save answered before the time ran out, which would
        // otherwise go unchecked below.
        Assert.Equal(16, acknowledged.Count);

        // Another node on the same database.
        await using var other = await TestBackend.StartAsync(o => o.StoreConnectionString = database);
        foreach (var (player, version) in acknowledged)
        {
            var client = other.WithToken(tokens[player]);
            var info = (await client.GetFromJsonAsync<SavedGameInfo>(Route, BackendJson.Options))!;
            // The write in flight at the kill may have committed unanswered: one more, never fewer.
            Assert.InRange(info.Version, version, version + 1);
            var data = (await client.GetFromJsonAsync<SavedGameData>(Route + "/data", BackendJson.Options))!;
            // The data holds its own version number, so a version stored without its matching
            // data, or data without its version, shows up here.
            Assert.Equal(info.Version, BitConverter.ToInt64(Convert.FromBase64String(data.Data)));
        }
    }

    [SkippableFact]
    public async Task A_chat_node_killed_outright_takes_its_players_offline_for_the_others()
    {
        Skip.IfNot(PostgresCluster.IsInstalled && RedisServer.IsInstalled, "PostgreSQL's server programs or redis-server are not installed.");
        await using var redis = await RedisServer.StartAsync();
        var database = PostgresCluster.Shared.CreateDatabase();
        await using var alive = await TestBackend.StartAsync(o =>
        {
            o.StoreConnectionString = database;
            o.RedisConnectionString = redis.Configuration;
        });
        using var doomed = await ServerProcess.StartAsync(new Dictionary<string, string>
        {
            ["ConnectionStrings__Store"] = database,
            ["ConnectionStrings__Redis"] = redis.Configuration,
        });
        var (watcherId, watcher) = await alive.SignInAsync("watcher");
        var (goneId, gone) = await alive.SignInAsync("gone");
        await using var watcherChat = await Chat.ChatClient.ConnectAsync(alive.Server.BaseAddress, watcher.DefaultRequestHeaders.Authorization!.Parameter);
        // The friendship is made before the other player connects, so that the connection itself
        // brings the status awaited below.
        Assert.True((await watcherChat.CallAsync("AddFriends", (object)new[] { goneId })).Ok);
        await using var goneChat = await Chat.ChatClient.ConnectAsync(doomed.BaseAddress, gone.DefaultRequestHeaders.Authorization!.Parameter);
        // Must arrive before the kill: it shows that a status on the doomed node reaches a watcher
        // on the other one, so the later 0 is a real change.
        await watcherChat.WaitForAsync($"StatusUpdate {goneId} 2");

        doomed.Kill();

        // Its heartbeat runs out (15 s) and the surviving node, at its next beat, takes its connections off, telling the watchers.
        await watcherChat.WaitForAsync($"StatusUpdate {goneId} 0", TimeSpan.FromSeconds(90));
        // Asks the surviving node's presence service directly, since the message to the watcher
        // does not by itself show that the player left the list of online users.
        Assert.DoesNotContain(goneId, await ((Zorbex.Server.Chat.ChatPresence)alive.Server.Services.GetService(typeof(Zorbex.Server.Chat.ChatPresence))!).OnlineUsersAsync());
    }
}
