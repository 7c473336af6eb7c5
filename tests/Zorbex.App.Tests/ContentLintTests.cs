using Zorbex.App.Backend;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Demos;
using Xunit.Abstractions;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Scenes;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// A lint over the content: every registered scene, opened alone as <c>--scene NAME</c> opens it, and
/// every registered content address, placed in a scene, run some frames without a hook throwing.
/// </summary>
[Collection(GameStaticsCollection.Name)]
[Trait("Category", "Server")]
public sealed class ContentLintTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Frames = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-lint-" + Guid.NewGuid().ToString("N"));
    private BackendBootstrap? _backend;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        GameContent.RegisterAll();
        // The game's own back end in this process, on a port of its own, as the app starts one when none answers.
        _backend = await BackendBootstrap.StartAsync($"127.0.0.1:{LoopbackPorts.Free()}", noEmbeddedServer: false, Path.Combine(_folder, "backend"),
            GameThread.Post);
    }

    public async Task DisposeAsync()
    {
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs <paramref name="build"/> in a fresh runtime for <see cref="Frames"/> frames; the failure, or null.</summary>
    private string? run(string name, Action build)
    {
        var data = Path.Combine(_folder, "run-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var host = new HeadlessHost(1f / 60f, data) { ThrowOnError = true };
            Application.PersistentDataPath = data;
            build();
            host.RunFrames(Frames);
            return null;
        }
        catch (Exception e)
        {
            return $"{name}: {e.GetBaseException().GetType().Name}: {e.GetBaseException().Message}\n{e.GetBaseException().StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
    }

    [Fact]
    public void EverySceneAndEveryContentAddressRunsItsFirstFramesWithoutAnError()
    {
        var failures = new List<string>();
        var scenes = SceneManager.RegisteredNames;
        Assert.Contains(GameContent.StartSceneName, scenes);
        // The demo scenes are the game's own content: its registration alone brings them in.
        Assert.All(DemoScenes.Table, demo => Assert.Contains(demo.Name, scenes));
        foreach (var scene in scenes)
        {
            if (run("scene " + scene, () => SceneManager.LoadScene(scene)) is { } failure) failures.Add(failure);
        }
        // Scenes register more content as they load, so the addresses are read after every scene ran.
        var addresses = Zorbex.Engine.Content.RegisteredAddresses;
        Assert.NotEmpty(addresses);
        foreach (var address in addresses)
        {
            if (run("content " + address, () => Assert.NotNull(Zorbex.Engine.Content.Instantiate(address))) is { } failure) failures.Add(failure);
        }
        output.WriteLine($"{scenes.Count} scenes and {addresses.Count} content addresses ran {Frames} frames each.");
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }
}
