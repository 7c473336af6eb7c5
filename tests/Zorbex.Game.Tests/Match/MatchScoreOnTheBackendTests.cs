using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Achievements;
using Zorbex.Server.Functions;
using Zorbex.Services.Functions;
using Zorbex.Services.GamesService;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The real game on a real back end: an online match's score reaches the leaderboard store under the
/// room server's id of the match, once the player has left its room; an offline match's stays in the record.
/// </summary>
[Trait("Category", "Server")]
public sealed class MatchScoreOnTheBackendTests() : BackendGameTest("score")
{
    private IReadOnlyList<ScoreEntry> ScoresOf(string uid) =>
        ((ScoreStore)Server.Services.GetService(typeof(ScoreStore))!).ForPlayerAsync(uid).GetAwaiter().GetResult();

    private List<string> AchievementsOf(string player) =>
        [.. ((AchievementStore)Server.Services.GetService(typeof(AchievementStore))!).ForPlayerAsync(player).GetAwaiter().GetResult().Select(a => a.Id)];

    [Fact]
    public void AFreshGamesOfflineTutorialMatchKeepsItsScoreInTheRecordOnly()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var calls = new CallRecorder(f.Services!.Functions);
        GLUtils.cloudFunctions = calls;
        MatchToHomeTests.PlayToHome(f);

        var uid = f.Db.usrTable.userNameKey;
        Assert.False(string.IsNullOrEmpty(uid), "the record has no uid");
        Assert.Equal(f.Services!.Connection.PlayerId, uid);
        // Home again, with time for a late send to land.
        f.Host.RunSeconds(2f);
        Assert.DoesNotContain(SessionManager.SubmitScoreFunction, calls.Names);
        Assert.Empty(ScoresOf(uid));
        Assert.Equal(1, f.Db.usrTable.totalPlayCount);
        // The uid is saved with the record: the progress file carries it into the next run.
        f.Db.LoadLocal();
        Assert.Equal(uid, f.Db.usrTable.userNameKey);
    }

    [Fact]
    public void TheFirstMatchUnlocksItsAchievementInThePlayersAccountOnTheBackEnd()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        // The desktop's own games service, on the back end the game signed in to.
        GoogleHelper.gamesService = new GamesServiceClient(f.Services!.Connection, f.Services.Context);
        MatchToHomeTests.PlayToHome(f);

        var player = f.Services.Connection.PlayerId!;
        var expected = f.Db.usrTable.level >= 1 ? new[] { GameAchievements.FirstMatch, GameAchievements.Level1 } : [GameAchievements.FirstMatch];
        Assert.True(f.RunUntil(() => AchievementsOf(player).Count >= expected.Length, 30), "no achievement reached the back end");
        Assert.Equal(expected.Order(), AchievementsOf(player).Order());
    }

    [Fact]
    public void AnOnlineMatchsScoreIsStoredOnceUnderItsRoomAfterThePlayerLeftIt()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        // The room server of the back end the game signed in to.
        f.Services!.RoomPort = Server.RoomPort!.Value;
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { battleButton.ActiveSelf: true }, 120), "home with its battle button");
        var u = f.Db.usrTable;
        var uid = u.userNameKey;
        Assert.False(string.IsNullOrEmpty(uid), "the record has no uid");
        u.level = 10;
        u.tutorialLevel = 22;
        // This home started inside the tutorial, so it sent no profile; the test stands in for the reply a later home gets.
        Zorbex.Game.Progress.TournamentChangePanelControl.isSendProfile = true;
        u.totalPlayCount = 5;
        u.robots.Add(new UsrRobotTable(u.robots.Count + 1, RobotModelBuilder.designRows()[0].id, 0));
        u.currentRobotId = u.robots[^1].id;
        GameObject.FindObjectOfType<MainMenuManager>()!.battleButtonClick();
        Assert.True(f.RunUntil(() => Zorbex.Journey.Journey.Find("BattlePanel/Start") is not null, 30), "no battle panel");
        HeadlessJourneyHost.Tap(f.Host, "BattlePanel/Start");

        Assert.True(f.RunUntil(() => SessionManager.instance is { currentGameState: GameState.PLAY }, 120), "the match starts");
        var client = MultiConnManager.instance!.client;
        Assert.False(client.OfflineMode);
        var room = client.CurrentRoom!.Name;
        // A short battle: the test is about where its score goes.
        SessionManager.instance!.battleTime = 3f;
        Assert.True(f.RunUntil(() => SessionManager.instance is { matchResultsShown: true }, 120), "the match runs to its end");
        var s = SessionManager.instance!;
        // Still in the room on the result screen: nothing is sent yet.
        f.Host.RunSeconds(1f);
        Assert.True(client.InRoom);
        Assert.Empty(ScoresOf(uid));

        var panel = GameObject.FindObjectOfType<MatchResultPanelControl>()!;
        panel.continueAnimButtonClick();
        Assert.True(f.RunUntil(() => panel.continueButtonCG!.Interactable && panel.currentCredit == s.earnedCredit && panel.currentScore == s.sessionScore, 60),
            "the result screen's counters finish");
        panel.continueClick();
        // Past the tutorial the offer of more rewards comes up; the player declines it.
        panel.closeClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && ScoresOf(uid).Count > 0, 120), "no score reached the back end");
        f.Host.RunSeconds(2f);

        var score = Assert.Single(ScoresOf(uid));
        Assert.Equal((room, u.userName, s.sessionScore), (score.MatchId, score.NickName, score.Score));
    }

    /// <summary>The game's cloud functions, with the names of the calls made.</summary>
    private sealed class CallRecorder(ICloudFunctions inner) : ICloudFunctions
    {
        public List<string> Names { get; } = [];

        public Task<Zorbex.Services.Functions.FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            Names.Add(name);
            return inner.CallAsync(name, payload, cancellationToken);
        }
    }
}
