/*
 * Fakes of the sign-in, social network, attribution and push services, so that a start-up can run
 * headless. They answer at once on the caller's thread, with completed tasks or direct callbacks,
 * so no test waits on a network. A test sets a property such as Answer or Throw before the call it
 * steers, then reads the counters and lists that the calls left behind. StartupFixture creates one
 * of each and puts them where the game looks for its services.
 */
using Zorbex.Services.GamesService;
using Zorbex.Services.Platform;
using Zorbex.Services.Push;

namespace Zorbex.Game.Tests.Core;

/// <summary>A games service whose sign-in answers as the test says; no saved games.</summary>
internal sealed class SignInGamesService : IGamesService
{
    public bool Answer { get; set; } = true;

    public int SignInAttempts { get; private set; }

    public bool IsAuthenticated { get; set; }

    public string PlayerId => IsAuthenticated ? "player-1" : "";

    public Task<bool> AuthenticateAsync()
    {
        // Counted before the answer, so refused attempts count too; a refusal also clears an
        // earlier sign-in.
        SignInAttempts++;
        IsAuthenticated = Answer;
        return Task.FromResult(Answer);
    }

    public void SignOut() => IsAuthenticated = false;

    public Task<SavedGameResult<SavedGameMetadata>> OpenAsync(string filename, DataSource source, ConflictResolutionStrategy strategy) =>
        Task.FromResult(new SavedGameResult<SavedGameMetadata>(SavedGameStatus.AuthenticationError, null));

    public Task<SavedGameResult<byte[]>> ReadBinaryDataAsync(SavedGameMetadata game) =>
        Task.FromResult(new SavedGameResult<byte[]>(SavedGameStatus.AuthenticationError, null));

    public Task<SavedGameResult<SavedGameMetadata>> CommitUpdateAsync(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data) =>
        Task.FromResult(new SavedGameResult<SavedGameMetadata>(SavedGameStatus.AuthenticationError, null));

    public List<string> Unlocked { get; } = new();

    public Task<bool> UnlockAchievementAsync(string achievementId)
    {
        // Recorded even when signed out, where the call returns false, so the list holds attempts
        // and not successes.
        Unlocked.Add(achievementId);
        return Task.FromResult(IsAuthenticated);
    }
}

internal sealed class FakeSocialNetwork : ISocialNetwork
{
    public int Activations { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public void Initialize(Action onInitComplete, Action<bool>? onVisibilityChange = null)
    {
        // Set before the callback, so code run by the callback already sees the network as
        // initialised.
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}

internal sealed class FakeAttribution : IAttribution
{
    public List<string> Tokens { get; } = new();

    public bool Throw { get; set; }

    public void TrackEvent(string token)
    {
        // Thrown before the token is added, so a failed event leaves nothing in Tokens.
        if (Throw) throw new InvalidOperationException("attribution down");
        Tokens.Add(token);
    }

    public void TrackRevenue(string token, double amount, string currencyCode) { }

    public string AttributionId => "attr-1";
}

/// <summary>A push channel the test feeds by hand.</summary>
internal sealed class FakePush : IPushService
{
    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public string Token { get; private set; } = "";

    public bool Started { get; private set; }

    public void Start() => Started = true;

    public void Stop() => Started = false;

    public void Deliver(PushMessage message) => MessageReceived?.Invoke(message);

    public void GiveToken(string token)
    {
        // Stored before the event is raised, so a listener that reads Token gets the new one.
        Token = token;
        TokenReceived?.Invoke(token);
    }
}
