/*
 * Runs a GoogleHelper against a scripted games service on a headless host and checks the two
 * traces a sign-in leaves: the announced result and the IsGoogleLoggedIn preference. The service
 * and the event are static, so the constructor resets the game's statics before setting them, and
 * Dispose resets them again for the next test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core;

public class SignInTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SignInGamesService _games = new();
    private readonly List<bool> _results = new();
    private readonly GoogleHelper _helper;

    public SignInTests()
    {
        GameStatics.Reset();
        GoogleHelper.gamesService = _games;
        GoogleHelper.onGoogleAuthenticate += _results.Add;
        _helper = new GameObject("google").AddComponent<GoogleHelper>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignInStoresItsResultAndAnnouncesIt(bool answer)
    {
        _games.Answer = answer;
        _helper.init();
        Assert.Same(_games, UsrDbManager.gamesService);
        _host.RunSeconds(0.2f);
        Assert.Equal([answer], _results);
        // The default of -1 tells a preference that was never written from a stored 0, so a
        // refused sign-in has to write its 0.
        Assert.Equal(answer ? 1 : 0, Prefs.GetInt("IsGoogleLoggedIn", -1));
    }

    [Fact]
    public void SigningInWhileSignedInAnnouncesTrueAndLeavesThePreference()
    {
        _games.IsAuthenticated = true;
        Prefs.SetInt("IsGoogleLoggedIn", 0);
        _helper.signIn();
        Assert.Equal([true], _results);
        Assert.Equal(0, _games.SignInAttempts);
        Assert.Equal(0, Prefs.GetInt("IsGoogleLoggedIn", -1));
    }
}
