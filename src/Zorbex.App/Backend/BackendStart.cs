using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Scenes;

namespace Zorbex.App.Backend;

/// <summary>
/// The back end found or started beside the first frames: its start takes a few hundred milliseconds (seconds
/// on a busy machine), and the window shows the start scene meanwhile. The start scene waits for it without
/// holding the game thread; a scene opened with "--scene" is loaded once it is there, as it expects the back
/// end from its first frame. A back end that cannot start is reported as <see cref="BackendBootstrap"/> always
/// did (the log says why and the game plays without one); a start that fails unexpectedly is logged as an
/// error and ends the game, and the program's end throws it.
/// </summary>
internal sealed class BackendStart : IHostHook
{
    private readonly string? _sceneWhenReady;
    private bool _settled;

    public BackendStart(Func<Task<BackendBootstrap>> start, string? sceneWhenReady = null)
    {
        // Off the game thread from its first line: making the probe's HTTP client and the server's host takes time too.
        Task = System.Threading.Tasks.Task.Run(start);
        _sceneWhenReady = sceneWhenReady;
    }

    public Task<BackendBootstrap> Task { get; }

    /// <summary>On the game thread, between frames: acts once on the start's end.</summary>
    public void Poll()
    {
        if (_settled || !Task.IsCompleted) return;
        _settled = true;
        if (!Task.IsCompletedSuccessfully)
        {
            EngineLog.Error("[ZORBEX] Backend: the back end could not start: " + (Task.Exception?.GetBaseException().ToString() ?? "the start was cancelled"));
            Application.Quit();
            return;
        }
        if (_sceneWhenReady is { } scene) SceneManager.LoadScene(scene);
    }

    void IHostHook.BeforeFrame(Runtime runtime) => Poll();

    void IHostHook.Shutdown() { }

    /// <summary>At the program's end: waits for the start to end, then stops the services and the back end in this process.</summary>
    public async Task StopAsync()
    {
        var backend = await Task.ConfigureAwait(false);
        await backend.DisposeAsync().ConfigureAwait(false);
        if (backend.IsEmbedded) EngineLog.Notice("[ZORBEX] Backend: the back end in this process stopped");
    }
}
