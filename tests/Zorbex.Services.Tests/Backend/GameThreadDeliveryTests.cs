/*
 * Runs the back-end clients under a HeadlessHost instead of the fixture's pumped thread, against a
 * real in-process server. Work is posted to the game thread, RunUntilReal runs the engine until a
 * condition holds or ten seconds pass, and flags set inside the callbacks record which thread they
 * ran on. Server, app and services each use a subfolder of one temporary folder.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Server;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Tests.Backend;

/// <summary>The clients on the real engine loop: completions and events land on the game thread, at a frame's start.</summary>
[Trait("Category", "Server")]
public sealed class GameThreadDeliveryTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-gt-" + Guid.NewGuid().ToString("N"));
    private BackendServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = null, DataFolder = Path.Combine(_folder, "server") });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Pooled SQLite connections keep the database files open after the server is gone, which
        // would make the delete fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_call_made_in_a_frame_continues_on_the_game_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost(1f / 60f, Path.Combine(_folder, "app"));
        var context = ServiceContext.ForGameThread(Path.Combine(_folder, "services"));
        await using var services = new BackendServices(new BackendConnection(_server.BaseAddress, context.DataFolder), context);

        var continuedOnGameThread = false;
        string? pushed = null;
        var pushOnGameThread = false;
        Task? call = null;
        // Posting makes the call start inside a frame. ExecuteSynchronously runs the continuation
        // on the thread that completes the task, so the flag shows where the completion landed; a
        // continuation sent to the thread pool would say nothing.
        GameThread.Post(() => call = services.Functions.CallAsync("checkConnection")
            .ContinueWith(t => continuedOnGameThread = t.Result.IsSuccess && GameThread.IsGameThread, TaskContinuationOptions.ExecuteSynchronously));
        // The handler is attached before Start, so no message can arrive unheard.
        services.Push.MessageReceived += message =>
        {
            pushed = message.Data[0].Value;
            pushOnGameThread = GameThread.IsGameThread;
        };
        services.Push.Start();

        // The push token must exist before the server sends, and the call's sign-in supplies the
        // PlayerId used next.
        Assert.True(host.RunUntilReal(() => call is { IsCompleted: true } && services.Push.Token.Length > 0, TimeSpan.FromSeconds(10)));
        await _server.Push.SendAsync(services.Connection.PlayerId!, "operator", new Dictionary<string, string> { ["gold"] = "100" });
        Assert.True(host.RunUntilReal(() => pushed is not null, TimeSpan.FromSeconds(10)));

        Assert.True(continuedOnGameThread);
        Assert.Equal("100", pushed);
        Assert.True(pushOnGameThread);
    }
}
