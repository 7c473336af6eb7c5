using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Backend;
using Zorbex.Services.GamesService;

namespace Zorbex.Game.Core;

/// <summary>
/// Prepares the games service (with saved games, which hold the cloud copy of the record) and signs
/// the player in, announcing the result to the start scene and the settings panel.
/// </summary>
public sealed class GoogleHelper : Behaviour
{
    public delegate void GoogleActions(bool success);

    public static GoogleHelper? instance;

    /// <summary>Raised with the result of each finished sign-in. The start scene and the settings panel listen.</summary>
    public static event GoogleActions? onGoogleAuthenticate;

    /// <summary>The games service; when none is assigned, the one of the run's back end services.</summary>
    public static IGamesService? gamesService;

    private static IGamesService? Service => gamesService ?? BackendServices.Current?.GamesService;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes the games service the one the record manager keeps its cloud copy in.</summary>
    public void activate()
    {
        UsrDbManager.gamesService = Service;
        CsDebug.Log("[ZORBEX] GoogleHelper-> activated");
    }

    public void signIn()
    {
        CsDebug.Log("[ZORBEX] singIn()");
        var service = Service;
        if (service is null)
        {
            finish(false);
            return;
        }
        if (service.IsAuthenticated)
        {
            onGoogleAuthenticate?.Invoke(true);
            return;
        }
        service.AuthenticateAsync().ContinueWith(t =>
        {
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var ok = t.IsCompletedSuccessfully && t.Result;
#pragma warning restore RS0030
            if (GameThread.IsGameThread) finish(ok);
            else GameThread.Post(() => finish(ok));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The settings panel's sign-in: activate, then sign in shortly after.</summary>
    public void init()
    {
        activate();
        Invoke(nameof(signIn), 0.1f);
    }

    private void finish(bool success)
    {
        CsDebug.Log("[ZORBEX] GoogleHelper-> Authenticate result = " + success);
        Prefs.SetInt("IsGoogleLoggedIn", success ? 1 : 0);
        Prefs.Save();
        onGoogleAuthenticate?.Invoke(success);
    }

}
