using System.Collections.Concurrent;
using Zorbex.App.Backend;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Services.Backend;
using Zorbex.Testing;

namespace Zorbex.App.Tests.Backend;

/// <summary>The game's first frame comes while its back end starts; what needs the back end waits for it on the game thread.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BackendBesideFirstFrameTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-app-first-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _events = new();
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _startSceneGoesOn = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public BackendBesideFirstFrameTests() => EngineLog.Logged += OnLog;

    public void Dispose()
    {
        EngineLog.Logged -= OnLog;
        BackendServices.Current = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void OnLog(LogLevel level, string line)
    {
        if (line == GameApp.FirstFrameLine)
        {
            _events.Enqueue("first frame");
            _firstFrame.TrySetResult();
        }
        else if (line.Contains("[ZORBEX] UsrDbManager-> LoadLocal", StringComparison.Ordinal))
        {
            _events.Enqueue("the start scene goes on");
            _startSceneGoesOn.TrySetResult();
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public async Task TheStartSceneRunsItsFirstFrameWhileTheBackEndIsHeldAndGoesOnOnceItAnswers()
    {
        GameContent.RegisterAll();
        var options = new AppOptions { Headless = true, DataDir = _folder, Server = "127.0.0.1:" + LoopbackPorts.Free(), NoEmbeddedServer = true };
        // The back end's start is held until the game has run its first frame: a game that waited for the back
        // end before its first frame would only get it from the time-out, after the back end had answered.
        async Task<BackendBootstrap> heldStart()
        {
            await Task.WhenAny(_firstFrame.Task, Task.Delay(Generous));
            _events.Enqueue("the back end is let start");
            var backend = await BackendBootstrap.StartAsync(options.Server, options.NoEmbeddedServer, Path.Combine(_folder, "app"), GameThread.Post);
            _events.Enqueue("the back end answered");
            return backend;
        }

        int? code = null;
        var game = new Thread(() => code = GameApp.Run(options, GameContent.StartSceneName, _folder, signals: null, heldStart)) { IsBackground = true };
        game.Start();
        await Task.WhenAny(_startSceneGoesOn.Task, Task.Delay(Generous));
        GameThread.Post(Application.Quit);
        Assert.True(game.Join(Generous), "the game did not stop");

        Assert.Equal(0, code);
        Assert.Equal(["first frame", "the back end is let start", "the back end answered", "the start scene goes on"], _events.ToArray());
        // The start scene's wait is put back for the next run.
        Assert.True(StartSceneControl.backendStarting.IsCompleted);
    }

    [Fact]
    public async Task AStartThatFailsUnexpectedlyIsLoggedAsAnErrorAndEndsTheGame()
    {
        var errors = new ConcurrentQueue<string>();
        void onError(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Enqueue(line);
        }
        EngineLog.Logged += onError;
        try
        {
            GameContent.RegisterAll();
            var options = new AppOptions { Headless = true, DataDir = _folder, NoEmbeddedServer = true };
            Task<BackendBootstrap> failingStart() => Task.FromException<BackendBootstrap>(new InvalidDataException("the store is from a newer build"));

            var run = Task.Run(() => GameApp.Run(options, GameContent.StartSceneName, _folder, signals: null, failingStart));
            // The game quits by itself, then its end throws what stopped the back end, as a failed start always did.
            var thrown = await Assert.ThrowsAsync<InvalidDataException>(() => run.WaitAsync(Generous));
            Assert.Equal("the store is from a newer build", thrown.Message);
            Assert.Contains(errors, l => l.StartsWith("[ZORBEX] Backend: the back end could not start: System.IO.InvalidDataException: the store is from a newer build", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.Logged -= onError;
        }
    }
}
