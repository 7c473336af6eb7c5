using System.Runtime.InteropServices;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib;

namespace Zorbex.App;

/// <summary>
/// Turns SIGTERM and SIGINT into the game's own quit: the signal only raises a flag, and the host
/// asks the application to quit on the game thread before its next frame, so the quit hooks run and
/// the pending saves are written as on any other quit. A second signal ends the process at once.
/// </summary>
internal sealed class QuitSignals : IHostHook, IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;
    private PosixSignal _signal;
    private bool _quitAsked;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>A stop signal has arrived.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    /// <summary>On the game thread, between frames: asks the application to quit once a signal has arrived.</summary>
    public void Poll()
    {
        if (_quitAsked || !Received) return;
        _quitAsked = true;
        EngineLog.Notice($"[ZORBEX] {_signal} received: saving and stopping");
        Application.Quit();
    }

    void IHostHook.BeforeFrame(Runtime runtime) => Poll();

    void IHostHook.Shutdown() { }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    // Runs on a thread of the runtime's own: touches nothing of the game, not even its log.
    private void OnSignal(PosixSignalContext context)
    {
        if (Volatile.Read(ref _received) > 0)
        {
            // A second signal: the default action ends the process without waiting for the game.
            Interlocked.Increment(ref _received);
            return;
        }
        _signal = context.Signal;
        Interlocked.Increment(ref _received);
        context.Cancel = true;
    }
}
