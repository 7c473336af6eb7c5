using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Store;

/// <summary>The server program as its own process on PostgreSQL, killed outright while it writes: another node reads everything it had acknowledged.</summary>
[Trait("Category", "Server")]
[Trait("Store", "Postgres")]
public sealed partial class KilledNodeTests
{
    private const string Route = BackendRoutes.SavedGames + "/ZorbexProgress";

    [GeneratedRegex(@"Zorbex server on (http://\S+?)/? ")]
    private static partial Regex Started();

    [SkippableFact]
    public async Task A_node_killed_mid_write_loses_no_acknowledged_save()
    {
        Skip.IfNot(PostgresCluster.IsInstalled, "PostgreSQL's server programs are not installed (apt-get install postgresql).");
        var database = PostgresCluster.Shared.CreateDatabase();
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-killed-" + Guid.NewGuid().ToString("N"));
        var program = Path.Combine(AppContext.BaseDirectory, "Zorbex.Server.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { program, "--data", folder, "--http-port", "0", "--sntp-port", "off", "--room-port", "off",
            "--RateLimits:SignIn:Enabled=false", "--RateLimits:Player:Enabled=false" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["ConnectionStrings__Store"] = database;
        using var node = Process.Start(start)!;
        var log = new ConcurrentQueue<string>();
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        node.OutputDataReceived += (_, line) =>
        {
            log.Enqueue(line.Data ?? "");
            if (line.Data is { } text && Started().Match(text) is { Success: true } found)
            {
                address.TrySetResult(new Uri(found.Groups[1].Value));
            }
        };
        node.ErrorDataReceived += (_, line) => log.Enqueue(line.Data ?? "");
        node.BeginOutputReadLine();
        node.BeginErrorReadLine();
        try
        {
            var baseAddress = await address.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using var http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };

            // Writers, each its own player, commit version after version; each version answered is noted.
            var acknowledged = new ConcurrentDictionary<string, long>();
            var tokens = new ConcurrentDictionary<string, string>();
            var refusals = new ConcurrentDictionary<string, string>();
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
            {
                using var signIn = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("device-" + i), BackendJson.Options);
                var reply = (await signIn.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
                tokens[reply.PlayerId] = reply.Token;
                using var client = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
                client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", reply.Token);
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
            while ((acknowledged.Count < 16 || acknowledged.Values.Min() < 20) && until.Elapsed < TimeSpan.FromSeconds(120))
            {
                await Task.Delay(20);
            }
            Assert.True(refusals.IsEmpty, "Refused before the kill: " + string.Join("; ", refusals.Values) + "\n" + string.Join("\n", log));
            node.Kill();
            stop.Cancel();
            await Task.WhenAll(writers);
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
                Assert.Equal(info.Version, BitConverter.ToInt64(Convert.FromBase64String(data.Data)));
            }
        }
        finally
        {
            if (!node.HasExited)
            {
                node.Kill();
            }
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
