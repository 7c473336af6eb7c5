/*
 * Covers the match clock of SessionManager: how long a battle lasts, when it starts and ends, and
 * the frame rate and ping samples taken on the way. The first tests call static functions with
 * plain numbers and need no scene. The others build a session through Session and move simulated
 * time with the headless host. Statics are reset before and after each test, because the session
 * and its end event are reached through static state.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Match;

public sealed class SessionClockTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public SessionClockTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        MatchStatics.Reset();
    }

    /// <summary>
    /// The table holds minutes, indexed by matches played: at level 21, 0 played gives 2 * 60 = 120
    /// s. Counts past the end, 4 and 40 here, take the last entry, 4 * 60 = 240 s.
    /// </summary>
    [Theory]
    [InlineData(GameMode.ASSAULT, 5, 0, 360f)]
    [InlineData(GameMode.SKIRMISH, 22, 0, 240f)]
    [InlineData(GameMode.SKIRMISH, 21, 0, 120f)]
    [InlineData(GameMode.SKIRMISH, 21, 4, 240f)]
    [InlineData(GameMode.SKIRMISH, 21, 40, 240f)]
    public void TheBattleLastsByModeAndByTheTutorialsTable(GameMode mode, int tutorialLevel, int played, float seconds) =>
        Assert.Equal(seconds, SessionManager.battleLength(mode, tutorialLevel, played, [2, 3, 4]));

    /// <summary>
    /// The elapsed time is taken off only when it lies between zero and the time left: 14.5 - 4.5 =
    /// 10. Equal, larger or negative values leave the countdown as it was.
    /// </summary>
    [Theory]
    [InlineData(14.5f, 4.5f, 10f)]
    [InlineData(14.5f, 14.5f, 14.5f)]
    [InlineData(14.5f, 20f, 14.5f)]
    [InlineData(14.5f, -3f, 14.5f)]
    public void TheCountdownGoesOnFromTheSharedStart(float left, float elapsed, float expected) =>
        Assert.Equal(expected, SessionManager.correctedCountdown(left, elapsed), 3);

    /// <summary>
    /// The lag is now minus sent, held between 0 and 0.5 s: 3 s late counts as 0.5, and a message
    /// stamped in the future as 0.
    /// </summary>
    [Theory]
    [InlineData(100.2, 100.0, 0.2f)]
    [InlineData(103.0, 100.0, 0.5f)]
    [InlineData(99.0, 100.0, 0f)]
    public void AMessageIsNeverTakenAsOlderThanHalfASecond(double now, double sent, float lag) =>
        Assert.Equal(lag, SessionManager.messageLag(now, sent), 3);

    /// <summary>
    /// One condition is enough: the wait reached (5 of 5 s, not 4.9), offline, twelve players, or
    /// an early tutorial step such as 3.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 5, false, 2, 30, false)]
    [InlineData(5f, 5, false, 2, 30, true)]
    [InlineData(0f, 5, false, 12, 30, true)]
    [InlineData(0f, 5, true, 1, 30, true)]
    [InlineData(0f, 5, false, 2, 3, true)]
    public void TheMasterStartsItsJobsAfterTheWaitOfflineFullOrInTheFirstTutorialSteps(float waited, int wait, bool offline, int players, int tutorial, bool starts) =>
        Assert.Equal(starts, SessionManager.shouldStartMasterJobs(waited, wait, offline, players, tutorial));

    [Fact]
    public void ClockTextIsMinutesAndSeconds()
    {
        Assert.Equal("06:00", SessionManager.clockText(360f));
        // Fractions are cut, not rounded, so 239.9 s doesn't show as 04:00; time below zero shows
        // as 00:00.
        Assert.Equal("03:59", SessionManager.clockText(239.9f));
        Assert.Equal("00:00", SessionManager.clockText(-2f));
    }

    /// <summary>
    /// The session is added last, so that the user record and the own player are in place when it
    /// first runs. A null team stands for a player who has not been given one yet.
    /// </summary>
    private SessionManager Session(int tutorialLevel, byte? team)
    {
        var record = new GameObject("record").AddComponent<UsrDbManager>();
        record.usrTable.tutorialLevel = tutorialLevel;
        var players = new GameObject("players").AddComponent<SessionPlayerManager>();
        players.myPlayer = new SessionPlayerManager.SessionPlayer(players) { id = 1, isMyPlayer = true, teamId = team };
        return new GameObject("session").AddComponent<SessionManager>();
    }

    [Fact]
    public void TheFirstTutorialStepsPlayAtOnceWhenTheTeamIsThere()
    {
        var session = Session(3, 1);
        _host.Step();
        Assert.Equal(GameState.PLAY, session.currentGameState);
    }

    [Fact]
    public void WithoutATeamTheMatchWaitsPastTheCountdown()
    {
        var session = Session(30, null);
        // With a team, the same level reaches PLAY within 20 s in the next test, so after 30 s
        // only the missing team can be holding the match back.
        _host.RunSeconds(30f);
        Assert.Equal(GameState.WAIT_FOR_PLAY, session.currentGameState);
    }

    [Fact]
    public void APauseLongerThanTheTimeLeftEndsTheBattleAndTheEndRunsOnce()
    {
        var session = Session(30, 2);
        var ends = 0;
        SessionManager.onSessionEnd += () => ends++;
        Assert.True(_host.RunUntil(() => session.currentGameState == GameState.PLAY, 20f));
        _host.RunSeconds(10f);
        // Ten seconds off a 240 s battle leave about 230; the range allows for the frames around
        // the start.
        Assert.InRange(session.battleTime, 229f, 231f);
        // 500 s is more than the roughly 230 left, so the clock runs out at once instead of going
        // on below zero.
        session.applyPause(500f);
        _host.RunSeconds(10f);
        Assert.Equal(GameState.SESSION_END, session.currentGameState);
        Assert.Equal(1, ends);
        Assert.True(session.matchResultsShown);

        // A second call after the end must neither raise the event nor count again.
        session.endSession();
        _host.RunSeconds(3f);
        Assert.Equal((1, 1), (ends, session.sessionEndCount));
    }

    // Frames of equal length until the first sample: that frame rate's bucket and the ping's get it.
    [Theory]
    [InlineData(10, 0, 40f, 0)]
    [InlineData(20, 1, 100f, 0)]
    [InlineData(24, 2, 150f, 1)]
    [InlineData(60, 3, 151f, 2)]
    public void FrameRateAndPingFallIntoTheFirstBucketThatFits(int fps, int fpsBucket, float ping, int pingBucket)
    {
        // One frame need not complete a sample, so frames of 1 / fps are fed in until some ping
        // counter moves. The upper limits belong to their bucket: 100 ms is still in the first,
        // 150 in the second, 151 in the third.
        var session = Session(30, 1);
        while (session.totalPingCounter_0_100 + session.totalPingCounter_101_150 + session.totalPingCounter_GT_151 == 0) session.samplePerformance(1f / fps, ping);
        var fpsCounts = new[] { session.totalFpsCounter_0_10, session.totalFpsCounter_11_20, session.totalFpsCounter_21_25, session.totalFpsCounter_25_100 };
        var pingCounts = new[] { session.totalPingCounter_0_100, session.totalPingCounter_101_150, session.totalPingCounter_GT_151 };
        // Counts are capped at 1, so this compares which bucket was hit and not how often; the
        // buckets expected empty must be exactly 0.
        Assert.Equal(fpsCounts.Select((_, i) => i == fpsBucket ? 1 : 0), fpsCounts.Select(c => Math.Min(c, 1)));
        Assert.Equal(pingCounts.Select((_, i) => i == pingBucket ? 1 : 0), pingCounts.Select(c => Math.Min(c, 1)));
    }

    [Fact]
    public void BucketsKeepARunningMean()
    {
        var session = Session(30, 1);
        // A 0.3 s frame is long enough to complete a sample by itself, so two calls give two
        // samples with a mean of (50 + 90) / 2 = 70.
        session.samplePerformance(0.3f, 50f);
        session.samplePerformance(0.3f, 90f);
        Assert.Equal((2, 70f), (session.totalPingCounter_0_100, session.AvgPing_0_100));
    }
}
